using System.Numerics;
using BenchmarkDotNet.Attributes;
using Knobworks.Engine;

namespace Knobworks.Bench;

/// <summary>
/// One frame of 10,000 active position tweens against a plain array of the same eased lerps (out-quad, yoyo)
/// writing the same transforms, and the cost of starting a tween once the pool is warm.
/// Budget: ≤ 2× the plain lerps writing the transforms, 0 B per frame and per tween start. The lerps into a bare Vector3[] show
/// what the transform writes themselves cost.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    public const int Active = 10_000;
    public const int Starts = 1_000;
    private const float Duration = 1.5f;

    private struct Lerp
    {
        public Vector3 From;
        public Vector3 To;
        public float Elapsed;
        public float Duration;

        /// <summary>Advances the yoyo by <paramref name="dt"/> and returns the out-quad eased position.</summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public Vector3 Step(float dt)
        {
            Elapsed += dt;
            if (Elapsed >= 2f * Duration) Elapsed -= 2f * Duration;
            var p = Elapsed < Duration ? Elapsed / Duration : 2f - Elapsed / Duration;
            var e = p * (2f - p);
            return From + (To - From) * e;
        }
    }

    private EngineHost host = null!;
    private TweenManager tweens = null!;
    private Transform[] targets = null!;
    private Transform[] starters = null!;
    private Tween[] started = null!;
    private Lerp[] lerps = null!;
    private Vector3[] values = null!;
    private float frameSeconds;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHost.Start("Tweens", static scene =>
        {
            for (var i = 0; i < Active; i++) scene.Create($"Tweened {i}");
            for (var i = 0; i < Starts; i++) scene.Create($"Starter {i}");
        });
        var all = host.Runtime.Scenes.Active!.GetRootGameObjects();
        targets = all.Take(Active).Select(g => g.Transform).ToArray();
        starters = all.Skip(Active).Select(g => g.Transform).ToArray();
        started = new Tween[Starts];
        lerps = new Lerp[Active];
        values = new Vector3[Active];
        frameSeconds = (float)BenchHost.FrameSeconds;

        for (var i = 0; i < Active; i++)
        {
            var to = new Vector3(i % 100, i / 100, 1);
            // The lerp starts where the tween starts, so both sides move between the same two points.
            lerps[i] = new Lerp { From = targets[i].LocalPosition, To = to, Duration = Duration };
            targets[i].DoLocalMove(to, Duration).SetLoops(-1, LoopType.Yoyo);
        }
        tweens = Tweens.Manager;
        // The frame streams through the hot records: one cache line each at most.
        BenchHost.Require(System.Runtime.CompilerServices.Unsafe.SizeOf<TweenRecord>() <= 64,
            $"a hot tween record is {System.Runtime.CompilerServices.Unsafe.SizeOf<TweenRecord>()} bytes, more than a cache line");
        host.Step(3);
        BenchHost.Require(tweens.ActiveCount == Active, $"{tweens.ActiveCount} active tweens instead of {Active}");
        BenchHost.Require(targets[Active - 1].LocalPosition != Vector3.Zero, "the tweens did not move their targets");

        // Warm the pool for the start benchmark.
        StartAndKill();
        BenchHost.Require(tweens.ActiveCount == Active, "the start benchmark leaked tweens");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The lerps alone, computing values nobody uses: the floor under any tween system.</summary>
    [Benchmark(Description = "plain array of 10,000 eased lerps into a Vector3[]")]
    public void PlainLerps()
    {
        var items = lerps;
        var output = values;
        var dt = frameSeconds;
        for (var i = 0; i < items.Length; i++)
        {
            output[i] = items[i].Step(dt);
        }
    }

    /// <summary>The baseline of the budget: the same work as the tweens, moving the transforms, without a tween system.</summary>
    [Benchmark(Baseline = true, Description = "plain array of 10,000 eased lerps written to the transforms")]
    public void PlainLerpsToTransforms()
    {
        var items = lerps;
        var output = targets;
        var dt = frameSeconds;
        for (var i = 0; i < items.Length; i++)
        {
            output[i].LocalPosition = items[i].Step(dt);
        }
    }

    [Benchmark(Description = "10,000 DoLocalMove tweens, one frame")]
    public void TweenFrame() => tweens.Run();

    [Benchmark(OperationsPerInvoke = Starts, Description = "start a DoLocalMove tween (then kill it), per start")]
    public void StartAndKill()
    {
        var items = starters;
        var handles = started;
        for (var i = 0; i < items.Length; i++)
            handles[i] = items[i].DoLocalMove(Vector3.One, Duration).SetEase(Ease.InOutCubic).SetLoops(2, LoopType.Yoyo);
        for (var i = 0; i < handles.Length; i++) handles[i].Kill();
    }
}
