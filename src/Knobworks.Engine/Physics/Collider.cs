using System.Numerics;

namespace Knobworks.Engine;

/// <summary>A shape on a scene object that ray casts hit and rigid bodies rest on.</summary>
/// <remarks>
/// Colliders join the physics world when made, so a cast from any component's Awake already sees every
/// collider of its scene; inactive objects and disabled colliders are skipped when the world is queried.
/// </remarks>
public abstract class Collider : Behaviour
{
    internal int ShapeVersion;
    internal PhysicsWorld? World;

    protected Collider()
    {
        if (EngineRuntime.CurrentOrNull is not { } runtime) return;
        World = runtime.Physics;
        World.Register(this);
    }

    /// <summary>The world-space box that encloses the collider now.</summary>
    public Bounds Bounds
    {
        get
        {
            ComputeShape(out var shape);
            return shape.Kind == ShapeKind.None ? new Bounds(Transform.Position, Vector3.Zero) : Bounds.FromMinMax(shape.Min, shape.Max);
        }
    }

    /// <summary>The rigid body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => IsAlive && IsAttached ? GameObject.GetComponentInParent<Rigidbody>(includeInactive: true) : null;

    /// <summary>Casts against this collider alone, whatever its layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!ray.IsValid || !(maxDistance > 0f) || !IsAlive || !Enabled || !GameObject.ActiveInHierarchy) return false;
        ComputeShape(out var shape);
        if (!shape.Raycast(ray.Origin, ray.Direction, maxDistance, out var t, out var normal)) return false;
        hit = new RaycastHit(ray.GetPoint(t), normal, t, this);
        return true;
    }

    /// <summary>The point of the collider (surface or inside) nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        ComputeContactShape(out var shape);
        return shape.ClosestPoint(position);
    }

    /// <summary>Called by a subclass when its size or centre changed, so the world re-reads the shape.</summary>
    private protected void ShapeChanged()
    {
        ShapeVersion++;
        World?.ShapeChanged();
    }

    protected override void OnDestroy() => World?.Unregister(this);

    internal abstract void ComputeShape(out ColliderShape shape);

    internal abstract void ComputeContactShape(out ContactShape shape);

    private protected static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
