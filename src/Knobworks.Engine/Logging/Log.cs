namespace Knobworks.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime UtcTime)
{
    /// <summary>"yyyy-MM-dd HH:mm:ss.fff LEVEL message", the time in UTC.</summary>
    public override string ToString()
    {
        // Written digit by digit: the general date formatter costs milliseconds to warm up on the first line of a run.
        Span<char> stamp = stackalloc char[24];
        var t = UtcTime;
        Digits(stamp[..4], t.Year);
        stamp[4] = '-';
        Digits(stamp.Slice(5, 2), t.Month);
        stamp[7] = '-';
        Digits(stamp.Slice(8, 2), t.Day);
        stamp[10] = ' ';
        Digits(stamp.Slice(11, 2), t.Hour);
        stamp[13] = ':';
        Digits(stamp.Slice(14, 2), t.Minute);
        stamp[16] = ':';
        Digits(stamp.Slice(17, 2), t.Second);
        stamp[19] = '.';
        Digits(stamp.Slice(20, 3), t.Millisecond);
        stamp[23] = ' ';
        return string.Concat(stamp, LevelTag(Level), " ", Message);
    }

    private static void Digits(Span<char> into, int value)
    {
        for (var i = into.Length - 1; i >= 0; i--, value /= 10) into[i] = (char)('0' + value % 10);
    }

    internal static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR",
        _ => "INFO ",
    };
}

/// <summary>Receives every log line; the console, the log file and test captures are sinks.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine log: info, warning and error lines fanned out to the sinks of the run and of the process.</summary>
/// <remarks>
/// A line goes to the process-wide sinks (<see cref="AddSink"/>) and to the sinks of the run it belongs to: the
/// runtime current on the writing thread or, on a worker thread, the run that started the work (see
/// <see cref="RunLog"/>). A line of a thread no run ever touched reaches the process-wide sinks only.
/// </remarks>
public static class Log
{
    private static readonly object Gate = new();
    // The one process-wide state of the engine: sinks that hear every run (a test's global capture, a debugger).
    private static ILogSink[] sinks = [];

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception caught at an engine boundary (a callback, a handler) as an error.</summary>
    public static void Exception(Exception exception, string context) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        // Copy-on-write array: writers on worker threads never see a half-changed list.
        WriteTo(Volatile.Read(ref sinks), entry);
        if (RunLog.OfThisThread is { } run) WriteTo(run.Sinks, entry);
    }

    internal static void WriteTo(ILogSink[] targets, in LogEntry entry)
    {
        foreach (var sink in targets)
        {
            try { sink.Write(entry); }
            catch { /* a broken sink must never take the game down */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }
}

/// <summary>Writes log lines to standard error (warnings and errors) or standard output (info).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly bool infoToStderr;

    /// <param name="infoToStderr">True when stdout is reserved for machine-readable output.</param>
    public ConsoleLogSink(bool infoToStderr = false) => this.infoToStderr = infoToStderr;

    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info && !infoToStderr ? Console.Out : Console.Error;
        writer.WriteLine($"{LogEntry.LevelTag(entry.Level)} {entry.Message}");
    }
}

/// <summary>Appends log lines to a file, flushed line by line so a crash loses nothing.</summary>
/// <remarks>
/// Past <see cref="DefaultMaxBytes"/> the file is rolled: it becomes <c>&lt;name&gt;.1</c> (replacing an
/// older one) and a fresh file is started, so the log of a long run never grows without bound.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The size a log file reaches before it is rolled.</summary>
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private readonly object gate = new();
    private readonly string path;
    private readonly long maxBytes;
    private StreamWriter? writer;
    private long length;
    private bool rollFailureReported;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1024, maxBytes);
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        writer = OpenFile();
        if (length >= this.maxBytes) Roll();
    }

    /// <summary>The file kept from before the last roll.</summary>
    public string PreviousPath => path + ".1";

    public void Write(in LogEntry entry)
    {
        var line = entry.ToString();
        lock (gate)
        {
            if (writer is null) return;
            var bytes = System.Text.Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            if (length > 0 && length + bytes > maxBytes) Roll();
            writer.WriteLine(line);
            length += bytes;
        }
    }

    private StreamWriter OpenFile()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        length = stream.Length;
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private void Roll()
    {
        writer?.Dispose();
        try
        {
            File.Move(path, PreviousPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keep writing to the same file rather than lose lines; said once, on the console and here.
            if (!rollFailureReported)
            {
                rollFailureReported = true;
                Console.Error.WriteLine($"WARN  The log '{path}' cannot be rolled ({ex.Message}); it keeps growing.");
            }
        }
        writer = OpenFile();
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}

/// <summary>Keeps log lines in memory so tests can assert on them.</summary>
public sealed class CapturedLog : ILogSink
{
    private readonly object gate = new();
    private readonly List<LogEntry> entries = [];

    public void Write(in LogEntry entry)
    {
        lock (gate) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public IEnumerable<string> Lines(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment, LogLevel? level = null) =>
        Entries.Count(e => (level is null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
