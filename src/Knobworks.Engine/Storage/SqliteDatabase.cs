using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Knobworks.Engine.Storage;

/// <summary>An error SQLite reported, with its result code (the primary code is the low byte).</summary>
internal sealed class SqliteStoreException(int code, string detail) : Exception($"SQLite Error {code}: '{detail}'.")
{
    public int Code { get; } = code;
}

/// <summary>
/// One open SQLite database file: statements prepared and run on it, SQLite's errors raised as
/// <see cref="SqliteStoreException"/>. Callers serialise their use of it.
/// </summary>
/// <remarks>
/// A statement that finds the file busy or locked on its first step is tried again every 150 ms for up to
/// <c>retryMilliseconds</c>, on top of SQLite's own busy timeout, so a short hold by another process passes.
/// </remarks>
internal sealed unsafe class SqliteDatabase : IDisposable
{
    private const int RetryPauseMilliseconds = 150;

    private readonly int retryMilliseconds;
    private nint handle;

    private SqliteDatabase(nint handle, int retryMilliseconds)
    {
        this.handle = handle;
        this.retryMilliseconds = retryMilliseconds;
    }

    /// <summary>Opens <paramref name="path"/> for reading and writing, creating it when missing.</summary>
    public static SqliteDatabase Open(string path, int retryMilliseconds)
    {
        var name = NullTerminated(path);
        nint db = 0;
        int code;
        fixed (byte* p = name) code = SqliteNative.Open(p, &db, SqliteNative.OpenReadWrite | SqliteNative.OpenCreate, null);
        if (code == SqliteNative.Ok) return new SqliteDatabase(db, retryMilliseconds);
        var detail = db != 0 ? Utf8(SqliteNative.ErrorMessage(db)) : Utf8(SqliteNative.ErrorString(code));
        if (db != 0) SqliteNative.Close(db);
        throw new SqliteStoreException(code, detail);
    }

    /// <summary>Prepares one statement of <paramref name="sql"/>; dispose it before the database.</summary>
    public SqliteStatement Prepare(string sql)
    {
        var text = NullTerminated(sql);
        var clock = Stopwatch.StartNew();
        while (true)
        {
            nint statement = 0;
            int code;
            fixed (byte* p = text) code = SqliteNative.Prepare(Handle, p, text.Length, &statement, null);
            if (code == SqliteNative.Ok) return new SqliteStatement(this, statement);
            if (!ShouldRetry(code, clock)) throw Failure(code);
        }
    }

    /// <summary>Runs one statement that returns no rows (or whose rows are not needed).</summary>
    public void Execute(string sql)
    {
        using var statement = Prepare(sql);
        statement.Run();
    }

    /// <summary>The first column of the first row, or null when there is no row.</summary>
    public object? Scalar(string sql)
    {
        using var statement = Prepare(sql);
        try
        {
            return statement.Step() ? statement.Value(0) : null;
        }
        finally
        {
            statement.Reset();
        }
    }

    internal nint Handle => handle != 0 ? handle : throw new ObjectDisposedException(nameof(SqliteDatabase));

    /// <summary>After a busy or locked answer: whether to try again (having paused), or give up.</summary>
    internal bool ShouldRetry(int code, Stopwatch clock)
    {
        if ((code & 0xFF) is not (SqliteNative.Busy or SqliteNative.Locked)) return false;
        if (clock.ElapsedMilliseconds >= retryMilliseconds) return false;
        Thread.Sleep(RetryPauseMilliseconds);
        return true;
    }

    internal SqliteStoreException Failure(int code) => new(code, Utf8(SqliteNative.ErrorMessage(Handle)));

    public void Dispose()
    {
        var db = handle;
        handle = 0;
        if (db != 0) SqliteNative.Close(db);
    }

    internal static byte[] NullTerminated(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    internal static string Utf8(byte* text) => text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
}

/// <summary>A prepared statement: bind by parameter name, step through its rows, read columns; reset between runs.</summary>
internal sealed unsafe class SqliteStatement : IDisposable
{
    private readonly SqliteDatabase database;
    private nint handle;

    internal SqliteStatement(SqliteDatabase database, nint handle)
    {
        this.database = database;
        this.handle = handle;
    }

    public void Bind(string parameter, string value)
    {
        // One byte more than the text, so even an empty string is bound as text rather than as NULL.
        var bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        var length = Encoding.UTF8.GetBytes(value, bytes);
        int code;
        fixed (byte* p = bytes) code = SqliteNative.BindText(Handle, Index(parameter), p, length, SqliteNative.Transient);
        Check(code);
    }

    public void Bind(string parameter, long value) => Check(SqliteNative.BindInt64(Handle, Index(parameter), value));

    public void Bind(string parameter, double value) => Check(SqliteNative.BindDouble(Handle, Index(parameter), value));

    /// <summary>Runs the statement to its end with the values bound now, then resets it.</summary>
    public void Run()
    {
        try
        {
            while (Step()) { }
        }
        finally
        {
            Reset();
        }
    }

    private bool started;

    /// <summary>Moves to the next row: true on a row, false at the end. Reset before running it again.</summary>
    public bool Step()
    {
        var clock = started ? null : Stopwatch.StartNew();
        started = true;
        while (true)
        {
            var code = SqliteNative.Step(Handle);
            if (code == SqliteNative.Row) return true;
            if (code == SqliteNative.Done) return false;
            // Only before the first row: a retry starts the statement over.
            if (clock is not null && database.ShouldRetry(code, clock))
            {
                SqliteNative.Reset(Handle);
                continue;
            }
            throw database.Failure(code);
        }
    }

    /// <summary>Ready to run again; the bound values stay.</summary>
    public void Reset()
    {
        started = false;
        if (handle != 0) SqliteNative.Reset(handle);
    }

    public bool IsNull(int column) => SqliteNative.ColumnType(Handle, column) == SqliteNative.Null;

    public long Int64(int column) => SqliteNative.ColumnInt64(Handle, column);

    public double Double(int column) => SqliteNative.ColumnDouble(Handle, column);

    /// <summary>The column as text ("" for NULL).</summary>
    public string Text(int column)
    {
        var text = SqliteNative.ColumnText(Handle, column);
        var length = SqliteNative.ColumnBytes(Handle, column);
        return text is null ? "" : Encoding.UTF8.GetString(text, length);
    }

    /// <summary>The column as its stored kind: long, double, string, byte[], or <see cref="DBNull"/>.</summary>
    public object Value(int column)
    {
        switch (SqliteNative.ColumnType(Handle, column))
        {
            case SqliteNative.Integer: return Int64(column);
            case SqliteNative.Float: return Double(column);
            case SqliteNative.Text: return Text(column);
            case SqliteNative.Blob:
                var blob = SqliteNative.ColumnBlob(Handle, column);
                var bytes = new byte[SqliteNative.ColumnBytes(Handle, column)];
                if (blob is not null) new ReadOnlySpan<byte>(blob, bytes.Length).CopyTo(bytes);
                return bytes;
            default: return DBNull.Value;
        }
    }

    public void Dispose()
    {
        var statement = handle;
        handle = 0;
        if (statement != 0) SqliteNative.Finalize(statement);
    }

    private nint Handle => handle != 0 ? handle : throw new ObjectDisposedException(nameof(SqliteStatement));

    private int Index(string parameter)
    {
        Span<byte> name = stackalloc byte[Encoding.UTF8.GetByteCount(parameter) + 1];
        name[Encoding.UTF8.GetBytes(parameter, name)] = 0;
        int index;
        fixed (byte* p = name) index = SqliteNative.ParameterIndex(Handle, p);
        return index > 0 ? index : throw new ArgumentException($"The statement has no parameter {parameter}.", nameof(parameter));
    }

    private void Check(int code)
    {
        if (code != SqliteNative.Ok) throw database.Failure(code);
    }
}
