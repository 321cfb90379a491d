namespace Knobworks.Engine;

/// <summary>Glyph widths of the font texts are drawn with, so the engine can lay out and hit-test text without a backend.</summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/> at a font size of 1.</summary>
    float Advance(int codepoint, bool bold);

    /// <summary>Distance between baselines at a font size of 1.</summary>
    float LineHeight { get; }

    /// <summary>Distance from the top of a line to its baseline at a font size of 1.</summary>
    float Ascent { get; }
}

/// <summary>Widths close to a common sans-serif font, for runs without a window.</summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float LineHeight => 1.17f;
    public float Ascent => 0.93f;

    public float Advance(int c, bool bold)
    {
        var w = c switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '\'' or '|' or '!' or '.' or ',' or ':' or ';' => 0.28f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.38f,
            'm' or 'w' => 0.93f,
            'M' or 'W' => 0.95f,
            >= 'A' and <= 'Z' => 0.70f,
            >= '0' and <= '9' => 0.64f,
            >= 'a' and <= 'z' => 0.60f,
            _ => 0.62f,
        };
        return bold ? w * 1.08f : w;
    }
}

/// <summary>The font metrics in use: the backend's real ones when a window is open, else the approximation.</summary>
public static class TextMetrics
{
    /// <summary>The metrics of the running engine (from its backends), or the approximation between runs.</summary>
    public static IFontMetrics Current => EngineRuntime.CurrentOrNull?.Fonts ?? ApproximateFontMetrics.Instance;
}
