using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Platform.Rendering;

namespace Plantas.Platform.Tests.Rendering;

public class DebugLineTests
{
    sealed class Checker : Component
    {
        public bool Step = true, Frame;
        protected internal override void OnFixedUpdate()
        {
            if (Step) DebugDraw.Line(Vector3.Zero, Vector3.UnitY, Color.Green);
        }
        protected internal override void OnUpdate()
        {
            if (Frame) DebugDraw.Ray(Vector3.One, Vector3.UnitX, Color.Red);
        }
    }

    [Fact]
    public void Frame_lines_last_their_frame_and_step_lines_last_until_the_next_step()
    {
        using var h = new Harness();
        Checker c = null!;
        h.Load("A", _ => c = new SceneObject("Box").AddComponent<Checker>());
        var lines = DebugLines.Of(h.Engine);
        h.Step(1, GameTime.FixedStep);
        Assert.Equal(new DebugLine(Vector3.Zero, Vector3.UnitY, Color.Green), Assert.Single(lines.Shown));

        // A frame too short for a physics step still shows the last step's line, and the frame's own.
        c.Frame = true;
        h.Step(1, GameTime.FixedStep / 4);
        Assert.Equal(new[] { Color.Green, Color.Red }, lines.Shown.Select(l => l.Color));
        Assert.Equal(new Vector3(2, 1, 1), lines.Shown[1].To);

        c.Frame = false;
        h.Step(1, GameTime.FixedStep / 4);
        Assert.Single(lines.Shown);

        // A step that draws nothing takes the last step's lines away; several steps in a frame show the last one's.
        c.Step = false;
        h.Step(1, GameTime.FixedStep);
        Assert.Empty(lines.Shown);
        c.Step = true;
        h.Step(1, GameTime.FixedStep * 3);
        Assert.Single(lines.Shown);

        // Paused, nothing steps and the picture stays.
        Time.Paused = true;
        h.Step(10);
        Assert.Single(lines.Shown);
    }
}
