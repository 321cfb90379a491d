using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls;

namespace Knobworks.Game.Presentation;

/// <summary>Flips a tumbler's lever about its local X axis between its off and on angles.</summary>
public sealed class TumblerVisual : BaseInteractableObjectVisual<TumblerController>
{
    /// <summary>The lever; a child of the tumbler, so the tumbler's own frame stays still while it flips.</summary>
    public Transform? handle;

    /// <summary>Angle in degrees about the local X axis when off (x) and when on (y).</summary>
    public Vector2 xRange = new(-25f, 25f);

    /// <summary>Seconds of each flip.</summary>
    public float duration = 0.12f;

    protected override string? MissingPart() => Require(handle, "handle");

    protected override void InitVisual() => handle!.LocalRotation = Quat.Euler(Pose);

    protected override void HandleUpdate() => handle!.DoLocalRotate(Pose, duration);

    private Vector3 Pose => new(Interactable!.IsEnabled ? xRange.Y : xRange.X, 0f, 0f);
}
