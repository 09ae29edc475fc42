/*
 * Supplies the physics tests with ready-made objects and with components that record or cause
 * events. Build creates boxes and balls, and Build.Log attaches an EventLog that writes to a
 * journal the caller passes in. Handing one journal to several logs puts their entries in a single
 * list, which is how tests check who heard an event first. Walker gives a kinematic body steady
 * motion, so that it crosses triggers at predictable steps.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Physics;

namespace Plantas.Platform.Tests.Physics;

/// <summary>Writes every trigger and contact event it hears into a shared journal.</summary>
public sealed class EventLog : Component, ITriggerEnter, ITriggerStay, ITriggerExit, ICollisionEnter
{
    /// <summary>
    /// Starts as a private list and is replaced by Build.Log; entries read "listener.event:other",
    /// for example "zone.enter:walker".
    /// </summary>
    public List<string> Journal = new();
    public List<Collision> Contacts = new();
    public int Enters, Stays, Exits;

    public void OnTriggerEnter(Collider other) { Enters++; Journal.Add($"{Name}.enter:{other.Name}"); }
    public void OnTriggerStay(Collider other) { Stays++; Journal.Add($"{Name}.stay:{other.Name}"); }
    public void OnTriggerExit(Collider other) { Exits++; Journal.Add($"{Name}.exit:{other.Name}"); }
    public void OnCollisionEnter(Collision c) { Contacts.Add(c); Journal.Add($"{Name}.contact:{c.Object.Name}"); }
}

/// <summary>Moves a kinematic body along +x at a fixed speed each physics step.</summary>
public sealed class Walker : Component
{
    public float Speed = 5f;
    RigidBody _body = null!;

    /// <summary>
    /// The body is looked up once, so it has to be on the object by the time this runs; Build.Ball
    /// adds one before a test adds the Walker.
    /// </summary>
    protected internal override void OnCreate() => _body = GetComponent<RigidBody>()!;
    /// <summary>
    /// The step is taken from the body's current position: 5 units/s at 0.02 s moves it 0.1 units.
    /// </summary>
    protected internal override void OnFixedUpdate() =>
        _body.MovePosition(_body.Position + Vector3.UnitX * Speed * Time.DeltaTime);
}

public static class Build
{
    /// <summary>
    /// The box gets no RigidBody, so it is static until a caller adds one. The size is the full
    /// edge length: 1 at x = 5 spans 4.5 to 5.5.
    /// </summary>
    public static SceneObject Box(string name, Vector3 at, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Ball(string name, Vector3 at, float radius = 0.5f, bool kinematic = false, bool gravity = true, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        return o;
    }

    /// <summary>
    /// Attach the log before stepping, since anything heard before the journal is swapped would
    /// stay in the component's own list.
    /// </summary>
    public static EventLog Log(SceneObject o, List<string> journal)
    {
        var l = o.AddComponent<EventLog>();
        l.Journal = journal;
        return l;
    }
}
