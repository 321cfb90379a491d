using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Knobworks.Content.Art;
using Knobworks.Content.Scenes;
using Knobworks.Content.Sound;
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Knobworks.Engine;

namespace Knobworks.Desktop;

/// <summary>
/// The run's start while the main thread opens the window: on a thread of its own it prepares the fonts and the
/// menu's art, checks and locks the data folder, loads the software OpenGL driver the window is expected to use
/// (see <see cref="GlDriverPreload"/>), opens the sound card, builds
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
    private readonly Func<string?> defaultDataFolder;
    private readonly PixelRect expectedArea;
    private readonly bool preloadSoftwareDriver;
    private readonly Task firstShown;
    private readonly LateRenderBackend render = new();
    private readonly ManualResetEventSlim windowReady = new();
    private readonly TaskCompletionSource<Prepared> prepared = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Thread thread;
    private EngineHost? host;
    private ExceptionDispatchInfo? failure;

    private EarlyRun(CommandLine options, Func<string?> defaultDataFolder, PixelRect expectedArea, bool preloadSoftwareDriver, Task firstShown)
    {
        this.preloadSoftwareDriver = preloadSoftwareDriver;
        this.firstShown = firstShown;
        this.options = options;
        this.defaultDataFolder = defaultDataFolder;
        this.expectedArea = expectedArea;
        thread = new Thread(Run) { Name = "Start-up", IsBackground = true };
    }

    /// <summary>
    /// What the start-up thread began for the main thread: the locked data folder (null with the exit code when the
    /// run cannot go on, the reason already on stderr), the fonts to measure texts with (null: only the built-in
    /// font, which needs the window, so the run waits for the main thread), the anti-aliasing setting read from the
    /// prefs, the menu's art.
    /// </summary>
    public sealed record Prepared(DataFolder? Folder, int FolderExit, Task<RaylibFonts?> Fonts, Task<MsaaSetting> Storage, Task Art);

    /// <summary>
    /// Starts the run beside the window's opening; nothing opens a file in the data folder before it is locked.
    /// What the menu does not need (the music, the levels' pictures) is made once <paramref name="firstShown"/> completes.
    /// </summary>
    public static EarlyRun Start(CommandLine options, Func<string?> defaultDataFolder, PixelRect expectedArea, bool preloadSoftwareDriver, Task firstShown)
    {
        var early = new EarlyRun(options, defaultDataFolder, expectedArea, preloadSoftwareDriver, firstShown);
        early.thread.Start();
        return early;
    }

    /// <summary>Waits for the start-up thread to have locked the data folder and begun the work the main thread needs.</summary>
    public Prepared WaitPrepared() => prepared.Task.GetAwaiter().GetResult();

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
            // Before any frame: a scene that asks for the music before this would make it there and then.
            GameMusic.PrepareInBackground(after: firstShown);
            _ = firstShown.ContinueWith(_ =>
            {
                LevelArt.Prepare();
                ReactionArt.Prepare();
                HintArt.Prepare();
            }, TaskScheduler.Default);
            // What needs no window nor data folder (glyphs, pictures) first.
            var faces = Task.Run(() => RaylibFonts.Prepare() is { } ready ? RaylibFonts.WithoutAtlases(ready) : null);
            // The menu's own pictures and sounds; the levels' come later.
            // Each is drawn once for the process and needs none of the others, so they are made side by side.
            var artReady = Task.WhenAll(
                Task.Run(() =>
                {
                    GameArt.Prepare();
                    SoundArt.Prepare();
                    MenuArt.Prepare();
                }),
                Task.Run(GameSounds.Prepare),
                // The menu shows every setting's icon on its card.
                Task.Run(GameSettings.PrepareArt));
            // Checked and locked before anything opens a file in it; held until the run ends.
            var folder = DataFolder.Open(options.DataDir, defaultDataFolder, Console.Error, out var folderExit);
            if (folder is null)
            {
                prepared.SetResult(new Prepared(null, folderExit, faces, Task.FromResult(MsaaSetting.Auto), artReady));
                return;
            }
            var dataDir = folder.Path;
            // Reading the kept anti-aliasing setting also loads the database engine the prefs use, so opening them later costs little.
            var storageReady = Task.Run(() => Antialiasing.Resolve(options.Msaa, dataDir));
            prepared.SetResult(new Prepared(folder, 0, faces, storageReady, artReady));
            // After the database engine's library: loading the driver holds the process's library lock a while.
            if (preloadSoftwareDriver) _ = storageReady.ContinueWith(_ => GlDriverPreload.Load(Environment.GetEnvironmentVariable), TaskScheduler.Default);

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
            prepared.TrySetException(e);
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
