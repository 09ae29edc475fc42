using System.Numerics;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.Tests.Rendering;

public class AnimatorTests : IDisposable
{
    readonly Harness _h = new();

    public void Dispose() => _h.Dispose();

    Animator MakeFarmer()
    {
        Animator a = null!;
        _h.Load("Anim", _ => a = DemoScene.Farmer(Vector3.Zero).GetComponent<Animator>()!);
        _h.Step();
        return a;
    }

    [Theory]
    [InlineData("Walk", "Walk")]
    [InlineData("Grow", "Work")]
    [InlineData("Water", "Work")]
    [InlineData("Dance", "Dance")]
    public void Triggers_switch_states_and_are_used_up(string trigger, string state)
    {
        var a = MakeFarmer();
        Assert.Equal("Idle", a.CurrentState);
        a.SetTrigger(trigger);
        _h.Step();
        Assert.Equal(state, a.CurrentState);
        Assert.False(a.IsTriggerSet(trigger));
    }

    [Fact]
    public void The_animation_integer_switches_when_it_changes()
    {
        var a = MakeFarmer();
        a.SetInteger("animation", 2);
        _h.Step();
        Assert.Equal("Walk", a.CurrentState);
        a.SetTrigger("Grow");
        _h.Step(5);
        // The parameter did not change again, so it does not pull the state back.
        Assert.Equal("Work", a.CurrentState);
        a.SetInteger("animation", 1);
        _h.Step();
        Assert.Equal("Idle", a.CurrentState);
    }

    [Fact]
    public void Jump_lands_raises_its_event_and_returns_to_the_default_state()
    {
        var a = MakeFarmer();
        var body = a.Object.FindChild("Body")!.Transform;
        float rest = body.LocalPosition.Y;
        int landed = 0;
        var names = new List<string>();
        a.OnLand.AddListener(() => landed++);
        a.AnimationEvent.AddListener(names.Add);
        a.SetTrigger("Jump");
        _h.Step(24); // 0.4 s: mid-air
        Assert.Equal("Jump", a.CurrentState);
        Assert.True(body.LocalPosition.Y > rest + 0.4f);
        _h.Step(30);
        Assert.Equal("Idle", a.CurrentState);
        Assert.Equal(1, landed);
        Assert.Equal(["Land"], names);
    }

    [Fact]
    public void Walking_swings_the_limbs_in_opposition_and_steps_twice_a_cycle()
    {
        var a = MakeFarmer();
        int steps = 0;
        a.OnStep.AddListener(() => steps++);
        a.SetTrigger("Walk");
        _h.Step(36 + 9); // one 0.6 s cycle, plus a quarter cycle after the blend
        var left = a.Object.FindChild("Body/LeftArm")!.Transform.LocalEulerAngles.X;
        var right = a.Object.FindChild("Body/RightArm")!.Transform.LocalEulerAngles.X;
        static float Signed(float deg) => deg > 180 ? deg - 360 : deg;
        Assert.True(Signed(left) * Signed(right) < 0, $"arms at {left}° and {right}°");
        Assert.InRange(steps, 2, 3);
    }
}
