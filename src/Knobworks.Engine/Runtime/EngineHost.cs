namespace Knobworks.Engine;

/// <summary>What a host is started with.</summary>
public sealed class EngineHostOptions
{
    public IEnumerable<SceneDefinition> BuildList { get; init; } = [];
    /// <summary>Seed of the shared random generator; null seeds from the clock.</summary>
    public int? Seed { get; init; }
    /// <summary>Where prefs.db and logs/ go; null keeps prefs in memory and writes no log file.</summary>
    public string? DataDir { get; init; }
    /// <summary>Keep every log line in <see cref="EngineHost.Log"/>.</summary>
    public bool CaptureLog { get; init; } = true;
    /// <summary>Also write log lines to the console.</summary>
    public bool LogToConsole { get; init; }
    /// <summary>Send info lines to stderr, leaving stdout for machine-readable output.</summary>
    public bool InfoToStderr { get; init; }
    /// <summary>Seconds one <see cref="EngineHost.Step(int)"/> frame advances the clock.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;
}

/// <summary>
/// Runs the engine without a window: a manual clock, frames stepped on demand and a captured log.
/// Tests drive it directly; the desktop program runs its headless mode and its window on it.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    private readonly List<IDisposable> owned = [];
    private readonly List<ILogSink> sinks = [];
    private readonly Storage.IPrefsStore prefsStore;
    private bool disposed;

    public EngineHost(EngineHostOptions? options = null)
    {
        Options = options ?? new EngineHostOptions();
        Log = new CapturedLog();
        if (Options.CaptureLog) AddSink(Log);
        if (Options.LogToConsole) AddSink(new ConsoleLogSink(Options.InfoToStderr));
        GameRandom.SetSeed(Options.Seed);

        var dataDir = Options.DataDir;
        if (dataDir is not null)
        {
            dataDir = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(dataDir);
            var fileSink = new FileLogSink(Path.Combine(dataDir, "logs", "knobworks.log"));
            owned.Add(fileSink);
            AddSink(fileSink);
        }
        Application.Configure(dataDir ?? Path.Combine(Path.GetTempPath(), "knobworks-headless"));
        PlayerPrefs.Store = dataDir is null
            ? new Storage.MemoryPrefsStore()
            : Storage.PrefsStores.Open(Path.Combine(dataDir, "prefs.db"));
        prefsStore = PlayerPrefs.Store;

        Runtime = new EngineRuntime(Options.BuildList);
    }

    public EngineHostOptions Options { get; }
    public EngineRuntime Runtime { get; }

    /// <summary>Every log line written while the host runs (when capture is on).</summary>
    public CapturedLog Log { get; }

    public int FrameCount => Runtime.TimeState.FrameCount;

    /// <summary>Loads a build-list scene at once, as at the start of a run.</summary>
    public Scene LoadScene(string name) => Runtime.LoadSceneNow(name);
    public Scene LoadScene(int index) => Runtime.LoadSceneNow(index);

    /// <summary>Runs frames of the configured length.</summary>
    public void Step(int frames = 1) => Step(frames, Options.FrameSeconds);

    public void Step(int frames, double secondsPerFrame)
    {
        for (var i = 0; i < frames; i++) Runtime.Frame(secondsPerFrame);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Options.FrameSeconds - 1e-9);
        Step(Math.Max(frames, 1));
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private void AddSink(ILogSink sink)
    {
        sinks.Add(sink);
        Engine.Log.AddSink(sink);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Runtime.Dispose();
        }
        finally
        {
            // The store first: what it could not write is reported while the console and file still listen.
            try { prefsStore.Dispose(); } catch (Exception ex) { Engine.Log.Exception(ex, "Closing the prefs store"); }
            foreach (var sink in sinks) Engine.Log.RemoveSink(sink);
            foreach (var d in owned)
            {
                try { d.Dispose(); } catch { /* shutting down: nothing more to report to */ }
            }
            PlayerPrefs.Store = new Storage.MemoryPrefsStore();
        }
    }
}
