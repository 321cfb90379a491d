using System.Runtime.InteropServices;

namespace Knobworks.Desktop;

/// <summary>
/// Keeps the ALSA sound library's own error printing off the console. On a machine without a sound
/// card it prints some thirty lines while the audio device is looked for; the game says the one
/// thing that matters itself ("the game runs silent").
/// </summary>
internal static unsafe partial class AlsaErrors
{
    private static bool silenced;

    /// <summary>Installs a handler that drops the library's messages; does nothing where there is no ALSA.</summary>
    public static void Silence()
    {
        if (silenced || !OperatingSystem.IsLinux()) return;
        silenced = true;
        try
        {
            // The library's handler type is variadic; the fixed arguments come first, so a handler
            // that takes only those (and ignores them) is called correctly.
            snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to silence.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(IntPtr handler);
}
