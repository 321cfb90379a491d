using System.Numerics;
using Knobworks.Engine;
using Raylib_cs;

namespace Knobworks.Desktop.Window;

/// <summary>
/// Remembers the window's size, position and full-screen state in the prefs store across runs, as
/// desktop games do. A remembered place that no longer fits (a smaller or missing monitor) is not
/// used as it is: the size is fitted to the monitor and an off-screen position is dropped.
/// </summary>
internal static class WindowPlacement
{
    public const string WidthKey = "WINDOW_WIDTH";
    public const string HeightKey = "WINDOW_HEIGHT";
    public const string XKey = "WINDOW_X";
    public const string YKey = "WINDOW_Y";
    public const string FullscreenKey = "WINDOW_FULLSCREEN";

    /// <summary>The smallest window the game accepts (its minimum size).</summary>
    public const int MinWidth = 180;
    public const int MinHeight = 320;

    /// <summary>Puts the window where the last run left it; nothing when no run has stored a place yet.</summary>
    public static void Restore(GameWindow window)
    {
        if (PlayerPrefs.HasKey(WidthKey) && PlayerPrefs.HasKey(HeightKey))
        {
            var width = PlayerPrefs.GetInt(WidthKey);
            var height = PlayerPrefs.GetInt(HeightKey);
            var monitor = Raylib.GetCurrentMonitor();
            var (w, h) = GameWindow.FitToMonitor(Math.Max(width, MinWidth), Math.Max(height, MinHeight),
                Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if ((w, h) != (width, height)) Log.Info($"The remembered window {width}x{height} does not fit here; it opens at {w}x{h}.");
            Raylib.SetWindowSize(w, h);

            if (PlayerPrefs.HasKey(XKey) && PlayerPrefs.HasKey(YKey))
            {
                var x = PlayerPrefs.GetInt(XKey);
                var y = PlayerPrefs.GetInt(YKey);
                if (OnAMonitor(x, y, w, h)) Raylib.SetWindowPosition(x, y);
                else Log.Info($"The remembered window position {x},{y} is off every monitor; the window stays where it opened.");
            }
        }
        if (PlayerPrefs.GetInt(FullscreenKey) == 1 && !window.IsFullscreen) window.ToggleFullscreen();
    }

    /// <summary>Stores the window's place for the next run: its windowed size and position, and whether it is full screen.</summary>
    public static void Remember(GameWindow window)
    {
        if (window.IsMinimized) return; // a minimised window reports no size worth keeping
        var full = window.IsFullscreen;
        PlayerPrefs.SetInt(FullscreenKey, full ? 1 : 0);
        var (w, h) = window.WindowedSize;
        PlayerPrefs.SetInt(WidthKey, w);
        PlayerPrefs.SetInt(HeightKey, h);
        if (full) return; // the windowed position is the one from before full screen, already stored
        var position = Raylib.GetWindowPosition();
        PlayerPrefs.SetInt(XKey, (int)position.X);
        PlayerPrefs.SetInt(YKey, (int)position.Y);
    }

    /// <summary>Whether a good part of the window's title bar would be on some monitor.</summary>
    private static bool OnAMonitor(int x, int y, int w, int h)
    {
        var grip = new Vector2(x + Math.Min(w, 200) / 2f, y + 10);
        for (var m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            var size = new Vector2(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            if (grip.X >= origin.X && grip.Y >= origin.Y && grip.X < origin.X + size.X && grip.Y < origin.Y + size.Y) return true;
        }
        return false;
    }
}
