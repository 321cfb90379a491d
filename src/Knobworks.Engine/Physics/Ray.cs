using System.Numerics;

namespace Knobworks.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public readonly struct Ray
{
    /// <summary>Makes a ray; the direction is normalised, and a zero or non-finite one is kept as given so casts reject it.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        var lengthSquared = direction.LengthSquared();
        Direction = lengthSquared > 1e-24f && float.IsFinite(lengthSquared) ? direction / MathF.Sqrt(lengthSquared) : direction;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>True when the origin is finite and the direction is a finite, non-zero vector.</summary>
    public bool IsValid
    {
        get
        {
            var d = Direction.LengthSquared();
            return d > 1e-24f && float.IsFinite(d) && float.IsFinite(Origin.X) && float.IsFinite(Origin.Y) && float.IsFinite(Origin.Z);
        }
    }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray(origin {Origin}, direction {Direction})";
}
