using System.Numerics;

namespace Knobworks.Engine;

/// <summary>Where a ray met a collider: the point, the surface normal, the distance and the collider.</summary>
public struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
    }

    /// <summary>The world point where the ray entered the collider.</summary>
    public Vector3 Point { get; }

    /// <summary>The unit surface normal at <see cref="Point"/>, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    /// <summary>The collider that was hit; null for an empty hit.</summary>
    public Collider? Collider { get; }

    /// <summary>The rigid body the collider belongs to, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The object the hit reports: the rigid body's when the collider belongs to one, else the collider's.</summary>
    public readonly Transform? Transform => Collider is null ? null : (Collider.AttachedRigidbody?.Transform ?? Collider.Transform);
}
