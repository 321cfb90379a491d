namespace Knobworks.Engine;

/// <summary>The size in pixels of what the game draws into; the host sets it, each runtime keeps its own.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width => Current?.Width ?? DefaultWidth;
    public static int Height => Current?.Height ?? DefaultHeight;

    /// <summary>Width over height.</summary>
    public static float Aspect => (float)Width / Height;

    /// <summary>Sets the drawing size (the host does, when the window or its render target changes).</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"Screen size {width}×{height} is not positive; keeping {Width}×{Height}.");
            return;
        }
        var size = Current;
        if (size is null)
        {
            Log.Warning($"Screen size {width}×{height} set with no engine running; ignored.");
            return;
        }
        size.Width = width;
        size.Height = height;
    }

    private static ScreenSize? Current => EngineRuntime.CurrentOrNull?.Screen;
}

/// <summary>The per-runtime size behind <see cref="Screen"/>.</summary>
internal sealed class ScreenSize
{
    public int Width = Screen.DefaultWidth;
    public int Height = Screen.DefaultHeight;
}
