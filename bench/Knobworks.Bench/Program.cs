using BenchmarkDotNet.Running;

namespace Knobworks.Bench;

/// <summary>Runs the suite; pass BenchmarkDotNet options such as --filter '*' or --job short.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // --render, --startup: window benchmarks with their own harness (they need a display).
        if (WindowBenchModes.TryRun(args, out var exitCode)) return exitCode;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
