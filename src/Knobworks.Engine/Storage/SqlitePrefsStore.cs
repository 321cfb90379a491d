using Microsoft.Data.Sqlite;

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
    private readonly SqliteConnection connection;
    private readonly SqliteCommand selectOne;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand deleteOne;
    private readonly SqliteCommand deleteAll;
    private readonly PrefsRules rules = new();

    // Changes the file refused, newest per key; null marks a deleted key.
    private readonly Dictionary<string, PrefValue?> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private bool writeFailureReported;
    private bool saveFailureReported;
    private bool readFailureReported;
    private bool disposed;

    /// <summary>Opens or creates the store at <paramref name="path"/>.</summary>
    /// <exception cref="SqliteException">The file is locked, not a database, or cannot be opened.</exception>
    /// <exception cref="InvalidDataException">The file is a database but its prefs table is malformed or it fails its integrity check.</exception>
    /// <exception cref="ForeignStoreException">The file is another program's database.</exception>
    public SqlitePrefsStore(string path)
    {
        FilePath = System.IO.Path.GetFullPath(path);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A closed store must let go of the file at once, so a bad one can be moved aside.
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Initialise();
            selectOne = Prepare("SELECT type, typeof(value), value FROM prefs WHERE key = $key;", "$key");
            upsert = Prepare(
                "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value;",
                "$key", "$type", "$value");
            deleteOne = Prepare("DELETE FROM prefs WHERE key = $key;", "$key");
            // Rows of a type this build does not know are left alone, as they are everywhere else.
            deleteAll = Prepare($"DELETE FROM prefs WHERE type IN {KnownTypes};");
        }
        catch
        {
            connection.Dispose();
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
                deleteAll.ExecuteNonQuery();
            }
            catch (SqliteException ex)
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
                using var checkpoint = connection.CreateCommand();
                checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                checkpoint.ExecuteNonQuery();
            }
            catch (SqliteException)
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
            connection.Dispose();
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
            try { Execute("ROLLBACK;"); } catch (SqliteException) { /* the first error is the one to report */ }
            throw;
        }

        ReportUnknownTypes();
    }

    private void CheckSchema()
    {
        if (Scalar("SELECT type FROM sqlite_master WHERE name = 'prefs';") as string != "table")
            throw new InvalidDataException("'prefs' is not a table");

        var columns = new List<string>();
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "PRAGMA table_info(prefs);";
            using var reader = info.ExecuteReader();
            while (reader.Read())
            {
                var name = reader.GetString(1).ToLowerInvariant();
                var declared = reader.GetString(2).ToUpperInvariant();
                var notNull = reader.GetInt64(3) != 0;
                var primaryKey = reader.GetInt64(5) != 0;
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
        using (var list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' ORDER BY name LIMIT 6;";
            using var reader = list.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }
        if (tables.Count == 0) return;
        var shown = string.Join(", ", tables.Take(5)) + (tables.Count > 5 ? ", …" : "");
        throw new ForeignStoreException($"it is a database of another program (tables {shown}; no prefs table)");
    }

    private void ReportUnknownTypes()
    {
        const int shown = 20;
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT key, type FROM prefs WHERE type NOT IN {KnownTypes} ORDER BY key LIMIT {shown + 1};";
        using var reader = command.ExecuteReader();
        var count = 0;
        while (reader.Read())
        {
            if (++count > shown)
            {
                Log.Warning($"prefs.db at '{FilePath}': more rows of unknown types are ignored as well.");
                break;
            }
            var type = reader.IsDBNull(1) ? "(none)" : reader.GetValue(1).ToString();
            Log.Warning($"prefs.db at '{FilePath}': key '{reader.GetValue(0)}' has unknown type '{type}'; it is ignored and stays in the file until the game sets or deletes that key, which replaces it.");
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
                selectOne.Parameters[0].Value = key;
                using var reader = selectOne.ExecuteReader();
                if (!reader.Read()) return null;
                var typeName = reader.GetString(0);
                // Unknown types were reported when the store opened.
                return PrefValue.TryParseTypeName(typeName, out var type) ? Decode(key, type, reader.GetString(1), reader) : null;
            }
            catch (SqliteException ex)
            {
                if (!readFailureReported)
                {
                    readFailureReported = true;
                    Log.Error($"PlayerPrefs: reading '{FilePath}' failed ({ex.Message}); defaults are returned for what cannot be read.");
                }
                return null;
            }
        }
    }

    /// <summary>Turns a row into a value, refusing one whose stored data does not fit its type column (a hand-edited file).</summary>
    private PrefValue? Decode(string key, PrefType type, string storage, SqliteDataReader reader)
    {
        switch (type)
        {
            case PrefType.Int when storage == "integer":
                var number = reader.GetInt64(2);
                if (number is >= int.MinValue and <= int.MaxValue) return PrefValue.Int((int)number);
                break;
            case PrefType.Float when storage is "real" or "integer":
                return PrefValue.Float((float)reader.GetDouble(2));
            case PrefType.String when storage == "text":
                return PrefValue.String(reader.GetString(2));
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
            catch (SqliteException ex)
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
            deleteOne.Parameters[0].Value = key;
            deleteOne.ExecuteNonQuery();
            return;
        }
        upsert.Parameters[0].Value = key;
        upsert.Parameters[1].Value = PrefValue.TypeName(v.Type);
        upsert.Parameters[2].Value = v.Type switch
        {
            PrefType.Int => (long)v.IntValue,
            PrefType.Float => (double)v.FloatValue,
            _ => (object)(v.StringValue ?? ""),
        };
        upsert.ExecuteNonQuery();
    }

    private bool TryFlush()
    {
        try
        {
            if (pendingDeleteAll)
            {
                deleteAll.ExecuteNonQuery();
                pendingDeleteAll = false;
            }
            foreach (var (key, value) in pending.ToArray())
            {
                WriteRow(key, value);
                pending.Remove(key);
            }
        }
        catch (SqliteException)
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

    private void ReportWriteFailure(SqliteException ex)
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

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        return command;
    }

    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Scalar(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

/// <summary>The file is a database, but not ours: it is moved aside like a damaged one, under its own name.</summary>
internal sealed class ForeignStoreException(string message) : Exception(message);
