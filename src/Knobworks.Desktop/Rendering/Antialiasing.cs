using Knobworks.Engine;
using Knobworks.Engine.Storage;

namespace Knobworks.Desktop.Rendering;

/// <summary>The player's anti-aliasing choice: automatic, or off / 2× / 4× multisampling.</summary>
internal enum MsaaSetting
{
    /// <summary>Off on a software GL renderer (multisampling costs it most of a frame), 4× on a GPU.</summary>
    Auto,
    Off,
    X2,
    X4,
}

/// <summary>Parses, stores and resolves the anti-aliasing setting, and tells software GL renderers apart.</summary>
internal static class Antialiasing
{
    /// <summary>The prefs key the setting is kept under ("auto", "off", "2" or "4").</summary>
    public const string PrefKey = "settings.msaa";

    // What Mesa, Windows and the portable software rasterisers call themselves in GL_RENDERER.
    private static readonly string[] SoftwareRendererNames =
        ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "gdi generic", "microsoft basic render", "lavapipe"];

    public static bool TryParse(string? text, out MsaaSetting setting)
    {
        (var ok, setting) = text?.Trim().ToLowerInvariant() switch
        {
            "auto" => (true, MsaaSetting.Auto),
            "off" or "0" => (true, MsaaSetting.Off),
            "2" or "2x" => (true, MsaaSetting.X2),
            "4" or "4x" => (true, MsaaSetting.X4),
            _ => (false, MsaaSetting.Auto),
        };
        return ok;
    }

    public static string Name(MsaaSetting setting) => setting switch
    {
        MsaaSetting.Off => "off",
        MsaaSetting.X2 => "2",
        MsaaSetting.X4 => "4",
        _ => "auto",
    };

    /// <summary>Whether a GL_RENDERER string names a renderer that rasterises on the CPU.</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in SoftwareRendererNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// A guess, before any GL context exists, that GL will be software: forced by Mesa's variables, or a Linux
    /// machine without a GPU render node. The window checks the real renderer once it is open.
    /// </summary>
    public static bool ExpectSoftware(Func<string, string?> environment, Func<bool> hasRenderNode)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        return OperatingSystem.IsLinux() && !hasRenderNode();
    }

    /// <summary>Whether this machine has a GPU render node (/dev/dri/renderD*).</summary>
    public static bool HasRenderNode()
    {
        try
        {
            return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The samples per pixel the setting asks for on a renderer that is (or is expected to be) software.</summary>
    public static int Samples(MsaaSetting setting, bool software) => setting switch
    {
        MsaaSetting.Off => 0,
        MsaaSetting.X2 => 2,
        MsaaSetting.X4 => 4,
        _ => software ? 0 : 4,
    };

    /// <summary>
    /// The setting of this run: the command line's (which is then kept in the prefs for later runs), else the
    /// one kept, else automatic. A kept value that cannot be read is logged and replaced by automatic.
    /// </summary>
    public static MsaaSetting Resolve(MsaaSetting? fromCommandLine, IPrefsStore prefs)
    {
        if (fromCommandLine is { } chosen)
        {
            prefs.SetString(PrefKey, Name(chosen));
            prefs.Save();
            return chosen;
        }
        if (!prefs.HasKey(PrefKey)) return MsaaSetting.Auto;
        var kept = prefs.GetString(PrefKey, "auto");
        if (TryParse(kept, out var setting)) return setting;
        Log.Warning($"The kept anti-aliasing setting '{kept}' is not one of auto, off, 2, 4; using auto.");
        prefs.SetString(PrefKey, "auto");
        prefs.Save();
        return MsaaSetting.Auto;
    }

    /// <summary>Reads (and, given one, stores) the setting in the prefs file of <paramref name="dataDir"/>; no folder keeps nothing.</summary>
    public static MsaaSetting Resolve(MsaaSetting? fromCommandLine, string? dataDir)
    {
        using IPrefsStore prefs = dataDir is null ? new MemoryPrefsStore() : PrefsStores.Open(Path.Combine(dataDir, "prefs.db"));
        return Resolve(fromCommandLine, prefs);
    }
}
