/*
 * Takes the countdown of a booted shell from its start at 45 through waiting, running and running
 * out, setting the remaining time by hand to avoid stepping through all of it.
 */
using Timer = Plantas.Shell.Timer;

namespace Plantas.Tests.Shell;

/// <summary>The level countdown.</summary>
public class TimerTests
{
    [Fact]
    public void The_countdown_stands_still_while_paused_and_stops_at_0_the_frame_after_it_ran_out()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        var timer = g.Shell.GetComponent<Timer>()!;
        Assert.False(Timer.IsRunning);

        timer.OnLoadLevel();
        Assert.True(Timer.IsRunning);
        Assert.Equal(45, timer.TimeRemaining);
        g.Step(10, 0.02f);
        Assert.Equal(45, timer.TimeRemaining); // the level waits for its first tap

        g.UI.PauseGame(false);
        timer.m_TimeRemaining = 0.01f;
        g.Step(1, 0.02f);
        // 0.01 s minus a frame of 0.02 s leaves -0.01, which stays visible for one frame; the next
        // one sets 0 and stops the timer.
        Assert.Equal(-0.01f, timer.TimeRemaining, 5);
        Assert.True(Timer.IsRunning);
        g.Step(1, 0.02f);
        Assert.Equal(0, timer.TimeRemaining);
        Assert.False(Timer.IsRunning);
        g.Step(1, 0.02f);
        Assert.Equal(0, timer.TimeRemaining);
    }
}
