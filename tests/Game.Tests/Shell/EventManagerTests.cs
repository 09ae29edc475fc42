/*
 * Raises the static unpause event through the shell's hub and records who hears it, before, during
 * and after subscription.
 */
using Plantas.Shell;

namespace Plantas.Tests.Shell;

/// <summary>The unpause hub.</summary>
public class EventManagerTests
{
    [Fact]
    public void Unpause_reaches_every_subscriber_once_in_order_and_nothing_happens_without_one()
    {
        using var g = new ShellGame();
        g.BootToLevel();
        var hub = g.Shell.GetComponent<EventManager>()!;
        hub.InitUnpause();

        var calls = new List<string>();
        // The handlers are kept in variables so that the later removal names the same delegate
        // that was added.
        EventManager.PauseAction first = () => calls.Add("first");
        EventManager.PauseAction second = () => calls.Add("second");
        EventManager.OnUnpause += first;
        EventManager.OnUnpause += second;
        hub.InitUnpause();
        Assert.Equal(new[] { "first", "second" }, calls);

        EventManager.OnUnpause -= first;
        hub.InitUnpause();
        Assert.Equal(new[] { "first", "second", "second" }, calls);
    }
}
