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

    private PointerCursor shownCursor;

    /// <summary>Shows the pointer shape the game asks for (a hand over a control), changing it only when it changes.</summary>
    public void ShowCursor(PointerCursor cursor)
    {
        if (cursor == shownCursor) return;
        shownCursor = cursor;
        Raylib.SetMouseCursor(cursor == PointerCursor.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>Why no window can be opened here, or null when one can be tried.</summary>
    public static string? DisplayProblem() => DisplayCheck.Problem();

    /// <summary>Opens the window; null when the platform cannot (no display, no OpenGL).</summary>
    public static GameWindow? Open(int width, int height, bool fullscreen, bool vsync = true, bool multisample = true)
    {
        if (DisplayProblem() is not null) return null;
        RaylibLog.Install();
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        // A window larger than the default opens hidden at the default size first, so that it can be
        // fitted to the monitor before a framebuffer of the asked-for size is ever made.
        var large = width > DefaultWidth || height > DefaultHeight;
        if (large) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        RaylibLog.ListenForRenderer(true);
        Raylib.InitWindow(large ? DefaultWidth : width, large ? DefaultHeight : height, "Knobworks");
        RaylibLog.ListenForRenderer(false);
        DisplayCheck.LetGo();
        if (!Raylib.IsWindowReady()) return null;
        var w = new GameWindow(width, height) { open = true, Multisampled = multisample };
        if (large) w.OpenLarge(width, height);
        // Esc is the game's back key, never a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        if (fullscreen) w.ToggleFullscreen();
        w.UpdateArea();
        return w;
    }

    /// <summary>True while the window is borderless full screen.</summary>
    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The size the window has, or returns to when it leaves full screen.</summary>
    public (int Width, int Height) WindowedSize => IsFullscreen ? (windowedWidth, windowedHeight) : (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>What the window had to say while it opened, for the log once it exists.</summary>
    public List<string> OpeningWarnings { get; } = [];

    private const int MaxKeysPerFrame = 32;
    private readonly List<KeyboardKey> keysPressed = [];

    /// <summary>The keys pressed since the last poll that the window did not take for itself (fullscreen, back), for the game's keyboard input.</summary>
    public IReadOnlyList<KeyboardKey> KeysPressed => keysPressed;

    /// <summary>Handles the window keys and resizes; call once per frame before the game's frame.</summary>
    public void Poll()
    {
        keysPressed.Clear();
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        // The key queue holds every press since the last frame, even a tap released before it was polled.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) ToggleFullscreen();
            else if (key == KeyboardKey.Escape) AppWindow.RequestBack();
            else if (keysPressed.Count < MaxKeysPerFrame) keysPressed.Add(key);
        }
        UpdateArea();
    }

    /// <summary>The asked-for size, shrunk (keeping its shape) to fit the monitor, then shown.</summary>
    private void OpenLarge(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = FitToMonitor(width, height, mw, mh);
        if ((w, h) != (width, height))
            OpeningWarnings.Add($"The window {width}x{height} is larger than the monitor ({mw}x{mh}); it opens at {w}x{h}.");
        windowedWidth = w;
        windowedHeight = h;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    /// <summary>A window size that fits a monitor of <paramref name="mw"/>×<paramref name="mh"/>, keeping its shape; unchanged when it fits or the monitor is unknown.</summary>
    internal static (int Width, int Height) FitToMonitor(int width, int height, int mw, int mh)
    {
        if (mw <= 0 || mh <= 0 || (width <= mw && height <= mh)) return (width, height);
        var scale = Math.Min(mw / (double)width, mh / (double)height);
        return (Math.Max(1, (int)Math.Floor(width * scale)), Math.Max(1, (int)Math.Floor(height * scale)));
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
