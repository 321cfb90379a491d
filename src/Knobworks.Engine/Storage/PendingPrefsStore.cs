namespace Knobworks.Engine.Storage;

/// <summary>
/// A prefs store still being opened on a worker thread: the first call waits for it, then every call goes
/// straight to the opened store. Opening SQLite costs tens of milliseconds that the rest of start-up can
/// overlap; nothing is read or written before the real store is there, so no value can be lost or shadowed.
/// </summary>
internal sealed class PendingPrefsStore : IPrefsStore
{
    private readonly Task<IPrefsStore> opening;
    private IPrefsStore? store;

    /// <summary>Starts <paramref name="open"/> on the thread pool; its log lines go to the log of the run that started it.</summary>
    public PendingPrefsStore(Func<IPrefsStore> open) => opening = Task.Run(open);

    /// <summary>The opened store, waited for on first use; a failure to open is rethrown as it was raised.</summary>
    internal IPrefsStore Opened => store ??= opening.GetAwaiter().GetResult();

    public bool HasKey(string key) => Opened.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => Opened.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Opened.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Opened.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Opened.SetInt(key, value);
    public void SetFloat(string key, float value) => Opened.SetFloat(key, value);
    public void SetString(string key, string value) => Opened.SetString(key, value);
    public void DeleteKey(string key) => Opened.DeleteKey(key);
    public void DeleteAll() => Opened.DeleteAll();
    public void Save() => Opened.Save();
    public bool HasUnsavedChanges => Opened.HasUnsavedChanges;

    /// <summary>Waits for the opening to end, so the file is never left open behind the run, then closes the store.</summary>
    public void Dispose() => Opened.Dispose();
}
