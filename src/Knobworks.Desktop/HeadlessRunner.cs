using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Platform.Haptics;

namespace Knobworks.Desktop;

/// <summary>Runs the game without a window, sound or GPU: on a fixed 60 Hz clock, as fast as it can.</summary>
internal static class HeadlessRunner
{
    /// <summary>
    /// Work that needs neither the data folder nor a run, begun on other cores before the folder is checked and locked:
    /// the first reads of JSON cost tens of milliseconds of one-off runtime work, which the publisher layer would
    /// otherwise wait for when it starts with the first scene.
    /// </summary>
    public static void StartEarly() => VantorSdk.Core.VantorSdkCore.PrepareReaders();

    public static int Run(CommandLine options, DataFolder dataFolder)
    {
        var dataDir = dataFolder.Path;
        using var console = DesktopApp.LogToConsole(options);
        // The bot plays to its end; a run on the clock quits on a signal as a window run does.
        using var quitSignals = options.Autoplay is null ? QuitSignals.Listen() : null;
        using var host = DesktopApp.StartHost(options, dataDir, new EngineBackends(), headless: true);
        Platform.Haptics.Haptics.Install(host.Runtime, new HapticsRecorder()); // haptics: record each pattern and log it
        Log.Info($"{DesktopApp.Name} headless run; data in {dataDir ?? "memory only"}");
        if (dataFolder.Problem is { } problem) Log.Warning(problem);

        if (!GameStart.LoadFirstScene(host.Runtime, options.Scene)) return 1;

        if (options.Autoplay is { } levels)
        {
            WaitForPublisherLayer(host);
            // The bot steps the frames itself, as fast as they run; stdout carries only its report lines.
            var won = AutoplayBot.PlayLevels(host, levels, Console.Out);
            host.Runtime.NotifyQuit();
            return won ? 0 : 1;
        }

        var frames = options.Frames;
        var frameSeconds = host.Options.FrameSeconds;
        // Without --frames a headless run keeps real time, so it behaves like a window nobody looks at.
        var pace = frames is null ? System.Diagnostics.Stopwatch.StartNew() : null;
        for (var i = 0; frames is null || i < frames; i++)
        {
            host.Step();
            if (host.Runtime.QuitRequested || quitSignals!.Noticed()) break;
            if (pace is not null)
            {
                var ahead = (i + 1) * frameSeconds - pace.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        host.Runtime.NotifyQuit();
        return 0;
    }

    /// <summary>
    /// The publisher layer starts beside the game, partly on worker threads; the bot, far quicker than a player,
    /// waits for it (up to ten seconds) so that every level it plays reaches the analytics journals.
    /// </summary>
    private static void WaitForPublisherLayer(EngineHost host)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!VantorSdk.Core.VantorSdkCore.Initialized && VantorSdk.Core.VantorSdkCore.Instance is not null)
        {
            if (clock.Elapsed.TotalSeconds > 10)
            {
                Log.Warning("Autoplay: the publisher layer has not started after 10 s; playing without waiting for it.");
                return;
            }
            host.Step();
            Thread.Sleep(1);
        }
    }
}

/// <summary>What every kind of run does first.</summary>
internal static class GameStart
{
    /// <summary>Loads the start-up scene, or the one named on the command line.</summary>
    public static bool LoadFirstScene(EngineRuntime runtime, string? sceneName)
    {
        if (sceneName is null)
        {
            runtime.LoadSceneNow(0);
            return true;
        }
        if (SceneManager.GetBuildIndexByName(sceneName) < 0)
        {
            var known = string.Join(", ", runtime.BuildList.Select(s => s.Name));
            Console.Error.WriteLine($"Unknown scene '{sceneName}'. Scenes: {known}");
            return false;
        }
        runtime.LoadSceneNow(sceneName);
        return true;
    }
}
