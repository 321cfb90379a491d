using System.Globalization;

namespace Knobworks.Engine.Storage;

/// <summary>The three kinds of value a prefs key can hold.</summary>
internal enum PrefType { Int, Float, String }

/// <summary>One stored value with its type.</summary>
internal readonly struct PrefValue
{
    private PrefValue(PrefType type, int intValue, float floatValue, string? stringValue)
    {
        Type = type;
        IntValue = intValue;
        FloatValue = floatValue;
        StringValue = stringValue;
    }

    public PrefType Type { get; }
    public int IntValue { get; }
    public float FloatValue { get; }
    public string? StringValue { get; }

    public static PrefValue Int(int value) => new(PrefType.Int, value, 0f, null);
    public static PrefValue Float(float value) => new(PrefType.Float, 0, value, null);
    public static PrefValue String(string value) => new(PrefType.String, 0, 0f, value);

    /// <summary>The name written to the <c>type</c> column of prefs.db.</summary>
    public static string TypeName(PrefType type) => type switch
    {
        PrefType.Int => "int",
        PrefType.Float => "float",
        _ => "string",
    };

    public static bool TryParseTypeName(string? name, out PrefType type)
    {
        switch (name)
        {
            case "int": type = PrefType.Int; return true;
            case "float": type = PrefType.Float; return true;
            case "string": type = PrefType.String; return true;
            default: type = default; return false;
        }
    }

    public override string ToString() => Type switch
    {
        PrefType.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        PrefType.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        _ => StringValue ?? "",
    };
}

/// <summary>
/// The rules every store shares: argument checks and typed reads, with the mismatch warning
/// given once per key and pair of types so a per-frame read does not flood the log.
/// </summary>
internal sealed class PrefsRules
{
    private readonly object gate = new();
    private readonly HashSet<(string Key, PrefType Stored, PrefType Wanted)> warned = [];

    public static bool CheckKey(string? key, string operation)
    {
        if (key is not null) return true;
        Log.Warning($"PlayerPrefs.{operation} was given a null key; ignored.");
        return false;
    }

    /// <summary>Checks a value about to be set; false means the set is refused and the old value kept.</summary>
    public static bool CheckFloat(string key, float value)
    {
        // SQLite turns NaN into NULL, which the table refuses; keeping the memory store the same
        // way means a test against it finds the fault too.
        if (!float.IsNaN(value)) return true;
        Log.Warning($"PlayerPrefs.SetFloat('{key}') was given NaN; the stored value is left as it was.");
        return false;
    }

    public static string CheckString(string key, string? value)
    {
        if (value is not null) return value;
        Log.Warning($"PlayerPrefs.SetString('{key}') was given null; an empty string is stored.");
        return "";
    }

    public int ReadInt(string key, PrefValue? stored, int defaultValue) =>
        Matches(key, stored, PrefType.Int) ? stored!.Value.IntValue : defaultValue;

    public float ReadFloat(string key, PrefValue? stored, float defaultValue) =>
        Matches(key, stored, PrefType.Float) ? stored!.Value.FloatValue : defaultValue;

    public string ReadString(string key, PrefValue? stored, string defaultValue) =>
        Matches(key, stored, PrefType.String) ? stored!.Value.StringValue ?? "" : defaultValue;

    /// <summary>Logs a problem with one key's stored value once per store.</summary>
    public void WarnOnce(string key, PrefType stored, PrefType wanted, string message)
    {
        bool first;
        lock (gate) first = warned.Add((key, stored, wanted));
        if (first) Log.Warning(message);
    }

    private bool Matches(string key, PrefValue? stored, PrefType wanted)
    {
        if (stored is null) return false;
        var type = stored.Value.Type;
        if (type == wanted) return true;
        WarnOnce(key, type, wanted,
            $"PlayerPrefs key '{key}' holds a {PrefValue.TypeName(type)} but was read as {PrefValue.TypeName(wanted)}; returning the default.");
        return false;
    }
}
