using System.Numerics;

namespace Knobworks.Engine;

/// <summary>An axis-aligned box: a centre and half-sizes (extents).</summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 center;
    private Vector3 extents;

    /// <summary>A box around <paramref name="center"/> with the full <paramref name="size"/>.</summary>
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = Vector3.Abs(size) * 0.5f;
    }

    public static Bounds FromMinMax(Vector3 min, Vector3 max)
    {
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    public Vector3 Center { readonly get => center; set => center = value; }

    /// <summary>Half the size along each axis.</summary>
    public Vector3 Extents { readonly get => extents; set => extents = Vector3.Abs(value); }

    public Vector3 Size { readonly get => extents * 2f; set => extents = Vector3.Abs(value) * 0.5f; }

    public readonly Vector3 Min => center - extents;
    public readonly Vector3 Max => center + extents;

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        extents = Vector3.Abs(max - min) * 0.5f;
        center = (min + max) * 0.5f;
    }

    /// <summary>Grows the box just enough to hold <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box just enough to hold <paramref name="other"/>.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Grows the full size by <paramref name="amount"/> along every axis.</summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public void Expand(Vector3 amount) => extents += amount * 0.5f;

    /// <summary>Inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        var min = Min;
        var max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    /// <summary>Whether the two boxes overlap or touch.</summary>
    public readonly bool Intersects(Bounds other)
    {
        var d = Vector3.Abs(center - other.center);
        var r = extents + other.extents;
        return d.X <= r.X && d.Y <= r.Y && d.Z <= r.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/>; the point itself when it lies inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>The squared distance from the box to <paramref name="point"/>; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => Vector3.DistanceSquared(point, ClosestPoint(point));

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>Whether the ray meets the box; <paramref name="distance"/> is where it enters (0 from inside).</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        if (!ray.IsValid) return false;
        var tMin = 0f;
        var tMax = float.PositiveInfinity;
        var min = Min;
        var max = Max;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = ray.Origin[axis];
            var d = ray.Direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis]) return false;
                continue;
            }
            var inv = 1f / d;
            var t1 = (min[axis] - o) * inv;
            var t2 = (max[axis] - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        distance = tMin;
        return true;
    }

    /// <summary>The axis-aligned box that encloses <paramref name="box"/> after the affine <paramref name="matrix"/> (row-vector convention).</summary>
    /// <remarks>The centre moves as a point; each extent axis is transformed as a vector and their absolute parts add up.</remarks>
    public static Bounds Transform(Bounds box, in Matrix4x4 matrix)
    {
        var c = Vector3.Transform(box.center, matrix);
        var a = Vector3.TransformNormal(new Vector3(box.extents.X, 0f, 0f), matrix);
        var b = Vector3.TransformNormal(new Vector3(0f, box.extents.Y, 0f), matrix);
        var e = Vector3.TransformNormal(new Vector3(0f, 0f, box.extents.Z), matrix);
        var result = new Bounds { center = c };
        result.extents = Vector3.Abs(a) + Vector3.Abs(b) + Vector3.Abs(e);
        return result;
    }

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override readonly string ToString() => $"Bounds(center {center}, extents {extents})";
}
