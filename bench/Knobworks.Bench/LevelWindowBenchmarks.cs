using System.Diagnostics;
using System.Globalization;
using Knobworks.Content.Scenes;
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Raylib_cs;

namespace Knobworks.Bench;

/// <summary>
/// The window rows, as a player sees them at 540×960: every level and the menu drawn every frame, uncapped, with
/// the game's own anti-aliasing choice for this renderer, against the minimal raylib window drawing nothing
/// (clear and present) in the same run. Budget: 16.7 ms a frame (60 fps) for every level. Several rounds; the
/// spread of the rounds says how noisy the machine was. Run under a display with <c>--levels</c>.
/// </summary>
internal static class LevelWindowBenchmarks
{
    private const int Frames = 300;
    private const int WarmUp = 60;
    private const int Rounds = 3;
    private const double Budget = 1000.0 / 60.0;

    public static int Run()
    {
        var msaa = Antialiasing.Samples(MsaaSetting.Auto, Antialiasing.ExpectSoftware(Environment.GetEnvironmentVariable, Antialiasing.HasRenderNode)) > 0;
        var window = GameWindow.Open(540, 960, fullscreen: false, vsync: false, multisample: msaa);
        if (window is null)
        {
            Console.Error.WriteLine("The window rows need a display; run them under xvfb-run.");
            return 3;
        }
        Raylib.SetTargetFPS(0);
        string[] scenes = [MenuScene.Name, .. RenderBenchmarks.Levels, ShowroomScene.Name];
        var costs = scenes.ToDictionary(s => s, _ => new List<FrameCost>());
        var empty = new List<FrameCost>();
        var counts = new Dictionary<string, (int, int)>();
        using (window)
        {
            using var fonts = RaylibFonts.Load();
            using var renderer = new RaylibRenderer(() => window.Area, fonts);
            for (var round = 0; round < Rounds; round++)
            {
                empty.Add(RenderBenchmarks.Measure(EmptyFrame, Frames));
                foreach (var scene in scenes)
                {
                    using var host = RenderBenchmarks.LevelHost(renderer, fonts);
                    Knobworks.Engine.Screen.SetSize(window.Area.Width, window.Area.Height);
                    host.LoadScene(scene);
                    RenderBenchmarks.Measure(() => { host.Step(); renderer.EndFrame(); }, WarmUp);
                    costs[scene].Add(RenderBenchmarks.Measure(() => { host.Step(); renderer.EndFrame(); }, Frames));
                    counts[scene] = renderer.LastCounts;
                }
            }
        }

        var b = FrameCost.Median(empty);
        Console.WriteLine($"levels: 540x960, GL renderer {RaylibLog.GlRenderer ?? "unknown"}, anti-aliasing {(msaa ? "4x" : "off")}, {Frames} frames drawn uncapped, median of {Rounds} rounds");
        Console.WriteLine($"  minimal raylib window (clear, present) : {b.WallMs:0.00} ms/frame  rounds {Spread(empty)}");
        foreach (var scene in scenes)
        {
            var c = FrameCost.Median(costs[scene]);
            var (draws, triangles) = counts[scene];
            var verdict = c.WallMs <= Budget ? "holds 60 fps" : "BELOW 60 fps";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {scene,-12} {c.WallMs,6:0.00} ms/frame ({1000 / c.WallMs,5:0} fps uncapped, main-thread CPU {c.MainCpuMs:0.00} ms), {c.WallMs / b.WallMs:0.0}x the empty window, {draws} draws, {triangles} triangles: {verdict}  rounds {Spread(costs[scene])}"));
        }
        return 0;
    }

    /// <summary>
    /// The merging row (<c>--merge</c>): every level drawn with its still parts merged and with every part on its
    /// own, in turns within each round, in the same window and process, so the pair sees the same machine.
    /// </summary>
    public static int RunMerge()
    {
        var msaa = Antialiasing.Samples(MsaaSetting.Auto, Antialiasing.ExpectSoftware(Environment.GetEnvironmentVariable, Antialiasing.HasRenderNode)) > 0;
        var window = GameWindow.Open(540, 960, fullscreen: false, vsync: false, multisample: msaa);
        if (window is null)
        {
            Console.Error.WriteLine("The merging row needs a display; run it under xvfb-run.");
            return 3;
        }
        Raylib.SetTargetFPS(0);
        Console.WriteLine($"merge: 540x960, anti-aliasing {(msaa ? "4x" : "off")}, {Frames} frames drawn uncapped each way, {Rounds} rounds taken in turns, medians");
        var all = new List<(double Single, double Merged, double SingleCpu, double MergedCpu)>();
        using (window)
        {
            using var fonts = RaylibFonts.Load();
            using var renderer = new RaylibRenderer(() => window.Area, fonts);
            foreach (var scene in RenderBenchmarks.Levels)
            {
                using var host = RenderBenchmarks.LevelHost(renderer, fonts);
                Knobworks.Engine.Screen.SetSize(window.Area.Width, window.Area.Height);
                host.LoadScene(scene);
                var single = new List<FrameCost>();
                var merged = new List<FrameCost>();
                (int, int) singleCounts = default, mergedCounts = default;
                for (var round = 0; round < Rounds; round++)
                {
                    renderer.MergeStaticGeometry = false;
                    RenderBenchmarks.Measure(() => { host.Step(); renderer.EndFrame(); }, WarmUp);
                    single.Add(RenderBenchmarks.Measure(() => { host.Step(); renderer.EndFrame(); }, Frames));
                    singleCounts = renderer.LastCounts;
                    renderer.MergeStaticGeometry = true;
                    RenderBenchmarks.Measure(() => { host.Step(); renderer.EndFrame(); }, WarmUp);
                    merged.Add(RenderBenchmarks.Measure(() => { host.Step(); renderer.EndFrame(); }, Frames));
                    mergedCounts = renderer.LastCounts;
                }
                var s = FrameCost.Median(single);
                var m = FrameCost.Median(merged);
                all.Add((s.WallMs, m.WallMs, s.MainCpuMs, m.MainCpuMs));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {scene,-12} on their own {s.WallMs,6:0.00} ms (main {s.MainCpuMs:0.00}), {singleCounts.Item1,3} draws | merged {m.WallMs,6:0.00} ms (main {m.MainCpuMs:0.00}), {mergedCounts.Item1,3} draws | {m.WallMs / s.WallMs:0.00}x wall, {m.MainCpuMs / s.MainCpuMs:0.00}x main"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  median over the levels: {Median(all.Select(a => a.Merged / a.Single)):0.00}x wall, {Median(all.Select(a => a.MergedCpu / a.SingleCpu)):0.00}x main-thread CPU"));
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2];
    }

    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.EndDrawing();
    }

    private static string Spread(List<FrameCost> costs) =>
        string.Create(CultureInfo.InvariantCulture, $"{costs.Min(c => c.WallMs):0.00}–{costs.Max(c => c.WallMs):0.00}");
}

/// <summary>
/// The idle row: the game's level left alone in its window, CPU per second of the whole process read from
/// /proc over ten seconds after it settled. Budget: under 5% of one core. Run under a display with <c>--idle</c>
/// (Linux); <c>--game DIR</c> times a published build.
/// </summary>
internal static class IdleBenchmarks
{
    private const int SettleSeconds = 6;
    private const int MeasureSeconds = 10;

    public static int Run(string[] args)
    {
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("The idle row reads /proc; it runs on Linux.");
            return 2;
        }
        var game = StartupBenchmarks.GamePath(args);
        var data = Path.Combine(Path.GetTempPath(), "knobworks-bench-idle");
        Console.WriteLine($"idle: each level left alone for {MeasureSeconds} s after {SettleSeconds} s, CPU of the whole process from /proc/PID/stat");
        foreach (var level in RenderBenchmarks.Levels)
        {
            var start = StartupBenchmarks.StartInfo(game, ["--scene", level, "--consent", "accept", "--data-dir", data, "--frames", "100000"]);
            using var p = Process.Start(start)!;
            p.OutputDataReceived += static (_, _) => { };
            p.ErrorDataReceived += static (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            try
            {
                Thread.Sleep(SettleSeconds * 1000);
                var before = CpuTicks(p.Id);
                var sw = Stopwatch.StartNew();
                Thread.Sleep(MeasureSeconds * 1000);
                var used = (CpuTicks(p.Id) - before) / (double)TicksPerSecond;
                var share = used / sw.Elapsed.TotalSeconds * 100;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {level,-12} {share:0.0}% of one core ({used:0.00} s CPU in {sw.Elapsed.TotalSeconds:0.0} s) (budget < 5%)"));
            }
            finally
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }
        }
        return 0;
    }

    // USER_HZ: the unit of utime and stime in /proc/PID/stat, 100 on every Linux the game runs on.
    private const int TicksPerSecond = 100;

    /// <summary>utime + stime of a process, from /proc/PID/stat (fields 14 and 15, after the command's parentheses).</summary>
    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }
}
