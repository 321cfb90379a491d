using System.Numerics;

namespace Knobworks.Engine;

/// <summary>Ray casts and gravity of the running engine's physics world.</summary>
public static class Physics
{
    /// <summary>The mask bit of the "Ignore Raycast" layer (layer 2).</summary>
    public const int IgnoreRaycastMask = 1 << LayerMask.IgnoreRaycastLayer;

    /// <summary>Every layer except "Ignore Raycast": what a cast uses when not told otherwise.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastMask;

    public const int AllLayers = -1;

    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) { Log.Error($"Gravity {value} is not finite; keeping {PhysicsWorld.Current.Gravity}."); return; }
            PhysicsWorld.Current.Gravity = value;
        }
    }

    /// <summary>The nearest collider hit by the ray, within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(ray, out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(new Ray(origin, direction), out _, maxDistance, layerMask);
}
