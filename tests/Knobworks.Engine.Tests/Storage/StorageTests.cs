/*
 * Checks the preference stores through their public interface and checks the SQLite one also
 * through raw connections that prepare or read the same file. Each test works in its own folder
 * with its own EngineHost, whose captured log is the evidence for warnings and errors. Stores and
 * connections are mostly registered for disposal as they are made, so that they close before the
 * folder is deleted. Tests of damaged, foreign or locked files prepare the file first, open it
 * through PrefsStores.Open, then check both the type of store returned and what is left on disk.
 */
using Knobworks.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Knobworks.Engine.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so the folder, the host and the list of open
/// items are fresh even between two rows of one theory.
/// </summary>
public sealed class StorageTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "knobworks-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost host = new();
    private readonly CapturedLog log;
    /// <summary>
    /// Holds what Dispose must close, in order of creation. Some tests dispose a tracked item
    /// early, so an item here can be disposed twice and has to tolerate that.
    /// </summary>
    private readonly List<IDisposable> open = [];

    public StorageTests()
    {
        // SQLite creates a missing database file but not a missing folder, so the folder must
        // exist before a store or raw connection opens DbPath.
        Directory.CreateDirectory(folder);
        log = host.Log;
    }

    public void Dispose()
    {
        // Everything holding the database open must close before the folder is deleted, because an
        // open file blocks its deletion on Windows. Enumerable.Reverse is called as a static
        // method because List's own Reverse works in place and returns nothing.
        foreach (var item in Enumerable.Reverse(open)) item.Dispose();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string DbPath => Path.Combine(folder, "prefs.db");

    private T Track<T>(T item) where T : IDisposable
    {
        open.Add(item);
        return item;
    }

    /// <summary>
    /// Any kind other than "sqlite" gives a memory store. The explicit type argument lets both
    /// branches meet as IPrefsStore, so each theory runs the same assertions on both.
    /// </summary>
    private IPrefsStore Store(string kind) =>
        Track<IPrefsStore>(kind == "sqlite" ? new SqlitePrefsStore(DbPath) : new MemoryPrefsStore());

    /// <summary>
    /// Opens a connection that bypasses the store under test. Pooling is off so that disposing it
    /// really closes the file, and the one-second timeout keeps a command that meets a lock from
    /// waiting the default 30 seconds.
    /// </summary>
    private SqliteConnection Raw(string? path = null)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path ?? DbPath,
            Pooling = false,
            DefaultTimeout = 1,
        }.ToString());
        connection.Open();
        return Track(connection);
    }

    /// <summary>
    /// Returns the first column of the first row in the provider's own type. SQLite integers arrive
    /// as long, so callers compare with 1L rather than 1.
    /// </summary>
    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // ---- semantics every store shares ----

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Values_keep_their_type_and_a_set_replaces_the_type(string kind)
    {
        var store = Store(kind);
        store.SetInt("stars", -7);
        store.SetFloat("volume", 0.1f);
        // The quote and the SQL text would break or change a statement put together by joining
        // strings, so getting them back unchanged shows they were stored as plain data.
        store.SetString("name", "O'Brien; DROP TABLE prefs; --");
        // A float cannot hold int.MaxValue exactly, so this fails if integers pass through a float
        // on the way in or out.
        store.SetInt("big", int.MaxValue);

        Assert.Equal(-7, store.GetInt("stars"));
        Assert.Equal(0.1f, store.GetFloat("volume"));
        Assert.Equal("O'Brien; DROP TABLE prefs; --", store.GetString("name"));
        Assert.Equal(int.MaxValue, store.GetInt("big"));
        Assert.Equal(42, store.GetInt("absent", 42));
        Assert.False(store.HasKey("absent"));

        store.SetString("stars", "seven");
        Assert.Equal("seven", store.GetString("stars"));
        // The key is now a string, so an int read must give the default -1. Getting -7 would mean
        // that the old value survived beside the new one.
        Assert.Equal(-1, store.GetInt("stars", -1));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Reading_as_another_type_returns_the_default_and_warns_once(string kind)
    {
        var store = Store(kind);
        store.SetFloat("volume", 0.5f);

        Assert.Equal(3, store.GetInt("volume", 3));
        Assert.Equal(3, store.GetInt("volume", 3));
        Assert.Equal("fallback", store.GetString("volume", "fallback"));
        Assert.Equal(0.5f, store.GetFloat("volume"));

        var intWarnings = log.Lines(LogLevel.Warning).Where(l => l.Contains("'volume'") && l.Contains("float") && l.Contains("int")).ToList();
        Assert.Single(intWarnings);
        // Three reads asked for the wrong type, but the second int read repeats the first. One
        // warning for each key and requested type makes two: float read as int, and float read as
        // string.
        Assert.Equal(2, log.Count("'volume'", LogLevel.Warning));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Delete_removes_one_key_and_DeleteAll_every_key(string kind)
    {
        var store = Store(kind);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetFloat("c", 3f);

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        Assert.Equal("none", store.GetString("b", "none"));
    }

    [Theory]
    [InlineData("memory")]
    [InlineData("sqlite")]
    public void Bad_arguments_are_logged_and_leave_stored_values_alone(string kind)
    {
        var store = Store(kind);
        store.SetFloat("volume", 0.75f);

        // The refused NaN must leave the earlier 0.75 in place, not clear the key or store a zero.
        store.SetFloat("volume", float.NaN);
        store.SetString("name", null!);
        store.SetInt(null!, 5);

        Assert.Equal(0.75f, store.GetFloat("volume"));
        // A null string is stored as an empty one: the key exists afterwards, so the caller's
        // default "unset" is not returned. A null key, by contrast, stores nothing and reads as
        // absent.
        Assert.Equal("", store.GetString("name", "unset"));
        Assert.Equal(9, store.GetInt(null!, 9));
        Assert.False(store.HasKey(null!));
        Assert.True(log.Contains("NaN", LogLevel.Warning));
        Assert.True(log.Contains("null key", LogLevel.Warning));
    }

    // ---- the file on disk ----

    [Fact]
    public void A_second_store_on_the_same_file_sees_each_change_before_the_first_is_saved_or_closed()
    {
        // The folder "not-yet" does not exist, so PrefsStores.Open has to create it before SQLite
        // can create the file.
        var path = Path.Combine(folder, "not-yet", "prefs.db");
        var writer = Track(PrefsStores.Open(path));
        var reader = Track(PrefsStores.Open(path));
        Assert.IsType<SqlitePrefsStore>(writer);
        Assert.IsType<SqlitePrefsStore>(reader);

        writer.SetInt("level", 12);
        writer.SetFloat("music", 0.25f);
        writer.SetString("lang", "de");
        // Both stores were opened before the writes, so a reader that only loaded the file once at
        // opening would still see nothing here.
        Assert.Equal(12, reader.GetInt("level"));
        Assert.Equal(0.25f, reader.GetFloat("music"));
        Assert.Equal("de", reader.GetString("lang"));
        Assert.Equal(-1, reader.GetInt("music", -1));

        writer.DeleteKey("level");
        Assert.False(reader.HasKey("level"));
        writer.DeleteAll();
        Assert.False(reader.HasKey("lang"));
        // Only errors are ruled out, because reading the float "music" as an int above is expected
        // to leave a warning.
        Assert.Empty(log.Lines(LogLevel.Error));
    }

    [Fact]
    public void PlayerPrefs_writes_through_the_store_it_is_given()
    {
        PlayerPrefs.Store = Track(PrefsStores.Open(DbPath));
        PlayerPrefs.SetInt("unlocked", 4);
        PlayerPrefs.SetString("last", "level4");

        // No Save comes before this, so the second store finds the values only if PlayerPrefs
        // passed them on and they reached the file at once.
        var other = Track(new SqlitePrefsStore(DbPath));
        Assert.Equal(4, other.GetInt("unlocked"));
        Assert.Equal("level4", other.GetString("last"));
    }

    [Fact]
    public void The_file_has_exactly_the_prefs_table_in_WAL_mode_with_typed_values()
    {
        var store = Track(new SqlitePrefsStore(DbPath));
        store.SetInt("i", 3);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "text");

        var raw = Raw();
        using (var tables = raw.CreateCommand())
        {
            tables.CommandText = "SELECT name, sql FROM sqlite_master WHERE type = 'table';";
            using var reader = tables.ExecuteReader();
            Assert.True(reader.Read());
            Assert.Equal("prefs", reader.GetString(0));
            // SQLite keeps the column list as it was written, so a change of spacing or case in
            // the store's CREATE TABLE fails here even when the table means the same.
            Assert.Equal("CREATE TABLE prefs (key TEXT PRIMARY KEY, type TEXT NOT NULL, value NOT NULL)", reader.GetString(1));
            Assert.False(reader.Read());
        }
        // WAL mode is recorded in the database file, so this connection reports it without having
        // asked for it.
        Assert.Equal("wal", Scalar(raw, "PRAGMA journal_mode;"));

        using var rows = raw.CreateCommand();
        // The value column declares no type, so SQLite converts nothing on insert and typeof shows
        // what the store really bound: a float must arrive as real, not as text.
        rows.CommandText = "SELECT key, type, typeof(value) FROM prefs ORDER BY key;";
        using var row = rows.ExecuteReader();
        var found = new List<string>();
        while (row.Read()) found.Add($"{row.GetString(0)}:{row.GetString(1)}:{row.GetString(2)}");
        Assert.Equal(["f:float:real", "i:int:integer", "s:string:text"], found);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Zoë — 音楽 🎵")]
    [InlineData("line one\nline two\0after a zero")]
    [InlineData(null)] // a long text, made below
    public void Text_reaches_the_file_as_written_and_reads_back_after_a_restart(string? text)
    {
        // Seven characters repeated 3,000 times make 21,000, far more than a default 4,096-byte
        // database page holds, so the value has to spread over several pages.
        text ??= string.Concat(Enumerable.Repeat("knob-ä-", 3000));
        using (var first = new SqlitePrefsStore(DbPath))
        {
            first.SetString("name", text);
            // Text of 1 to 99 characters is also used as a key, which checks that keys survive
            // like values do. The empty and the long text fall back to "key", and the read after
            // the restart repeats this choice.
            first.SetString(text.Length is > 0 and < 100 ? text : "key", "as key");
        }

        var raw = Raw();
        using (var row = raw.CreateCommand())
        {
            row.CommandText = "SELECT typeof(value), value FROM prefs WHERE key = 'name';";
            using var reader = row.ExecuteReader();
            Assert.True(reader.Read());
            Assert.Equal("text", reader.GetString(0));
            Assert.Equal(text, reader.GetString(1));
        }
        // Closed now rather than at the end of the test, so the store below opens the file with no
        // other connection on it, as after a restart.
        raw.Dispose();

        var again = Track(new SqlitePrefsStore(DbPath));
        Assert.Equal(text, again.GetString("name", "unset"));
        Assert.Equal("as key", again.GetString(text.Length is > 0 and < 100 ? text : "key"));
        Assert.Empty(log.Lines(LogLevel.Error));
        Assert.Empty(log.Lines(LogLevel.Warning));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var random = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated. Neither
        // these bytes nor the text begin with SQLite's file header.
        new Random(1234).NextBytes(random);
        return new()
        {
            { "random bytes", random },
            { "text", "level=3\nvolume=0.5\n"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_is_not_a_database_is_moved_aside_intact_and_replaced(string what, byte[] bytes)
    {
        File.WriteAllBytes(DbPath, bytes);

        var store = Track(PrefsStores.Open(DbPath));

        AssertMovedAsideAndReplaced(store, bytes, what);
    }

    [Fact]
    public void A_database_with_a_malformed_prefs_table_is_moved_aside_intact_and_replaced()
    {
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            // This is a valid database with a table of the right name but the wrong columns.
            // Having a prefs table makes it count as corrupt rather than foreign.
            Execute(raw, "CREATE TABLE prefs (name TEXT, amount INTEGER); INSERT INTO prefs VALUES ('coins', 30);");
        }
        // Read after the using block has closed the connection, so these are the file's final
        // bytes and can be compared with the moved copy.
        var bytes = File.ReadAllBytes(DbPath);

        var store = Track(PrefsStores.Open(DbPath));

        AssertMovedAsideAndReplaced(store, bytes, "malformed table");
        Assert.True(log.Contains("wrong columns", LogLevel.Error));
    }

    [Fact]
    public void Another_programs_database_is_moved_aside_as_foreign_intact_and_replaced()
    {
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            // With no prefs table at all, the file is taken to belong to another program, so it is
            // moved under "foreign" and the log names the tables found.
            Execute(raw, "CREATE TABLE contacts (name TEXT, phone TEXT); INSERT INTO contacts VALUES ('Ada', '555');");
        }
        var bytes = File.ReadAllBytes(DbPath);

        var store = Track(PrefsStores.Open(DbPath));

        AssertMovedAsideAndReplaced(store, bytes, "foreign database", kind: "foreign");
        Assert.True(log.Contains("another program (tables contacts; no prefs table)", LogLevel.Error));
        Assert.Empty(Directory.GetFiles(folder, "prefs.db.corrupt-*"));
    }

    [Fact]
    public void An_empty_database_file_is_adopted_not_moved_aside()
    {
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            // Setting user_version makes SQLite write its header, which gives a valid database
            // without tables instead of a file of zero bytes.
            Execute(raw, "PRAGMA user_version = 1;");
        }

        var store = Track(PrefsStores.Open(DbPath));

        Assert.IsType<SqlitePrefsStore>(store);
        // The pattern matches corrupt and foreign copies alike, so neither kind of move can go
        // unnoticed.
        Assert.Empty(Directory.GetFiles(folder, "prefs.db.*-*"));
    }

    private void AssertMovedAsideAndReplaced(IPrefsStore store, byte[] original, string what, string kind = "corrupt")
    {
        var moved = Directory.GetFiles(folder, $"prefs.db.{kind}-*");
        // WAL side files may have been moved along with the database, so they are left out before
        // exactly one moved file is demanded.
        var corrupt = Assert.Single(moved, f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // The name must end right after the UTC time stamp. A numbered ending such as "-1" would
        // fail, since these tests move only one file.
        Assert.Matches($@"prefs\.db\.{kind}-\d{{8}}T\d{{6}}Z$", corrupt);
        Assert.Equal(original, File.ReadAllBytes(corrupt));
        Assert.True(log.Contains(Path.GetFileName(corrupt), LogLevel.Error), what);

        Assert.IsType<SqlitePrefsStore>(store);
        store.SetInt("fresh", 1);
        // Reading through a second store shows that the replacement at DbPath is a working file
        // and not merely held in memory.
        Assert.Equal(1, Track(new SqlitePrefsStore(DbPath)).GetInt("fresh"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        // Passing the same time twice makes both files want the same name, so the second must take
        // the ending "-1" instead of replacing the first.
        var when = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        File.WriteAllText(DbPath, "first");
        // Disposed at once so that the path is free to be overwritten with the second damaged
        // file.
        Track(PrefsStores.Open(DbPath, when)).Dispose();
        File.WriteAllText(DbPath, "second");
        Track(PrefsStores.Open(DbPath, when));

        Assert.Equal("first", File.ReadAllText(DbPath + ".corrupt-20300506T070809Z"));
        Assert.Equal("second", File.ReadAllText(DbPath + ".corrupt-20300506T070809Z-1"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_locked_database_gives_a_memory_store_for_the_run_and_keeps_the_file(bool walFile)
    {
        if (walFile)
        {
            // The store leaves a WAL database, while the other branch leaves one in the default
            // rollback-journal mode. An exclusive transaction blocks only writers in the first but
            // readers too in the second, and both must end in a memory store.
            using var first = new SqlitePrefsStore(DbPath);
            first.SetInt("level", 8);
        }
        else
        {
            using var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False");
            raw.Open();
            Execute(raw, "CREATE TABLE prefs (key TEXT PRIMARY KEY, type TEXT NOT NULL, value NOT NULL); INSERT INTO prefs VALUES ('level', 'int', 8);");
        }
        var holder = Raw();
        Execute(holder, "BEGIN EXCLUSIVE;");

        var store = Track(PrefsStores.Open(DbPath));

        Assert.IsType<MemoryPrefsStore>(store);
        Assert.True(log.Contains("progress will not be saved this run", LogLevel.Warning));
        store.SetInt("level", 9);
        Assert.Equal(9, store.GetInt("level"));

        Execute(holder, "ROLLBACK;");
        // The 9 went to the memory store only, so once the lock is gone the file still holds the 8
        // written before it.
        Assert.Equal(8, Track(new SqlitePrefsStore(DbPath)).GetInt("level"));
        Assert.Empty(Directory.GetFiles(folder, "*corrupt*"));
    }

    [Fact]
    public void A_write_refused_by_a_lock_is_kept_and_written_once_the_lock_is_gone()
    {
        var store = Track(new SqlitePrefsStore(DbPath));
        store.SetInt("level", 1);
        var holder = Raw();
        Execute(holder, "BEGIN EXCLUSIVE;");

        store.SetInt("level", 2);

        // The store answers with the refused value while the file still holds 1, so the game sees
        // its own write although it is not yet on disk.
        Assert.Equal(2, store.GetInt("level"));
        Assert.True(log.Contains("kept in memory", LogLevel.Error));
        Assert.Equal(1L, Scalar(holder, "SELECT value FROM prefs WHERE key = 'level';"));

        Execute(holder, "ROLLBACK;");
        // Save is what retries the kept write here. The new store below reads the file afresh, so
        // its 2 can only have come from disk.
        store.Save();
        Assert.Equal(2, Track(new SqlitePrefsStore(DbPath)).GetInt("level"));
    }

    [Fact]
    public void Rows_this_build_cannot_read_are_reported_and_left_in_the_file()
    {
        // Opening and closing a store creates the prefs table, so the raw insert below has
        // somewhere to go.
        Track(new SqlitePrefsStore(DbPath)).Dispose();
        using (var raw = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            raw.Open();
            // Two kinds of unreadable row: "future" has a type name the store does not know, while
            // "lives" has a known type with a value that is no integer.
            Execute(raw, "INSERT INTO prefs VALUES ('future', 'vector3', '1,2,3'), ('lives', 'int', 'many');");
        }

        var store = Track(new SqlitePrefsStore(DbPath));

        Assert.True(log.Contains("'future' has unknown type 'vector3'; it is ignored and stays in the file until the game sets or deletes that key, which replaces it.", LogLevel.Warning));
        Assert.False(store.HasKey("future"));
        Assert.Equal(3, store.GetInt("lives", 3));
        Assert.True(log.Contains("'lives'", LogLevel.Warning));

        store.DeleteAll();
        // DeleteAll removes what the store can read, so the row of unknown type has to outlive it.
        Assert.Equal("vector3", Scalar(Raw(), "SELECT type FROM prefs WHERE key = 'future';"));
        // What the line promises: a key the game sets is replaced.
        store.SetInt("future", 7);
        Assert.Equal("int", Scalar(Raw(), "SELECT type FROM prefs WHERE key = 'future';"));
    }
}
