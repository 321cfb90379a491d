using System.Numerics;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using Knobworks.Engine;

namespace Knobworks.Bench;

/// <summary>
/// Writing the local positions of 10,000 transforms (a thousand parents with nine children each, as a room's
/// devices are built) against the same stores into a bare Vector3[]. Budget: ≤ 2× the bare stores, 0 B. A write
/// marks nothing below it; the children notice on their next read. The setup checks that the transforms lie side
/// by side as the run makes them (one small record each). A transform physics watches (it or one below it carries a
/// collider) also bumps the run's change counter; a row beside the budgeted one shows what that costs.
/// </summary>
[MemoryDiagnoser]
public class TransformWriteBenchmarks
{
    public const int Count = 10_000;
    private const int ChildrenPerParent = 9;

    private EngineHost host = null!;
    private Transform[] transforms = null!;
    private Vector3[] bare = null!;
    private Plain[] plain = null!;
    private Vector3[] values = null!;

    [GlobalSetup]
    public void Setup() => Build(withColliders: false);

    /// <summary>The same scene with a box collider on every object, which physics has seen once: every write then also tells ray casts.</summary>
    [GlobalSetup(Target = nameof(ColliderTransformWrites))]
    public void SetupWithColliders() => Build(withColliders: true);

    private void Build(bool withColliders)
    {
        host = BenchHost.Start("Transforms", scene =>
        {
            for (var p = 0; p < Count / (ChildrenPerParent + 1); p++)
            {
                var parent = scene.Create($"Parent {p}");
                if (withColliders) parent.AddComponent<BoxCollider>();
                for (var c = 0; c < ChildrenPerParent; c++)
                {
                    var child = scene.Create($"Child {p}.{c}", parent.Transform);
                    if (withColliders) child.AddComponent<BoxCollider>();
                }
            }
        });
        if (withColliders) _ = Physics.Raycast(new Ray(new Vector3(0f, 0f, -10f), Vector3.UnitZ));
        var all = new List<Transform>();
        foreach (var root in host.Runtime.Scenes.Active!.GetRootGameObjects())
        {
            all.Add(root.Transform);
            foreach (var child in root.Transform.Children) all.Add(child);
        }
        transforms = [.. all];
        BenchHost.Require(transforms.Length == Count, $"{transforms.Length} transforms instead of {Count}");
        bare = new Vector3[Count];
        plain = new Plain[Count];
        for (var i = 0; i < Count; i++) plain[i] = new Plain();
        values = new Vector3[Count];
        for (var i = 0; i < Count; i++) values[i] = new Vector3(i, i * 0.5f, -i);
        // Every world matrix read once, as after a drawn frame.
        foreach (var t in transforms) _ = t.LocalToWorld;
        var spacing = MedianSpacing(transforms);
        BenchHost.Require(spacing <= MaxSpacing, $"transforms lie {spacing} bytes apart, not side by side ({MaxSpacing} at most)");
    }

    /// <summary>Transforms made in a row are small records side by side; a grown record or a lost block layout fails the setup.</summary>
    private const long MaxSpacing = 56;

    private static long MedianSpacing(Transform[] all)
    {
        GC.Collect();
        var gaps = new long[all.Length - 1];
        for (var i = 0; i < gaps.Length; i++)
            gaps[i] = Math.Abs((long)Unsafe.ByteOffset(ref FirstByte(all[i]), ref FirstByte(all[i + 1])));
        Array.Sort(gaps);
        return gaps[gaps.Length / 2];
    }

    /// <summary>The first byte of an object's fields: where it lies in memory, for as long as the caller holds it.</summary>
    private static ref byte FirstByte(object o) => ref Unsafe.As<StrongBox<byte>>(o).Value;

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            // Each row runs in a process of its own: one of the two kinds of write must have happened.
            BenchHost.Require(transforms[^1].LocalPosition == values[^1] || bare[^1] == values[^1] || plain[^1].Position == values[^1], "none of the writes happened");
        }
        finally
        {
            host.Dispose();
        }
    }

    private sealed class Plain
    {
        public Vector3 Position;
    }

    [Benchmark(Baseline = true, Description = "10,000 stores into a bare Vector3[]")]
    public void BareStores()
    {
        var output = bare;
        var input = values;
        for (var i = 0; i < input.Length; i++) output[i] = input[i];
    }

    /// <summary>The same stores into a field of 10,000 small objects: what reaching an object per write costs by itself.</summary>
    [Benchmark(Description = "10,000 stores into a field of plain objects")]
    public void PlainObjectStores()
    {
        var output = plain;
        var input = values;
        for (var i = 0; i < input.Length; i++) output[i].Position = input[i];
    }

    [Benchmark(Description = "10,000 Transform.LocalPosition writes")]
    public void TransformWrites()
    {
        var output = transforms;
        var input = values;
        for (var i = 0; i < input.Length; i++) output[i].LocalPosition = input[i];
    }

    /// <summary>The same writes to transforms carrying colliders: each also bumps the run's change counter, so no budget of its own.</summary>
    [Benchmark(Description = "10,000 LocalPosition writes, every transform carrying a collider")]
    public void ColliderTransformWrites()
    {
        var output = transforms;
        var input = values;
        for (var i = 0; i < input.Length; i++) output[i].LocalPosition = input[i];
    }
}
