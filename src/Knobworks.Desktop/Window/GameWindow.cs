using Knobworks.Engine;
using Raylib_cs;

namespace Knobworks.Desktop.Window;

/// <summary>The game's one native window: portrait, resizable, high-DPI aware, letterboxed; Esc goes back, F11 and Alt+Enter toggle fullscreen.</summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private int windowedWidth;
    private int windowedHeight;
    private bool open;

    private GameWindow(int width, int height)
    {
        windowedWidth = width;
        windowedHeight = height;
    }

    /// <summary>Whether the window asked for multisampling (raylib gives the closest the driver has).</summary>
    public bool Multisampled { get; private set; }

    /// <summary>The game area in framebuffer pixels, from the window's top-left corner.</summary>
    public PixelRect Area { get; private set; }

    /// <summary>Framebuffer pixels per window coordinate (above 1 on high-DPI screens).</summary>
    public float PixelScale { get; private set; } = 1f;

    public bool IsMinimized => Raylib.IsWindowMinimized();
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Why no window can be opened here, or null when one can be tried.</summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "DISPLAY is not set";
        return null;
    }

    /// <summary>Opens the window; null when the platform cannot (no display, no OpenGL).</summary>
    public static GameWindow? Open(int width, int height, bool fullscreen, bool vsync = true, bool multisample = true)
    {
        if (DisplayProblem() is not null) return null;
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        RaylibLog.ListenForRenderer(true);
        Raylib.InitWindow(width, height, "Knobworks");
        RaylibLog.ListenForRenderer(false);
        if (!Raylib.IsWindowReady()) return null;
        var w = new GameWindow(width, height) { open = true, Multisampled = multisample };
        // Esc is the game's back key, never a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        if (fullscreen) w.ToggleFullscreen();
        w.UpdateArea();
        return w;
    }

    /// <summary>Handles the window keys and resizes; call once per frame before the game's frame.</summary>
    public void Poll()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) AppWindow.RequestBack();
        UpdateArea();
    }

    /// <summary>Between windowed and borderless fullscreen on the current monitor, keeping the windowed size to return to.</summary>
    public void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
        }
        UpdateArea();
    }

    private void UpdateArea()
    {
        var rw = Raylib.GetRenderWidth();
        var rh = Raylib.GetRenderHeight();
        var sw = Math.Max(1, Raylib.GetScreenWidth());
        PixelScale = rw > 0 ? rw / (float)sw : 1f;
        Area = Letterbox.Fit(rw, rh);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.CloseWindow();
    }
}
