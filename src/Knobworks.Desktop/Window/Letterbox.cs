namespace Knobworks.Desktop.Window;

/// <summary>A rectangle of window pixels, from the window's top-left corner.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>Where the game's picture goes in the window: all of it, unless the window is wider than a phone.</summary>
internal static class Letterbox
{
    /// <summary>The widest shape the game is drawn in: a 9:16 portrait phone.</summary>
    public const float MaxAspect = 9f / 16f;

    /// <summary>The game area inside a window of <paramref name="width"/>×<paramref name="height"/> pixels, centred, with bars at the sides when the window is too wide.</summary>
    public static PixelRect Fit(int width, int height)
    {
        width = Math.Max(width, 1);
        height = Math.Max(height, 1);
        if (width <= height * MaxAspect + 0.5f) return new PixelRect(0, 0, width, height);
        var w = Math.Max(1, (int)MathF.Round(height * MaxAspect));
        return new PixelRect((width - w) / 2, 0, w, height);
    }
}
