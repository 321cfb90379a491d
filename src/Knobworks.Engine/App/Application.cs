using System.Diagnostics;

namespace Knobworks.Engine;

/// <summary>The platform the game runs on, as the game sees it (Android: what store links and tests ask for; the desktop never reports it).</summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Headless, Android }

/// <summary>Hands a checked URL to whatever opens it (the system browser or store, or a test recorder).</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it could not be started.</summary>
    bool Open(string url);
}

/// <summary>Opens URLs with the desktop: xdg-open on Linux, open on macOS, the shell's URL handler on Windows.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            // ShellExecute of the URL itself: no command line is built, so nothing in it is parsed as one.
            start = new ProcessStartInfo(url) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            // The helper's chatter must not land on stdout, which --autoplay keeps for its JSON lines.
            start.RedirectStandardOutput = true;
            start.RedirectStandardError = true;
        }

        try
        {
            var process = Process.Start(start);
            if (process is null) return true; // handed to an already running handler
            if (start.RedirectStandardOutput)
            {
                process.OutputDataReceived += (_, _) => { };
                process.ErrorDataReceived += (_, _) => { };
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                process.EnableRaisingEvents = true;
                process.Exited += (_, _) => process.Dispose();
            }
            else
            {
                process.Dispose();
            }
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"Could not open '{url}' with {start.FileName}: {ex.Message}");
            return false;
        }
    }
}

/// <summary>The application facts of one run: identity, platform, data folder, focus, pause, the URL opener and quitting.</summary>
internal sealed class ApplicationState(EngineHostOptions options, Action onQuit)
{
    private IUrlOpener urlOpener = new SystemUrlOpener();

    public string Name { get; } = options.ApplicationName;
    public string Identifier { get; set; } = options.ApplicationIdentifier;
    public string DataFolderName { get; } = options.DataFolderName;
    public RuntimePlatform Platform { get; set; } = Application.HostOperatingSystem;
    public string PersistentDataPath { get; set; } = "";
    public bool IsFocused { get; set; } = true;
    public bool IsPaused { get; set; }

    // Read by whatever thread opens a link (a consent dialog's callback may run on a worker).
    public IUrlOpener UrlOpener
    {
        get => Volatile.Read(ref urlOpener);
        set => Volatile.Write(ref urlOpener, value ?? new SystemUrlOpener());
    }

    public event Action? QuitRequested;

    /// <summary>Sets the data folder and makes sure it exists.</summary>
    public void Configure(string dataDir)
    {
        var folder = Application.ResolveDataFolder(dataDir, DataFolderName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder '{folder}' cannot be created ({ex.Message}); saving will fail there.");
        }
        PersistentDataPath = folder;
    }

    public void Quit()
    {
        onQuit();
        var handlers = QuitRequested;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action>())
        {
            try { handler(); }
            catch (Exception ex) { Log.Exception(ex, "Application.QuitRequested handler"); }
        }
    }
}

/// <summary>What the game knows of the application around it: identity, platform, data folder, focus, URLs and quitting.</summary>
public static class Application
{
    private static readonly string[] AllowedSchemes = ["http", "https", "market", "itms-apps", "itms-appss", "ms-windows-store"];

    private static ApplicationState State => EngineRuntime.Current.App;

    /// <summary>The application's name, from the host's options.</summary>
    public static string Name => State.Name;

    /// <summary>The application id the ad, analytics and store links use.</summary>
    public static string Identifier
    {
        get => State.Identifier;
        set => State.Identifier = value;
    }

    /// <summary>The platform the game runs on; the host sets <see cref="RuntimePlatform.Headless"/> for runs without a window.</summary>
    public static RuntimePlatform Platform
    {
        get => State.Platform;
        set => State.Platform = value;
    }

    /// <summary>The folder prefs.db, logs/, analytics/ and cached files go into.</summary>
    public static string PersistentDataPath
    {
        get => State.PersistentDataPath;
        internal set => State.PersistentDataPath = value;
    }

    /// <summary>True while the window has the input focus.</summary>
    public static bool IsFocused
    {
        get => State.IsFocused;
        internal set => State.IsFocused = value;
    }

    /// <summary>True while the application is paused (the window minimised).</summary>
    public static bool IsPaused
    {
        get => State.IsPaused;
        internal set => State.IsPaused = value;
    }

    /// <summary>Where <see cref="OpenURL"/> sends the URLs it lets through.</summary>
    public static IUrlOpener UrlOpener
    {
        get => State.UrlOpener;
        set => State.UrlOpener = value;
    }

    /// <summary>Raised by <see cref="Quit"/>; the runtime ends the loop after the frame anyway.</summary>
    public static event Action? QuitRequested
    {
        add => State.QuitRequested += value;
        remove => State.QuitRequested -= value;
    }

    /// <summary>Sets the data folder (from <see cref="ResolveDataFolder(string?)"/>) and makes sure it exists.</summary>
    public static void Configure(string dataDir) => State.Configure(dataDir);

    /// <summary>The data folder of this application: <paramref name="overrideDir"/> when given, else the platform's default.</summary>
    public static string ResolveDataFolder(string? overrideDir) => ResolveDataFolder(overrideDir, State.DataFolderName);

    /// <summary>
    /// The data folder: <paramref name="overrideDir"/> when given (from --data-dir), else the platform's
    /// per-user data folder with a <paramref name="folderName"/> folder in it (lower case on Linux).
    /// </summary>
    public static string ResolveDataFolder(string? overrideDir, string folderName) =>
        ResolveDataFolder(overrideDir, folderName, HostOperatingSystem, Environment.GetEnvironmentVariable);

    internal static string ResolveDataFolder(string? overrideDir, string folderName, RuntimePlatform os, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);

        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        switch (os)
        {
            case RuntimePlatform.WindowsPlayer:
                var local = environment("LOCALAPPDATA") is { Length: > 0 } l ? l : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                return Path.Combine(local, folderName);
            case RuntimePlatform.OSXPlayer:
                return Path.Combine(home, "Library", "Application Support", folderName);
            default:
                // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = environment("XDG_DATA_HOME");
                var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
                return Path.Combine(dataHome, folderName.ToLowerInvariant());
        }
    }

    /// <summary>
    /// Opens an http, https or app-store URL with the system. Anything else (file:, javascript:,
    /// a bare path, a malformed URL) is refused with a warning and nothing is started.
    /// </summary>
    public static bool OpenURL(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("Application.OpenURL refused an empty URL.");
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !Uri.IsWellFormedUriString(url, UriKind.Absolute))
        {
            Log.Warning($"Application.OpenURL refused '{url}': not a well-formed absolute URL (scheme '{SchemeOf(url)}').");
            return false;
        }
        if (!AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            Log.Warning($"Application.OpenURL refused '{url}': the scheme '{uri.Scheme}' is not opened (only http, https and store links).");
            return false;
        }
        if (uri.Scheme is "http" or "https" && string.IsNullOrEmpty(uri.Host))
        {
            Log.Warning($"Application.OpenURL refused '{url}': the scheme '{uri.Scheme}' needs a host.");
            return false;
        }

        try
        {
            return UrlOpener.Open(url);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Application.OpenURL('{url}')");
            return false;
        }
    }

    /// <summary>Asks the runtime to close the game at the end of this frame.</summary>
    public static void Quit()
    {
        if (EngineRuntime.CurrentOrNull is not { } runtime)
        {
            Log.Info("Application.Quit called with no runtime listening.");
            return;
        }
        runtime.App.Quit();
    }

    internal static RuntimePlatform HostOperatingSystem =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    // For the refusal message only: what precedes the first ':' if it looks like a scheme.
    private static string SchemeOf(string url)
    {
        var colon = url.IndexOf(':');
        if (colon <= 0) return "none";
        var scheme = url[..colon];
        return scheme.All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.') ? scheme : "none";
    }
}
