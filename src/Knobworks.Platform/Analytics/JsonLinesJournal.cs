using System.Text;
using System.Text.Json;
using Knobworks.Engine;

namespace Knobworks.Platform.Analytics;

/// <summary>
/// What a stand-in analytics service received, appended as JSON Lines to
/// <c>&lt;data&gt;/analytics/&lt;service&gt;.jsonl</c>: one whole line per call, written under a lock and flushed,
/// so a crash leaves only whole lines behind.
/// </summary>
public sealed class JsonLinesJournal
{
    private readonly object gate = new();
    private readonly Func<string> folder;
    private bool failed;

    /// <param name="service">The file's name without extension ("events", "attribution", "metrics").</param>
    /// <param name="folder">The analytics folder; by default the data folder's analytics/ folder, looked up at each write.</param>
    public JsonLinesJournal(string service, Func<string>? folder = null)
    {
        Service = service;
        this.folder = folder ?? DefaultFolder;
    }

    public string Service { get; }

    /// <summary>The file the lines go to.</summary>
    public string FilePath => Path.Combine(folder(), Service + ".jsonl");

    public static string DefaultFolder() => Path.Combine(Application.PersistentDataPath, "analytics");

    /// <summary>Appends one line; a folder that cannot be written gives one warning and the game plays on.</summary>
    public void Write(string kind, string? name, IEnumerable<KeyValuePair<string, object?>>? parameters = null) =>
        WriteTo(FilePath, kind, name, parameters);

    /// <summary>
    /// Appends one line to <paramref name="file"/>, a <see cref="FilePath"/> read earlier: worker threads have no run
    /// to ask for the data folder, so they are handed the file by the thread that started them.
    /// </summary>
    public void WriteTo(string file, string kind, string? name, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        var line = Format(DateTimeOffset.UtcNow, kind, name, parameters);
        lock (gate)
        {
            if (failed) return;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                using var stream = new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                var bytes = Encoding.UTF8.GetBytes(line + "\n");
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                failed = true;
                Log.Warning($"[Vantor] Analytics journal '{Service}' cannot be written ({ex.Message}); its lines are dropped for this run.");
            }
        }
    }

    /// <summary>The last <paramref name="count"/> lines of the file (fewer when it is shorter; none when it is missing).</summary>
    public IReadOnlyList<string> Tail(int count)
    {
        lock (gate)
        {
            try
            {
                var file = FilePath;
                if (!File.Exists(file)) return [];
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                using var reader = new StreamReader(stream, Encoding.UTF8);
                var last = new Queue<string>(count + 1);
                while (reader.ReadLine() is { } line)
                {
                    last.Enqueue(line);
                    if (last.Count > count) last.Dequeue();
                }
                return [.. last];
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Vantor] Analytics journal '{Service}' cannot be read: {ex.Message}");
                return [];
            }
        }
    }

    /// <summary>One line: {"time":…,"kind":…,"name":…,"params":{…}}; values keep their JSON type (text, number, none).</summary>
    public static string Format(DateTimeOffset time, string kind, string? name, IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            if (name is null) json.WriteNull("name");
            else json.WriteString("name", name);
            json.WriteStartObject("params");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters)
                {
                    json.WritePropertyName(key);
                    WriteValue(json, value);
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case uint u: json.WriteNumberValue(u); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case decimal m: json.WriteNumberValue(m); break;
            default: json.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
