using System.Numerics;
using System.Runtime.CompilerServices;

namespace Knobworks.Engine;

internal enum ShapeKind : byte
{
    /// <summary>Nothing to hit: a zero or non-finite scale, or a collider not set up yet.</summary>
    None,
    Box,
    Sphere,
}

/// <summary>The world-space form of one collider for ray tests, cached until its transform or settings change.</summary>
internal struct ColliderShape
{
    public ShapeKind Kind;
    /// <summary>Box: world space to the collider object's own space.</summary>
    public Matrix4x4 WorldToLocal;
    /// <summary>Box: centre in the object's own space. Sphere: world centre.</summary>
    public Vector3 Center;
    /// <summary>Box: half size in the object's own space.</summary>
    public Vector3 HalfSize;
    /// <summary>Sphere: world radius.</summary>
    public float Radius;
    /// <summary>World bounding box; empty (min above max) for <see cref="ShapeKind.None"/>.</summary>
    public Vector3 Min;
    public Vector3 Max;

    public static ColliderShape Empty => new()
    {
        Kind = ShapeKind.None,
        Min = new Vector3(float.PositiveInfinity),
        Max = new Vector3(float.NegativeInfinity),
    };

    /// <summary>Nearest entry of the ray into the shape within <paramref name="maxT"/>; a ray starting inside does not hit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal) => Kind switch
    {
        ShapeKind.Box => RaycastBox(in this, origin, direction, maxT, out t, out normal),
        ShapeKind.Sphere => RaycastSphere(in this, origin, direction, maxT, out t, out normal),
        _ => Miss(out t, out normal),
    };

    private static bool Miss(out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        return false;
    }

    private static bool RaycastBox(in ColliderShape s, Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal)
    {
        // In the object's own space the box is axis-aligned; the map is affine, so the ray parameter stays in world units.
        var o = Vector3.Transform(origin, s.WorldToLocal) - s.Center;
        var d = Vector3.TransformNormal(direction, s.WorldToLocal);
        var h = s.HalfSize;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        if (!Slab(o.X, d.X, h.X, 0, ref enter, ref exit, ref axis)
            || !Slab(o.Y, d.Y, h.Y, 1, ref enter, ref exit, ref axis)
            || !Slab(o.Z, d.Z, h.Z, 2, ref enter, ref exit, ref axis)
            || enter > exit || enter <= 0f || enter > maxT || axis < 0)
        {
            return Miss(out t, out normal);
        }
        t = enter;
        // A face normal maps to world space by the inverse transpose: the axis's column of WorldToLocal.
        var m = s.WorldToLocal;
        var n = axis switch
        {
            0 => new Vector3(m.M11, m.M21, m.M31),
            1 => new Vector3(m.M12, m.M22, m.M32),
            _ => new Vector3(m.M13, m.M23, m.M33),
        };
        var along = axis switch { 0 => d.X, 1 => d.Y, _ => d.Z };
        normal = Vector3.Normalize(along > 0f ? -n : n);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float o, float d, float h, int index, ref float enter, ref float exit, ref int axis)
    {
        if (d > -1e-20f && d < 1e-20f) return o >= -h && o <= h;
        var inv = 1f / d;
        var t1 = (-h - o) * inv;
        var t2 = (h - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter)
        {
            enter = t1;
            axis = index;
        }
        if (t2 < exit) exit = t2;
        return true;
    }

    private static bool RaycastSphere(in ColliderShape s, Vector3 origin, Vector3 direction, float maxT, out float t, out Vector3 normal)
    {
        var m = origin - s.Center;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - s.Radius * s.Radius;
        if (c <= 0f || b > 0f) return Miss(out t, out normal);
        var disc = b * b - c;
        if (disc < 0f) return Miss(out t, out normal);
        t = -b - MathF.Sqrt(disc);
        if (t > maxT || t <= 0f) return Miss(out t, out normal);
        normal = Vector3.Normalize(origin + direction * t - s.Center);
        return true;
    }
}
