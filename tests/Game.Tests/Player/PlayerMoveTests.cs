using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Loop;
using Plantas.Player;
using Plantas.Shell;
using Plantas.Tests.Shell;

namespace Plantas.Tests.Player;

/// <summary>The drag input: what <see cref="PlayerMove.OnMove"/> publishes each frame, and the held pointer that starts play.</summary>
public class PlayerMoveTests
{
    /// <summary>A shipped short level behind the shell, its player's <see cref="PlayerMove"/> tuned, and a listener on the event.</summary>
    sealed class Drag : IDisposable
    {
        public readonly ShellGame G = new();
        public readonly List<(Vector3 Amount, float Forward, float Rotate)> Moves = new();
        public PlayerMove Move = null!;

        public Drag(bool heldFromBefore = false, bool tapToStart = true)
        {
            G.ConfigureLevel = _ =>
            {
                Move = SceneObject.FindWithTag("Player")!.GetComponent<PlayerMove>()!;
                Move.ForwardSpeed = 7;
                Move.RotateSpeed = 120;
            };
            G.Input.Pointer = heldFromBefore;
            G.BootToLevel();
            PlayerMove.OnMove += Heard;
            if (tapToStart) G.Click();
            Moves.Clear();
        }

        void Heard(Vector3 amount, float forward, float rotate) => Moves.Add((amount, forward, rotate));

        /// <summary>One frame with the pointer held at <paramref name="at"/>, or let go with null.</summary>
        public Vector3 Frame(Vector2? at)
        {
            G.Input.Pointer = at.HasValue;
            if (at.HasValue) G.Input.Position = at.Value;
            int before = Moves.Count;
            G.Step();
            Assert.Equal(before + 1, Moves.Count);
            return Moves[^1].Amount;
        }

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void Every_unpaused_frame_publishes_the_horizontal_drag_with_the_forward_push_and_both_speeds()
    {
        using var d = new Drag();
        // (pointer held at, or null for let go; the amount's x that frame)
        (Vector2? At, float Dx)[] frames =
        {
            (null, 0),                     // nothing held still publishes the forward push
            (new(500, 900), 0),            // the first held frame of a drag
            (new(488, 900), -12),          // 12 pixels to the left
            (new(488, 600), 0),            // straight up: vertical travel is ignored
            (new(530, 640), 42),
            (null, 0),                     // let go: the drag ends
            (new(100, 100), 0),            // a new drag starts where the finger lands, not at 530
            (new(110, 100), 10),
            (null, 0),
            (new(0, 0), 0),                // held at the screen's origin ...
            (new(30, 0), 0),               // ... reads as no drag at all, so this frame starts one
            (new(40, 0), 10),
        };
        foreach (var (at, dx) in frames)
        {
            var amount = d.Frame(at);
            Assert.Equal(new Vector3(dx, 0, 1), amount);
        }
        Assert.All(d.Moves, m => Assert.Equal((7f, 120f), (m.Forward, m.Rotate)));
    }

    [Fact]
    public void The_stop_operations_leave_the_next_drag_amount_alone()
    {
        using var d = new Drag();
        d.Frame(new(300, 900));
        d.Move.StopOnBarrier();
        Assert.Equal(-20, d.Frame(new(280, 900)).X);
        d.Move.StopMovement();
        Assert.Equal(-5, d.Frame(new(275, 900)).X);
    }

    [Fact]
    public void While_paused_nothing_is_published_and_the_drag_in_progress_is_kept()
    {
        using var d = new Drag();
        d.Frame(new(300, 900));
        d.G.UI.PauseGame(true);
        d.G.Input.Pointer = false; // let go while paused: no tracking runs, so the drag is not ended
        d.G.Step(5);
        Assert.Single(d.Moves);
        d.G.UI.PauseGame(false);
        Assert.Equal(50, d.Frame(new(350, 900)).X);
    }

    [Fact]
    public void A_pointer_held_from_before_the_level_start_lifts_the_start_pause()
    {
        using var d = new Drag(heldFromBefore: true, tapToStart: false);
        // No press came down in the level, so the first-tap path could not lift the pause: the held pointer did.
        Assert.True(d.G.UI.levelNotStarted);
        Assert.False(UIManager.s_IsPaused);
        Assert.False(d.G.Hud("StartTutorial").ActiveSelf);
        ShellGame.InOrder(d.G.Sequence(), "Load Player Move Scene1", "InitStartTutorial True, level over False", "InitStartTutorial False, level over False");
        Assert.Equal(new Vector3(0, 0, 1), d.Frame(new(540, 960)));
        Assert.Equal(15, d.Frame(new(555, 960)).X);
    }

    [Fact]
    public void Behind_the_game_over_panel_the_held_pointer_keeps_asking_but_play_stays_paused()
    {
        using var d = new Drag();
        d.G.UI.InitGameOver();
        d.G.Input.Pointer = true;
        int asked = d.G.Logs.Count(l => l == "InitStartTutorial False, level over False");
        d.G.Step(4);
        Assert.Equal(asked + 4, d.G.Logs.Count(l => l == "InitStartTutorial False, level over False"));
        Assert.True(UIManager.s_IsPaused);
        Assert.Empty(d.Moves);
    }

    [Fact]
    public void It_logs_the_level_it_was_created_in_and_two_engines_keep_their_listeners_apart()
    {
        using var d = new Drag();
        Assert.Contains("Load Player Move Scene1", d.G.Logs);

        using var other = new Engine();
        int heardThere = 0;
        PlayerMove.OnMove += (_, _, _) => heardThere++;
        d.G.Engine.MakeCurrent();
        d.Frame(null);
        Assert.Equal(0, heardThere);
        other.MakeCurrent();
        new SceneObject("Player").AddComponent<PlayerMove>();
        other.Step(1f / 60);
        Assert.Equal(1, heardThere);
        d.G.Engine.MakeCurrent();
    }
}
