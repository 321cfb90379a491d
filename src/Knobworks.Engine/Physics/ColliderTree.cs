using System.Numerics;
using System.Runtime.CompilerServices;

namespace Knobworks.Engine;

/// <summary>
/// A bounding-volume hierarchy over the world boxes of the colliders that do not belong to rigid bodies.
/// Built when colliders come or go, refitted in place when they only move.
/// </summary>
internal sealed class ColliderTree
{
    private const int LeafSize = 2;

    /// <summary>A node; <see cref="Count"/> &gt; 0 marks a leaf over Order[Start..Start+Count), else the children are Start and Start + 1.</summary>
    internal struct Node
    {
        public Vector3 Min;
        public int Start;
        public Vector3 Max;
        public int Count;
    }

    private Vector3[] centroids = [];

    public Node[] Nodes = [];
    public int NodeCount;
    /// <summary>Shape indices in leaf order.</summary>
    public int[] Order = [];

    public void Build(ColliderShape[] shapes, int count)
    {
        NodeCount = 0;
        if (count == 0) return;
        if (Nodes.Length < 2 * count) Nodes = new Node[2 * count];
        if (Order.Length < count) Order = new int[count];
        if (centroids.Length < count) centroids = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            Order[i] = i;
            ref readonly var s = ref shapes[i];
            centroids[i] = s.Kind == ShapeKind.None ? Vector3.Zero : (s.Min + s.Max) * 0.5f;
        }
        NodeCount = 1;
        BuildNode(0, 0, count, shapes);
    }

    private void BuildNode(int index, int start, int count, ColliderShape[] shapes)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cMin = new Vector3(float.PositiveInfinity);
        var cMax = new Vector3(float.NegativeInfinity);
        for (var i = start; i < start + count; i++)
        {
            var k = Order[i];
            min = Vector3.Min(min, shapes[k].Min);
            max = Vector3.Max(max, shapes[k].Max);
            cMin = Vector3.Min(cMin, centroids[k]);
            cMax = Vector3.Max(cMax, centroids[k]);
        }
        ref var node = ref Nodes[index];
        node.Min = min;
        node.Max = max;
        if (count <= LeafSize)
        {
            node.Start = start;
            node.Count = count;
            return;
        }

        var spread = cMax - cMin;
        var axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        var half = count / 2;
        SelectNth(start, start + count - 1, start + half, axis);

        var left = NodeCount;
        NodeCount += 2;
        node.Start = left;
        node.Count = 0;
        BuildNode(left, start, half, shapes);
        BuildNode(left + 1, start + half, count - half, shapes);
    }

    /// <summary>Reorders Order[lo..hi] so that the element at <paramref name="nth"/> splits smaller centroids from larger ones.</summary>
    private void SelectNth(int lo, int hi, int nth, int axis)
    {
        while (hi > lo)
        {
            var pivot = Key(Order[(lo + hi) >>> 1], axis);
            var i = lo;
            var j = hi;
            while (i <= j)
            {
                while (Key(Order[i], axis) < pivot) i++;
                while (Key(Order[j], axis) > pivot) j--;
                if (i > j) break;
                (Order[i], Order[j]) = (Order[j], Order[i]);
                i++;
                j--;
            }
            if (nth <= j) hi = j;
            else if (nth >= i) lo = i;
            else return;
        }
    }

    private float Key(int shape, int axis) => axis switch
    {
        0 => centroids[shape].X,
        1 => centroids[shape].Y,
        _ => centroids[shape].Z,
    };

    /// <summary>Recomputes every node's box from the shapes' current boxes, bottom up.</summary>
    public void Refit(ColliderShape[] shapes)
    {
        // Children always come after their parent, so a reverse walk sees them first.
        for (var n = NodeCount - 1; n >= 0; n--)
        {
            ref var node = ref Nodes[n];
            if (node.Count > 0)
            {
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                for (var i = node.Start; i < node.Start + node.Count; i++)
                {
                    min = Vector3.Min(min, shapes[Order[i]].Min);
                    max = Vector3.Max(max, shapes[Order[i]].Max);
                }
                node.Min = min;
                node.Max = max;
            }
            else
            {
                ref readonly var l = ref Nodes[node.Start];
                ref readonly var r = ref Nodes[node.Start + 1];
                node.Min = Vector3.Min(l.Min, r.Min);
                node.Max = Vector3.Max(l.Max, r.Max);
            }
        }
    }

    /// <summary>Adds the index of every shape whose box overlaps [min, max] to <paramref name="results"/>.</summary>
    public void Overlaps(Vector3 min, Vector3 max, List<int> results)
    {
        if (NodeCount == 0) return;
        Span<int> stack = stackalloc int[64];
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            ref readonly var node = ref Nodes[stack[--sp]];
            if (node.Min.X > max.X || node.Max.X < min.X || node.Min.Y > max.Y || node.Max.Y < min.Y || node.Min.Z > max.Z || node.Max.Z < min.Z)
                continue;
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++) results.Add(Order[i]);
            }
            else if (sp + 2 <= stack.Length)
            {
                stack[sp++] = node.Start;
                stack[sp++] = node.Start + 1;
            }
        }
    }

    /// <summary>Slab test of a ray (origin, safe inverse direction) against a node box; <paramref name="enter"/> is the entry distance.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool HitsBox(in Node node, Vector3 origin, Vector3 inverse, float maxT, out float enter)
    {
        var t1 = (node.Min - origin) * inverse;
        var t2 = (node.Max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        enter = Max(Max(near.X, near.Y), Max(near.Z, 0f));
        var exit = Min(Min(far.X, far.Y), Min(far.Z, maxT));
        return enter <= exit;
    }

    /// <summary>1 / d per component, with zero parts replaced by a tiny signed value so no slab ever computes 0 × ∞.</summary>
    public static Vector3 SafeInverse(Vector3 d) => new(SafeInverse(d.X), SafeInverse(d.Y), SafeInverse(d.Z));

    private static float SafeInverse(float x) => 1f / (MathF.Abs(x) < 1e-20f ? (x < 0f ? -1e-20f : 1e-20f) : x);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Max(float a, float b) => a > b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Min(float a, float b) => a < b ? a : b;
}
