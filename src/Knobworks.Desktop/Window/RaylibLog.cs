using System.Runtime.InteropServices;
using Knobworks.Engine;
using Raylib_cs;

namespace Knobworks.Desktop.Window;

/// <summary>Sends raylib's own warnings and errors to the game's log and drops its chatter.</summary>
internal static unsafe class RaylibLog
{
    private static bool installed;

    /// <summary>The GL renderer raylib reported when it opened its context (e.g. "llvmpipe (LLVM 15…)"), or null.</summary>
    public static string? GlRenderer { get; private set; }

    /// <summary>Lets raylib's start-up lines through while a window opens, to catch the GL renderer's name.</summary>
    public static void ListenForRenderer(bool on) => Raylib.SetTraceLogLevel(on ? TraceLogLevel.Info : TraceLogLevel.Warning);

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLog);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void OnLog(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            if (level == (int)TraceLogLevel.Info)
            {
                var at = message.IndexOf("> Renderer:", StringComparison.Ordinal);
                if (at >= 0) GlRenderer = message[(at + "> Renderer:".Length)..].Trim();
                return;
            }
            // The game says this one itself, in words a player understands.
            if (message.StartsWith("AUDIO: Failed to initialize playback device", StringComparison.Ordinal)) return;
            if (level >= (int)TraceLogLevel.Error) Log.Error($"raylib: {message}");
            else if (level >= (int)TraceLogLevel.Warning) Log.Warning($"raylib: {message}");
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
