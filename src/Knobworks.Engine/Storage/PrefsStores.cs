using System.Globalization;

namespace Knobworks.Engine.Storage;

/// <summary>Opens the prefs store a run uses, recovering from files it cannot use instead of failing.</summary>
public static class PrefsStores
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;

    /// <summary>
    /// Opens <paramref name="path"/> (normally <c>&lt;data&gt;/prefs.db</c>). A damaged file is moved
    /// aside and replaced by a fresh one; a file that is locked or cannot be opened at all gives an
    /// in-memory store for this run. Every such case is logged.
    /// </summary>
    public static IPrefsStore Open(string path) => Open(path, DateTime.UtcNow);

    internal static IPrefsStore Open(string path, DateTime utcNow)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Unsaved(path, ex.Message);
        }

        try
        {
            return new SqlitePrefsStore(fullPath);
        }
        catch (SqliteStoreException ex) when (IsBusy(ex))
        {
            Log.Warning($"prefs.db at '{fullPath}' is locked by another process (is the game running twice?); progress will not be saved this run.");
            return new MemoryPrefsStore();
        }
        catch (Exception ex) when (IsDamaged(ex))
        {
            return ReplaceDamaged(fullPath, ex.Message, utcNow, ex is ForeignStoreException ? "foreign" : "corrupt");
        }
        catch (Exception ex) when (ex is SqliteStoreException or IOException or UnauthorizedAccessException)
        {
            return Unsaved(fullPath, ex.Message);
        }
    }

    private static IPrefsStore ReplaceDamaged(string fullPath, string reason, DateTime utcNow, string kind)
    {
        string movedTo;
        try
        {
            movedTo = MoveAside(fullPath, utcNow, kind);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"prefs.db at '{fullPath}' cannot be used ({reason}) and cannot be moved aside ({ex.Message}); it is left untouched and progress will not be saved this run.");
            return new MemoryPrefsStore();
        }

        Log.Error($"prefs.db at '{fullPath}' cannot be used ({reason}); it was moved to '{movedTo}' and a fresh store started.");
        try
        {
            return new SqlitePrefsStore(fullPath);
        }
        catch (Exception ex) when (ex is SqliteStoreException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return Unsaved(fullPath, ex.Message);
        }
    }

    /// <summary>
    /// Renames a damaged database (and its -wal / -shm files, which belong to it) to
    /// <c>prefs.db.corrupt-&lt;UTC time&gt;</c> (<c>.foreign-</c> for another program's database),
    /// never overwriting an earlier one. Returns the new name.
    /// </summary>
    internal static string MoveAside(string fullPath, DateTime utcNow, string kind = "corrupt")
    {
        var stem = $"{fullPath}.{kind}-{utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture)}";
        var target = stem;
        for (var n = 1; File.Exists(target) || File.Exists(target + "-wal") || File.Exists(target + "-shm"); n++)
            target = $"{stem}-{n}";

        File.Move(fullPath, target);
        foreach (var sidecar in new[] { "-wal", "-shm" })
        {
            if (!File.Exists(fullPath + sidecar)) continue;
            try
            {
                File.Move(fullPath + sidecar, target + sidecar);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not move '{fullPath}{sidecar}' aside with its database ({ex.Message}).");
            }
        }
        return target;
    }

    private static IPrefsStore Unsaved(string path, string reason)
    {
        Log.Warning($"prefs.db at '{path}' cannot be opened ({reason}); progress will not be saved this run.");
        return new MemoryPrefsStore();
    }

    private static bool IsBusy(SqliteStoreException ex) => (ex.Code & 0xFF) is SqliteBusy or SqliteLocked;

    private static bool IsDamaged(Exception ex) =>
        ex is InvalidDataException or ForeignStoreException ||
        ex is SqliteStoreException { Code: var code } && (code & 0xFF) is SqliteCorrupt or SqliteNotADatabase;
}
