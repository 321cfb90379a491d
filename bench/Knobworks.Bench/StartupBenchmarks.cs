using System.Diagnostics;
using Raylib_cs;

namespace Knobworks.Bench;

/// <summary>
/// Start-up as a player sees it: process start to the menu's first drawn frame, against a minimal raylib window
/// program that opens, clears and presents once (budget ≤ 1.2×); and a headless run of one frame to its exit,
/// against a trivial console program (budget ≤ 2×). All are fresh .NET processes; the baselines are this same
/// executable with <c>--minimal-window</c> and <c>--trivial</c>. Run under a display with <c>--startup</c>, and
/// give <c>--game DIR</c> to time a published build (<c>dotnet publish -c Release</c>, ReadyToRun, or the native
/// ahead-of-time one) instead of the plain one beside the bench.
/// </summary>
internal static class StartupBenchmarks
{
    private const int Runs = 7;
    private const string Presented = "FIRST FRAME PRESENTED";
    private const string MenuShown = "First frame presented";

    public static int Run(string[] args)
    {
        var game = GamePath(args);
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"No game at {game}; publish it first (dotnet publish src/Knobworks.Desktop -c Release -o DIR).");
            return 2;
        }
        var self = typeof(StartupBenchmarks).Assembly.Location;
        var data = Path.Combine(Path.GetTempPath(), "knobworks-bench-startup");
        // The consent dialog is answered so the first picture is the menu, as on every run after the first.
        string[] menu = ["--frames", "600", "--consent", "accept", "--data-dir", data];
        string[] headless = ["--headless", "--frames", "1", "--data-dir", data];

        // One untimed run of each fills the disk cache.
        Measure(self, ["--minimal-window"], Presented);
        MeasureMenu(game, menu);
        Measure(self, ["--trivial"], null);
        Measure(game, headless, null);

        var bare = new List<double>();
        var startup = new List<double>();
        var trivial = new List<double>();
        var quiet = new List<double>();
        for (var i = 0; i < Runs; i++)
        {
            bare.Add(Measure(self, ["--minimal-window"], Presented));
            startup.Add(MeasureMenu(game, menu));
            trivial.Add(Measure(self, ["--trivial"], null));
            quiet.Add(Measure(game, headless, null));
        }
        var b = RenderBenchmarks.Median(bare);
        var s = RenderBenchmarks.Median(startup);
        var t = RenderBenchmarks.Median(trivial);
        var h = RenderBenchmarks.Median(quiet);
        Console.WriteLine($"startup: median of {Runs}, game at {Path.GetDirectoryName(game)}");
        Console.WriteLine($"  minimal raylib window, first frame : {b:0} ms   (runs: {Join(bare)})");
        Console.WriteLine($"  game, the menu's first drawn frame : {s:0} ms   (runs: {Join(startup)})   ratio {s / b:0.00}x (budget 1.2x)");
        Console.WriteLine($"  trivial console program, to exit   : {t:0} ms   (runs: {Join(trivial)})");
        Console.WriteLine($"  game headless, one frame, to exit  : {h:0} ms   (runs: {Join(quiet)})   ratio {h / t:0.00}x (budget 2x)");
        return 0;
    }

    /// <summary>
    /// The game to time: the published one of <c>--game DIR</c> (its knobworks.dll, or for a native build, which has
    /// none, its knobworks program), else the plain build beside the bench.
    /// </summary>
    internal static string GamePath(string[] args)
    {
        if (ArgAfter(args, "--game") is not { } dir) return typeof(Knobworks.Desktop.Program).Assembly.Location;
        var folder = Path.GetFullPath(dir);
        var dll = Path.Combine(folder, "knobworks.dll");
        var program = Path.Combine(folder, OperatingSystem.IsWindows() ? "knobworks.exe" : "knobworks");
        return !File.Exists(dll) && File.Exists(program) ? program : dll;
    }

    /// <summary>How to start <paramref name="game"/> (a dll or a native program) with <paramref name="args"/>, its output read by the caller.</summary>
    internal static ProcessStartInfo StartInfo(string game, IEnumerable<string> args)
    {
        var launcher = Launcher(game);
        var start = new ProcessStartInfo(launcher ?? DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (launcher is null) start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static string Join(List<double> values) => string.Join(", ", values.Select(v => v.ToString("0")));

    private static string? ArgAfter(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>Milliseconds to the game's first drawn frame, which must be the menu's.</summary>
    private static double MeasureMenu(string game, string[] args)
    {
        string? line = null;
        var ms = Measure(game, args, MenuShown, l => line = l);
        if (line?.Contains("(scene Menu", StringComparison.Ordinal) != true)
            throw new InvalidOperationException($"The game's first drawn frame was not the menu's: {line}");
        return ms;
    }

    /// <summary>
    /// Milliseconds from starting <paramref name="dll"/> until it writes a line containing <paramref name="marker"/>
    /// (then it is stopped), or until it exits when there is no marker.
    /// </summary>
    private static double Measure(string dll, string[] args, string? marker, Action<string>? seenLine = null)
    {
        var start = StartInfo(dll, args);
        var seen = new TaskCompletionSource<double>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"could not start {dll}");
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (marker is null || e.Data?.Contains(marker, StringComparison.Ordinal) != true) return;
            if (seen.TrySetResult(sw.Elapsed.TotalMilliseconds)) seenLine?.Invoke(e.Data);
        }
        p.OutputDataReceived += OnLine;
        p.ErrorDataReceived += OnLine;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (marker is null)
        {
            if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            var exited = sw.Elapsed.TotalMilliseconds;
            if (p.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} exited with {p.ExitCode}.");
            return exited;
        }
        if (seen.Task.Wait(60_000) && !p.HasExited) p.Kill(entireProcessTree: true);
        if (!p.WaitForExit(60_000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (!seen.Task.IsCompleted) throw new InvalidOperationException($"{Path.GetFileName(dll)} {string.Join(' ', args)} never presented a frame (exit {p.ExitCode}).");
        return seen.Task.Result;
    }

    /// <summary>
    /// The program to start for <paramref name="dll"/>: itself when it is a native program (an ahead-of-time build);
    /// the program beside it when its folder carries its own .NET runtime (the published build): such a build runs
    /// only that way, as a player starts it. Null for a build that runs on the installed runtime.
    /// </summary>
    private static string? Launcher(string dll)
    {
        if (!dll.EndsWith(".dll", StringComparison.OrdinalIgnoreCase)) return dll;
        var folder = Path.GetDirectoryName(dll)!;
        var runtime = OperatingSystem.IsWindows() ? "coreclr.dll" : OperatingSystem.IsMacOS() ? "libcoreclr.dylib" : "libcoreclr.so";
        var program = Path.Combine(folder, Path.GetFileNameWithoutExtension(dll) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        return File.Exists(Path.Combine(folder, runtime)) && File.Exists(program) ? program : null;
    }

    internal static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self
        : "dotnet";

    /// <summary>The headless baseline: a console program that prints one line and exits.</summary>
    public static int Trivial()
    {
        Console.WriteLine("hello");
        return 0;
    }

    /// <summary>The baseline: open a window, clear it, present once, say so, close.</summary>
    public static int MinimalWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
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
            "--levels" => LevelWindowBenchmarks.Run(),
            "--merge" => LevelWindowBenchmarks.RunMerge(),
            "--idle" => IdleBenchmarks.Run(args),
            "--startup" => StartupBenchmarks.Run(args),
            "--minimal-window" => StartupBenchmarks.MinimalWindow(),
            "--trivial" => StartupBenchmarks.Trivial(),
            _ => -1,
        };
        return exitCode != -1;
    }
}
