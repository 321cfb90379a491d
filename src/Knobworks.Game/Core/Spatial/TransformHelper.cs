using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Game.Core.Spatial;

/// <summary>Reads and sets a transform's world direction along a signed local axis.</summary>
public static class TransformHelper
{
    /// <summary>The world direction of <paramref name="axis"/>; the zero vector for a value that names no axis.</summary>
    public static Vector3 GetAxis(Transform transform, EAxis axis) => axis switch
    {
        EAxis.Up => transform.Up,
        EAxis.Down => -transform.Up,
        EAxis.Forward => transform.Forward,
        EAxis.Backward => -transform.Forward,
        EAxis.Right => transform.Right,
        EAxis.Left => -transform.Right,
        _ => Vector3.Zero,
    };

    /// <summary>
    /// Turns the transform so that <paramref name="axis"/> points along <paramref name="value"/>: right and up turn
    /// by the shortest arc from the world axis, forward is a look rotation. A value that names no axis does nothing.
    /// </summary>
    public static void SetAxis(Transform transform, EAxis axis, Vector3 value)
    {
        switch (axis)
        {
            case EAxis.Up: transform.Up = value; break;
            case EAxis.Down: transform.Up = -value; break;
            case EAxis.Forward: transform.Forward = value; break;
            case EAxis.Backward: transform.Forward = -value; break;
            case EAxis.Right: transform.Right = value; break;
            case EAxis.Left: transform.Right = -value; break;
        }
    }
}
