using BenchmarkDotNet.Attributes;
using Knobworks.Content.Scenes;
using Knobworks.Engine;

namespace Knobworks.Bench;

/// <summary>
/// One steady headless frame of the busiest level (the one with the most mesh renderers), after it has settled. Budget: ≤ 1% of a 60 Hz frame (167 µs), 0 B. There is no baseline row: the budget is the
/// frame, and the mean is read against it.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmarks
{
    private EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineHostOptions
        {
            BuildList = GameScenes.BuildList,
            Seed = 1,
            FrameSeconds = BenchHost.FrameSeconds,
            Assets = new Engine.Assets.DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")),
        });
        var busiest = RenderBenchmarks.Levels.MaxBy(level =>
        {
            host.LoadScene(level);
            host.Step(2);
            return Objects.FindAll<MeshRenderer>().Length;
        })!;
        host.LoadScene(busiest);
        host.Step(300);
        BenchHost.Require(SceneManager.GetActiveScene().Name == busiest, $"the level did not stay loaded ({SceneManager.GetActiveScene().Name})");
        BenchHost.Require(Objects.FindAll<MeshRenderer>().Length > 20, "the level has hardly any renderers");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "a steady headless frame of the busiest level (budget 167 us)")]
    public void SteadyFrame() => host.Runtime.Frame(BenchHost.FrameSeconds);
}
