/*
 * Checks that two PlayFeedbacks calls in a row count as two plays and leave two haptic events in
 * the engine's trace, so a repeat is not swallowed.
 */
using Plantas.Platform.Core;
using Plantas.Platform.Services;

namespace Plantas.Platform.Tests.Services;

public class FeedbackPlayerTests
{
    [Fact]
    public void A_feedback_player_plays_its_haptic_each_time()
    {
        using var h = new Harness();
        FeedbackPlayer player = null!;
        h.Load("T", _ => player = new SceneObject("Straw").AddComponent<FeedbackPlayer>());
        player.Haptic = HapticType.HeavyImpact;
        player.PlayFeedbacks();
        player.PlayFeedbacks();
        Assert.Equal(2, player.PlayCount);
        Assert.Equal(2, h.Engine.Trace.Events.Count(e => e.Kind == "haptic" && e.Type == "HeavyImpact"));
    }
}
