using System.Numerics;

namespace Knobworks.Engine;

/// <summary>
/// The colliders and rigid bodies of one runtime: ray casts against them, and the rigid-body step that runs
/// after each fixed step's FixedUpdate calls.
/// </summary>
/// <remarks>
/// Colliders that belong to no rigid body sit in a bounding-volume tree, rebuilt when colliders come or go and
/// refitted when one of them moved (one compare tells that nothing did); colliders of rigid bodies move often and
/// are tested one by one. Inactive objects, disabled colliders and layers are checked only for shapes the ray
/// actually meets, so changing them costs nothing.
/// </remarks>
public sealed partial class PhysicsWorld : IFrameSystem
{
    private readonly List<Collider> colliders = [];
    private readonly List<Rigidbody> bodies = [];
    private readonly ColliderSet fixedSet = new();
    private readonly ColliderSet movingSet = new();
    private readonly ColliderTree tree = new();
    private readonly int[] traversalNodes = new int[64];
    private readonly float[] traversalEnter = new float[64];
    private bool structureDirty = true;
    private int seenChangeStamp;
    private int seenHierarchyStamp;
    private int shapeStamp;
    private int seenShapeStamp;
    private readonly TransformStore stamps;

    internal PhysicsWorld(EngineRuntime runtime) => stamps = runtime.TransformStore;

    /// <summary>The world of the running engine.</summary>
    public static PhysicsWorld Current => EngineRuntime.Current.Physics;

    /// <summary>Acceleration applied to every body that uses gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>How many colliders the tree holds (those of no rigid body), after bringing it up to date.</summary>
    internal int TreeColliderCount
    {
        get
        {
            Sync();
            return fixedSet.Count;
        }
    }

    internal void Register(Collider collider)
    {
        colliders.Add(collider);
        structureDirty = true;
    }

    internal void Unregister(Collider collider) => structureDirty = true;

    internal void Register(Rigidbody body)
    {
        bodies.Add(body);
        structureDirty = true;
    }

    internal void Unregister(Rigidbody body) => structureDirty = true;

    internal void ShapeChanged() => shapeStamp++;

    /// <summary>The nearest hit of the ray within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    /// <returns>False for no hit, and for a ray whose origin or direction is not finite or whose direction is zero.</returns>
    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        if (!ray.IsValid || !(maxDistance > 0f)) return false;
        Sync();

        var origin = ray.Origin;
        var direction = ray.Direction;
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = default(Vector3);

        if (tree.NodeCount > 0)
            CastTree(origin, direction, layerMask, ref best, ref bestCollider, ref bestNormal);

        var moving = movingSet;
        for (var i = 0; i < moving.Count; i++)
        {
            if (moving.Shapes[i].Raycast(origin, direction, best, out var t, out var normal) && Accepts(moving.Colliders[i], layerMask))
            {
                best = t;
                bestCollider = moving.Colliders[i];
                bestNormal = normal;
            }
        }

        if (bestCollider is null) return false;
        hit = new RaycastHit(origin + direction * best, bestNormal, best, bestCollider);
        return true;
    }

    private void CastTree(Vector3 origin, Vector3 direction, int layerMask, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        var nodes = tree.Nodes;
        var order = tree.Order;
        var shapes = fixedSet.Shapes;
        var inverse = ColliderTree.SafeInverse(direction);
        if (!ColliderTree.HitsBox(nodes[0], origin, inverse, best, out _)) return;

        // The stack lives on the world: casts never nest, and a fresh stackalloc would be zeroed on every ray.
        var stackNode = traversalNodes;
        var stackEnter = traversalEnter;
        var sp = 0;
        var index = 0;
        while (true)
        {
            ref readonly var node = ref nodes[index];
            if (node.Count > 0)
            {
                for (var i = node.Start; i < node.Start + node.Count; i++)
                {
                    var k = order[i];
                    if (shapes[k].Raycast(origin, direction, best, out var t, out var normal) && Accepts(fixedSet.Colliders[k], layerMask))
                    {
                        best = t;
                        bestCollider = fixedSet.Colliders[k];
                        bestNormal = normal;
                    }
                }
            }
            else
            {
                var a = node.Start;
                var b = a + 1;
                var hitA = ColliderTree.HitsBox(nodes[a], origin, inverse, best, out var enterA);
                var hitB = ColliderTree.HitsBox(nodes[b], origin, inverse, best, out var enterB);
                if (hitA && hitB)
                {
                    // Nearer child first; the farther one waits with its entry distance so it can be skipped later.
                    if (enterB < enterA)
                    {
                        (a, b) = (b, a);
                        enterB = enterA;
                    }
                    if (sp < stackNode.Length)
                    {
                        stackNode[sp] = b;
                        stackEnter[sp] = enterB;
                        sp++;
                    }
                    index = a;
                    continue;
                }
                if (hitA) { index = a; continue; }
                if (hitB) { index = b; continue; }
            }

            // Pop the next waiting node that can still hold something nearer than the best hit.
            var found = false;
            while (sp > 0)
            {
                sp--;
                if (stackEnter[sp] <= best)
                {
                    index = stackNode[sp];
                    found = true;
                    break;
                }
            }
            if (!found) return;
        }
    }

    /// <summary>Whether a collider that the ray met counts: alive, enabled, on an active object and a layer of the mask.</summary>
    private static bool Accepts(Collider collider, int layerMask)
    {
        if (!collider.IsAlive || !collider.Enabled) return false;
        var go = collider.GameObject;
        return go.ActiveInHierarchy && (layerMask & (1 << go.Layer)) != 0;
    }

    /// <summary>Brings the cached shapes and the tree up to date with the scene.</summary>
    private void Sync()
    {
        // A collider moved under a rigid body (or out from under one) changes which set it belongs to.
        if (structureDirty || stamps.Hierarchy != seenHierarchyStamp)
        {
            Rebuild();
            return;
        }
        if (stamps.Change == seenChangeStamp && shapeStamp == seenShapeStamp) return;

        var fixedMoved = fixedSet.Refresh(out var gone);
        movingSet.Refresh(out var movingGone);
        if (gone || movingGone || structureDirty)
        {
            Rebuild();
            return;
        }
        if (fixedMoved) tree.Refit(fixedSet.Shapes);
        seenChangeStamp = stamps.Change;
        seenShapeStamp = shapeStamp;
    }

    private void Rebuild()
    {
        structureDirty = false;
        colliders.RemoveAll(static c => !c.IsAlive || !c.IsAttached);
        bodies.RemoveAll(static b => !b.IsAlive || !b.IsAttached);
        foreach (var body in bodies) body.Colliders.Clear();

        fixedSet.Clear();
        movingSet.Clear();
        foreach (var collider in colliders)
        {
            // Moves of this transform or one above it must bump the change counter the check in Sync relies on.
            collider.Transform.WatchChanges();
            var body = collider.AttachedRigidbody;
            if (body is null)
            {
                fixedSet.Add(collider);
            }
            else
            {
                movingSet.Add(collider);
                body.Colliders.Add(collider);
            }
        }
        tree.Build(fixedSet.Shapes, fixedSet.Count);
        seenHierarchyStamp = stamps.Hierarchy;
        seenChangeStamp = stamps.Change;
        seenShapeStamp = shapeStamp;
    }

    void IFrameSystem.Run() => Step(Time.FixedDeltaTime);

    /// <summary>The colliders of one group with their cached shapes and the versions those were read at.</summary>
    private sealed class ColliderSet
    {
        public Collider[] Colliders = [];
        public Transform[] Transforms = [];
        public ColliderShape[] Shapes = [];
        public int[] TransformVersions = [];
        public int[] ShapeVersions = [];
        public int Count;

        public void Clear()
        {
            Array.Clear(Colliders, 0, Count);
            Array.Clear(Transforms, 0, Count);
            Count = 0;
        }

        public void Add(Collider collider)
        {
            if (Count == Colliders.Length)
            {
                var size = Math.Max(16, Count * 2);
                Array.Resize(ref Colliders, size);
                Array.Resize(ref Transforms, size);
                Array.Resize(ref Shapes, size);
                Array.Resize(ref TransformVersions, size);
                Array.Resize(ref ShapeVersions, size);
            }
            var i = Count++;
            var transform = collider.Transform;
            Colliders[i] = collider;
            Transforms[i] = transform;
            TransformVersions[i] = transform.Version;
            ShapeVersions[i] = collider.ShapeVersion;
            collider.ComputeShape(out Shapes[i]);
        }

        /// <summary>Re-reads the shapes of colliders that moved or changed; <paramref name="gone"/> when one was destroyed.</summary>
        public bool Refresh(out bool gone)
        {
            gone = false;
            var changed = false;
            for (var i = 0; i < Count; i++)
            {
                var collider = Colliders[i];
                if (!collider.IsAlive)
                {
                    gone = true;
                    return changed;
                }
                var version = Transforms[i].Version;
                if (version == TransformVersions[i] && collider.ShapeVersion == ShapeVersions[i]) continue;
                TransformVersions[i] = version;
                ShapeVersions[i] = collider.ShapeVersion;
                collider.ComputeShape(out Shapes[i]);
                changed = true;
            }
            return changed;
        }
    }
}
