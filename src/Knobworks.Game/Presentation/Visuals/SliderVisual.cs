using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>Moves a slider's handle along the slider's local Z axis to its offset.</summary>
public sealed class SliderVisual : BaseInteractableObjectVisual<SliderController>
{
    /// <summary>The handle; a child of the slider, without a collider of its own.</summary>
    public Transform? handle;

    /// <summary>Seconds of each move.</summary>
    public float duration = 0.1f;

    protected override string? MissingPart() => Require(handle, "handle");

    /// <summary>Puts the handle on the slider's axis: its local x and y become 0.</summary>
    protected override void InitVisual() => handle!.LocalPosition = new Vector3(0f, 0f, Interactable!.RootValue);

    /// <summary>Only the local z moves; x and y stay as they are.</summary>
    protected override void HandleUpdate() => handle!.DoLocalMoveZ(Interactable!.RootValue, duration);
}
