using System.Numerics;

namespace Knobworks.Game.Core.Spatial;

/// <summary>Component-wise products, approximate comparison and directions.</summary>
public static class Vector3Math
{
    public static Vector2 Mult(Vector2 a, Vector2 b) => a * b;

    public static Vector3 Mult(Vector3 a, Vector3 b) => a * b;

    /// <summary>Whether the squared distance between the points is below <paramref name="gap"/> (a squared distance too).</summary>
    public static bool CompareApproximately(Vector3 a, Vector3 b, float gap) => (a - b).LengthSquared() < gap;

    /// <summary>The unit vector from <paramref name="pos"/> towards <paramref name="target"/>; zero when they lie within 0.00001.</summary>
    public static Vector3 Direction(Vector3 pos, Vector3 target)
    {
        var d = target - pos;
        return d.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(d);
    }
}
