using System.Numerics;
using System.Runtime.CompilerServices;
using Plantas.Field;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;
using Plantas.Platform.Rendering;
using Plantas.Platform.UI;
using Plantas.Player;
using Plantas.Shell;
using Plantas.Troop;

namespace Plantas.Tests.Farm;

/// <summary>The farmer with its tools, troop and counter, as the fixtures build it.</summary>
public sealed record FarmPlayer(
    SceneObject Object, PlayerState State, TumbrillThirdPersonControllerScript Controller,
    FollowFormation Formation, RigidBody Body, Animator Anim, SceneObject Counter, Image Background,
    TextLabel Label, AnimatedText Max, SceneObject Camera);

/// <summary>A field of squares with its trigger volume.</summary>
public sealed record FarmField(SceneObject Object, FieldManager Manager, GrowTrigger Trigger, List<FieldGrow> Squares)
{
    public GrowBud Bud(int i) => Squares[i].m_GrowBud!;
}

/// <summary>
/// Farm scenes for tests, from the shipped templates (the farmer, the field and its squares, the
/// Planta) placed as a level places them; only the ground and the shell's services are made here.
/// </summary>
public static class FarmScenes
{
    /// <summary>A floor box whose top is at y = 0, on the floor layer.</summary>
    public static SceneObject Floor(Vector3 centre, Vector3 size)
    {
        var floor = new SceneObject("Floor") { Layer = Engine.Current!.Layers.NameToLayer("Floor") };
        floor.Transform.Position = centre - new Vector3(0, size.Y / 2, 0);
        floor.AddComponent<BoxCollider>().Size = size;
        return floor;
    }

    /// <summary>
    /// The farmer of the Player template at <paramref name="position"/>, and a main camera. The troop
    /// keeps the first <paramref name="slots"/> of the template's formation slots (rows of five,
    /// nearest row first), as a level that wants a smaller troop authors fewer.
    /// </summary>
    public static FarmPlayer Player(Vector3 position, int slots = 10)
    {
        var camera = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        GameContent.Place($$"""{ "template": "@templates/Player", "name": "Player", "position": {{GameContent.Json(position)}} }""");
        var player = LastRoot("Player");
        var formation = player.GetComponent<FollowFormation>()!;
        if (slots > formation.c_FollowSlot.Length) throw new ArgumentOutOfRangeException(nameof(slots), "the template has " + formation.c_FollowSlot.Length + " slots");
        formation.c_FollowSlot = formation.c_FollowSlot[..slots];
        var counter = player.FindChild("Counter")!;
        var count = counter.FindChild("Background/Count")!;
        return new FarmPlayer(player, player.GetComponent<PlayerState>()!, player.GetComponent<TumbrillThirdPersonControllerScript>()!,
            formation, player.GetComponent<RigidBody>()!, player.FindChild("Model")!.GetComponent<Animator>()!, counter,
            counter.FindChild("Background")!.GetComponent<Image>()!, count.GetComponent<TextLabel>()!, count.GetComponent<AnimatedText>()!, camera);
    }

    /// <summary>
    /// A field of the Field template, <paramref name="cols"/> × <paramref name="rows"/> two-unit
    /// squares with square 0, 0 at <paramref name="origin"/> and the volume sized as the levels size
    /// it. <paramref name="budPoints"/> below the template's four keeps only the first ones.
    /// </summary>
    public static FarmField Field(Vector3 origin, int cols, int rows, string name = "Field", int budPoints = 4, int harvests = 0)
    {
        var centre = origin + new Vector3(cols - 1, 0, rows - 1);
        GameContent.Place($$"""
            {
              "template": "@templates/Field", "name": "{{name}}", "position": {{GameContent.Json(centre)}},
              "overrides": {
                ".": { "grid": { "columns": {{cols}}, "rows": {{rows}} } },
                "GrowTrigger": { "BoxCollider": { "Size": [{{cols * 2 + 1}}, 3, {{rows * 2 + 1}}] }, "GrowTrigger": { "c_Harvests": {{harvests}} } },
              },
            }
            """);
        var field = LastRoot(name);
        var manager = field.GetComponent<FieldManager>()!;
        var trigger = manager.c_GrowTrigger!;
        var squares = new List<FieldGrow>(trigger.FieldSquareList);
        foreach (var square in squares)
        {
            var bud = square.m_GrowBud!;
            if (budPoints < bud.c_AllBuds.Length) bud.c_AllBuds = bud.c_AllBuds[..budPoints];
        }
        return new FarmField(field, manager, trigger, squares);
    }

    static readonly ConditionalWeakTable<Engine, SceneObject> s_PlantaTemplates = new();

    /// <summary>The Planta template, built once per engine.</summary>
    public static SceneObject PlantaTemplate() => s_PlantaTemplates.GetValue(Engine.Current!, _ => GameContent.Template("Planta"));

    /// <summary>The shell object tagged "Canvas" with its pool of Plantas and its services.</summary>
    public static (ObjectPool Pool, Utility Utility) Shell(int plantas = 40)
    {
        var canvas = new SceneObject("Canvas") { Tag = Tags.Canvas };
        var pool = canvas.AddComponent<ObjectPool>();
        var utility = canvas.AddComponent<Utility>();
        pool.pools.Add(new Pool { tag = PoolTags.Planta, template = PlantaTemplate(), size = plantas });
        return (pool, utility);
    }

    /// <summary>A Planta spawned into the scene now, at a position.</summary>
    public static Monster Planta(Vector3 position)
    {
        var o = SceneObject.Instantiate(PlantaTemplate());
        o.Transform.Position = position;
        return o.GetComponent<Monster>()!;
    }

    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>The object placed last at the top of the scene under that name.</summary>
    static SceneObject LastRoot(string name) =>
        Engine.Current!.World.Objects.Last(o => o.Name == name && o.Parent == null && !o.IsTemplate && o.IsAlive);
}
