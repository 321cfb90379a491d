using System.Numerics;
using System.Runtime.Intrinsics;

namespace Knobworks.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : Component
{
    // A position write is one 16-byte store into this object: the position with the flags in the fourth lane. The
    // object is kept to one 56-byte record (everything else, the run's store included, lives in `rest`, made when
    // the transform is handed out) and the run makes transforms in blocks, so consecutive transforms sit side by
    // side in memory and 10,000 writes stream through them.
    private Rest rest = null!;
    private Vector4 positionAndFlags;

    // Lazy world matrices: a write only sets this flag; a read walks up to the root and recomputes where a flag
    // is set or a parent's world version moved on, so writing never touches the children.
    private const int Moved = 1;
    // Set by physics on a collider's transform and everything above it: only their changes bump the run's
    // change counter, which is what lets a ray cast tell in one compare that no collider moved. A store into a
    // shared counter on every write of every transform cost more than the write itself.
    private const int Watched = 2;

    // The flag bits ride in the float lane as raw bits; they are only ever moved, never computed with.
    private int Flags
    {
        get => BitConverter.SingleToInt32Bits(positionAndFlags.W);
        set => positionAndFlags.W = BitConverter.Int32BitsToSingle(value);
    }

    private bool HasMoved => (Flags & Moved) != 0;

    /// <summary>Made ahead in a block by the run's store; <see cref="Begin"/> readies it when an object takes it.</summary>
    internal Transform() { }

    internal void Begin(TransformStore store)
    {
        rest = new Rest(store);
        positionAndFlags = new Vector4(0f, 0f, 0f, BitConverter.Int32BitsToSingle(Moved));
    }

    public Transform? Parent => rest.Parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => rest.Children.Count;
    public Transform GetChild(int index) => rest.Children[index];
    public IReadOnlyList<Transform> Children => rest.Children;
    internal List<Transform> ChildList => rest.Children;

    /// <summary>Moves this transform to the end of its parent's children: drawn after its siblings, so on top of them in the UI.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is not { } parent || ReferenceEquals(parent.rest.Children[^1], this)) return;
        parent.rest.Children.Remove(this);
        parent.rest.Children.Add(this);
    }

    /// <summary>Moves on whenever this transform's world placement changed (its own change or an ancestor's); lets caches notice movement.</summary>
    public int Version
    {
        get
        {
            EnsureWorld();
            return rest.WorldVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => positionAndFlags.AsVector3();
        set
        {
            var flags = Flags;
            positionAndFlags = value.AsVector128Unsafe().AsInt32().WithElement(3, flags | Moved).AsSingle().AsVector4();
            if ((flags & Watched) != 0) rest.Store.Change++;
        }
    }

    public Quaternion LocalRotation
    {
        get => rest.Rotation;
        set
        {
            // A zero or non-finite quaternion (an unset field, a failed computation) would normalise to NaN
            // and poison this object and everything under it.
            var lengthSquared = value.LengthSquared();
            if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared))
            {
                Log.Error($"Rotation {value} of '{Name}' is not a usable rotation; keeping {rest.Rotation}.");
                return;
            }
            rest.Rotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => rest.Scale;
        set { rest.Scale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(rest.Rotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            EnsureWorld();
            return rest.WorldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? rest.Scale : Parent.LossyScale * rest.Scale;

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return rest.LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            EnsureWorld();
            var r = rest;
            if (r.InverseDirty)
            {
                if (!Matrix4x4.Invert(r.LocalToWorld, out r.WorldToLocal)) r.WorldToLocal = Matrix4x4.Identity;
                r.InverseDirty = false;
            }
            return r.WorldToLocal;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);
    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    /// <summary>Rotates and scales a vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocal);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the transform so its forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => Rotation = Quat.LookRotation(worldPoint - Position, worldUp);
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Rotates by Euler angles about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = rest.Rotation * Quat.Euler(eulerDegrees);

    public void Translate(Vector3 delta) => Position += TransformDirection(delta);

    /// <summary>Re-parents the transform; with <paramref name="worldPositionStays"/> it keeps its place in the world.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (!IsAlive || parent is { IsAlive: false })
        {
            // Under a dead parent the object would belong to no scene's roots, so no unload would ever end it.
            Log.Error($"Cannot move '{Name}' under '{parent?.Name}': one of them is destroyed.");
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                Log.Error($"Cannot make '{Name}' a child of its own descendant '{parent!.Name}'.");
                return;
            }
        }

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        rest.Store.Hierarchy++;
        var go = GameObject;
        if (Parent is null) go.Scene.RemoveRoot(go);
        else Parent.rest.Children.Remove(this);

        rest.Parent = parent;
        if (parent is null)
        {
            go.Scene.AddRoot(go);
        }
        else
        {
            parent.rest.Children.Add(this);
            if (!ReferenceEquals(go.Scene, parent.GameObject.Scene)) SetSceneRecursive(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            rest.Scale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            rest.Rotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            positionAndFlags = new Vector4(parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocal), positionAndFlags.W);
        }
        MarkDirty();
        EngineRuntime.Current.Lifecycle.HierarchyActiveChanged(go);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var child in rest.Children) child.SetSceneRecursive(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is null) GameObject.Scene.RemoveRoot(GameObject);
        else Parent.rest.Children.Remove(this);
        rest.Parent = null;
        Flags |= Moved;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>The first descendant whose name matches, searching depth first; a '/' separates levels.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.rest.Children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        var flags = Flags;
        Flags = flags | Moved;
        if ((flags & Watched) != 0) rest.Store.Change++;
    }

    /// <summary>From now on a change of this transform or of any above it bumps the run's change counter.</summary>
    /// <remarks>
    /// Called by physics for every collider's transform when it rebuilds; a transform moved under a new parent
    /// changes the hierarchy counter, which makes physics rebuild and watch the new parents too. Never undone:
    /// a transform that no longer carries a collider only bumps the counter needlessly.
    /// </remarks>
    internal void WatchChanges()
    {
        for (var t = this; t is not null; t = t.rest.Parent) t.Flags |= Watched;
    }

    private void EnsureWorld()
    {
        var r = rest;
        var parent = r.Parent;
        if (parent is null)
        {
            if (!HasMoved) return;
            r.LocalToWorld = LocalMatrix();
            r.WorldRotation = r.Rotation;
            r.SeenParentWorld = -1;
        }
        else
        {
            parent.EnsureWorld();
            var up = parent.rest;
            if (!HasMoved && r.SeenParentWorld == up.WorldVersion) return;
            r.LocalToWorld = LocalMatrix() * up.LocalToWorld;
            r.WorldRotation = Quaternion.Normalize(up.WorldRotation * r.Rotation);
            r.SeenParentWorld = up.WorldVersion;
        }
        Flags &= ~Moved;
        r.WorldVersion++;
        r.InverseDirty = true;
    }

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(rest.Scale) * Matrix4x4.CreateFromQuaternion(rest.Rotation) * Matrix4x4.CreateTranslation(positionAndFlags.AsVector3());

    /// <summary>What a position write never touches: rotation, scale, the hierarchy and the world caches.</summary>
    internal sealed class Rest(TransformStore store)
    {
        public readonly TransformStore Store = store;
        public Transform? Parent;
        public readonly List<Transform> Children = [];
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
        public int SeenParentWorld = -1;
        public int WorldVersion;
        public bool InverseDirty = true;
        public Matrix4x4 LocalToWorld = Matrix4x4.Identity;
        public Matrix4x4 WorldToLocal = Matrix4x4.Identity;
        public Quaternion WorldRotation = Quaternion.Identity;
    }
}
