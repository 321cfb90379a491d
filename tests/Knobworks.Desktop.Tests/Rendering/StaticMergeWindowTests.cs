using Knobworks.Content.Scenes;
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Knobworks.Engine;
using Xunit.Abstractions;

namespace Knobworks.Desktop.Tests.Rendering;

/// <summary>
/// In the real window, the still parts of a room merged into a few meshes draw the same picture as each part
/// drawn on its own, with fewer draw calls; and a frame in which only the UI changed, drawn over the kept scene,
/// is the picture a full draw gives.
/// </summary>
[Collection("Window")]
public sealed class StaticMergeWindowTests(ITestOutputHelper output)
{
    // Past the merge (30 drawn frames) and the rooms' opening moves that can still be under way.
    private const int Frames = 90;

    /// <summary>Set to a folder to keep the pictures compared (one pair per level), for looking at by eye.</summary>
    private static readonly string? KeepPicturesIn = Environment.GetEnvironmentVariable("KNOBWORKS_KEEP_PICTURES");

    [DisplayFact]
    public void A_room_with_its_still_parts_merged_looks_the_same_in_every_setting_with_fewer_draw_calls()
    {
        // The first room of each setting and the busiest ones.
        string[] levels = [.. GameSettings.All.Select(s => s.SceneNames[0]), "Household02", "MusicRoom03", "Office06", "Workshop05"];
        var dataDir = Directory.CreateTempSubdirectory("knobworks-merge-window").FullName;
        try
        {
            using var window = GameWindow.Open(540, 960, fullscreen: false, vsync: false, multisample: false);
            Assert.NotNull(window);
            using var fonts = RaylibFonts.Load();
            using var renderer = new RaylibRenderer(() => window.Area, fonts);
            var report = new List<string>();
            foreach (var level in levels)
            {
                renderer.MergeStaticGeometry = false;
                var (single, singleDraws) = Picture(window, renderer, fonts, level, Path.Combine(dataDir, level + "-single"));
                renderer.MergeStaticGeometry = true;
                var (merged, mergedDraws) = Picture(window, renderer, fonts, level, Path.Combine(dataDir, level + "-merged"));
                Assert.True(renderer.Merged.Batches.Count > 0, $"{level}: nothing was merged");
                Assert.True(mergedDraws < singleDraws, $"{level}: {mergedDraws} draw calls merged, {singleDraws} on their own");
                var psnr = Psnr(single, merged);
                report.Add($"{level} {singleDraws}->{mergedDraws} draws, PSNR {psnr:0.0} dB");
                Keep(level, Path.Combine(dataDir, level + "-single.png"), Path.Combine(dataDir, level + "-merged.png"));
                Assert.True(psnr >= 45, $"{level}: the merged picture differs (PSNR {psnr:0.0} dB). {string.Join("; ", report)}");
            }
            foreach (var line in report) output.WriteLine(line);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [DisplayFact]
    public void A_frame_where_only_the_ui_changed_draws_the_kept_scene_under_it_as_a_full_draw_would()
    {
        var dataDir = Directory.CreateTempSubdirectory("knobworks-scene-cache").FullName;
        try
        {
            using var window = GameWindow.Open(540, 960, fullscreen: false, vsync: false, multisample: false);
            Assert.NotNull(window);
            using var fonts = RaylibFonts.Load();
            using var renderer = new RaylibRenderer(() => window.Area, fonts);
            using var host = Host(renderer, fonts, dataDir);
            Screen.SetSize(window.Area.Width, window.Area.Height);
            host.LoadScene("Household02");
            Run(host, renderer, Frames);

            var title = Objects.FindObject("Level Title")!.GetComponent<UIText>()!;
            renderer.SkipUnchangedFrames = true;
            byte[]? cached = null;
            // The first change of the UI draws everything and keeps the scene; the next ones draw only the UI over it.
            foreach (var text in new[] { "Level 7", "Level 8", "Level 9" })
            {
                title.Text = text;
                host.Step();
                if (text == "Level 9") cached = Pixels(renderer, Path.Combine(dataDir, "kept.png"));
                renderer.EndFrame();
                Assert.True(renderer.Presented, $"the new title '{text}' was not drawn");
            }
            Assert.True(renderer.SceneReused, "the last title change drew the whole room again");

            renderer.SkipUnchangedFrames = false;
            host.Step();
            var full = Pixels(renderer, Path.Combine(dataDir, "full.png"));
            renderer.EndFrame();
            Assert.False(renderer.SceneReused);
            Assert.Equal(full.Length, cached!.Length);
            var differing = 0;
            for (var i = 0; i < full.Length; i++)
                if (Math.Abs(full[i] - cached[i]) > 1) differing++;
            Assert.True(differing == 0, $"{differing} channel values differ between the kept scene and a full draw");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    internal static EngineHost Host(RaylibRenderer renderer, RaylibFonts fonts, string dataDir) => new(new EngineHostOptions
    {
        BuildList = GameScenes.BuildList,
        Seed = 5,
        DataDir = dataDir,
        Backends = new EngineBackends { Render = renderer, Fonts = fonts },
    });

    /// <summary>The level's picture after <see cref="Frames"/> frames (RGBA, the game area), and its draw calls.</summary>
    private static (byte[] Rgba, int DrawCalls) Picture(GameWindow window, RaylibRenderer renderer, RaylibFonts fonts, string level, string dataDir)
    {
        using var host = Host(renderer, fonts, dataDir);
        Screen.SetSize(window.Area.Width, window.Area.Height);
        host.LoadScene(level);
        Run(host, renderer, Frames - 1);
        host.Step();
        var pixels = Pixels(renderer, dataDir + ".png");
        var draws = renderer.LastCounts.DrawCalls;
        renderer.EndFrame();
        return (pixels, draws);
    }

    internal static void Run(EngineHost host, RaylibRenderer renderer, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            renderer.EndFrame();
        }
    }

    /// <summary>The game area's picture as drawn so far this frame (RGBA), through the renderer's own screenshot.</summary>
    internal static byte[] Pixels(RaylibRenderer renderer, string file)
    {
        Assert.True(renderer.SaveScreenshot(file), $"no screenshot written to {file}");
        return PngImage.Read(file).Rgba;
    }

    internal static double Psnr(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        double sum = 0;
        var n = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (i % 4 == 3) continue;
            var d = a[i] - b[i];
            sum += d * d;
            n++;
        }
        return sum == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / (sum / n));
    }

    private static void Keep(string level, string single, string merged)
    {
        if (string.IsNullOrEmpty(KeepPicturesIn)) return;
        Directory.CreateDirectory(KeepPicturesIn);
        File.Copy(single, Path.Combine(KeepPicturesIn, $"{level}-single.png"), overwrite: true);
        File.Copy(merged, Path.Combine(KeepPicturesIn, $"{level}-merged.png"), overwrite: true);
    }
}
