using Knobworks.Engine.Assets;

namespace Knobworks.Engine;

/// <summary>What a host is started with: the application's identity, where its data goes, and its backends.</summary>
public sealed record EngineHostOptions
{
    public IEnumerable<SceneDefinition> BuildList { get; init; } = [];

    /// <summary>The application's name, as the log and the log file (<c>logs/&lt;name&gt;.log</c>, lower case) call it.</summary>
    public string ApplicationName { get; init; } = "Game";

    /// <summary>The application id the ad, analytics and store links use (<see cref="Application.Identifier"/>).</summary>
    public string ApplicationIdentifier { get; init; } = "com.example.game";

    /// <summary>
    /// The folder the default data folder is named after (see <see cref="Application.ResolveDataFolder(string?, string)"/>);
    /// lower case on Linux, as XDG folders are. Runs that keep no data use a scratch folder named after it.
    /// </summary>
    public string DataFolderName { get; init; } = "Game";

    /// <summary>Seed of the run's random generator; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Where prefs.db and logs/ go; null keeps prefs in memory and writes no log file.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Open prefs.db on a worker thread while the run starts; the first prefs call waits for it. What opening
    /// logs (a damaged file moved aside, a locked one) still goes to this run's log, only later.
    /// </summary>
    public bool OpenPrefsInBackground { get; init; }

    /// <summary>Where configuration assets are read from; null reads the Resources folder beside the program.</summary>
    public IAssetSource? Assets { get; init; }

    /// <summary>Where frames, sound, video, glyph widths and touches come from; the null twins unless told otherwise.</summary>
    public EngineBackends Backends { get; init; } = new();

    /// <summary>How the run reaches the network (--offline, a test's handler).</summary>
    public HttpOptions Http { get; init; } = new();

    /// <summary>Keep every log line in <see cref="EngineHost.Log"/>.</summary>
    public bool CaptureLog { get; init; } = true;

    /// <summary>Also write log lines to the console.</summary>
    public bool LogToConsole { get; init; }

    /// <summary>Send info lines to stderr, leaving stdout for machine-readable output.</summary>
    public bool InfoToStderr { get; init; }

    /// <summary>Seconds one <see cref="EngineHost.Step(int)"/> frame advances the clock.</summary>
    public double FrameSeconds { get; init; } = 1.0 / 60.0;

    /// <summary>The log file's name inside <c>logs/</c>.</summary>
    public string LogFileName => ApplicationName.ToLowerInvariant() + ".log";
}

/// <summary>
/// The backends a run talks to. Each defaults to its null twin, so a run without a window, sound card or
/// video decoder needs nothing here; the desktop program fills it for its window.
/// </summary>
/// <remarks>The runtime closes the audio backend when it ends; the other backends belong to whoever made them.</remarks>
public sealed record EngineBackends
{
    /// <summary>Draws each gathered frame; the null renderer draws nothing, and then nothing is gathered.</summary>
    public IRenderBackend Render { get; init; } = NullRenderBackend.Instance;

    /// <summary>Plays the sources' clips.</summary>
    public IAudioBackend Audio { get; init; } = new NullAudioBackend();

    /// <summary>Turns video files into frames; the null decoder fails every preparation.</summary>
    public IVideoDecoder Video { get; init; } = new NullVideoDecoder();

    /// <summary>Glyph widths for text layout and hit tests; an approximation of a common sans-serif font by default.</summary>
    public IFontMetrics Fonts { get; init; } = ApproximateFontMetrics.Instance;

    /// <summary>Touch and pointer sources polled at the start of every frame (the headless fingers join on first use).</summary>
    public IReadOnlyList<IInputSource> Input { get; init; } = [];
}
