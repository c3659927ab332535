/*
 * Bends linear progress into eased progress with one closed formula per curve. Evaluate settles
 * both ends first, then picks the formula by enum value; the two bounce curves share one helper.
 * Nothing is kept between calls, so a result depends on the curve and t alone. Back and elastic
 * curves leave 0..1 on the way, so callers must accept overshoot.
 */
namespace Quorvane.Platform.Tweening;

/// <summary>Easing curves. <see cref="Default"/> is the one the whole game uses when a tween names none.</summary>
public enum Ease
{
    /// <summary>
    /// Being first makes this the zero value, so an Ease field left unset reads as Default.
    /// </summary>
    Default,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic,
    InBounce, OutBounce,
}

internal static class Easing
{
    /// <summary>The game's default curve.</summary>
    public const Ease DefaultCurve = Ease.OutQuad;

    /// <summary>The eased progress for linear progress <paramref name="t"/> in 0..1; 0 and 1 map exactly to 0 and 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // These two guards also make the ends exact: at t = 0 the InExpo formula alone would give
        // 2^-10, about 0.001.
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        if (ease is Ease.Default or Ease.OutQuad) return 1 - (1 - t) * (1 - t);
        const float c1 = 1.70158f, c2 = c1 * 1.525f, c3 = c1 + 1;
        switch (ease)
        {
            case Ease.Default: return Evaluate(DefaultCurve, t);
            case Ease.Linear: return t;
            case Ease.InSine: return 1 - MathF.Cos(t * MathF.PI / 2);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1 - MathF.Pow(1 - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8 * t * t * t * t : 1 - MathF.Pow(-2 * t + 2, 4) / 2;
            case Ease.InExpo: return MathF.Pow(2, 10 * t - 10);
            case Ease.OutExpo: return 1 - MathF.Pow(2, -10 * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2;
            // Since c3 - c1 = 1 the curve still lands on 1, but it dips below 0 first: t = 0.5
            // gives about -0.088.
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2 * t, 2) * ((c2 + 1) * 2 * t - c2) / 2
                    : (MathF.Pow(2 * t - 2, 2) * ((c2 + 1) * (t * 2 - 2) + c2) + 2) / 2;
            case Ease.InElastic: return -MathF.Pow(2, 10 * t - 10) * MathF.Sin((t * 10 - 10.75f) * (2 * MathF.PI / 3));
            // The sine repeats every 0.3 of t while the power shrinks it; t = 0.15 overshoots to
            // about 1.35.
            case Ease.OutElastic: return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            case Ease.InBounce: return 1 - OutBounce(1 - t);
            case Ease.OutBounce: return OutBounce(t);
            // A value outside the enum runs linearly instead of throwing.
            default: return t;
        }
    }

    static float OutBounce(float t)
    {
        // n1 is d1 squared, so each parabola meets the next at 1: at t = 2 / d1 the second gives
        // 0.25 + 0.75.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1 / d1) return n1 * t * t;
        if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
