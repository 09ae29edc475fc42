using System.Numerics;
using Plantas.Field;
using Plantas.Platform.Core;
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

/// <summary>Named builders of farm scenes made in code.</summary>
public static class FarmScenes
{
    public static readonly Material Dry = new("dry");
    public static readonly Material Wet = new("wet");

    /// <summary>A floor box whose top is at y = 0, on the floor layer.</summary>
    public static SceneObject Floor(Vector3 centre, Vector3 size)
    {
        var floor = new SceneObject("Floor") { Layer = FarmLayers.Floor };
        floor.Transform.Position = centre - new Vector3(0, size.Y / 2, 0);
        floor.AddComponent<BoxCollider>().Size = size;
        return floor;
    }

    /// <summary>The farmer at <paramref name="position"/> with <paramref name="slots"/> formation slots in rows of five behind it.</summary>
    public static FarmPlayer Player(Vector3 position, int slots = 10)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };

        var player = new SceneObject("Player") { Tag = "Player", Layer = FarmLayers.Player };
        player.Transform.Position = position;
        var body = player.AddComponent<RigidBody>();
        body.Constraints = RigidBodyConstraints.FreezeRotation;
        player.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 2, 0.8f);

        var model = Child(player, "Model", Vector3.Zero);
        var anim = model.AddComponent<Animator>();
        var feet = Child(player, "Feet", new Vector3(0, -1, 0));
        var feetBox = feet.AddComponent<BoxCollider>();
        feetBox.Size = new Vector3(0.6f, 0.2f, 0.6f);
        feetBox.IsTrigger = true;
        // Only its box is read, for the jump test.
        feetBox.Enabled = false;
        var growPoint = Child(player, "GrowPoint", new Vector3(0, -1, 1));

        var state = player.AddComponent<PlayerState>();
        var controller = player.AddComponent<TumbrillThirdPersonControllerScript>();
        var formation = player.AddComponent<FollowFormation>();
        controller.Player = body;
        controller.PlayerFeet = feetBox;
        controller.PlayerModel = model.Transform;
        controller.PlayerAnim = anim;
        controller.platformLayerMask = LayerMask.FromNames("Floor");

        state.c_Controller = controller;
        state.c_SeedBasket = Child(model, "SeedBasket", Vector3.Zero);
        state.c_WateringCan = Child(model, "WateringCan", Vector3.Zero);
        state.c_Sythe = Child(model, "Scythe", Vector3.Zero);
        state.c_SeedParticles = state.c_SeedBasket.AddComponent<ParticleEffect>();
        state.c_WaterParticles = state.c_WateringCan.AddComponent<ParticleEffect>();
        state.c_GrowPoint = growPoint.Transform;
        state.c_FieldMask = LayerMask.FromNames("Field");

        var troop = Child(player, "Troop", new Vector3(0, 0, -2));
        formation.c_PlayerTroop = troop.Transform;
        formation.c_NeutralTroopPosition = new Vector3(0, 0, -2);
        formation.c_FollowSlot = new FollowSlot[slots];
        for (int i = 0; i < slots; i++)
        {
            var slot = Child(troop, "Slot" + i, new Vector3((i % 5 - 2) * 1.2f, -1, -(i / 5) * 1.2f));
            formation.c_FollowSlot[i] = slot.AddComponent<FollowSlot>();
        }
        var counter = Child(player, "Counter", new Vector3(0, 2, -3));
        var background = Child(counter, "Background", Vector3.Zero).AddComponent<Image>();
        var labelObject = Child(background.Object, "Count", Vector3.Zero);
        var label = labelObject.AddComponent<TextLabel>();
        var max = labelObject.AddComponent<AnimatedText>();
        formation.c_CounterTransform = counter.Transform;
        formation.c_CountBackground = background;
        formation.c_TMProCountUI = label;
        formation.c_CountUI = max;
        formation.c_FullColor = Color.Red;
        formation.c_NormalColor = Color.Green;

        return new FarmPlayer(player, state, controller, formation, body, anim, counter, background, label, max, camera);
    }

    /// <summary>A field of <paramref name="cols"/> × <paramref name="rows"/> two-unit squares starting at <paramref name="origin"/>, each with three bud points.</summary>
    public static FarmField Field(Vector3 origin, int cols, int rows, string name = "Field", int budPoints = 3)
    {
        var field = new SceneObject(name);
        field.Transform.Position = origin;
        var manager = field.AddComponent<FieldManager>();
        var squares = new List<FieldGrow>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var square = Child(field, $"Square{c}_{r}", new Vector3(c * 2, 0, r * 2));
                square.Layer = FarmLayers.Field;
                var box = square.AddComponent<BoxCollider>();
                box.Size = new Vector3(2, 0.2f, 2);
                box.IsTrigger = true;
                var grow = square.AddComponent<FieldGrow>();
                grow.c_MeshRenderer = square.AddComponent<MeshRenderer>();
                grow.c_MeshRenderer.Material = Dry;
                grow.c_Normal = Dry;
                grow.c_Wet = Wet;
                var budObject = Child(square, "Growth", Vector3.Zero);
                var bud = budObject.AddComponent<GrowBud>();
                var leaves = Child(budObject, "Leaves", Vector3.Zero);
                leaves.SetActive(false);
                bud.c_Leaves = leaves.Transform;
                bud.c_CutParticles = budObject.AddComponent<ParticleEffect>();
                bud.c_AllBuds = new Transform[budPoints];
                for (int b = 0; b < budPoints; b++)
                {
                    var point = Child(budObject, "Bud" + b, new Vector3(b * 0.5f - 0.5f, 0, 0));
                    Child(point, "Spot", new Vector3(0, 0.1f, 0));
                    point.SetActive(false);
                    bud.c_AllBuds[b] = point.Transform;
                }
                grow.m_GrowBud = bud;
                squares.Add(grow);
            }
        var triggerObject = Child(field, "GrowTrigger", new Vector3(cols - 1, 1, rows - 1));
        triggerObject.Layer = FarmLayers.FieldTrigger;
        var volume = triggerObject.AddComponent<BoxCollider>();
        volume.Size = new Vector3(cols * 2 + 1, 2, rows * 2 + 1);
        volume.IsTrigger = true;
        var trigger = triggerObject.AddComponent<GrowTrigger>();
        trigger.FieldSquareList = new List<FieldGrow>(squares);
        manager.c_GrowTrigger = trigger;
        return new FarmField(field, manager, trigger, squares);
    }

    /// <summary>A Planta template with three level models, each with its animator and a renderer child.</summary>
    public static SceneObject PlantaTemplate()
    {
        var planta = SceneObject.CreateTemplate("Planta");
        planta.Tag = "Planta";
        planta.Layer = FarmLayers.Planta;
        var body = planta.AddComponent<RigidBody>();
        body.IsKinematic = true;
        planta.AddComponent<SphereCollider>().Radius = 0.4f;
        var monster = planta.AddComponent<Monster>();
        SceneObject Model(string name, bool active)
        {
            var m = SceneObject.CreateTemplate(name);
            m.Transform.SetParent(planta.Transform, false);
            m.AddComponent<Animator>();
            var mesh = SceneObject.CreateTemplate("Mesh");
            mesh.Transform.SetParent(m.Transform, false);
            mesh.AddComponent<MeshRenderer>();
            if (!active) m.SetActive(false);
            return m;
        }
        monster.c_Level1 = Model("Level1", true);
        monster.c_Level2 = Model("Level2", false);
        monster.c_Level3 = Model("Level3", false);
        monster.c_MatLevel1 = new Material("l1");
        monster.c_MatLevel2 = new Material("l2");
        monster.c_MatLevel3 = new Material("l3");
        monster.c_FlashMat = new Material("flash");
        return planta;
    }

    /// <summary>The shell object tagged "Canvas" with its pool of Plantas and its services.</summary>
    public static (ObjectPool Pool, Utility Utility) Shell(int plantas = 40)
    {
        var canvas = new SceneObject("Canvas") { Tag = "Canvas" };
        var pool = canvas.AddComponent<ObjectPool>();
        var utility = canvas.AddComponent<Utility>();
        pool.pools.Add(new Pool { tag = "Planta", template = PlantaTemplate(), size = plantas });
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
}
