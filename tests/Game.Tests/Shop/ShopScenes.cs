using System.Numerics;
using Plantas.Platform.Audio;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Shell;
using Plantas.Shop;
using Plantas.Tests.Farm;
using Plantas.Troop;

namespace Plantas.Tests.Shop;

/// <summary>
/// A level for the shop, the buy zones and the gates: the shell with its HUD canvas (the coin
/// balance and the coin icon), its pools (Plantas and the shipped flying coin), the farmer of the
/// Player template standing still where the test puts it, a camera behind it, and whatever shipped
/// templates the test places. Sounds go to a recording sink.
/// </summary>
public sealed class ShopGame : IDisposable
{
    public readonly GameHarness H = new();
    public readonly RecordingAudioSink Sink;
    public FarmPlayer P = null!;
    public ObjectPool Pool = null!;
    public UIManager UI = null!;
    public RectTransform CoinIcon = null!;
    public Camera Camera = null!;

    public ShopGame(Vector3 player, int slots = 10, bool coinPool = true, params string[] place)
    {
        Sink = new RecordingAudioSink(() => H.Engine.Time.FrameCount);
        H.Engine.Audio.UseSink(Sink);
        H.Load(scene =>
        {
            (Pool, _) = FarmScenes.Shell(30);
            var shell = Pool.Object;
            shell.AddComponent<Canvas>();
            UI = shell.AddComponent<UIManager>();
            var score = Element(shell, "Score", new Vector2(1, 1), new Vector2(-200, -130), new Vector2(320, 112));
            UI.c_ScoreImage = score.AddComponent<Image>();
            var text = Element(score, "ScoreText", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 112));
            text.AddComponent<TextLabel>();
            UI.c_ScoreText = text.AddComponent<AnimatedText>();
            var icon = Element(score, "CoinIcon", new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(84, 84));
            icon.Tag = Tags.CoinUI;
            icon.AddComponent<Image>();
            CoinIcon = icon.GetComponent<RectTransform>()!;
            if (coinPool) Pool.pools.Add(new Pool { tag = PoolTags.Coin, template = GameContent.Template("pool/Coin"), size = 10 });

            FarmScenes.Floor(new Vector3(0, 0, 10), new Vector3(40, 6, 60));
            P = FarmScenes.Player(player, slots);
            P.Body.IsKinematic = true;
            Camera = P.Camera.AddComponent<Camera>();
            Camera.FieldOfView = 55;
            GameContent.Place(place);
        });
        Pool.OnLoadLevel();
        UI.UpdateScore(0);
        H.Step();
    }

    static SceneObject Element(SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = at;
        rt.SizeDelta = size;
        return o;
    }

    public FollowFormation Troop => P.Formation;

    /// <summary>Plantas joining the troop now, standing at their slots.</summary>
    public List<Monster> Join(int n, MonsterLevel level = MonsterLevel.level1)
    {
        var list = new List<Monster>();
        for (int i = 0; i < n; i++)
        {
            var slot = Troop.c_FollowSlot[Troop.GetFollowCount()].Transform.Position;
            var m = FarmScenes.Planta(slot);
            if (level != MonsterLevel.level1) m.SetPlantaToLevel(level);
            Troop.AddFollower(m);
            list.Add(m);
        }
        return list;
    }

    /// <summary>Moves the farmer (a kinematic body) to a point; two physics steps see it come in and stay.</summary>
    public void MovePlayer(Vector3 to)
    {
        P.Object.Transform.Position = to;
        H.Step(2, 0.02f);
    }

    public T Find<T>() where T : Component =>
        H.Engine.World.Objects.Select(o => o.GetComponent<T>()).First(c => c != null && c.IsAlive && !c.Object.IsTemplate)!;

    /// <summary>The object at a path from the top of the scene, active or not.</summary>
    public SceneObject At(string path) =>
        H.Engine.World.Objects.First(o => o.Path == path && o.IsAlive && !o.IsTemplate);

    public SellTrigger Shop => Find<SellTrigger>();
    public UnlockTrigger Zone => Find<UnlockTrigger>();

    /// <summary>The pool's coins that are flying now (active).</summary>
    public List<SceneObject> CoinsInFlight() =>
        H.Engine.World.Objects.Where(o => o.Name == "Coin" && o.IsAlive && !o.IsTemplate && o.ActiveInHierarchy && o.GetComponent<RectTransform>() != null).ToList();

    public void Dispose() => H.Dispose();
}
