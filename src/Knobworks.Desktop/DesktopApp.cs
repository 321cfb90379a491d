using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Game.CrossPromo;
using VantorSdk.Core;

namespace Knobworks.Desktop;

/// <summary>The composition root: the game's name, identifier and data folder, and the host every run is started with.</summary>
internal static class DesktopApp
{
    public const string Name = "Knobworks";
    public const string Identifier = "com.knobworks.game";

    /// <summary>Where players' data already lives ("knobworks" on Linux, "Knobworks" on Windows and macOS); it must not move.</summary>
    public const string DataFolderName = "Knobworks";

    /// <summary>
    /// Sends every line to the console from the program's first line on, the backends' start-up lines (written
    /// before the host exists) and worker threads' lines included; the run adds its log file. Disposing stops it.
    /// </summary>
    public static IDisposable LogToConsole(CommandLine options) => new ProcessSink(new ConsoleLogSink(infoToStderr: options.Autoplay is not null));

    /// <summary>Starts the host of a run, headless (null backends) or in the window (the window's backends); no data folder keeps everything in memory.</summary>
    public static EngineHost StartHost(CommandLine options, string? dataDir, EngineBackends backends, bool headless)
    {
        var host = new EngineHost(new EngineHostOptions
        {
            ApplicationName = Name,
            ApplicationIdentifier = Identifier,
            DataFolderName = DataFolderName,
            BuildList = GameScenes.BuildList,
            Seed = options.Seed,
            DataDir = dataDir,
            OpenPrefsInBackground = true, // overlaps opening SQLite with the rest of start-up
            Backends = backends,
            Http = new HttpOptions { Offline = options.Offline },
            CaptureLog = false,
        });
        if (headless) Application.Platform = RuntimePlatform.Headless;
        PublisherOptions.Give(host.Runtime, options.Publisher(headless)); // consent and ad options for the publisher layer
        if (options.PromoHost is { } promoHost) CrossPromoSettings.UseHost(promoHost); // the catalogue server, "" for none
        return host;
    }

    /// <summary>A process-wide log sink for as long as the run lasts.</summary>
    private sealed class ProcessSink : IDisposable
    {
        private readonly ILogSink sink;

        public ProcessSink(ILogSink sink)
        {
            this.sink = sink;
            Log.AddSink(sink);
        }

        public void Dispose() => Log.RemoveSink(sink);
    }
}
