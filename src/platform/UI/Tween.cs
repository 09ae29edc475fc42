using System.Numerics;
using Plantas.Platform.Core;

namespace Plantas.Platform.UI;

/// <summary>Starts tweens; see <see cref="TweenEngine"/> for how they run.</summary>
public static class Tween
{
    /// <summary>Moves a UI element's anchored position to <paramref name="to"/> over <paramref name="duration"/> scaled seconds.</summary>
    public static TweenHandle AnchoredPosition(RectTransform rect, Vector2 to, float duration) =>
        EngineOf(rect.Object).Start(TweenEngine.Kind.AnchoredPosition, rect, rect.Transform, new Vector3(to, 0), duration);

    /// <summary>Scales an object's local scale to <paramref name="to"/> over <paramref name="duration"/> scaled seconds.</summary>
    public static TweenHandle LocalScale(Transform target, Vector3 to, float duration) =>
        EngineOf(target.Object).Start(TweenEngine.Kind.LocalScale, null, target, to, duration);

    static TweenEngine EngineOf(SceneObject o) =>
        TweenEngine.Of(o.Engine ?? throw new InvalidOperationException($"Cannot tween template object '{o.Name}'."));
}
