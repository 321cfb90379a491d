using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Knobworks.Engine;

namespace Knobworks.Desktop;

/// <summary>
/// The run's start while the main thread opens the window: on a thread of its own it opens the sound card, builds
/// the host (texts measured with the prepared fonts, no input yet), loads the first scene and runs its first frames,
/// which draw nothing, until one has something to show or the window is ready; then the main thread takes it over.
/// </summary>
/// <remarks>
/// Opening the window is most of start-up on a software renderer and needs the main thread; the run's own start
/// needs neither the window nor its GL context, so the two go side by side.
/// </remarks>
internal sealed class EarlyRun
{
    // A guard only: the start-up scene hands over to the menu, which has something to show, within three frames.
    private const int MaxFrames = 30;

    private readonly CommandLine options;
    private readonly string? dataDir;
    private readonly Task<RaylibFonts?> faces;
    private readonly Task storageReady;
    private readonly Task artReady;
    private readonly PixelRect expectedArea;
    private readonly LateRenderBackend render = new();
    private readonly ManualResetEventSlim windowReady = new();
    private readonly Thread thread;
    private EngineHost? host;
    private ExceptionDispatchInfo? failure;

    private EarlyRun(CommandLine options, string? dataDir, Task<RaylibFonts?> faces, Task storageReady, Task artReady, PixelRect expectedArea)
    {
        this.options = options;
        this.dataDir = dataDir;
        this.faces = faces;
        this.storageReady = storageReady;
        this.artReady = artReady;
        this.expectedArea = expectedArea;
        thread = new Thread(Run) { Name = "Start-up", IsBackground = true };
    }

    /// <summary>
    /// Starts the run beside the window's opening. <paramref name="faces"/> gives the fonts to measure texts with
    /// (null: only the built-in font, which needs the window, so the run waits for the main thread);
    /// <paramref name="storageReady"/> must have let go of the prefs file before the run opens it.
    /// </summary>
    public static EarlyRun Start(CommandLine options, string? dataDir, Task<RaylibFonts?> faces, Task storageReady, Task artReady, PixelRect expectedArea)
    {
        var early = new EarlyRun(options, dataDir, faces, storageReady, artReady, expectedArea);
        early.thread.Start();
        return early;
    }

    /// <summary>The sound card opened for a run that was then not started early (see <see cref="HandOver"/>), for the one started after the window.</summary>
    public IAudioBackend? UnusedSoundCard { get; private set; }

    /// <summary>True when the command line's first scene is unknown (said on the console); the run ends with exit code 1.</summary>
    public bool FirstSceneFailed { get; private set; }

    /// <summary>
    /// Tells the start-up thread the window is ready, waits for it between frames and takes the run over on the
    /// calling thread, drawn from now on by <paramref name="renderer"/>. Null when the run was not started early
    /// (no TrueType font), for the caller to start it itself.
    /// </summary>
    public EngineHost? HandOver(IRenderBackend renderer)
    {
        var early = Join();
        if (early is null) return null;
        render.Target = renderer;
        return early;
    }

    /// <summary>The window could not be opened: stops the start-up thread and ends the run it began.</summary>
    public void Abandon()
    {
        try
        {
            Join()?.Dispose();
            UnusedSoundCard?.Dispose();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Starting the run");
        }
    }

    private EngineHost? Join()
    {
        windowReady.Set();
        thread.Join();
        if (failure is not null)
        {
            // Ended where it stands: disposing needs no thread of its own.
            host?.Dispose();
            host = null;
            failure.Throw();
        }
        host?.Runtime.TakeOver();
        return host;
    }

    private void Run()
    {
        try
        {
            // The sound card opens while the prefs file and the fonts are still being read.
            var audio = DesktopAudio.TryCreate();
            var video = FfmpegVideoDecoder.Create();
            storageReady.Wait();
            if (faces.Result is not { } fonts)
            {
                UnusedSoundCard = audio; // for the run the main thread starts
                return;
            }
            var backends = new EngineBackends
            {
                Render = render,
                Audio = audio,
                Video = video,
                Fonts = fonts,
                // No input sources: the window's join once it is open.
            };
            host = DesktopApp.StartHost(options, dataDir, backends, headless: false);
            Log.Info($"{DesktopApp.Name}; data in {dataDir ?? "memory only"}");
            // The size the window is opened at; the main thread corrects it if the window came out otherwise.
            Screen.SetSize(expectedArea.Width, expectedArea.Height);
            artReady.Wait();
            if (!GameStart.LoadFirstScene(host.Runtime, options.Scene))
            {
                FirstSceneFailed = true;
                return;
            }
            var runtime = host.Runtime;
            var clock = Stopwatch.StartNew();
            var previous = -1.0 / 60.0;
            for (var i = 0; i < MaxFrames && !windowReady.IsSet && !render.SawContent && !runtime.QuitRequested; i++)
            {
                var now = clock.Elapsed.TotalSeconds;
                runtime.Frame(now - previous);
                previous = now;
            }
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            // Nothing may escape the thread: an exception there would end the process.
            try
            {
                host?.Runtime.LetGo();
            }
            catch (Exception e)
            {
                failure ??= ExceptionDispatchInfo.Capture(e);
            }
        }
    }

    /// <summary>The run's renderer until the window's exists: notes whether a frame had anything to show, then passes frames on.</summary>
    private sealed class LateRenderBackend : IRenderBackend
    {
        public IRenderBackend? Target { get; set; }

        /// <summary>Whether a frame had a camera's view or UI while there was no renderer yet.</summary>
        public bool SawContent { get; private set; }

        public void Render(RenderFrame frame)
        {
            if (Target is { } target)
            {
                target.Render(frame);
                return;
            }
            if (frame.HasCamera || frame.UI.Count > 0) SawContent = true;
        }
    }
}
