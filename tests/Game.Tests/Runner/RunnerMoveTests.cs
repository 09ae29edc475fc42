using System.Numerics;
using Plantas.Platform.Input;
using Plantas.Player;
using Plantas.Runner;
using Plantas.Shell;

namespace Plantas.Tests.Runner;

/// <summary>The runner's move down the shipped track: forward by itself, sideways by the drag, the keys or the stick, never off the track.</summary>
public class RunnerMoveTests
{
    [Fact]
    public void It_waits_for_the_first_tap_then_runs_forward_at_the_players_forward_speed()
    {
        using var l = new RunnerLevel();
        var start = l.Position;
        l.G.Step(30);
        Assert.Equal(start, l.Position);

        l.G.StartLevel();
        var from = l.Position;
        l.G.Step(60);
        float speed = l.Runner.GetComponent<PlayerMove>()!.ForwardSpeed;
        Assert.Equal(speed, l.Position.Z - from.Z, 1);
        Assert.Equal(from.X, l.Position.X);
        Assert.Equal(from.Y, l.Position.Y);
    }

    [Theory]
    // screen, drag in pixels, sideways units: a drag of the same share of the HUD steers as far on any screen
    [InlineData(1080, 1920, -100, -1.2f)]
    [InlineData(540, 960, -50, -1.2f)]
    [InlineData(1080, 1920, 150, 1.8f)]
    public void A_drag_steers_by_its_travel_times_the_turning_speed(int w, int h, float dx, float units)
    {
        using var l = new RunnerLevel();
        l.G.Engine.ScreenWidth = w;
        l.G.Engine.ScreenHeight = h;
        l.G.StartLevel();
        l.G.Input.Position = new Vector2(w / 2f, h * 0.8f);
        l.G.Input.Pointer = true;
        l.G.Step(2);
        float x0 = l.Position.X;
        // Over three frames, as a finger moves.
        for (int i = 1; i <= 3; i++)
        {
            l.G.Input.Position = new Vector2(w / 2f + dx * i / 3, h * 0.8f);
            l.G.Step();
        }
        Assert.Equal(0.012f, l.Runner.GetComponent<PlayerMove>()!.RotateSpeed);
        Assert.Equal(units, l.Position.X - x0, 3);
    }

    [Theory]
    [InlineData(Key.A, -1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Right, 1)]
    public void The_keys_steer_and_neither_they_nor_a_long_drag_take_the_runner_off_the_track(Key key, int side)
    {
        using var l = new RunnerLevel();
        l.G.StartLevel();
        l.G.Input.Keys.Add(key);
        l.G.Step(20);
        Assert.InRange(l.Position.X * side, l.Move.c_SteerSpeed / 3 - 0.25f, l.Move.c_SteerSpeed / 3 + 0.05f); // a third of a second
        l.G.Step(60);
        Assert.Equal(side * l.Move.c_HalfWidth, l.Position.X, 4);
        l.G.Input.Keys.Remove(key);

        // A drag far across the screen the other way stops at the other edge.
        l.G.Input.Position = new Vector2(540, 1500);
        l.G.Input.Pointer = true;
        l.G.Step();
        l.G.Input.Position = new Vector2(540 - side * 2000, 1500);
        l.G.Step();
        Assert.Equal(-side * l.Move.c_HalfWidth, l.Position.X, 4);
    }

    [Fact]
    public void It_stops_at_the_finish_line_and_behind_a_game_over()
    {
        using var l = new RunnerLevel();
        l.G.StartLevel();
        var finish = l.All<FinishLevel>().Single();
        l.PlaceRunner(finish.Transform.Position - new Vector3(0, 0, 2));
        l.G.Step(40);
        Assert.True(UIManager.s_IsLevelOver);
        float z = l.Position.Z;
        l.G.Input.Keys.Add(Key.Left);
        l.G.Step(30);
        Assert.Equal(z, l.Position.Z);
        Assert.Equal(0, l.Position.X);
        Assert.True(l.G.Hud("Win").ActiveSelf);

        using var other = new RunnerLevel();
        other.G.StartLevel();
        other.G.Step(10);
        other.G.UI.InitGameOver();
        var at = other.Position;
        other.G.Step(30);
        Assert.Equal(at, other.Position);
    }
}
