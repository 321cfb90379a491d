using System.Numerics;

namespace Knobworks.Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = [];
    private LocalState local = new() { Rotation = Quaternion.Identity, Scale = Vector3.One };
    // Lazy world matrices: a write only bumps local.Stamp; a read walks up to the root and recomputes where a
    // local stamp or a parent's world version moved on, so writing never touches the children.
    private int seenLocalStamp = -1;
    private int seenParentWorld = -1;
    private int worldVersion;
    private bool inverseDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private readonly TransformStamps stamps;

    internal Transform(TransformStamps stamps) => this.stamps = stamps;

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    internal List<Transform> ChildList => children;

    /// <summary>Moves this transform to the end of its parent's children: drawn after its siblings, so on top of them in the UI.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is not { } parent || ReferenceEquals(parent.children[^1], this)) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    /// <summary>Moves on whenever this transform's world placement changed (its own change or an ancestor's); lets caches notice movement.</summary>
    public int Version
    {
        get
        {
            EnsureWorld();
            return worldVersion;
        }
    }

    public Vector3 LocalPosition
    {
        get => local.Position;
        set { local.Position = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => local.Rotation;
        set
        {
            // A zero or non-finite quaternion (an unset field, a failed computation) would normalise to NaN
            // and poison this object and everything under it.
            var lengthSquared = value.LengthSquared();
            if (!(lengthSquared > 1e-12f) || !float.IsFinite(lengthSquared))
            {
                Log.Error($"Rotation {value} of '{Name}' is not a usable rotation; keeping {local.Rotation}.");
                return;
            }
            local.Rotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => local.Scale;
        set { local.Scale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(local.Rotation);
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
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale => Parent is null ? local.Scale : Parent.LossyScale * local.Scale;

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
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            EnsureWorld();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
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
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = local.Rotation * Quat.Euler(eulerDegrees);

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

        stamps.Hierarchy++;
        var go = GameObject;
        if (Parent is null) go.Scene.RemoveRoot(go);
        else Parent.children.Remove(this);

        Parent = parent;
        if (parent is null)
        {
            go.Scene.AddRoot(go);
        }
        else
        {
            parent.children.Add(this);
            if (!ReferenceEquals(go.Scene, parent.GameObject.Scene)) SetSceneRecursive(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            local.Scale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            local.Rotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
            local.Position = parent is null ? worldPos : Vector3.Transform(worldPos, parent.WorldToLocal);
        }
        MarkDirty();
        EngineRuntime.Current.Lifecycle.HierarchyActiveChanged(go);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var child in children) child.SetSceneRecursive(scene);
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is null) GameObject.Scene.RemoveRoot(GameObject);
        else Parent.children.Remove(this);
        Parent = null;
        local.Stamp++;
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
            foreach (var child in current.children)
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
        local.Stamp++;
        stamps.Change++;
    }

    private void EnsureWorld()
    {
        var parent = Parent;
        if (parent is null)
        {
            if (seenLocalStamp == local.Stamp) return;
            localToWorld = LocalMatrix();
            worldRotation = local.Rotation;
            seenParentWorld = -1;
        }
        else
        {
            parent.EnsureWorld();
            if (seenLocalStamp == local.Stamp && seenParentWorld == parent.worldVersion) return;
            localToWorld = LocalMatrix() * parent.localToWorld;
            worldRotation = Quaternion.Normalize(parent.worldRotation * local.Rotation);
            seenParentWorld = parent.worldVersion;
        }
        seenLocalStamp = local.Stamp;
        worldVersion++;
        inverseDirty = true;
    }

    /// <summary>What a write touches, side by side, so that a write dirties one cache line of the transform.</summary>
    private struct LocalState
    {
        public Vector3 Position;
        public int Stamp;
        public Quaternion Rotation;
        public Vector3 Scale;
    }

    private Matrix4x4 LocalMatrix() =>
        Matrix4x4.CreateScale(local.Scale) * Matrix4x4.CreateFromQuaternion(local.Rotation) * Matrix4x4.CreateTranslation(local.Position);
}

/// <summary>Counters of one run that every transform bumps, so a cache can tell in one compare that nothing moved.</summary>
/// <remarks>Per run, so a run on another thread can never make this run's caches miss or see a change.</remarks>
internal sealed class TransformStamps
{
    /// <summary>Bumped on every change of any transform of the run.</summary>
    public int Change;

    /// <summary>Bumped whenever a transform of the run changes parent, for caches that depend on who is under whom.</summary>
    public int Hierarchy;
}
