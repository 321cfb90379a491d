using Knobworks.Engine;

namespace Knobworks.Desktop;

/// <summary>
/// The folder a run keeps prefs.db, logs/ and analytics/ in: checked before the game starts, and
/// held with an exclusive lock for the whole run so that two copies never write over each other.
/// </summary>
/// <remarks>
/// A folder named on the command line must work, or the run stops with one line. The default
/// folder is a convenience: when it cannot be used the game still runs, keeping progress in
/// memory only, and says so.
/// </remarks>
internal sealed class DataFolder : IDisposable
{
    /// <summary>An unusable <c>--data-dir</c> is a bad command line.</summary>
    public const int UnusableExitCode = 2;
    /// <summary>Another copy of the game holds the folder.</summary>
    public const int InUseExitCode = 4;
    public const string LockFileName = "knobworks.lock";

    // How Windows reports a file another process holds.
    private const int SharingViolation = 32;
    private const int LockViolation = 33;
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;

    private FileStream? lockFile;

    private DataFolder(string? path, FileStream? lockFile, string? problem)
    {
        Path = path;
        this.lockFile = lockFile;
        Problem = problem;
    }

    /// <summary>The folder's full path, or null when this run keeps everything in memory.</summary>
    public string? Path { get; }

    /// <summary>Why the default folder is not used (a warning for the log), or null.</summary>
    public string? Problem { get; }

    /// <summary>The platform's per-user folder for the game (never relative: null when there is no home to put it in).</summary>
    public static string? DefaultLocation()
    {
        var folder = Application.ResolveDataFolder(null, DesktopApp.DataFolderName);
        return System.IO.Path.IsPathRooted(folder) ? folder : null;
    }

    /// <summary>
    /// Opens the folder named on the command line, or else the default one. Null with the exit
    /// code in <paramref name="exitCode"/> and the reason on stderr when the run cannot go on.
    /// </summary>
    public static DataFolder? Open(string? commandLineDir, Func<string?> defaultLocation, TextWriter errors, out int exitCode)
    {
        exitCode = 0;
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            switch (TryLock(commandLineDir, out var full, out var stream, out var why))
            {
                case Outcome.Locked:
                    return new DataFolder(full, stream, null);
                case Outcome.InUse:
                    errors.WriteLine($"knobworks: the game is already running with the data folder '{full}'; close it first or pass another --data-dir.");
                    exitCode = InUseExitCode;
                    return null;
                default:
                    errors.WriteLine($"knobworks: the data folder '{full}' cannot be used: {why}.");
                    exitCode = UnusableExitCode;
                    return null;
            }
        }

        if (defaultLocation() is not { } folder)
            return InMemory("no home folder was found to keep the game's data in");
        switch (TryLock(folder, out var fullDefault, out var defaultStream, out var reason))
        {
            case Outcome.Locked:
                return new DataFolder(fullDefault, defaultStream, null);
            case Outcome.InUse:
                errors.WriteLine($"knobworks: the game is already running with the data folder '{fullDefault}'; close it first or pass another --data-dir.");
                exitCode = InUseExitCode;
                return null;
            default:
                return InMemory($"the data folder '{fullDefault}' cannot be used: {reason}");
        }
    }

    private static DataFolder InMemory(string why) =>
        new(null, null, $"{why}; progress will not be kept after this run, and the log goes to the console only (pass --data-dir to choose a folder).");

    private enum Outcome { Locked, InUse, Unusable }

    private static Outcome TryLock(string dir, out string full, out FileStream? stream, out string why)
    {
        stream = null;
        why = "";
        full = dir;
        try
        {
            full = System.IO.Path.GetFullPath(dir);
            if (File.Exists(full))
            {
                why = "it is a file, not a folder";
                return Outcome.Unusable;
            }
            for (var up = System.IO.Path.GetDirectoryName(full); !string.IsNullOrEmpty(up); up = System.IO.Path.GetDirectoryName(up))
            {
                if (!File.Exists(up)) continue;
                why = $"'{up}' is a file, not a folder";
                return Outcome.Unusable;
            }
            Directory.CreateDirectory(full);
            Directory.CreateDirectory(System.IO.Path.Combine(full, "logs"));
            ProbeWrite(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            why = Describe(ex);
            return Outcome.Unusable;
        }

        try
        {
            // Held until the run ends; the operating system lets go of it if the process dies.
            stream = new FileStream(System.IO.Path.Combine(full, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (HeldByAnother(ex))
        {
            return Outcome.InUse;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            why = Describe(ex);
            return Outcome.Unusable;
        }

        try
        {
            // Who holds it, for a person who finds the file; not needed for the lock itself.
            stream.SetLength(0);
            using var writer = new StreamWriter(stream, leaveOpen: true);
            writer.Write(Environment.ProcessId);
        }
        catch (IOException)
        {
            // A full disk: the lock still holds, and the store reports what it cannot write.
        }
        return Outcome.Locked;
    }

    /// <summary>Whether a failed open of the lock file means that another copy holds it, rather than a broken disk.</summary>
    private static bool HeldByAnother(IOException ex)
    {
        if (OperatingSystem.IsWindows()) return (ex.HResult & 0xFFFF) is SharingViolation or LockViolation;
        // On Unix the open takes an flock, and a held one fails with EWOULDBLOCK, which .NET puts in HResult.
        return ex.HResult == (OperatingSystem.IsMacOS() ? MacWouldBlock : LinuxWouldBlock);
    }

    /// <summary>A folder can look fine and still refuse files (read-only mount, no write permission).</summary>
    private static void ProbeWrite(string full)
    {
        var probe = System.IO.Path.Combine(full, $".write-test-{Environment.ProcessId}-{Guid.NewGuid():N}");
        using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
    }

    private static string Describe(Exception ex) => ex switch
    {
        PathTooLongException => "its name is too long",
        DirectoryNotFoundException or FileNotFoundException => "no folder can be made there",
        UnauthorizedAccessException => $"no permission to write there ({ex.Message.TrimEnd('.')})",
        _ => ex.Message.TrimEnd('.'),
    };

    public void Dispose()
    {
        var held = lockFile;
        lockFile = null;
        held?.Dispose();
    }
}
