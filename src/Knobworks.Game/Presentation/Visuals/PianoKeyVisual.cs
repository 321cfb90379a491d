using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Toggle;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>Tips a piano key down while the finger is on it and back when it lifts.</summary>
public sealed class PianoKeyVisual : BaseInteractableObjectVisual<ButtonController>
{
    /// <summary>The key that tips.</summary>
    public Transform? Handle;

    /// <summary>Local Euler angles in degrees while released.</summary>
    public Vector3 offRotation;

    /// <summary>Local Euler angles in degrees while pressed.</summary>
    public Vector3 onRotation;

    /// <summary>Seconds of each turn.</summary>
    public float duration = 0.08f;

    protected override string? MissingPart() => Require(Handle, "Handle");

    /// <summary>Released, whatever the key reports on the first frame.</summary>
    protected override void InitVisual() => Handle!.LocalEulerAngles = offRotation;

    protected override void HandleUpdate() => Handle!.DoLocalRotate(Interactable!.IsPressed ? onRotation : offRotation, duration);
}
