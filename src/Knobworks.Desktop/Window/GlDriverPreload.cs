using System.Runtime.InteropServices;

namespace Knobworks.Desktop.Window;

/// <summary>
/// Loads the software OpenGL driver into the process on a worker while the main thread opens the window, so the
/// window's own load of it finds it there.
/// </summary>
/// <remarks>
/// Mesa's software driver links the LLVM compiler library: loading and relocating the two takes about 30 ms, which
/// the window's opening would otherwise spend on the main thread. The driver is loaded the way Mesa loads it
/// (symbols bound at once, global), so the second load only counts a reference. Where no such driver is found, or
/// a hardware renderer is expected, nothing is done: the window loads what it needs itself.
/// </remarks>
internal static partial class GlDriverPreload
{
    private const string SoftwareDriver = "swrast_dri.so";
    private const int RtldNow = 0x2;
    private const int RtldGlobal = 0x100;

    /// <summary>Loads the software driver into the process (on the calling thread); false when there is none to load or it would not load.</summary>
    public static bool Load(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() || Find(environment, File.Exists) is not { } path) return false;
        try
        {
            return dlopen(path, RtldNow | RtldGlobal) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library other than glibc: the window loads its driver as it always does.
            return false;
        }
    }

    /// <summary>Where Mesa would find its software driver: the folders of LIBGL_DRIVERS_PATH, then the usual ones; null when none has it.</summary>
    internal static string? Find(Func<string, string?> environment, Func<string, bool> exists)
    {
        var folders = new List<string>();
        if (environment("LIBGL_DRIVERS_PATH") is { Length: > 0 } paths)
            folders.AddRange(paths.Split(':', StringSplitOptions.RemoveEmptyEntries));
        var triplet = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => "x86_64-linux-gnu",
            Architecture.Arm64 => "aarch64-linux-gnu",
            _ => null,
        };
        if (triplet is not null) folders.Add($"/usr/lib/{triplet}/dri");
        folders.Add("/usr/lib64/dri");
        folders.Add("/usr/lib/dri");
        return folders.Select(f => Path.Combine(f, SoftwareDriver)).FirstOrDefault(exists);
    }

    // The handle is kept for the process's life: the window's driver is never unloaded.
    [LibraryImport("libc.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint dlopen(string path, int flags);
}
