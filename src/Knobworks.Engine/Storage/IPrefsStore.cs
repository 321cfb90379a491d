namespace Knobworks.Engine.Storage;

/// <summary>A persistent store of int, float and string values by string key.</summary>
/// <remarks>
/// A key holds one value of one type. Reading it as another type returns the caller's default
/// and warns once, so a save written by an older build never throws in a newer one.
/// </remarks>
public interface IPrefsStore : IDisposable
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Makes sure everything set so far is on disk; never discards anything.</summary>
    void Save();

    /// <summary>True while changes are held in memory because the disk refused them (full, failing, locked).</summary>
    bool HasUnsavedChanges => false;
}
