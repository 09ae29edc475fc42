/*
 * Supplies the scene builders and listening components that the 2D physics tests share. Build2D
 * makes objects with a collider, and Log attaches a listener that appends to a journal owned by
 * the test. Giving several listeners the same list records their events in one sequence, so a test
 * can check order as well as counts.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;

namespace Plantas.Platform.Tests.Physics2D;

/// <summary>Writes every 2D trigger event it hears into a shared journal.</summary>
public sealed class EventLog2D : Component, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D
{
    public List<string> Journal = new();
    public int Enters, Stays, Exits;

    public void OnTriggerEnter2D(Collider2D other) { Enters++; Journal.Add($"{Name}.enter:{other.Name}"); }
    public void OnTriggerStay2D(Collider2D other) { Stays++; Journal.Add($"{Name}.stay:{other.Name}"); }
    public void OnTriggerExit2D(Collider2D other) { Exits++; Journal.Add($"{Name}.exit:{other.Name}"); }
}

/// <summary>Keeps the set of pearls inside, the way an overflow zone counts them.</summary>
public sealed class PearlZone : Component, ITriggerEnter2D, ITriggerExit2D
{
    public readonly List<SceneObject> Inside = new();

    public void OnTriggerEnter2D(Collider2D other)
    {
        // A pearl touching two colliders of the zone enters twice, so the Contains check keeps one
        // entry per object.
        if (other.Object.Tag == "2D_Boba" && !Inside.Contains(other.Object)) Inside.Add(other.Object);
    }

    public void OnTriggerExit2D(Collider2D other)
    {
        // Remove does nothing for an object no longer listed, so a second exit is harmless.
        if (other.Object.Tag == "2D_Boba") Inside.Remove(other.Object);
    }
}

public static class Build2D
{
    /// <summary>
    /// Adds a collider but no RigidBody2D; a test that wants the box to move adds the body itself.
    /// </summary>
    public static SceneObject Box(string name, Vector2 at, Vector2 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(at, 0);
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Circle(string name, Vector2 at, float radius = 0.5f, RigidBodyType2D type = RigidBodyType2D.Dynamic, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<CircleCollider2D>().Radius = radius;
        o.AddComponent<RigidBody2D>().BodyType = type;
        return o;
    }

    public static EventLog2D Log(SceneObject o, List<string> journal)
    {
        var l = o.AddComponent<EventLog2D>();
        // Replaces the listener's own list, so the caller must attach it before events begin or
        // the earlier entries stay in the old list.
        l.Journal = journal;
        return l;
    }
}
