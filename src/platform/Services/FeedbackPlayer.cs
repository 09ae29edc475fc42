using Plantas.Platform.Core;

namespace Plantas.Platform.Services;

/// <summary>
/// A feedback player: a named bundle of device feedback that game code or the level data plays at
/// a moment (a shot, a hit). It plays its haptic, which on a desktop is a short camera shake.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    /// <summary>The haptic played each time.</summary>
    public HapticType Haptic = HapticType.MediumImpact;

    /// <summary>Times it was played (tools and tests read it).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the feedback now (nothing in a template or without an engine).</summary>
    public void PlayFeedbacks()
    {
        var engine = Object.Engine;
        if (engine == null) return;
        PlayCount++;
        engine.Haptics.Play(Haptic);
    }
}
