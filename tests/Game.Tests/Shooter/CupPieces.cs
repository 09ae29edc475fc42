using System.Numerics;
using System.Runtime.CompilerServices;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics2D;
using Plantas.Shell;
using Plantas.Shooter;

namespace Plantas.Tests.Shooter;

/// <summary>Pieces of the cup for tests: the shipped pearl and tea drop, floating where they are put, and trigger zones on the zone layers.</summary>
public static class CupPieces
{
    static readonly ConditionalWeakTable<Engine, Dictionary<string, SceneObject>> s_Templates = new();

    public static SceneObject Template(string name)
    {
        var map = s_Templates.GetValue(Engine.Current!, _ => new Dictionary<string, SceneObject>());
        if (!map.TryGetValue(name, out var t)) map[name] = t = GameContent.Template("shooter/" + name);
        return t;
    }

    /// <summary>A pearl at <paramref name="at"/>, floating still unless <paramref name="falls"/>.</summary>
    public static SceneObject Pearl(Vector3 at, bool falls = false) => Drop("Pearl", at, falls);

    public static SceneObject Tea(Vector3 at, bool falls = false) => Drop("TeaDrop", at, falls);

    static SceneObject Drop(string template, Vector3 at, bool falls)
    {
        var o = SceneObject.Instantiate(Template(template));
        o.Transform.Position = at;
        o.GetComponent<RigidBody2D>()!.GravityScale = falls ? 1 : 0;
        return o;
    }

    /// <summary>A static 2D trigger box on <paramref name="layer"/>, with <typeparamref name="T"/> on it.</summary>
    public static T Zone<T>(Vector3 centre, Vector2 size, string layer = "PearlZone", string name = "Zone") where T : Component, new()
    {
        var o = new SceneObject(name) { Layer = Engine.Current!.Layers.NameToLayer(layer) };
        o.Transform.Position = centre;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return o.AddComponent<T>();
    }

    /// <summary>Pearls in a row from <paramref name="from"/>, a pearl's width apart.</summary>
    public static List<SceneObject> Row(Vector3 from, int count) =>
        Enumerable.Range(0, count).Select(i => Pearl(from + new Vector3(i * 0.6f, 0, 0))).ToList();

    /// <summary>The shell's pool with a pearl record, for the x2 bars.</summary>
    public static ObjectPool PearlPool(int size)
    {
        var shell = new SceneObject("Canvas") { Tag = Tags.Canvas };
        var pool = shell.AddComponent<ObjectPool>();
        pool.pools.Add(new Pool { tag = PoolTags.Boba, template = Template("Pearl"), size = size });
        return pool;
    }
}
