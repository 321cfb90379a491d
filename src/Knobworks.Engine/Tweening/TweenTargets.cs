namespace Knobworks.Engine;

/// <summary>Something tweens can drive besides transforms and materials; <c>DoKill</c> stops them all.</summary>
public interface ITweenTarget;

/// <summary>Something whose colour a tween can change: UI images and texts.</summary>
public interface IColorTarget : ITweenTarget
{
    Color Color { get; set; }
}

/// <summary>Something with a fill amount in [0, 1] that a tween can change: filled UI images.</summary>
public interface IFillTarget : ITweenTarget
{
    float FillAmount { get; set; }
}

/// <summary>Something with a vertical field of view in degrees that a tween can change: cameras.</summary>
public interface IFieldOfViewTarget : ITweenTarget
{
    float FieldOfView { get; set; }
}
