using BenchmarkDotNet.Running;

namespace Knobworks.Bench;

/// <summary>Runs the suite; pass BenchmarkDotNet options such as --filter '*' or --job short.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // --render, --startup: window benchmarks with their own harness (they need a display).
        if (WindowBenchModes.TryRun(args, out var exitCode)) return exitCode;
        return RunSuite(args);
    }

    // Apart from Main, so the start-up baselines (--trivial, --minimal-window) never load BenchmarkDotNet.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int RunSuite(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
