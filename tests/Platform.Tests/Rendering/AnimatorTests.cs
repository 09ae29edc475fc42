/*
 * Checks how an Animator switches states, raises clip events and poses the parts of a small rig.
 * MakeCharacter builds the rig in a scene loaded through the harness and hands back its animator.
 * The tests then set a trigger or an integer parameter, step some frames, and read the current
 * state, the events raised or the part transforms. Frames are 1/60 s long, so the step counts
 * stand for times within a clip.
 */
using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.Tests.Rendering;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case gets its own
    /// harness, released by Dispose.
    /// </summary>
    readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>A character rig with the animator's part names and a small set of states, as a template would give it.</summary>
    Animator MakeCharacter()
    {
        // Assigned inside the Load callback below; the null is a placeholder that must be gone
        // before the method returns.
        Animator a = null!;
        _h.Load("Anim", _ =>
        {
            var root = new SceneObject("Character");
            var body = Child(root, "Body", new Vector3(0, 0.5f, 0));
            Child(body, "Head", new Vector3(0, 0.9f, 0));
            Child(body, "LeftArm", new Vector3(-0.3f, 0.7f, 0));
            Child(body, "RightArm", new Vector3(0.3f, 0.7f, 0));
            Child(body, "LeftLeg", new Vector3(-0.15f, 0.1f, 0));
            Child(body, "RightLeg", new Vector3(0.15f, 0.1f, 0));
            a = root.AddComponent<Animator>();
            a.DefaultState = "Idle";
            a.States.AddRange([
                new AnimatorState { Name = "Idle", Clip = ClipKind.Idle },
                new AnimatorState { Name = "Walk", Clip = ClipKind.Walk, Events = { new() { Time01 = 0, Name = "Step" }, new() { Time01 = 0.5f, Name = "Step" } } },
                new AnimatorState { Name = "Work", Clip = ClipKind.Work },
                new AnimatorState { Name = "Dance", Clip = ClipKind.Dance },
                new AnimatorState { Name = "Jump", Clip = ClipKind.Jump, Loop = false, Events = { new() { Time01 = 0.8f, Name = "Land" } } },
            ]);
            // Trigger and state names differ on purpose for Dig and Rake: both lead to Work, which
            // shows that the transition's target decides the state, not the trigger's name.
            foreach (var (trigger, to) in new[] { ("Walk", "Walk"), ("Dig", "Work"), ("Rake", "Work"), ("Dance", "Dance"), ("Jump", "Jump") })
                a.Transitions.Add(new AnimatorTransition { Trigger = trigger, To = to });
            a.Transitions.Add(new AnimatorTransition { Parameter = "pose", Value = 1, To = "Idle" });
            a.Transitions.Add(new AnimatorTransition { Parameter = "pose", Value = 2, To = "Walk" });
        });
        // One frame runs before the rig is handed out, so tests start with the animator already in
        // its default state, Idle.
        _h.Step();
        return a;
    }

    /// <summary>
    /// Parents first and then sets the local position, so the offset is measured from the parent:
    /// Head at 0.9 under Body at 0.5 stands at height 1.4.
    /// </summary>
    static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        return o;
    }

    [Theory]
    [InlineData("Walk", "Walk")]
    [InlineData("Dig", "Work")]
    [InlineData("Rake", "Work")]
    [InlineData("Dance", "Dance")]
    public void Triggers_switch_states_and_are_used_up(string trigger, string state)
    {
        var a = MakeCharacter();
        Assert.Equal("Idle", a.CurrentState);
        a.SetTrigger(trigger);
        _h.Step();
        Assert.Equal(state, a.CurrentState);
        Assert.False(a.IsTriggerSet(trigger));
    }

    [Fact]
    public void An_integer_parameter_switches_when_it_changes()
    {
        var a = MakeCharacter();
        a.SetInteger("pose", 2);
        _h.Step();
        Assert.Equal("Walk", a.CurrentState);
        a.SetTrigger("Dig");
        // Five frames, not one, give the unchanged pose value of 2 several chances to pull the
        // state back to Walk.
        _h.Step(5);
        // The parameter did not change again, so it does not pull the state back.
        Assert.Equal("Work", a.CurrentState);
        a.SetInteger("pose", 1);
        _h.Step();
        Assert.Equal("Idle", a.CurrentState);
    }

    [Fact]
    public void Jump_lands_raises_its_event_and_returns_to_the_default_state()
    {
        var a = MakeCharacter();
        var body = a.Object.FindChild("Body")!.Transform;
        float rest = body.LocalPosition.Y;
        int landed = 0;
        var names = new List<string>();
        // The same event is observed in two ways: by a listener on its name and by one that
        // receives the name of whatever event is raised.
        a.Event("Land").AddListener(() => landed++);
        a.AnimationEvent.AddListener(names.Add);
        a.SetTrigger("Jump");
        _h.Step(24); // 0.4 s: mid-air
        Assert.Equal("Jump", a.CurrentState);
        // The body rests at 0.5, so it must be above 0.9 here.
        Assert.True(body.LocalPosition.Y > rest + 0.4f);
        // Brings the total to 54 frames, or 0.9 s. By then the jump must have passed its Land mark
        // at 0.8 of the clip and, as it does not loop, given way to Idle.
        _h.Step(30);
        Assert.Equal("Idle", a.CurrentState);
        Assert.Equal(1, landed);
        Assert.Equal(["Land"], names);
    }

    [Fact]
    public void Walking_swings_the_limbs_in_opposition_and_steps_twice_a_cycle()
    {
        var a = MakeCharacter();
        int steps = 0;
        a.Event("Step").AddListener(() => steps++);
        a.SetTrigger("Walk");
        _h.Step(36 + 9); // one 0.6 s cycle, plus a quarter cycle after the blend
        var left = a.Object.FindChild("Body/LeftArm")!.Transform.LocalEulerAngles.X;
        var right = a.Object.FindChild("Body/RightArm")!.Transform.LocalEulerAngles.X;
        // Maps an angle above 180° to its negative equal, so 340° becomes -20°. Without this, arms
        // at 20° and 340° would give a positive product and seem to swing the same way.
        static float Signed(float deg) => deg > 180 ? deg - 360 : deg;
        Assert.True(Signed(left) * Signed(right) < 0, $"arms at {left}° and {right}°");
        // In 1.25 cycles the marks at 0, 0.5 and 1.0 are passed. The range also accepts 2, so the
        // test does not depend on whether the mark at the very start counts.
        Assert.InRange(steps, 2, 3);
    }

    [Fact]
    public void An_animator_without_states_keeps_its_parts_still_and_its_parameters()
    {
        Animator a = null!;
        Transform body = null!;
        _h.Load("Still", _ =>
        {
            var root = new SceneObject("Thing");
            var b = new SceneObject("Body");
            b.Transform.SetParent(root.Transform, keepWorldPose: false);
            b.Transform.LocalPosition = new Vector3(0, 1, 0);
            body = b.Transform;
            a = root.AddComponent<Animator>();
        });
        // With no states there is no transition to use the trigger up, so it must still be set
        // after half a second of frames.
        a.SetTrigger("Walk");
        a.SetInteger("pose", 2);
        _h.Step(30);
        Assert.Null(a.CurrentState);
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        Assert.True(a.IsTriggerSet("Walk"));
        Assert.Equal(2, a.GetInteger("pose"));
    }
}
