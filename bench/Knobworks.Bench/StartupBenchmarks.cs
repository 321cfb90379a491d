using System.Diagnostics;
using Raylib_cs;

namespace Knobworks.Bench;

/// <summary>
/// Process start to the first presented frame: the game (its start-up scene, and the showroom) against a
/// minimal raylib window program, both fresh .NET processes. Budget: ≤ 1.5×. Run under a display with
/// <c>--startup</c>; the minimal program is this same executable with <c>--minimal-window</c>.
/// </summary>
internal static class StartupBenchmarks
{
    private const int Runs = 7;
    private const string Presented = "FIRST FRAME PRESENTED";

    public static int Run()
    {
        var game = typeof(Knobworks.Desktop.Program).Assembly.Location;
        var self = typeof(StartupBenchmarks).Assembly.Location;
        var data = Path.Combine(Path.GetTempPath(), "knobworks-bench-startup");

        // One untimed run of each fills the disk cache.
        Measure(self, ["--minimal-window"], Presented);
        Measure(game, ["--frames", "1", "--data-dir", data], "First frame presented");

        var bare = new List<double>();
        var startup = new List<double>();
        var showroom = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            bare.Add(Measure(self, ["--minimal-window"], Presented));
            startup.Add(Measure(game, ["--frames", "1", "--data-dir", data], "First frame presented"));
            showroom.Add(Measure(game, ["--frames", "1", "--scene", "Showroom", "--data-dir", data], "First frame presented"));
        }
        var b = RenderBenchmarks.Median(bare);
        var s = RenderBenchmarks.Median(startup);
        var r = RenderBenchmarks.Median(showroom);
        Console.WriteLine($"startup: process start to first presented frame, median of {Runs}");
        Console.WriteLine($"  minimal raylib window : {b:0} ms");
        Console.WriteLine($"  game, start-up scene  : {s:0} ms   ratio {s / b:0.00}x (budget 1.5x)");
        Console.WriteLine($"  game, Showroom        : {r:0} ms   ratio {r / b:0.00}x");
        return 0;
    }

    /// <summary>Milliseconds from starting <paramref name="dll"/> until it writes a line containing <paramref name="marker"/>.</summary>
    private static double Measure(string dll, string[] args, string marker)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        var seen = new TaskCompletionSource<double>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"could not start {dll}");
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data?.Contains(marker, StringComparison.Ordinal) == true) seen.TrySetResult(sw.Elapsed.TotalMilliseconds);
        }
        p.OutputDataReceived += OnLine;
        p.ErrorDataReceived += OnLine;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (!seen.Task.IsCompleted) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} never presented a frame (exit {p.ExitCode}).");
        return seen.Task.Result;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";

    /// <summary>The baseline: open a window, clear it, present once, say so, close.</summary>
    public static int MinimalWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "minimal");
        if (!Raylib.IsWindowReady()) return 3;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.EndDrawing();
        Console.WriteLine(Presented);
        Raylib.CloseWindow();
        return 0;
    }
}

/// <summary>The bench program's window modes, which print figures instead of running BenchmarkDotNet.</summary>
internal static class WindowBenchModes
{
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = args.FirstOrDefault() switch
        {
            "--render" => RenderBenchmarks.Run(),
            "--startup" => StartupBenchmarks.Run(),
            "--minimal-window" => StartupBenchmarks.MinimalWindow(),
            _ => -1,
        };
        return exitCode != -1;
    }
}
