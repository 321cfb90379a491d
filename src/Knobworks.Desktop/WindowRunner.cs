using System.Diagnostics;
using Knobworks.Desktop.Haptics;
using Knobworks.Desktop.Input;
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Knobworks.Engine;
using Raylib_cs;

namespace Knobworks.Desktop;

/// <summary>Runs the game in its window on the real clock: input, frame, draw, present; minimising pauses, closing (or a quit signal) quits.</summary>
internal static class WindowRunner
{
    public const int NoDisplayExitCode = 3;

    public static int Run(CommandLine options, Func<string?> defaultDataFolder)
    {
        if (GameWindow.DisplayProblem() is { } problem)
        {
            // An unusable data folder is said first, as on a run that has a display.
            using var checkedFolder = DataFolder.Open(options.DataDir, defaultDataFolder, Console.Error, out var folderExit);
            return checkedFolder is null ? folderExit : NoDisplay(problem);
        }

        using var console = DesktopApp.LogToConsole(options);
        using var quitSignals = QuitSignals.Listen();
        // The window first: opening it is most of the start-up, and everything that does not decide whether it can
        // open (the data folder's lock, the fonts, the menu's art, the prefs, the run's own start) goes beside it on
        // the start-up thread. It opens with the command line's setting or the automatic one; a kept setting that
        // needs other samples reopens it.
        var (width, height) = options.Window ?? (GameWindow.DefaultWidth, GameWindow.DefaultHeight);
        RaylibLog.Install(); // before the start-up thread opens the sound card beside the window
        var firstShown = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var expectSoftware = Antialiasing.ExpectSoftware(Environment.GetEnvironmentVariable, Antialiasing.HasRenderNode);
        var early = EarlyRun.Start(options, defaultDataFolder, Letterbox.Fit(width, height), preloadSoftwareDriver: expectSoftware, firstShown.Task);
        var window = GameWindow.Open(width, height, options.Fullscreen, multisample: Antialiasing.Samples(options.Msaa ?? MsaaSetting.Auto, expectSoftware) > 0);
        var start = early.WaitPrepared();
        using var dataFolder = start.Folder;
        if (dataFolder is null)
        {
            window?.Dispose();
            early.Abandon();
            return start.FolderExit;
        }
        if (window is null) return NoDisplay(early, "the window system refused to open one");
        var dataDir = dataFolder.Path;
        var (fontsReady, storageReady, artReady) = (start.Fonts, start.Storage, start.Art);
        var software = Antialiasing.IsSoftwareRenderer(RaylibLog.GlRenderer);
        var msaa = storageReady.Result;
        if (window.Multisampled != Antialiasing.Samples(msaa, software) > 0)
        {
            // The guess was wrong (a software renderer would pay for samples on the CPU) or the player chose otherwise.
            window.Dispose();
            window = GameWindow.Open(width, height, options.Fullscreen, multisample: !window.Multisampled);
            if (window is null) return NoDisplay(early, "the window system refused to open one");
        }
        using var windowScope = window;
        Log.Info($"GL renderer {RaylibLog.GlRenderer ?? "unknown"}{(software ? " (software)" : "")}; anti-aliasing {Antialiasing.Name(msaa)}: {(window.Multisampled ? "4x" : "off")}.");
        if (msaa == MsaaSetting.X2) Log.Info("The window system offers 4x multisampling only; 2x is drawn as 4x.");
        // The loop paces itself (sleeping), so a frame that is not drawn costs nothing.
        Raylib.SetTargetFPS(0);

        // Without a TrueType face only raylib's own font is left, which comes with the window.
        using var fonts = fontsReady.Result ?? RaylibFonts.Load(null);
        fonts.UploadAtlases();
        using var renderer = new RaylibRenderer(() => window.Area, fonts);
        var started = early.HandOver(renderer);
        using var host = started ?? StartHost(options, dataDir, renderer, fonts, early.UnusedSoundCard);
        host.Runtime.Input.AddSource(new MouseTouchInput(window));
        host.Runtime.Input.AddSource(new KeyboardInput(window));
        if (dataFolder.Problem is { } folderProblem) Log.Warning(folderProblem);
        foreach (var warning in window.OpeningWarnings) Log.Warning(warning);
        DesktopHaptics.Install(host.Runtime, window); // haptics: gamepad rumble and the edge glow, drawn after the render
        SyncScreen(window);

        artReady.Wait();

        // The window's place is remembered across runs unless this run's command line sets it.
        var placeFromPrefs = options.Window is null && !options.Fullscreen;
        if (placeFromPrefs) WindowPlacement.Restore(window);

        if (early.FirstSceneFailed || (started is null && !GameStart.LoadFirstScene(host.Runtime, options.Scene))) return 1;
        // An unchanged picture is not drawn again; screenshot runs draw every frame so the file is the last frame.
        renderer.SkipUnchangedFrames = options.Screenshot is null;
        var exit = Loop(host.Runtime, window, renderer, options, firstShown, quitSignals);
        if (placeFromPrefs) WindowPlacement.Remember(window);
        return exit;
    }

    /// <summary>The run started here, after the window: when no font could be prepared for the start-up thread to measure texts with.</summary>
    private static EngineHost StartHost(CommandLine options, string? dataDir, RaylibRenderer renderer, RaylibFonts fonts, IAudioBackend? soundCard)
    {
        var backends = new EngineBackends
        {
            Render = renderer,
            Audio = soundCard ?? DesktopAudio.TryCreate(),
            Video = FfmpegVideoDecoder.Create(),
            Fonts = fonts,
        };
        var host = DesktopApp.StartHost(options, dataDir, backends, headless: false);
        Log.Info($"{DesktopApp.Name}; data in {dataDir ?? "memory only"}");
        return host;
    }

    private static int NoDisplay(EarlyRun early, string why)
    {
        early.Abandon();
        return NoDisplay(why);
    }

    private static int NoDisplay(string why)
    {
        Console.Error.WriteLine($"knobworks: no window can be opened here ({why}); run with --headless to play without one.");
        return NoDisplayExitCode;
    }

    private static int Loop(EngineRuntime runtime, GameWindow window, RaylibRenderer renderer, CommandLine options, TaskCompletionSource firstShownSignal, QuitSignals quitSignals)
    {
        var clock = Stopwatch.StartNew();
        var previous = clock.Elapsed.TotalSeconds - 1.0 / 60.0;
        var focused = true;
        var presented = 0;
        var frames = options.Frames;
        var pacer = new FramePacer(Math.Max(60, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor())));
        var stats = options.Stats ? new FrameStats() : null;
        var area = window.Area;
        var firstShown = false;
        while (true)
        {
            window.Poll();
            var closing = window.CloseRequested || quitSignals.Noticed();
            if (window.Area != area)
            {
                area = window.Area;
                renderer.Invalidate();
            }

            if (window.IsMinimized && !closing)
            {
                // Minimised: the game pauses, falls silent and runs no frames until it is restored.
                runtime.SetApplicationPaused(true);
                Audio.Muted = true;
                renderer.EndFrame();
                pacer.Wait();
                previous = clock.Elapsed.TotalSeconds;
                continue;
            }
            runtime.SetApplicationPaused(false);
            if (window.IsFocused != focused)
            {
                focused = window.IsFocused;
                AppWindow.SetFocused(focused);
                renderer.Invalidate();
            }
            // Losing focus only mutes; the game keeps running.
            Audio.Muted = !focused;
            window.ShowCursor(AppWindow.Cursor);

            SyncScreen(window);
            var now = clock.Elapsed.TotalSeconds;
            runtime.Frame(now - previous);
            previous = now;

            var last = closing || runtime.QuitRequested || (frames is { } n && presented + 1 >= n);
            if (last && options.Screenshot is { } file) renderer.SaveScreenshot(file);
            var mainDone = clock.Elapsed.TotalSeconds;
            renderer.EndFrame();
            stats?.Add((mainDone - now) * 1000, (clock.Elapsed.TotalSeconds - mainDone) * 1000, renderer.Presented, renderer.LastCounts);
            presented++;
            if (!firstShown && renderer.Presented && renderer.ShownContent)
            {
                firstShown = true;
                var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
                Log.Info($"First frame presented {sinceStart.TotalMilliseconds:0} ms after start (scene {SceneManager.GetActiveScene().Name}, {(renderer.Lit ? "lit" : "unlit")}, font {renderer.Fonts.Description}).");
                firstShownSignal.TrySetResult();
                // The rest of the fonts' glyphs and the surfaces' shaders, before anything asks for them.
                renderer.Fonts.UploadRemainingAtlases();
                renderer.LoadShaders();
            }
            if (last) break;
            pacer.Wait();
        }
        if (stats is not null) Log.Info(stats.Summary());
        runtime.NotifyQuit();
        return 0;
    }

    private static void SyncScreen(GameWindow window)
    {
        var a = window.Area;
        if (a.Width != Screen.Width || a.Height != Screen.Height) Screen.SetSize(a.Width, a.Height);
    }
}
