using System.Numerics;

namespace Knobworks.Engine;

/// <summary>A collider as an oriented box or a sphere in world space, for resting contacts and closest points.</summary>
internal struct ContactShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Box: unit world directions of the local axes.</summary>
    public Vector3 Axis0;
    public Vector3 Axis1;
    public Vector3 Axis2;
    /// <summary>Box: world half sizes along the axes.</summary>
    public Vector3 Half;
    public float Radius;
    public Vector3 Min;
    public Vector3 Max;

    public void UpdateBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                var e = Vector3.Abs(Axis0 * Half.X) + Vector3.Abs(Axis1 * Half.Y) + Vector3.Abs(Axis2 * Half.Z);
                Min = Center - e;
                Max = Center + e;
                break;
            case ShapeKind.Sphere:
                Min = Center - new Vector3(Radius);
                Max = Center + new Vector3(Radius);
                break;
            default:
                Min = new Vector3(float.PositiveInfinity);
                Max = new Vector3(float.NegativeInfinity);
                break;
        }
    }

    /// <summary>The same shape moved by <paramref name="offset"/>.</summary>
    public readonly ContactShape Moved(Vector3 offset)
    {
        var s = this;
        s.Center += offset;
        s.Min += offset;
        s.Max += offset;
        return s;
    }

    /// <summary>The smallest half size (box) or the radius (sphere): how far the shape may move per sub-step without passing through anything.</summary>
    public readonly float Thickness => Kind switch
    {
        ShapeKind.Box => MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)),
        ShapeKind.Sphere => Radius,
        _ => 0f,
    };

    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                var d = point - Center;
                var x = Math.Clamp(Vector3.Dot(d, Axis0), -Half.X, Half.X);
                var y = Math.Clamp(Vector3.Dot(d, Axis1), -Half.Y, Half.Y);
                var z = Math.Clamp(Vector3.Dot(d, Axis2), -Half.Z, Half.Z);
                return Center + Axis0 * x + Axis1 * y + Axis2 * z;
            case ShapeKind.Sphere:
                var offset = point - Center;
                var length = offset.Length();
                return length <= Radius ? point : Center + offset * (Radius / length);
            default:
                return point;
        }
    }

    public readonly bool Overlaps(in ContactShape other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>
    /// How deep <paramref name="body"/> sits in <paramref name="obstacle"/>, and the unit direction that moves the
    /// body out along the shortest way.
    /// </summary>
    public static bool Penetration(in ContactShape body, in ContactShape obstacle, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        if (!body.Overlaps(obstacle)) return false;
        switch (body.Kind, obstacle.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                return SphereSphere(body.Center, body.Radius, obstacle.Center, obstacle.Radius, out normal, out depth);
            case (ShapeKind.Sphere, ShapeKind.Box):
                return SphereBox(body.Center, body.Radius, obstacle, out normal, out depth);
            case (ShapeKind.Box, ShapeKind.Sphere):
                if (!SphereBox(obstacle.Center, obstacle.Radius, body, out normal, out depth)) return false;
                normal = -normal;
                return true;
            case (ShapeKind.Box, ShapeKind.Box):
                return BoxBox(body, obstacle, out normal, out depth);
            default:
                return false;
        }
    }

    private static bool SphereSphere(Vector3 a, float ra, Vector3 b, float rb, out Vector3 normal, out float depth)
    {
        var d = a - b;
        var distance = d.Length();
        depth = ra + rb - distance;
        normal = distance > 1e-9f ? d / distance : Vector3.UnitY;
        return depth > 0f;
    }

    /// <summary>A sphere against a box; the normal pushes the sphere out of the box.</summary>
    private static bool SphereBox(Vector3 center, float radius, in ContactShape box, out Vector3 normal, out float depth)
    {
        var d = center - box.Center;
        var local = new Vector3(Vector3.Dot(d, box.Axis0), Vector3.Dot(d, box.Axis1), Vector3.Dot(d, box.Axis2));
        var clamped = Vector3.Clamp(local, -box.Half, box.Half);
        var outside = local - clamped;
        var distanceSquared = outside.LengthSquared();
        if (distanceSquared > 1e-12f)
        {
            var distance = MathF.Sqrt(distanceSquared);
            depth = radius - distance;
            var n = outside / distance;
            normal = box.Axis0 * n.X + box.Axis1 * n.Y + box.Axis2 * n.Z;
            return depth > 0f;
        }

        // The centre is inside: leave through the nearest face.
        var gap = box.Half - Vector3.Abs(local);
        var axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
        var (g, l, a) = axis switch
        {
            0 => (gap.X, local.X, box.Axis0),
            1 => (gap.Y, local.Y, box.Axis1),
            _ => (gap.Z, local.Z, box.Axis2),
        };
        depth = radius + g;
        normal = l < 0f ? -a : a;
        return true;
    }

    /// <summary>Two oriented boxes by separating axes; the normal pushes the body out of the obstacle.</summary>
    private static bool BoxBox(in ContactShape body, in ContactShape obstacle, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.PositiveInfinity;
        var between = obstacle.Center - body.Center;
        var bestScore = float.PositiveInfinity;
        Span<Vector3> a = [body.Axis0, body.Axis1, body.Axis2];
        Span<Vector3> b = [obstacle.Axis0, obstacle.Axis1, obstacle.Axis2];

        for (var i = 0; i < 6; i++)
        {
            if (!TryAxis(i < 3 ? a[i] : b[i - 3], 1f, body, obstacle, between, ref normal, ref depth, ref bestScore)) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a[i], b[j]);
                var lengthSquared = axis.LengthSquared();
                if (lengthSquared < 1e-6f) continue; // parallel edges: the face axes already cover them
                // Edge axes win only when clearly shallower, so a box lying on a face keeps that face's normal.
                if (!TryAxis(axis / MathF.Sqrt(lengthSquared), 1.05f, body, obstacle, between, ref normal, ref depth, ref bestScore)) return false;
            }
        }
        return depth > 0f && float.IsFinite(depth);
    }

    private static bool TryAxis(Vector3 axis, float bias, in ContactShape body, in ContactShape obstacle, Vector3 between,
        ref Vector3 normal, ref float depth, ref float bestScore)
    {
        var ra = Project(body, axis);
        var rb = Project(obstacle, axis);
        var distance = Vector3.Dot(between, axis);
        var overlap = ra + rb - MathF.Abs(distance);
        if (overlap <= 0f) return false;
        var score = overlap * bias;
        if (score < bestScore)
        {
            bestScore = score;
            depth = overlap;
            // The obstacle lies along +axis from the body when distance > 0, so the body leaves along -axis.
            normal = distance > 0f ? -axis : axis;
        }
        return true;
    }

    private static float Project(in ContactShape box, Vector3 axis) =>
        box.Half.X * MathF.Abs(Vector3.Dot(box.Axis0, axis))
        + box.Half.Y * MathF.Abs(Vector3.Dot(box.Axis1, axis))
        + box.Half.Z * MathF.Abs(Vector3.Dot(box.Axis2, axis));
}
