using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Physics2D;
using Plantas.Tests.Farm;
using Plantas.Tests.Shell;
using Plantas.Tools;

namespace Plantas.Tests.Tools;

/// <summary>The pointer probe and the offset probe, through the real loop.</summary>
public class DebugProbeTests
{
    static SceneObject Box2D(string name, Vector2 at, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0);
        o.AddComponent<BoxCollider2D>().Size = size;
        return o;
    }

    [Theory]
    [InlineData(540, 960, "PlayButton")]   // the pointer is on the button
    [InlineData(600, 990, "PlayButton")]
    [InlineData(540, 700, "Banner")]       // nothing there: the ray along −y meets the banner
    [InlineData(1000, 960, null)]          // nothing there or along the ray
    public void The_pointer_probe_logs_the_2D_object_under_the_pointer_every_frame(float x, float y, string? expected)
    {
        using var h = new GameHarness();
        var input = new HeldInput { Position = new Vector2(x, y) };
        h.Engine.AddInputSource(input);
        h.Load(_ =>
        {
            // HUD elements sit at their screen pixels: 2D colliders on them are found under the pointer.
            Box2D("PlayButton", new Vector2(540, 960), new Vector2(300, 120));
            Box2D("Banner", new Vector2(540, 400), new Vector2(800, 200));
            new SceneObject("Probe").AddComponent<DebugButton>();
        });
        h.Step(3);
        var lines = h.LogLines();
        if (expected == null) Assert.Empty(lines);
        else Assert.Equal(Enumerable.Repeat(expected, 3), lines);
    }

    [Fact]
    public void The_offset_probe_logs_its_offset_from_the_player_once()
    {
        using var h = new GameHarness();
        h.Load(_ =>
        {
            new SceneObject("Player") { Tag = Tags.Player }.Transform.Position = new Vector3(1, 0, 2);
            var prop = new SceneObject("Crate");
            prop.Transform.Position = new Vector3(3.5f, 1, -1.255f);
            prop.AddComponent<DebugGetOffset>();
        });
        h.Step(5);
        Assert.Equal(new[] { "Offset (2.50, 1.00, -3.26)" }, h.LogLines());
    }

    [Fact]
    public void Without_a_player_the_offset_probe_says_so_and_nothing_breaks()
    {
        using var h = new GameHarness();
        h.Load(_ => new SceneObject("Crate").AddComponent<DebugGetOffset>());
        h.Step(2);
        Assert.Empty(h.LogLines());
        Assert.Contains(h.Engine.Trace.Events, e => e.Kind == "warning" && e.Text!.Contains("no object tagged \"Player\""));
    }
}
