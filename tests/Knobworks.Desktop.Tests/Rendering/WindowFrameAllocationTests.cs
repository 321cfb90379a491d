using Knobworks.Content.Scenes;
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Knobworks.Engine;

namespace Knobworks.Desktop.Tests.Rendering;

/// <summary>
/// A steady frame drawn in the real window allocates nothing on the main thread, in the menu and every level:
/// the headless steady-frame tests cannot see the renderer's share, since a headless run draws nothing.
/// </summary>
[Collection("Window")]
public sealed class WindowFrameAllocationTests
{
    // Scenes do one-off work in their first seconds (first tweens, effects made when first needed): the music
    // corner and the study still draw something for the first time about twelve seconds in (one frame, 2.3 KB on
    // the draw side). Fifteen seconds in, every frame is a steady one. The warm-up takes tenth-of-a-second frames,
    // so every room gets there in 150 drawn frames, then runs ordinary frames until work the run started on other
    // threads (the publisher layer's start, the prefs store) has had as much time as fifteen seconds of real frames
    // on the menu give it.
    private const int WarmUpFrames = 150;
    private const double WarmUpSecondsPerFrame = 0.1;
    private static readonly TimeSpan WarmUpAtLeast = TimeSpan.FromSeconds(2.5);
    private const int MeasuredFrames = 240;

    [DisplayFact]
    public void A_steady_window_frame_of_the_menu_and_of_every_level_allocates_nothing()
    {
        // Not the showroom: its percent label counts up and down, and every new text is laid out afresh.
        string[] scenes = [MenuScene.Name, .. GameSettings.AllLevels];
        var dataDir = Directory.CreateTempSubdirectory("knobworks-window-alloc").FullName;
        try
        {
            var allocated = Measure(scenes, dataDir);
            var report = string.Join(", ", allocated.Select(a => $"{a.Key} {a.Value} B"));
            Assert.True(allocated.Values.All(v => v == 0), $"{MeasuredFrames} steady window frames allocated: {report}");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>Bytes the main thread allocated over the measured frames of each scene, drawn every frame.</summary>
    private static Dictionary<string, long> Measure(string[] scenes, string dataDir)
    {
        var allocated = new Dictionary<string, long>();
        using var window = GameWindow.Open(540, 960, fullscreen: false, vsync: false, multisample: false);
        Assert.NotNull(window);
        // GPU resources go before the window that owns their context.
        using var fonts = RaylibFonts.Load();
        using var renderer = new RaylibRenderer(() => window.Area, fonts);
        foreach (var scene in scenes)
        {
            using var host = new EngineHost(new EngineHostOptions
            {
                BuildList = GameScenes.BuildList,
                Seed = 5,
                DataDir = Path.Combine(dataDir, scene),
                Backends = new EngineBackends { Render = renderer, Fonts = fonts },
            });
            Screen.SetSize(window.Area.Width, window.Area.Height);
            var loaded = System.Diagnostics.Stopwatch.StartNew();
            host.LoadScene(scene);
            Frames(host, renderer, WarmUpFrames, WarmUpSecondsPerFrame);
            while (loaded.Elapsed < WarmUpAtLeast) Frames(host, renderer, 10);

            var before = GC.GetAllocatedBytesForCurrentThread();
            var drawn = Frames(host, renderer, MeasuredFrames);
            allocated[scene] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(drawn == MeasuredFrames, $"{scene}: only {drawn} of {MeasuredFrames} frames were drawn");
            Assert.True(renderer.LastCounts.DrawCalls > 0 || scene == MenuScene.Name, $"{scene} drew no meshes");
        }
        return allocated;
    }

    /// <summary>Runs and presents <paramref name="count"/> frames; returns how many were drawn.</summary>
    private static int Frames(EngineHost host, RaylibRenderer renderer, int count, double? secondsPerFrame = null)
    {
        var drawn = 0;
        for (var i = 0; i < count; i++)
        {
            if (secondsPerFrame is { } seconds) host.Step(1, seconds);
            else host.Step();
            renderer.EndFrame();
            if (renderer.Presented) drawn++;
        }
        return drawn;
    }
}
