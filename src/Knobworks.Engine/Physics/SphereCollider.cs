/*
 * Turns a local centre and radius into world-space sphere data for the rest of the physics code.
 * The setters refuse bad values, keep the old one and call ShapeChanged only after a store. Both
 * Compute methods go through WorldSphere, which reads the transform on each call, so they share
 * one scaling rule.
 */
using System.Numerics;

namespace Knobworks.Engine;

/// <summary>A sphere collider: a centre in the object's own space and a radius scaled by the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (!IsFinite(value)) { Log.Error($"Sphere collider centre {value} on '{Name}' is not finite; keeping {center}."); return; }
            center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Error($"Sphere collider radius {value} on '{Name}' is not a finite non-negative number; keeping {radius}."); return; }
            radius = value;
            ShapeChanged();
        }
    }

    private (Vector3 Center, float Radius) WorldSphere()
    {
        var t = Transform;
        // Abs stops a mirrored axis from shrinking or negating the radius: scale (-2, 1, 1) with
        // radius 0.5 gives 1.
        var scale = Vector3.Abs(t.LossyScale);
        var r = radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return (t.TransformPoint(center), r);
    }

    internal override void ComputeShape(out ColliderShape shape)
    {
        var (c, r) = WorldSphere();
        // Written as a negation so NaN fails too; a zero radius or zero scale gives the empty
        // shape.
        if (!(r > 0f) || !float.IsFinite(r) || !IsFinite(c))
        {
            shape = ColliderShape.Empty;
            return;
        }
        shape = new ColliderShape
        {
            Kind = ShapeKind.Sphere,
            Center = c,
            Radius = r,
            Min = c - new Vector3(r),
            Max = c + new Vector3(r),
        };
    }

    internal override void ComputeContactShape(out ContactShape shape)
    {
        var (c, r) = WorldSphere();
        // Unlike ComputeShape, a zero radius still yields a sphere here; only non-finite values
        // fall back to default.
        shape = !float.IsFinite(r) || !IsFinite(c) ? default : new ContactShape { Kind = ShapeKind.Sphere, Center = c, Radius = r };
        shape.UpdateBounds();
    }
}
