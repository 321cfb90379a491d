using System.Numerics;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>Rolls a drum or lever about its local X axis to the rotary slider's angle.</summary>
public sealed class RotarySliderVisual : HandlePoseVisual<RotarySliderController>
{
    protected override Vector3 Pose => new(Interactable!.RootValue, 0f, 0f);
}
