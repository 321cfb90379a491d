using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>A visual that turns one child part to a local pose (Euler degrees) read from its control.</summary>
public abstract class HandlePoseVisual<T> : BaseInteractableObjectVisual<T> where T : BaseInteractableObject
{
    /// <summary>The part that turns; a child of the control, so the control's own frame stays still.</summary>
    public Transform? handle;

    /// <summary>Seconds of each turn.</summary>
    public float duration = 0.1f;

    /// <summary>The handle's local Euler angles for the control's current value.</summary>
    protected abstract Vector3 Pose { get; }

    protected override string? MissingPart() => Require(handle, "handle");

    protected override void InitVisual() => handle!.LocalRotation = Quat.Euler(Pose);

    protected override void HandleUpdate() => handle!.DoLocalRotate(Pose, duration);
}
