using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls;

namespace Knobworks.Game.Presentation;

/// <summary>Tilts a joystick's stick: the first tilt angle about its local X axis, the second about its local Z axis.</summary>
public sealed class JoystickVisual : BaseInteractableObjectVisual<JoystickController>
{
    /// <summary>The stick that tilts.</summary>
    public Transform? handle;

    /// <summary>Seconds of each tilt.</summary>
    public float duration = 0.1f;

    protected override string? MissingPart() => Require(handle, "handle");

    protected override void InitVisual() => handle!.LocalRotation = Quat.Euler(Pose);

    protected override void HandleUpdate() => handle!.DoLocalRotate(Pose, duration);

    private Vector3 Pose
    {
        get
        {
            var tilt = Interactable!.RootValue;
            return new Vector3(tilt.X, 0f, tilt.Y);
        }
    }
}
