using System.Runtime.InteropServices;

namespace Knobworks.Desktop.Window;

/// <summary>
/// Whether the display the environment names can really be reached. The window library crashes
/// (inside window creation, with nothing said) when DISPLAY names a server that is not there, so
/// the game asks first and says why it cannot open a window.
/// </summary>
internal static partial class DisplayCheck
{
    // Asked once a process: the display does not come and go within a run, and each question is a connection.
    private static readonly Lazy<string?> Answer = new(Ask, LazyThreadSafetyMode.ExecutionAndPublication);

    // The asking connection stays open until the window has its own: an X server whose last client leaves
    // resets itself (a bare one such as Xvfb does), and the window's connection would wait out that reset.
    private static IntPtr heldDisplay;

    /// <summary>Why no window can be opened here, or null when one can be tried.</summary>
    public static string? Problem() => Answer.Value;

    /// <summary>Closes the connection the question was asked on; call once the window's own connection is made (or will not be).</summary>
    public static void LetGo()
    {
        var display = Interlocked.Exchange(ref heldDisplay, IntPtr.Zero);
        if (display != IntPtr.Zero) XCloseDisplay(display);
    }

    private static string? Ask()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)) return "DISPLAY is not set";
        if (!string.IsNullOrEmpty(x)) return XServerProblem(x);
        return WaylandProblem(wayland!);
    }

    private static string? XServerProblem(string name) => AskXServer(name);

    private static string? AskXServer(string name)
    {
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // no client library to ask with: let the window library try
        }
        if (display == IntPtr.Zero) return $"the X display '{name}' cannot be reached";
        heldDisplay = display;
        return null;
    }

    private static string? WaylandProblem(string name)
    {
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var socket = Path.IsPathRooted(name) ? name : string.IsNullOrEmpty(runtimeDir) ? null : Path.Combine(runtimeDir, name);
        if (socket is null) return $"the Wayland display '{name}' cannot be found (XDG_RUNTIME_DIR is not set)";
        return File.Exists(socket) ? null : $"the Wayland display '{name}' is not running (no socket at {socket})";
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
