using System.Numerics;
using Plantas.Enemy;
using Plantas.Platform.Audio;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Shell;
using Plantas.Tests.Farm;
using Plantas.Troop;

namespace Plantas.Tests.Enemy;

/// <summary>
/// A fight ground for one test: the shell (pools of Plantas and of the two collision puffs, the
/// services, the HUD's game-over panel), a floor, the farmer with a troop of Plantas and enemy
/// troops of the shipped template, all built from the shipped templates.
/// </summary>
public sealed class Fight : IDisposable
{
    public readonly GameHarness H;
    public FarmPlayer P = null!;
    public ObjectPool Pool = null!;
    public UIManager UI = null!;
    public SceneObject GameOver = null!;
    public readonly List<EnemyTroop> Troops = new();
    public readonly List<Monster> Plantas = new();
    /// <summary>The sounds played, by name.</summary>
    public readonly RecordingAudioSink Sounds;

    /// <param name="plantas">Plantas in the player's troop, walking to their slots from the start.</param>
    /// <param name="troops">Each enemy troop: where it stands (it faces -Z, toward a player coming from there) and its size.</param>
    public Fight(int plantas, int slots = 10, ulong seed = 1, Vector3? player = null, params (Vector3 At, int Size)[] troops)
    {
        H = new GameHarness(seed);
        Sounds = new RecordingAudioSink(() => H.Engine.Time.FrameCount);
        H.Engine.Audio.UseSink(Sounds);
        H.Load(_ =>
        {
            var canvas = new SceneObject("Canvas") { Tag = Tags.Canvas };
            Pool = canvas.AddComponent<ObjectPool>();
            canvas.AddComponent<Utility>();
            UI = canvas.AddComponent<UIManager>();
            GameOver = FarmScenes.Child(canvas, "GameOver", Vector3.Zero);
            GameOver.SetActive(false);
            UI.c_GameOver = GameOver;
            Pool.pools.Add(new Pool { tag = PoolTags.Planta, template = FarmScenes.PlantaTemplate(), size = 40 });
            Pool.pools.Add(new Pool { tag = PoolTags.CollideBlue, template = GameContent.Template("pool/CollideBlue"), size = 6 });
            Pool.pools.Add(new Pool { tag = PoolTags.CollideRed, template = GameContent.Template("pool/CollideRed"), size = 6 });
            FarmScenes.Floor(new Vector3(0, 0, 20), new Vector3(60, 6, 100));
            P = FarmScenes.Player(player ?? new Vector3(0, 1, 0), slots);
            P.Body.IsKinematic = true;
            foreach (var (at, size) in troops) Troops.Add(Troop(at, size));
        });
        Pool.OnLoadLevel();
        H.Step();
        for (int i = 0; i < plantas; i++)
        {
            var m = FarmScenes.Planta(P.Object.Transform.Position + new Vector3(i * 0.2f, -1, -3));
            m.InitFollowPlayer();
            Plantas.Add(m);
        }
        // Every Planta starts at its slot, so the fights a test sets up are the only ones.
        foreach (var m in Plantas)
            if (m.m_FollowTransform != null) m.Transform.Position = m.m_FollowTransform.Position;
        H.Step();
    }

    /// <summary>An enemy troop of the shipped template placed in the scene being built.</summary>
    public static EnemyTroop Troop(Vector3 at, int size)
    {
        GameContent.Place($$"""
            {
              "template": "@templates/EnemyTroop", "name": "EnemyTroop", "position": {{GameContent.Json(at)}}, "rotation": [0, 180, 0],
              "overrides": { ".": { "EnemyTroop": { "m_NumberEnemies": {{size}} } } },
            }
            """);
        return Platform.Loop.Engine.Current!.World.Objects.Last(o => o.Name == "EnemyTroop" && o.Parent == null && !o.IsTemplate).GetComponent<EnemyTroop>()!;
    }

    public EnemyTroop Troop0 => Troops[0];
    public EnemyMonster Creature(int i, int troop = 0) => Troops[troop].m_FollowerList![i];

    /// <summary>
    /// Sends a creature at a Planta: it stands a little way off on the side of <paramref name="from"/>
    /// and chases the Planta instead of its slot until they touch, then goes back to its slot.
    /// Returns the frames until the fight began.
    /// </summary>
    public int Charge(EnemyMonster creature, Monster planta, Vector3 from) =>
        Charge(creature, planta.Transform, from, () => creature.m_DeathLock || Look(creature) == "enemy-won");

    /// <summary>
    /// Sends a creature at the farmer for <paramref name="frames"/> frames, then back to its slot and
    /// well away. Returns the nearest it came to the farmer's axis (touching below 0.75).
    /// </summary>
    public float ChargePlayer(EnemyMonster creature, int frames = 20)
    {
        // From well away and at rest first, so that the touch is a new one and the creature comes straight at the farmer.
        var body = creature.GetComponent<Platform.Physics.RigidBody>()!;
        creature.Transform.Position = P.Object.Transform.Position + new Vector3(0, -1, 8);
        body.Velocity = Vector3.Zero;
        H.Step();
        int n = 0;
        float nearest = float.MaxValue;
        Charge(creature, P.Object.Transform, Vector3.UnitZ, () =>
        {
            var d = creature.Transform.Position - P.Object.Transform.Position;
            nearest = MathF.Min(nearest, new Vector2(d.X, d.Z).Length());
            return ++n > frames;
        });
        creature.Transform.Position = P.Object.Transform.Position + new Vector3(0, -1, 8);
        H.Step();
        return nearest;
    }

    int Charge(EnemyMonster creature, Transform target, Vector3 from, Func<bool> done)
    {
        var slot = creature.m_FollowTransform!;
        var away = Vector3.Normalize(new Vector3(from.X, 0, from.Z)) * 0.9f;
        var p = target.Position;
        creature.Transform.Position = new Vector3(p.X, 0, p.Z) + away;
        creature.SetFollowPosition(target);
        int frames = H.StepUntil(done, 600);
        if (creature.m_FollowTransform == target) creature.SetFollowPosition(slot);
        return frames;
    }

    /// <summary>Fails unless the creature is wholly on one side: tag, layer, the enabled component and the wild parts.</summary>
    public static void AssertSide(Component creature, bool enemy)
    {
        var o = creature.Object;
        var side = enemy ? Tags.Enemy : Tags.Planta;
        Assert.Equal((side, side), (o.Tag, Platform.Loop.Engine.Current!.Layers.LayerToName(o.Layer)));
        Assert.Equal((!enemy, enemy), (o.GetComponent<Monster>()!.Enabled, o.GetComponent<EnemyMonster>()!.Enabled));
        Assert.All(o.GetComponent<EnemyMonster>()!.c_WildLook, part => Assert.Equal(enemy, part.ActiveSelf));
    }

    /// <summary>The material name on the creature's shown body.</summary>
    public static string? Look(Component creature) => creature.GetComponent<Monster>()!.ShownBody()?.SharedMaterial?.Name;

    public int Analytics(string evt) => H.Engine.Trace.Events.Count(e => e.Kind == "analytics" && e.Event == evt);

    public void Dispose() => H.Dispose();
}
