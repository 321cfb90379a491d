namespace Knobworks.Engine.Storage;

/// <summary>The prefs store on disk: one SQLite file, each set committed before the call returns.</summary>
/// <remarks>
/// Reads go to the file, so two stores on one file (two copies of the game, or a test) agree.
/// A write the file refuses (locked, disk failing) is kept in memory, reported once, and retried
/// on the next write or <see cref="Save"/>; the game keeps seeing what it set either way.
/// Use <see cref="PrefsStores.Open"/> to get a store that survives bad files.
/// </remarks>
public sealed class SqlitePrefsStore : IPrefsStore
{
    /// <summary>How long SQLite itself waits on a lock; the driver retries for about as long again.</summary>
    internal const int BusyTimeoutMilliseconds = 1000;

    private const string KnownTypes = "('int', 'float', 'string')";

    private readonly object gate = new();
    private readonly SqliteDatabase database;
    private readonly SqliteStatement selectOne;
    private readonly SqliteStatement upsert;
    private readonly SqliteStatement deleteOne;
    private readonly SqliteStatement deleteAll;
    private readonly PrefsRules rules = new();

    // Changes the file refused, newest per key; null marks a deleted key.
    private readonly Dictionary<string, PrefValue?> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private bool writeFailureReported;
    private bool saveFailureReported;
    private bool readFailureReported;
    private bool disposed;

    /// <summary>Opens or creates the store at <paramref name="path"/>.</summary>
    /// <exception cref="SqliteStoreException">The file is locked, not a database, or cannot be opened.</exception>
    /// <exception cref="InvalidDataException">The file is a database but its prefs table is malformed or it fails its integrity check.</exception>
    /// <exception cref="ForeignStoreException">The file is another program's database.</exception>
    public SqlitePrefsStore(string path)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        // Closing the store lets go of the file at once, so a bad one can be moved aside.
        database = SqliteDatabase.Open(FilePath, BusyTimeoutMilliseconds);
        var prepared = new List<SqliteStatement>();
        try
        {
            Initialise();
            selectOne = Prepare(prepared, "SELECT type, typeof(value), value FROM prefs WHERE key = $key;");
            upsert = Prepare(prepared,
                "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;");
            deleteOne = Prepare(prepared, "DELETE FROM prefs WHERE key = $key;");
            // Rows of a type this build does not know are left alone, as they are everywhere else.
            deleteAll = Prepare(prepared, $"DELETE FROM prefs WHERE type IN {KnownTypes};");
        }
        catch
        {
            foreach (var statement in prepared) statement.Dispose();
            database.Dispose();
            throw;
        }
    }

    /// <summary>Full path of the database file.</summary>
    public string FilePath { get; }

    public bool HasKey(string key) => PrefsRules.CheckKey(key, nameof(HasKey)) && Find(key) is not null;

    public int GetInt(string key, int defaultValue = 0) =>
        PrefsRules.CheckKey(key, nameof(GetInt)) ? rules.ReadInt(key, Find(key), defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        PrefsRules.CheckKey(key, nameof(GetFloat)) ? rules.ReadFloat(key, Find(key), defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        PrefsRules.CheckKey(key, nameof(GetString)) ? rules.ReadString(key, Find(key), defaultValue) : defaultValue;

    public void SetInt(string key, int value)
    {
        if (PrefsRules.CheckKey(key, nameof(SetInt))) Write(key, PrefValue.Int(value));
    }

    public void SetFloat(string key, float value)
    {
        if (PrefsRules.CheckKey(key, nameof(SetFloat)) && PrefsRules.CheckFloat(key, value)) Write(key, PrefValue.Float(value));
    }

    public void SetString(string key, string value)
    {
        if (PrefsRules.CheckKey(key, nameof(SetString))) Write(key, PrefValue.String(PrefsRules.CheckString(key, value)));
    }

    public void DeleteKey(string key)
    {
        if (PrefsRules.CheckKey(key, nameof(DeleteKey))) Write(key, null);
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (RefuseClosed("DeleteAll")) return;
            pending.Clear();
            pendingDeleteAll = false;
            try
            {
                deleteAll.Run();
            }
            catch (SqliteStoreException ex)
            {
                pendingDeleteAll = true;
                ReportWriteFailure(ex);
            }
        }
    }

    /// <summary>Every set is already committed; this retries refused changes and folds the log into the file.</summary>
    public void Save()
    {
        lock (gate)
        {
            if (disposed) return;
            // Said once until the changes go through: the game retries every few seconds.
            if (HasPending && !TryFlush() && !saveFailureReported)
            {
                saveFailureReported = true;
                Log.Warning($"PlayerPrefs: {PendingDescription()} still cannot be written to '{FilePath}'; kept in memory and retried.");
            }
            try
            {
                database.Execute("PRAGMA wal_checkpoint(PASSIVE);");
            }
            catch (SqliteStoreException)
            {
                // The data is safe in the write-ahead log; the checkpoint happens on a later save or at close.
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (HasPending && !TryFlush())
                Log.Error($"PlayerPrefs: closing '{FilePath}' with {PendingDescription()} that could not be written; they are lost.");
            foreach (var command in new[] { selectOne, upsert, deleteOne, deleteAll }) command.Dispose();
            database.Dispose();
        }
    }

    private bool HasPending => pendingDeleteAll || pending.Count > 0;

    /// <summary>True while changes the file refused wait in memory for the next retry.</summary>
    public bool HasUnsavedChanges
    {
        get { lock (gate) return !disposed && HasPending; }
    }

    private void Initialise()
    {
        Execute($"PRAGMA busy_timeout = {BusyTimeoutMilliseconds};");

        // Look before writing anything: a file that is not ours must be moved aside byte for byte.
        var hasTable = Scalar("SELECT count(*) FROM sqlite_master WHERE name = 'prefs';") is long and > 0;
        if (hasTable) CheckSchema();
        else CheckNotForeign();
        var check = Scalar("PRAGMA quick_check;") as string;
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"the integrity check failed: {check}");

        var mode = Scalar("PRAGMA journal_mode = WAL;") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            Log.Warning($"prefs.db at '{FilePath}' cannot use write-ahead logging here (journal mode '{mode}'); it stays durable.");
        Execute("PRAGMA synchronous = FULL;");

        // Take the write lock now, so a file another process holds is found at start-up
        // rather than at the first set.
        Execute("BEGIN IMMEDIATE;");
        try
        {
            Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, type TEXT NOT NULL, value NOT NULL);");
            Execute("COMMIT;");
        }
        catch
        {
            try { Execute("ROLLBACK;"); } catch (SqliteStoreException) { /* the first error is the one to report */ }
            throw;
        }

        ReportUnknownTypes();
    }

    private void CheckSchema()
    {
        if (Scalar("SELECT type FROM sqlite_master WHERE name = 'prefs';") as string != "table")
            throw new InvalidDataException("'prefs' is not a table");

        var columns = new List<string>();
        using (var info = database.Prepare("PRAGMA table_info(prefs);"))
        {
            while (info.Step())
            {
                var name = info.Text(1).ToLowerInvariant();
                var declared = info.Text(2).ToUpperInvariant();
                var notNull = info.Int64(3) != 0;
                var primaryKey = info.Int64(5) != 0;
                columns.Add($"{name}|{declared}|{(notNull ? "notnull" : "")}|{(primaryKey ? "pk" : "")}");
            }
        }

        string[] expected = ["key|TEXT||pk", "type|TEXT|notnull|", "value||notnull|"];
        if (!columns.SequenceEqual(expected))
            throw new InvalidDataException($"the prefs table has the wrong columns ({string.Join(", ", columns.Select(c => c.Split('|')[0]))})");
    }

    /// <summary>A database with tables but no prefs table belongs to another program: never adopt it.</summary>
    private void CheckNotForeign()
    {
        var tables = new List<string>();
        using (var list = database.Prepare("SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name LIMIT 6;"))
        {
            while (list.Step()) tables.Add(list.Text(0));
        }
        if (tables.Count == 0) return;
        var shown = string.Join(", ", tables.Take(5)) + (tables.Count > 5 ? ", …" : "");
        throw new ForeignStoreException($"it is a database of another program (tables {shown}; no prefs table)");
    }

    private void ReportUnknownTypes()
    {
        const int shown = 20;
        using var reader = database.Prepare($"SELECT key, type FROM prefs WHERE type NOT IN {KnownTypes} ORDER BY key LIMIT {shown + 1};");
        var count = 0;
        while (reader.Step())
        {
            if (++count > shown)
            {
                Log.Warning($"prefs.db at '{FilePath}': more rows of unknown types are ignored as well.");
                break;
            }
            var type = reader.IsNull(1) ? "(none)" : reader.Value(1).ToString();
            Log.Warning($"prefs.db at '{FilePath}': key '{reader.Value(0)}' has unknown type '{type}'; it is ignored and stays in the file until the game sets or deletes that key, which replaces it.");
        }
    }

    private PrefValue? Find(string key)
    {
        lock (gate)
        {
            if (disposed)
            {
                RefuseClosed("read");
                return null;
            }
            if (pending.TryGetValue(key, out var queued)) return queued;
            if (pendingDeleteAll) return null;
            try
            {
                selectOne.Bind("$key", key);
                if (!selectOne.Step()) return null;
                var typeName = selectOne.Text(0);
                // Unknown types were reported when the store opened.
                return PrefValue.TryParseTypeName(typeName, out var type) ? Decode(key, type, selectOne.Text(1), selectOne) : null;
            }
            catch (SqliteStoreException ex)
            {
                if (!readFailureReported)
                {
                    readFailureReported = true;
                    Log.Error($"PlayerPrefs: reading '{FilePath}' failed ({ex.Message}); defaults are returned for what cannot be read.");
                }
                return null;
            }
            finally
            {
                // A statement left on a row would hold a read snapshot of the file open.
                selectOne.Reset();
            }
        }
    }

    /// <summary>Turns a row into a value, refusing one whose stored data does not fit its type column (a hand-edited file).</summary>
    private PrefValue? Decode(string key, PrefType type, string storage, SqliteStatement reader)
    {
        switch (type)
        {
            case PrefType.Int when storage == "integer":
                var number = reader.Int64(2);
                if (number is >= int.MinValue and <= int.MaxValue) return PrefValue.Int((int)number);
                break;
            case PrefType.Float when storage is "real" or "integer":
                return PrefValue.Float((float)reader.Double(2));
            case PrefType.String when storage == "text":
                return PrefValue.String(reader.Text(2));
        }
        rules.WarnOnce(key, type, type,
            $"PlayerPrefs key '{key}' is marked {PrefValue.TypeName(type)} but its stored value ({storage}) does not fit; returning the default.");
        return null;
    }

    private void Write(string key, PrefValue? value)
    {
        lock (gate)
        {
            if (RefuseClosed($"writing '{key}'")) return;
            // Older refused changes go first, so the file never ends up with them on top of this one.
            if (HasPending && !TryFlush())
            {
                pending[key] = value;
                return;
            }
            try
            {
                WriteRow(key, value);
            }
            catch (SqliteStoreException ex)
            {
                pending[key] = value;
                ReportWriteFailure(ex);
            }
        }
    }

    private void WriteRow(string key, PrefValue? value)
    {
        if (value is not { } v)
        {
            deleteOne.Bind("$key", key);
            deleteOne.Run();
            return;
        }
        upsert.Bind("$key", key);
        upsert.Bind("$type", PrefValue.TypeName(v.Type));
        switch (v.Type)
        {
            case PrefType.Int: upsert.Bind("$value", (long)v.IntValue); break;
            case PrefType.Float: upsert.Bind("$value", (double)v.FloatValue); break;
            default: upsert.Bind("$value", v.StringValue ?? ""); break;
        }
        upsert.Run();
    }

    private bool TryFlush()
    {
        try
        {
            if (pendingDeleteAll)
            {
                deleteAll.Run();
                pendingDeleteAll = false;
            }
            foreach (var (key, value) in pending.ToArray())
            {
                WriteRow(key, value);
                pending.Remove(key);
            }
        }
        catch (SqliteStoreException)
        {
            return false;
        }
        saveFailureReported = false;
        if (writeFailureReported)
        {
            writeFailureReported = false;
            Log.Info($"PlayerPrefs: the changes kept in memory are now written to '{FilePath}'.");
        }
        return true;
    }

    private void ReportWriteFailure(SqliteStoreException ex)
    {
        if (writeFailureReported) return;
        writeFailureReported = true;
        Log.Error($"PlayerPrefs: '{FilePath}' refused a change ({ex.Message}); it is kept in memory and retried.");
    }

    private string PendingDescription()
    {
        var parts = new List<string>();
        if (pendingDeleteAll) parts.Add("delete all");
        parts.AddRange(pending.Keys.Select(k => $"'{k}'"));
        return $"{parts.Count} change(s) ({string.Join(", ", parts.Take(10))}{(parts.Count > 10 ? ", …" : "")})";
    }

    private bool RefuseClosed(string what)
    {
        if (!disposed) return false;
        Log.Error($"PlayerPrefs: {what} after '{FilePath}' was closed; ignored.");
        return true;
    }

    private SqliteStatement Prepare(List<SqliteStatement> prepared, string sql)
    {
        var statement = database.Prepare(sql);
        prepared.Add(statement);
        return statement;
    }

    private void Execute(string sql) => database.Execute(sql);

    private object? Scalar(string sql) => database.Scalar(sql);
}

/// <summary>The file is a database, but not ours: it is moved aside like a damaged one, under its own name.</summary>
internal sealed class ForeignStoreException(string message) : Exception(message);
