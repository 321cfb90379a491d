using System.Numerics;

namespace Knobworks.Engine;

/// <summary>Ray and point queries on <see cref="Plane"/> (points p with dot(Normal, p) + D = 0).</summary>
/// <remarks>The engine uses System.Numerics.Plane rather than a type of its own, so game code that imports both namespaces has one Plane.</remarks>
public static class PlaneExtensions
{
    extension(Plane)
    {
        /// <summary>The plane through <paramref name="point"/> facing <paramref name="normal"/> (normalised).</summary>
        public static Plane FromNormalAndPoint(Vector3 normal, Vector3 point)
        {
            var n = normal.LengthSquared() > 1e-24f ? Vector3.Normalize(normal) : Vector3.Zero;
            return new Plane(n, -Vector3.Dot(n, point));
        }
    }

    extension(Plane plane)
    {
        /// <summary>
        /// Whether the ray meets the plane in front of its origin. <paramref name="enter"/> is the distance along the
        /// ray; it is 0 when the ray runs parallel and negative when the plane lies behind the origin.
        /// </summary>
        public bool Raycast(Ray ray, out float enter)
        {
            enter = 0f;
            if (!ray.IsValid) return false;
            var denominator = Vector3.Dot(plane.Normal, ray.Direction);
            var numerator = -Vector3.Dot(plane.Normal, ray.Origin) - plane.D;
            if (MathF.Abs(denominator) < 1e-9f) return false;
            enter = numerator / denominator;
            return enter > 0f && float.IsFinite(enter);
        }

        /// <summary>Signed distance, positive on the side the normal faces.</summary>
        public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D;

        public Vector3 ClosestPointOnPlane(Vector3 point) => point - plane.Normal * (Vector3.Dot(plane.Normal, point) + plane.D);

        /// <summary>True when the point lies on the side the normal faces.</summary>
        public bool GetSide(Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D > 0f;
    }
}
