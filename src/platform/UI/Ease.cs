/*
 * Turns linear progress into eased progress through pure static math with no shared state.
 * TweenEngine.Advance passes run time over duration and blends start and target by the result,
 * while AnimatedText.CurrentScale joins two curves into its pop. Evaluate clamps its input, then
 * picks one formula per Ease value; only the bounce family goes through OutBounce.
 */
namespace Plantas.Platform.UI;

/// <summary>Easing curves of the tween engine: linear and the in, out and in-out of each family.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>The curves: progress 0–1 in, eased progress out (0 at 0 and 1 at 1; back and elastic overshoot between).</summary>
public static class Eases
{
    const float BackC1 = 1.70158f;
    const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// One more than BackC1, so InBack ends at BackC3 - BackC1 = 1.
    /// </summary>
    const float BackC3 = BackC1 + 1;
    const float ElasticC4 = 2 * MathF.PI / 3;
    const float ElasticC5 = 2 * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // Only the input is clamped: InBack still dips to about -0.1 near t = 0.42. NaN passes
        // through.
        t = Math.Clamp(t, 0, 1);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            // The halves meet at 0.5; t = 0.75 gives 1 - 0.25 / 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - Sq(-2 * t + 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - Cube(1 - t);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - Cube(-2 * t + 2) / 2;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1 + BackC3 * Cube(t - 1) + BackC1 * Sq(t - 1);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2 * t) * ((BackC2 + 1) * 2 * t - BackC2) / 2
                    : (Sq(2 * t - 2) * ((BackC2 + 1) * (t * 2 - 2) + BackC2) + 2) / 2;
            case Ease.InElastic:
                // The formula gives about -0.0005 at 0, so both ends are returned exactly.
                return t is 0 or 1 ? t : -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                return t is 0 or 1 ? t : MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * ElasticC4) + 1;
            case Ease.InOutElastic:
                if (t is 0 or 1) return t;
                return t < 0.5f
                    ? -(MathF.Pow(2, 20 * t - 10) * MathF.Sin((20 * t - 11.125f) * ElasticC5)) / 2
                    : MathF.Pow(2, -20 * t + 10) * MathF.Sin((20 * t - 11.125f) * ElasticC5) / 2 + 1;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half runs a full bounce at double speed, mirrored first: t = 0.25 gives (1 -
            // 0.765625) / 2, about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2;
            default: return t;
        }
    }

    static float Sq(float x) => x * x;
    static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas of equal curvature that meet at 1. Each later branch recentres t on its arc's
    /// low point and adds that point's height: t = 0.5 becomes about -0.045, giving 0.015625 + 0.75
    /// = 0.765625.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
