using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>Turns a knob's handle about its up axis to the knob's heading, the short way round.</summary>
public sealed class RotaryVisual : BaseInteractableObjectVisual<RotaryController>
{
    /// <summary>The part that turns.</summary>
    public Transform? handle;

    /// <summary>Seconds of each turn.</summary>
    public float duration = 0.1f;

    /// <summary>Turn in the parent's space (true) or in world space (false).</summary>
    public bool localRotation = true;

    protected override string? MissingPart() => Require(handle, "handle");

    protected override void InitVisual()
    {
        var rotation = Quat.Euler(Pose);
        if (localRotation) handle!.LocalRotation = rotation;
        else handle!.Rotation = rotation;
    }

    protected override void HandleUpdate()
    {
        if (localRotation) handle!.DoLocalRotate(Pose, duration);
        else handle!.DoRotate(Pose, duration);
    }

    private Vector3 Pose => new(0f, Interactable!.RootValue, 0f);
}
