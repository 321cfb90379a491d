namespace Knobworks.Game.Core.Spatial;

/// <summary>A signed local axis of a transform: the sign picks the direction, the magnitude the axis.</summary>
public enum EAxis
{
    Up = 1,
    Down = -1,
    Forward = 2,
    Backward = -2,
    Right = 3,
    Left = -3,
}
