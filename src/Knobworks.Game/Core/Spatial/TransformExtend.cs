using Knobworks.Engine;

namespace Knobworks.Game.Core.Spatial;

/// <summary>Moves axis-aligned boxes between a transform's own space and world space.</summary>
public static class TransformExtend
{
    /// <summary>A box in the transform's own space, as the world-space box that encloses it.</summary>
    public static Bounds TransformBounds(this Transform transform, Bounds bounds) => Bounds.Transform(bounds, transform.LocalToWorld);

    /// <summary>A world-space box, as the box in the transform's own space that encloses it.</summary>
    public static Bounds InverseTransformBounds(this Transform transform, Bounds bounds) => Bounds.Transform(bounds, transform.WorldToLocal);
}
