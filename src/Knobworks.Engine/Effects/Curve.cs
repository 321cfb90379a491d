namespace Knobworks.Engine;

/// <summary>A number that changes over a normalized time (0–1) or over seconds, through keys joined by an easing.</summary>
public sealed class Curve
{
    private readonly float[] times;
    private readonly float[] values;

    /// <param name="ease">How each stretch between two keys is crossed; linear by default.</param>
    public Curve(Ease ease, params (float Time, float Value)[] keys)
    {
        Ease = ease;
        if (keys is null || keys.Length == 0) keys = [(0f, 1f)];
        var sorted = keys.Where(k => float.IsFinite(k.Time) && float.IsFinite(k.Value)).OrderBy(k => k.Time).ToArray();
        if (sorted.Length == 0) sorted = [(0f, 1f)];
        times = sorted.Select(k => k.Time).ToArray();
        values = sorted.Select(k => k.Value).ToArray();
    }

    public Curve(params (float Time, float Value)[] keys) : this(Ease.Linear, keys) { }

    public static Curve Constant(float value) => new((0f, value));

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public static Curve Linear(float start, float end) => new((0f, start), (1f, end));

    public static Curve Eased(float start, float end, Ease ease) => new(ease, (0f, start), (1f, end));

    public Ease Ease { get; }
    public int KeyCount => times.Length;
    public float StartTime => times[0];
    public float EndTime => times[^1];

    /// <summary>The value at <paramref name="time"/>; before the first key the first value, after the last the last.</summary>
    public float Evaluate(float time)
    {
        if (!(time > times[0])) return values[0];
        var last = times.Length - 1;
        if (time >= times[last]) return values[last];
        var i = 1;
        while (times[i] < time) i++;
        var span = times[i] - times[i - 1];
        var u = span > 0f ? (time - times[i - 1]) / span : 1f;
        return values[i - 1] + (values[i] - values[i - 1]) * Easing.Evaluate(Ease, u);
    }
}

/// <summary>A colour that changes over a normalized time (0–1), through keys joined linearly.</summary>
public sealed class Gradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        if (keys is null || keys.Length == 0) keys = [(0f, Color.White)];
        var sorted = keys.Where(k => float.IsFinite(k.Time)).OrderBy(k => k.Time).ToArray();
        if (sorted.Length == 0) sorted = [(0f, Color.White)];
        times = sorted.Select(k => k.Time).ToArray();
        colors = sorted.Select(k => k.Color).ToArray();
    }

    /// <summary>From one colour at 0 to another at 1.</summary>
    public static Gradient Between(Color start, Color end) => new((0f, start), (1f, end));

    /// <summary>A colour that fades its alpha from <paramref name="startAlpha"/> to 0.</summary>
    public static Gradient FadeOut(Color color, float startAlpha = 1f) => new((0f, color.WithAlpha(startAlpha)), (1f, color.WithAlpha(0f)));

    public Color Evaluate(float time)
    {
        if (!(time > times[0])) return colors[0];
        var last = times.Length - 1;
        if (time >= times[last]) return colors[last];
        var i = 1;
        while (times[i] < time) i++;
        var span = times[i] - times[i - 1];
        return Color.LerpUnclamped(colors[i - 1], colors[i], span > 0f ? (time - times[i - 1]) / span : 1f);
    }
}
