/*
 * Pins the order in which the engine runs component callbacks, tasks, module hooks, destruction
 * and scene changes. Each test builds a scene in a callback given to the Harness, steps whole
 * frames, and then checks object state or a journal. The journal is one list of strings that the
 * Probe components, and in one test a module and a task, append to, so the order of its entries is
 * the order of the calls. Tests clear it between phases, so that an assertion covers only what
 * happened since.
 */
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Tasks;
namespace Plantas.Platform.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Journal and Label are set after AddComponent returns. The create entry still carries its
    /// label because, inside a load callback, the create and enable callbacks wait until the whole
    /// scene is built.
    /// </summary>
    static Probe Add(SceneObject o, List<string> journal, string label)
    {
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = label;
        return p;
    }

    [Fact]
    public void Frame_order_is_input_time_start_physics_update_tasks_late_draw_endofframe_destroy_load()
    {
        using var h = new Harness();
        var journal = new List<string>();
        h.Load("A", _ =>
        {
            var o = new SceneObject("o");
            Add(o, journal, "a");
        });
        h.Engine.AddModule(new JournalModule(journal));
        h.Engine.BeforeFrame = _ => journal.Add("input");
        var owner = SceneObject.Find("o")!.GetComponent<Probe>()!;
        owner.StartTask(Tasks(journal));
        // Drops the create and enable entries of the load. Start has not run by now, so "a.start"
        // still shows up in frame 1.
        journal.Clear();

        // Each frame of 0.02 s holds exactly one physics step. The task waits for the physics step
        // in frame 1, then for the next frame (frame 2), then for the end of frame 2.
        h.Step(2, 0.02f);

        // The first nine entries are frame 1 and the other nine frame 2. Start runs in frame 1
        // alone, after the frame hook and before physics. A task waiting for a physics step
        // resumes after the modules' step, one waiting for the next frame between update and late
        // update, and one waiting for the end of the frame after the draw hook.
        Assert.Equal(new[]
        {
            "input", "module.frame", "a.start",
            "a.fixed", "module.physics", "task.physics",
            "a.update", "a.late", "module.draw",
            "input", "module.frame",
            "a.fixed", "module.physics",
            "a.update", "task.nextframe", "a.late",
            "module.draw", "task.endofframe",
        }, journal);
    }

    /// <summary>
    /// Each entry is written on resuming from the wait before it, so its place in the journal shows
    /// where in the frame that kind of wait ends.
    /// </summary>
    static IEnumerator<Wait> Tasks(List<string> j)
    {
        yield return Wait.NextPhysicsStep;
        j.Add("task.physics");
        yield return Wait.NextFrame;
        j.Add("task.nextframe");
        yield return Wait.EndOfFrame;
        j.Add("task.endofframe");
    }

    /// <summary>
    /// Writes to the same list as the probes, which is what lets the test see how module hooks
    /// interleave with component callbacks.
    /// </summary>
    sealed class JournalModule(List<string> j) : IEngineModule
    {
        public void FrameStart() => j.Add("module.frame");
        public void PhysicsStep(float dt) => j.Add("module.physics");
        public void BeforeDraw() => j.Add("module.draw");
    }

    [Fact]
    public void Scene_load_runs_all_creations_then_all_enables_then_notifies_before_first_frame()
    {
        using var h = new Harness();
        var journal = new List<string>();
        // Subscribed before the load, as the event is raised during it.
        h.Engine.Scenes.SceneLoaded += (s, _) => journal.Add("loaded " + s.Name);
        h.Load("A", _ =>
        {
            var a = new SceneObject("a");
            Add(a, journal, "a");
            var b = new SceneObject("b");
            b.Transform.SetParent(a.Transform);
            Add(b, journal, "b");
            var hidden = new SceneObject("hidden");
            Add(hidden, journal, "hidden");
            // Switched off while the callback is still running, before any creation, so "hidden"
            // leaves no entry at all, not even a create.
            hidden.SetActive(false);
        });
        Assert.Equal(new[] { "a.create", "b.create", "a.enable", "b.enable", "loaded A" }, journal);

        journal.Clear();
        h.Step();
        // Each phase runs over both objects before the next phase begins: a does not update until
        // b has started. Physics entries are filtered out, so the check does not depend on how
        // many physics steps the frame holds.
        Assert.Equal(new[] { "a.start", "b.start", "a.update", "b.update", "a.late", "b.late" },
            journal.Where(x => !x.EndsWith("fixed")));
    }

    [Fact]
    public void Inactive_object_is_created_at_first_activation_and_started_next_frame()
    {
        using var h = new Harness();
        var journal = new List<string>();
        SceneObject hidden = null!;
        h.Load("A", _ =>
        {
            hidden = new SceneObject("hidden");
            var child = new SceneObject("child");
            // The child is never switched off itself; it is inactive only through its parent, and
            // its callbacks are held back just the same.
            child.Transform.SetParent(hidden.Transform);
            Add(hidden, journal, "p");
            Add(child, journal, "c");
            hidden.SetActive(false);
        });
        h.Step();
        Assert.Empty(journal);

        hidden.SetActive(true);
        // No step lies between SetActive and this check, so the callbacks run inside the call. The
        // whole subtree is created, parent first, before anything in it is enabled.
        Assert.Equal(new[] { "p.create", "c.create", "p.enable", "c.enable" }, journal);

        journal.Clear();
        hidden.SetActive(false);
        hidden.SetActive(true);
        // Create runs once in an object's life: a second activation brings only disable and
        // enable, again at once and parent first.
        Assert.Equal(new[] { "p.disable", "c.disable", "p.enable", "c.enable" }, journal);
    }

    [Fact]
    public void Component_enabled_mid_frame_starts_on_the_next_frame()
    {
        using var h = new Harness();
        var journal = new List<string>();
        Probe late = null!;
        h.Load("A", _ =>
        {
            var o = new SceneObject("o");
            late = Add(o, journal, "late");
            late.Enabled = false;
            // Switches the probe on from within an update, that is, after the point in the frame
            // where starts are run.
            o.AddComponent<Enabler>().Target = () => late.Enabled = true;
        });
        h.Step();
        // The probe was enabled during this frame but got neither start nor update in it; both
        // come in the next frame, start first.
        Assert.Equal(new[] { "late.create", "late.enable" }, journal);
        journal.Clear();
        h.Step();
        Assert.Equal("late.start", journal[0]);
        Assert.Contains("late.update", journal);
    }

    sealed class Enabler : Component
    {
        public Action? Target;
        protected internal override void OnUpdate()
        {
            Target?.Invoke();
            // Cleared after the first call so that the action runs in one frame only.
            Target = null;
        }
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_for_the_object_and_its_children()
    {
        using var h = new Harness();
        var journal = new List<string>();
        SceneObject parent = null!, child = null!;
        h.Load("A", _ =>
        {
            parent = new SceneObject("p") { Tag = "T" };
            child = new SceneObject("c");
            child.Transform.SetParent(parent.Transform);
            Add(parent, journal, "p");
            Add(child, journal, "c");
        });
        h.Step();
        journal.Clear();
        SceneObject.Destroy(parent);
        // Destroy only marks the object: until the frame ends it is alive and tag lookups still
        // return it.
        Assert.True(parent.IsAlive);
        Assert.Same(parent, SceneObject.FindWithTag("T"));
        h.Step();
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Null(SceneObject.FindWithTag("T"));
        // The whole subtree is disabled before any of it is destroyed, parent before child in both
        // passes. The per-frame entries are filtered out, so the check does not rest on whether
        // the doomed objects still ran in their last frame.
        Assert.Equal(new[] { "p.disable", "c.disable", "p.destroy", "c.destroy" }, journal.Where(x => !x.EndsWith("update") && !x.EndsWith("late") && !x.EndsWith("fixed")));
    }

    [Fact]
    public void Tag_lookups_follow_creation_order_and_skip_inactive_objects()
    {
        using var h = new Harness();
        SceneObject a = null!, b = null!, c = null!;
        h.Load("A", _ =>
        {
            a = new SceneObject("a") { Tag = "X" };
            b = new SceneObject("b");
            c = new SceneObject("c") { Tag = "X" };
        });
        // Tagged after c already had the tag, yet expected between a and c: lookups go by when the
        // object was created, not when it was tagged.
        b.Tag = "X";
        Assert.Equal(new[] { a, b, c }, SceneObject.FindAllWithTag("X"));
        a.SetActive(false);
        Assert.Same(b, SceneObject.FindWithTag("X"));
        // The count includes the inactive a, unlike the lookup above, which passes over it and
        // returns b.
        Assert.Equal(3, h.Engine.World.CountWithTag("X"));

        // Retagged away and back, and destroyed: each object is found once, or not at all, at once
        // and after the end of the frame that removes the destroyed ones.
        a.SetActive(true);
        b.Tag = "Y";
        // Leaving the tag and coming back must neither list b twice nor move it behind the others.
        b.Tag = "X";
        SceneObject.Destroy(c);
        h.Step();
        Assert.Equal(new[] { a, b }, SceneObject.FindAllWithTag("X"));
        SceneObject.Destroy(a);
        h.Step();
        Assert.Equal(new[] { b }, SceneObject.FindAllWithTag("X"));
        Assert.Equal(1, h.Engine.World.CountWithTag("X"));
    }

    [Fact]
    public void Persistent_objects_survive_a_scene_load_and_others_are_removed()
    {
        using var h = new Harness();
        var journal = new List<string>();
        SceneObject keep = null!, drop = null!;
        h.Load("A", _ =>
        {
            keep = new SceneObject("keep");
            drop = new SceneObject("drop");
            Add(drop, journal, "drop");
        });
        // Only keep is marked; drop is the control that shows the load does remove ordinary
        // objects of scene A.
        SceneObject.DontDestroyOnLoad(keep);
        h.Engine.Scenes.Register("B", () => _ => new SceneObject("fresh"));
        h.Engine.Scenes.Load("B");
        // The load is only requested above; this frame carries it out.
        h.Step();
        Assert.Equal("B", h.Engine.Scenes.ActiveScene.Name);
        Assert.True(keep.IsAlive);
        Assert.False(drop.IsAlive);
        Assert.Contains("drop.destroy", journal);
        Assert.NotNull(SceneObject.Find("fresh"));
    }

    [Fact]
    public void Deactivating_stops_tasks_of_the_object_and_children_but_disabling_a_component_does_not()
    {
        using var h = new Harness();
        Probe parentProbe = null!, childProbe = null!;
        SceneObject parent = null!;
        h.Load("A", _ =>
        {
            parent = new SceneObject("p");
            var child = new SceneObject("c");
            child.Transform.SetParent(parent.Transform);
            parentProbe = parent.AddComponent<Probe>();
            childProbe = child.AddComponent<Probe>();
        });
        var t1 = parentProbe.StartTask(Forever());
        // Disables the very component that started t1, and the task still survives a frame: a
        // task's life hangs on its object being active, not on its component being enabled.
        parentProbe.Enabled = false;
        h.Step();
        Assert.True(t1.IsRunning);

        var t2 = childProbe.StartTask(Forever());
        // Stops both tasks within the call, with no step needed: t1 on the object itself and t2 on
        // its child.
        parent.SetActive(false);
        Assert.False(t1.IsRunning);
        Assert.False(t2.IsRunning);
    }

    /// <summary>
    /// Never ends by itself, so a task that is no longer running must have been stopped.
    /// </summary>
    static IEnumerator<Wait> Forever()
    {
        while (true) yield return Wait.NextFrame;
    }

    [Fact]
    public void Clone_copies_children_components_and_values_with_inner_references_remapped()
    {
        using var h = new Harness();
        var template = SceneObject.CreateTemplate("T");
        var child = SceneObject.CreateTemplate("Child");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var holder = template.AddComponent<Holder>();
        holder.Count = 5;
        holder.Inner = child;
        holder.Items = new List<SceneObject> { child };
        h.Load("A", _ => { });
        var outside = new SceneObject("outside");
        holder.Outside = outside;

        var copy = SceneObject.Instantiate(template, new System.Numerics.Vector3(10, 0, 0), System.Numerics.Quaternion.Identity);
        var c = copy.GetComponent<Holder>()!;
        Assert.Equal(5, c.Count);
        // References to objects inside the template, in a field or in a list, must point at the
        // matching object of the copy. Without that, the copy would act on the template's own
        // child.
        Assert.Same(copy.GetChild(0), c.Inner);
        Assert.Same(copy.GetChild(0), c.Items[0]);
        // The list itself must be new, or adding to one copy's list would change the template's.
        Assert.NotSame(holder.Items, c.Items);
        // A reference that leads out of the template is kept as it is.
        Assert.Same(outside, c.Outside);
        // The copy's root is at (10, 0, 0) and the child keeps its local (1, 2, 3), which gives
        // (11, 2, 3).
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), copy.GetChild(0).Transform.Position);
        Assert.True(c.SawInner);
    }

    sealed class Holder : Component
    {
        public int Count;
        public SceneObject? Inner;
        public SceneObject? Outside;
        public List<SceneObject> Items = new();
        public bool SawInner;
        /// <summary>
        /// Records whether Inner was already filled in when the create callback ran. The clone test
        /// needs this to be true, so values must be copied before creation.
        /// </summary>
        protected internal override void OnCreate() => SawInner = Inner != null;
    }
}
