using Plantas.Platform.Core;
using Plantas.Platform.Tasks;

namespace Plantas.Shell;

/// <summary>
/// Sends a popup away by itself: half a second after each enable it plays the popup's
/// out-animation, which deactivates the popup, ready to be shown again.
/// </summary>
public sealed class SelfDestruct : Component
{
    public TweenUI? c_TweenUI;

    const float c_ShowSeconds = 0.5f;

    [NotCloned] DelayedCall? m_Out;

    protected override void OnEnable() => (m_Out ??= new DelayedCall(this, Out)).Restart(c_ShowSeconds);

    void Out() => c_TweenUI?.ReverseAnimation();
}
