/*
 * Turns linear progress through one pass into shaped progress, without keeping state. Evaluate
 * clamps its input and picks a formula by ease, handing the polynomial in-out eases to InOut and
 * the bounce eases to OutBounce. Tween.Shape calls it when no curve is set, after it has flipped
 * the fraction for backward yoyo passes. Each ease starts at 0 and ends at 1, apart from rounding,
 * so a tween lands on its end value.
 */
namespace Zarvo.Platform.Tweens;

/// <summary>The usual easing functions over progress 0..1 (input is clamped; Back and Elastic overshoot in between).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of 10t: one swing takes 3 units, or 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t)
    {
        // Beyond 1 the circular eases would take the square root of a negative number and give
        // NaN.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InSine:
                return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine:
                return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad:
                return InOut(t, 2);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic:
                return InOut(t, 3);
            case Ease.InQuart:
                return MathF.Pow(t, 4f);
            case Ease.OutQuart:
                return 1f - MathF.Pow(1f - t, 4f);
            case Ease.InOutQuart:
                return InOut(t, 4);
            case Ease.InQuint:
                return MathF.Pow(t, 5f);
            case Ease.OutQuint:
                return 1f - MathF.Pow(1f - t, 5f);
            case Ease.InOutQuint:
                return InOut(t, 5);
            case Ease.InExpo:
                // The power alone gives 2^-10, about 0.001, at t = 0, so the start is pinned to
                // exactly 0.
                return t <= 0f ? 0f : MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f || t >= 1f)
                {
                    return t;
                }

                return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InCirc:
                return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc:
                return MathF.Sqrt(1f - ((t - 1f) * (t - 1f)));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                    : (MathF.Sqrt(1f - MathF.Pow((-2f * t) + 2f, 2f)) + 1f) / 2f;
            case Ease.InBack:
                // Dips to about -0.1 near t = 0.42, then reaches 1 because the two coefficients
                // differ by exactly 1.
                return ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t);
            case Ease.OutBack:
            {
                var u = t - 1f;
                return 1f + ((BackOvershoot + 1f) * u * u * u) + (BackOvershoot * u * u);
            }

            case Ease.InOutBack:
                // Both halves give 0.5 at the midpoint whatever the overshoot constant, so
                // changing it causes no jump there.
                return t < 0.5f
                    ? 2f * t * 2f * t * (((BackInOutOvershoot + 1f) * 2f * t) - BackInOutOvershoot) / 2f
                    : (MathF.Pow((2f * t) - 2f, 2f) * (((BackInOutOvershoot + 1f) * ((t * 2f) - 2f)) + BackInOutOvershoot) + 2f) / 2f;
            case Ease.InElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t;
                }

                return -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticPeriod);
            case Ease.OutElastic:
                // At t = 1 the decaying wave still adds about 0.0005, so the ends are returned as
                // they are.
                if (t <= 0f || t >= 1f)
                {
                    return t;
                }

                return (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f || t >= 1f)
                {
                    return t;
                }

                return t < 0.5f
                    ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod)) / 2f
                    : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * ElasticInOutPeriod) / 2f) + 1f;
            case Ease.InBounce:
                // The in form is the out form mirrored in both time and value.
                return 1f - OutBounce(1f - t);
            case Ease.OutBounce:
                return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            default:
                // During a tween's step this surfaces in Tween.StepCore, which logs it and kills
                // the tween.
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }

    /// <summary>
    /// The factor 2^(power - 1) brings the first half to 0.5 at t = 0.5; with power 3 that is 4 *
    /// 0.125. The second half mirrors it: with power 2, t = 0.25 gives 0.125 and t = 0.75 gives
    /// 0.875.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - (MathF.Pow((-2f * t) + 2f, power) / 2f);

    /// <summary>
    /// Four parabolas that meet at 1. N is D squared, so the first reaches 1 at t = 1 / D. Each
    /// later one is centred on its interval, and its added constant is the low point of that
    /// bounce: t = 0.5 shifts to about -0.045 and gives 0.7656.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float N = 7.5625f;
        const float D = 2.75f;
        if (t < 1f / D)
        {
            return N * t * t;
        }

        if (t < 2f / D)
        {
            t -= 1.5f / D;
            return (N * t * t) + 0.75f;
        }

        if (t < 2.5f / D)
        {
            t -= 2.25f / D;
            return (N * t * t) + 0.9375f;
        }

        t -= 2.625f / D;
        return (N * t * t) + 0.984375f;
    }
}
