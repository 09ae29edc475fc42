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

    protected override void OnEnable() => StartTask(OutSoon());

    IEnumerator<Wait> OutSoon()
    {
        yield return Wait.Seconds(c_ShowSeconds);
        c_TweenUI?.ReverseAnimation();
    }
}
