using Knobworks.Engine.Storage;

namespace Knobworks.Engine;

/// <summary>The game's saved settings and progress: forwards to the running engine's <see cref="IPrefsStore"/>.</summary>
/// <remarks>The runtime opens prefs.db in its data folder at start-up, or keeps values in memory when it has none.</remarks>
public static class PlayerPrefs
{
    /// <summary>The store every call goes to. Setting it does not dispose the previous one; its owner does.</summary>
    public static IPrefsStore Store
    {
        get => EngineRuntime.Current.Storage;
        set
        {
            if (value is null)
            {
                Log.Warning("PlayerPrefs.Store was set to null; using an in-memory store.");
                value = new MemoryPrefsStore();
            }
            EngineRuntime.Current.Storage = value;
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    /// <summary>True while changes wait in memory because the disk refused them.</summary>
    public static bool HasUnsavedChanges => Store.HasUnsavedChanges;
}
