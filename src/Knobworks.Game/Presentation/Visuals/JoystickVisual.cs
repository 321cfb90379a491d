using System.Numerics;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Core.Singletons;
using Knobworks.Game.Core.Spatial;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;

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
