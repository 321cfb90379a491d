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

/// <summary>Rolls a drum or lever about its local X axis to the rotary slider's angle.</summary>
public sealed class RotarySliderVisual : HandlePoseVisual<RotarySliderController>
{
    protected override Vector3 Pose => new(Interactable!.RootValue, 0f, 0f);
}
