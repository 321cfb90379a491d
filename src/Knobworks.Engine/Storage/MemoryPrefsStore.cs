/*
 * Holds prefs in a dictionary, applying the same argument checks and typed reads as the SQLite
 * store. Setters check their input, tag the value with its type and pass it to Put; getters hand
 * what Find returns to the shared rules, which choose between it and the caller's default.
 */
namespace Knobworks.Engine.Storage;

/// <summary>A prefs store that lives only as long as the process: for tests and as the fallback when prefs.db cannot be used.</summary>
public sealed class MemoryPrefsStore : IPrefsStore
{
    /// <summary>
    /// Guards values only; rules locks its own state, and its mismatch warnings are logged after
    /// this lock is released.
    /// </summary>
    private readonly object gate = new();
    private readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    private readonly PrefsRules rules = new();

    public bool HasKey(string key)
    {
        if (!PrefsRules.CheckKey(key, nameof(HasKey))) return false;
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>
    /// After SetFloat("a", 1f), GetInt("a", 7) returns 7 with a warning; a missing key returns 7
    /// silently.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        PrefsRules.CheckKey(key, nameof(GetInt)) ? rules.ReadInt(key, Find(key), defaultValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        PrefsRules.CheckKey(key, nameof(GetFloat)) ? rules.ReadFloat(key, Find(key), defaultValue) : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        PrefsRules.CheckKey(key, nameof(GetString)) ? rules.ReadString(key, Find(key), defaultValue) : defaultValue;

    public void SetInt(string key, int value)
    {
        if (PrefsRules.CheckKey(key, nameof(SetInt))) Put(key, PrefValue.Int(value));
    }

    public void SetFloat(string key, float value)
    {
        if (PrefsRules.CheckKey(key, nameof(SetFloat)) && PrefsRules.CheckFloat(key, value)) Put(key, PrefValue.Float(value));
    }

    public void SetString(string key, string value)
    {
        if (PrefsRules.CheckKey(key, nameof(SetString))) Put(key, PrefValue.String(PrefsRules.CheckString(key, value)));
    }

    public void DeleteKey(string key)
    {
        if (!PrefsRules.CheckKey(key, nameof(DeleteKey))) return;
        lock (gate) values.Remove(key);
    }

    public void DeleteAll()
    {
        // Mismatch warnings already given stay remembered in rules, so they are not repeated after
        // a clear.
        lock (gate) values.Clear();
    }

    public void Save() { }

    /// <summary>
    /// Values remain readable and writable afterwards, unlike in the SQLite store.
    /// </summary>
    public void Dispose() { }

    private PrefValue? Find(string key)
    {
        lock (gate) return values.TryGetValue(key, out var value) ? value : null;
    }

    private void Put(string key, PrefValue value)
    {
        // Replaces the type along with the value, so the last set decides which getter matches.
        lock (gate) values[key] = value;
    }
}
