using BenchmarkDotNet.Running;

namespace Knobworks.Bench;

/// <summary>Runs the suite; pass BenchmarkDotNet options such as --filter '*' or --job short.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
