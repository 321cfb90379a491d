using System.Reflection;
using BenchmarkDotNet.Attributes;
using Knobworks.Engine;

namespace Knobworks.Bench;

/// <summary>The work both sides of the dispatch comparison do per object per frame.</summary>
internal interface ITicker
{
    void Tick();
}

/// <summary>A behaviour that overrides Update and does the baseline's work in it.</summary>
internal sealed class TickingBehaviour : Behaviour, ITicker
{
    public long Ticks;

    protected override void Update() => Tick();

    public void Tick() => Ticks++;
}

/// <summary>A behaviour that overrides nothing: the engine must not call it per frame.</summary>
internal sealed class QuietBehaviour : Behaviour;

/// <summary>
/// Update dispatch to 10,000 behaviours, 1,000 of which override Update, against a for loop over an
/// interface array holding the same 1,000 objects. Budget: ≤ 1.3× the loop, 0 B per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameDispatchBenchmarks
{
    public const int Components = 10_000;
    public const int Updating = 1_000;

    private EngineHost host = null!;
    private EngineRuntime runtime = null!;
    private TickingBehaviour[] updating = null!;
    private ITicker[] tickers = null!;
    private DispatchList updateList = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Start("Dispatch", static scene =>
        {
            // Every tenth object updates, so the updating ones sit among the quiet ones as in a real scene.
            for (var i = 0; i < Components; i++)
            {
                var go = scene.Create($"Object {i}");
                if (i % (Components / Updating) == 0) go.AddComponent<TickingBehaviour>();
                else go.AddComponent<QuietBehaviour>();
            }
        });
        runtime = host.Runtime;
        updating = Objects.FindAll<TickingBehaviour>();
        tickers = Array.ConvertAll(updating, static t => (ITicker)t);
        BenchHost.Require(updating.Length == Updating, $"{updating.Length} updating behaviours instead of {Updating}");
        BenchHost.Require(Objects.FindAll<QuietBehaviour>().Length == Components - Updating, "quiet behaviours missing");
        BenchHost.Require(runtime.UpdateCount == Updating, $"the runtime updates {runtime.UpdateCount} behaviours instead of {Updating}");

        // The Update list is a private detail of the runtime; reaching it once here lets the walk be timed on its own.
        var field = typeof(EngineRuntime).GetField("updateList", BindingFlags.Instance | BindingFlags.NonPublic);
        BenchHost.Require(field?.GetValue(runtime) is DispatchList, "EngineRuntime has no DispatchList field 'updateList' any more");
        updateList = (DispatchList)field!.GetValue(runtime)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            // Every frame the run timed must have reached every updating behaviour once, or the figure is of nothing.
            var first = updating[0];
            var last = updating[^1];
            BenchHost.Require(first.Ticks == last.Ticks && first.Ticks >= Time.FrameCount,
                $"after {Time.FrameCount} frames the updating behaviours ticked {first.Ticks} and {last.Ticks} times");
        }
        finally
        {
            host.Dispose();
        }
    }

    [Benchmark(Baseline = true, Description = "for loop over ITicker[1000]")]
    public void InterfaceLoop()
    {
        var items = tickers;
        for (var i = 0; i < items.Length; i++) items[i].Tick();
    }

    [Benchmark(Description = "EngineRuntime.Frame, 10,000 behaviours")]
    public void EngineFrame() => runtime.Frame(BenchHost.FrameSeconds);

    [Benchmark(Description = "Update DispatchList.Walk alone")]
    public void DispatchOnly() => updateList.Walk(runtime);
}
