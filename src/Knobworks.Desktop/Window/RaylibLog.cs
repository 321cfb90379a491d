using System.Runtime.InteropServices;
using Knobworks.Engine;
using Raylib_cs;

namespace Knobworks.Desktop.Window;

/// <summary>Sends raylib's own warnings and errors to the game's log and drops its chatter.</summary>
internal static unsafe class RaylibLog
{
    private static bool installed;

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
