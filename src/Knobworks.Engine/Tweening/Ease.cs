/*
 * Turns a tween's linear progress into eased progress, using pure functions that share only
 * constants. Evaluate first settles everything at or beyond the ends, so each formula in its
 * switch sees t strictly between 0 and 1. In curves start slowly, Out curves mirror them, and
 * InOut curves join a half-size copy of each at t = 0.5. Bounce curves are all derived from the
 * OutBounce helper.
 */
namespace Knobworks.Engine;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease : byte
{
    /// <summary>
    /// As the zero value, this is what a cleared Ease field holds.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Evaluates <see cref="Ease"/> curves: 0 maps to 0 and 1 to 1; back and elastic curves overshoot in between.</summary>
public static class Easing
{
    private const float Back = 1.70158f;
    /// <summary>
    /// Halving a curve also halves its overshoot, so the in-out form uses a larger factor to dip
    /// about 0.1 below 0 in each half, as InBack does.
    /// </summary>
    private const float BackInOut = Back * 1.525f;
    /// <summary>
    /// Multiplied by 10t, this gives one full swing per 0.3 of t.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value of <paramref name="t"/>, which is clamped to [0, 1] first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The formulas for expo and elastic miss the end points by a hair; callers rely on exact ends.
        if (!(t > 0f)) return 0f;
        // NaN has already left as 0 through the negated test above, and with t below 1 the square
        // roots in the circ curves never see a negative number.
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            // TweenManager.RunCommon inlines this same formula, so a change here must be made
            // there too or tweens will differ by path.
            case Ease.OutQuad: return t * (2f - t);
            // At t = 0.75 the second half gives 1 - 0.5² / 2 = 0.875, mirroring 0.125 at t = 0.25.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow3(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: return 1f - Pow2(Pow2(1f - t)) * (1f - t);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow2(t * t) * t : 1f - Pow2(Pow2(-2f * t + 2f)) * (-2f * t + 2f) / 2f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return (Back + 1f) * t * t * t - Back * t * t;
            case Ease.OutBack: return 1f + (Back + 1f) * Pow3(t - 1f) + Back * Pow2(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow2(2f * t) * ((BackInOut + 1f) * 2f * t - BackInOut) / 2f
                    : (Pow2(2f * t - 2f) * ((BackInOut + 1f) * (2f * t - 2f) + BackInOut) + 2f) / 2f;
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
            // Both halves reach 0.5 at the midpoint, where the sine's angle is -π/2.
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // An undefined enum value runs linearly instead of throwing.
            default: return t;
        }
    }

    private static float Pow2(float x) => x * x;
    private static float Pow3(float x) => x * x * x;

    /// <summary>
    /// Four parabolas of equal steepness, each shifted to its own centre and raised so that
    /// neighbours meet at 1. Since n = d², the first reaches 1 at t = 1/d; t = 0.5 falls in the
    /// second and gives about 0.766.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
