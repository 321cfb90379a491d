using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls;

namespace Knobworks.Game.Presentation;

/// <summary>Rolls a drum or lever about its local X axis to the rotary slider's angle.</summary>
public sealed class RotarySliderVisual : BaseInteractableObjectVisual<RotarySliderController>
{
    /// <summary>The part that rolls.</summary>
    public Transform? handle;

    /// <summary>Seconds of each turn.</summary>
    public float duration = 0.1f;

    protected override string? MissingPart() => Require(handle, "handle");

    protected override void InitVisual() => handle!.LocalRotation = Quat.Euler(Pose);

    protected override void HandleUpdate() => handle!.DoLocalRotate(Pose, duration);

    private Vector3 Pose => new(Interactable!.RootValue, 0f, 0f);
}
