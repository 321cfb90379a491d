using System.Numerics;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>Tilts a joystick's stick: the first tilt angle about its local X axis, the second about its local Z axis.</summary>
public sealed class JoystickVisual : HandlePoseVisual<JoystickController>
{
    protected override Vector3 Pose
    {
        get
        {
            var tilt = Interactable!.RootValue;
            return new Vector3(tilt.X, 0f, tilt.Y);
        }
    }
}
