/*
 * Turns a centre and size in object space into two world-space forms. The ray form keeps the local
 * box plus an inverse matrix; the contact form is an oriented box with unit axes. Both are
 * computed from the current transform on each call, and the setters call ShapeChanged after
 * storing a finite value.
 */
using System.Numerics;

namespace Knobworks.Engine;

/// <summary>A box collider: a centre and a size in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            if (!IsFinite(value)) { Log.Error($"Box collider centre {value} on '{Name}' is not finite; keeping {center}."); return; }
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>Full size along each local axis; negative parts count as positive.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            if (!IsFinite(value)) { Log.Error($"Box collider size {value} on '{Name}' is not finite; keeping {size}."); return; }
            size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override void ComputeShape(out ColliderShape shape)
    {
        var m = Transform.LocalToWorld;
        var det = m.GetDeterminant();
        // The negated comparison also catches a NaN determinant. One zero scale axis makes the
        // determinant 0, so rays get the empty shape.
        if (!(MathF.Abs(det) > 1e-18f) || !float.IsFinite(det) || !Matrix4x4.Invert(m, out var inverse))
        {
            shape = ColliderShape.Empty;
            return;
        }
        var half = size * 0.5f;
        var world = Bounds.Transform(new Bounds(center, size), m);
        shape = new ColliderShape
        {
            Kind = ShapeKind.Box,
            WorldToLocal = inverse,
            Center = center,
            HalfSize = half,
            Min = world.Min,
            Max = world.Max,
        };
    }

    internal override void ComputeContactShape(out ContactShape shape)
    {
        var m = Transform.LocalToWorld;
        // With row vectors, each matrix row is where a local unit axis lands, so its length is
        // that axis's scale: size 2 at scale 3 gives a half size of 3. A collapsed axis takes a
        // unit fallback, so a flattened box still has contacts.
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var lx = x.Length();
        var ly = y.Length();
        var lz = z.Length();
        var half = size * 0.5f;
        shape = new ContactShape
        {
            Kind = ShapeKind.Box,
            Center = Vector3.Transform(center, m),
            Axis0 = lx > 1e-12f ? x / lx : Vector3.UnitX,
            Axis1 = ly > 1e-12f ? y / ly : Vector3.UnitY,
            Axis2 = lz > 1e-12f ? z / lz : Vector3.UnitZ,
            Half = new Vector3(half.X * lx, half.Y * ly, half.Z * lz),
        };
        // One NaN or infinite term makes the sum non-finite. The default shape has kind None, for
        // which UpdateBounds then sets an inverted box that overlaps nothing.
        if (!float.IsFinite(shape.Center.X + shape.Center.Y + shape.Center.Z + shape.Half.X + shape.Half.Y + shape.Half.Z))
            shape = default;
        shape.UpdateBounds();
    }
}
