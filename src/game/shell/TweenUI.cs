using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Tasks;
using Plantas.Platform.UI;

namespace Plantas.Shell;

/// <summary>
/// Animates a HUD element in each time it is enabled (a slide of its anchored position from
/// <see cref="from"/> to <see cref="to"/>, or a scale to <see cref="to"/>) and out on
/// <see cref="ReverseAnimation"/>, after which the element is deactivated, ready to be shown again.
/// Every tween it starts takes <see cref="delay"/> and <see cref="easeType"/>.
/// </summary>
public sealed class TweenUI : Component
{
    public UIAnimation ui_animation = UIAnimation.move;
    public Ease easeType = Ease.OutQuad;

    /// <summary>Seconds (scaled) of each tween; also how long after the out-tween starts the element is deactivated.</summary>
    public float duration;

    /// <summary>Seconds (scaled) before each tween starts moving.</summary>
    public float delay;

    /// <summary>Scale only: start the in-tween from <see cref="from"/> rather than from the scale the element has.</summary>
    public bool startPositionOffset;

    /// <summary>Start anchored position (move) or start scale (scale); the out-slide returns here.</summary>
    public Vector3 from;

    /// <summary>End anchored position (move) or end scale (scale).</summary>
    public Vector3 to;

    [NotCloned] internal TweenHandle _tweenObject;
    [NotCloned] DelayedCall? m_Hide;

    /// <summary>True between <see cref="ReverseAnimation"/> and the deactivation it scheduled.</summary>
    public bool IsGoingOut => m_Hide is { Running: true };

    /// <summary>When enabled: animates in.</summary>
    protected override void OnEnable() => Animate();

    /// <summary>Plays the in-tween with the delay and ease.</summary>
    public void Animate()
    {
        if (ui_animation == UIAnimation.scale) Scale();
        else Move();
        _tweenObject.SetDelay(delay).SetEase(easeType);
    }

    /// <summary>Puts the element at <see cref="from"/> and slides it to <see cref="to"/>. Nothing without a rect transform.</summary>
    public void Move()
    {
        var rect = GetComponent<RectTransform>();
        if (rect == null)
        {
            _tweenObject = default;
            return;
        }
        rect.AnchoredPosition = new Vector2(from.X, from.Y);
        _tweenObject = Tween.AnchoredPosition(rect, new Vector2(to.X, to.Y), duration);
    }

    /// <summary>Scales the element to <see cref="to"/> (from <see cref="from"/> with <see cref="startPositionOffset"/>).</summary>
    public void Scale()
    {
        if (startPositionOffset) Transform.LocalScale = from;
        _tweenObject = Tween.LocalScale(Transform, to, duration);
    }

    /// <summary>
    /// Plays the out-tween (a scale shrinks to nothing, a slide returns to <see cref="from"/>) and,
    /// if the element is showing, deactivates it <see cref="duration"/> seconds later. The delay is
    /// not waited for, so a delayed out-tween is cut short.
    /// </summary>
    public void ReverseAnimation()
    {
        if (ui_animation == UIAnimation.scale)
        {
            _tweenObject = Tween.LocalScale(Transform, Vector3.Zero, duration);
        }
        else
        {
            var rect = GetComponent<RectTransform>();
            if (rect != null) _tweenObject = Tween.AnchoredPosition(rect, new Vector2(from.X, from.Y), duration);
        }
        _tweenObject.SetDelay(delay).SetEase(easeType);
        // A second call while one is going out keeps the first deactivation: it switches the
        // element off, which would have stopped a second wait anyway.
        if (Object.ActiveInHierarchy) (m_Hide ??= new DelayedCall(this, Hide)).Start(duration);
    }

    void Hide() => Object.SetActive(false);

    /// <summary>Exchanges <see cref="from"/> and <see cref="to"/>.</summary>
    [Uncalled]
    public void SwapDirection() => (from, to) = (to, from);
}
