namespace Knobworks.Game.Controls.Range;

/// <summary>Clamps and interpolations of the range controls that stay defined for reversed or empty ranges.</summary>
internal static class RangeMath
{
    /// <summary>Clamps into the interval between the two ends, whichever is the larger.</summary>
    public static float Clamp(float value, float a, float b) => a <= b ? MathF.Min(MathF.Max(value, a), b) : MathF.Min(MathF.Max(value, b), a);

    public static float Clamp01(float value) => MathF.Min(MathF.Max(value, 0f), 1f);

    /// <summary>Interpolates from <paramref name="a"/> to <paramref name="b"/> with the fraction clamped into [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    /// <summary>Where <paramref name="value"/> lies between the ends, clamped into [0, 1]; 0 for an empty range.</summary>
    public static float InverseLerp(float a, float b, float value)
    {
        var span = b - a;
        return span == 0f ? 0f : Clamp01((value - a) / span);
    }
}
