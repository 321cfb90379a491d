using System.Numerics;
using Knobworks.Game.Controls.Toggle;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>Flips a tumbler's lever about its local X axis between its off and on angles.</summary>
public sealed class TumblerVisual : HandlePoseVisual<TumblerController>
{
    /// <summary>Angle in degrees about the local X axis when off (x) and when on (y).</summary>
    public Vector2 xRange = new(-25f, 25f);

    public TumblerVisual() => duration = 0.12f;

    protected override Vector3 Pose => new(Interactable!.IsEnabled ? xRange.Y : xRange.X, 0f, 0f);
}
