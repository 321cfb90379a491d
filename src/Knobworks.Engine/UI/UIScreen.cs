using System.Numerics;

namespace Knobworks.Engine;

/// <summary>The pixel size the UI lays out for: the screen's.</summary>
internal static class UIScreen
{
    public static Vector2 PixelSize => new(Screen.Width, Screen.Height);
}
