/*
 * Maps linear progress to eased progress. Evaluate clamps t and picks a formula by Ease, and
 * Interpolate applies the result as a weight between two numbers. OutBack and OutElastic go past 1
 * on the way, so interpolated values can pass their target before settling on it.
 */
namespace Rondo.Engine.Tweens;

/// <summary>The easing formulas, for tweens and for code that animates by hand.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>The eased value of <paramref name="t"/> (0 to 1; values outside are clamped).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float u;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: u = 1f - t; return 1f - u * u;
            // The halves meet at 0.5, and the second mirrors the first: t = 0.75 gives 1 - 0.5² /
            // 2 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: u = 1f - t; return 1f - u * u * u;
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: u = 1f - t; return 1f - u * u * u * u;
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
            case Ease.OutBack:
                u = t - 1f;
                // At t = 0, u is -1 and the terms cancel to 0; at t = 0.5 the result is already
                // about 1.088.
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            case Ease.OutElastic:
                if (t <= 0f) return 0f;
                // Without this exit the formula would end near 1.0005, not exactly 1.
                if (t >= 1f) return 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    /// <summary>Interpolates from <paramref name="from"/> to <paramref name="to"/> with the eased <paramref name="t"/>.</summary>
    public static float Interpolate(Ease ease, float from, float to, float t) => from + (to - from) * Evaluate(ease, t);

    private static float Pow2(float x) => x * x;
    private static float Pow3(float x) => x * x * x;
}
