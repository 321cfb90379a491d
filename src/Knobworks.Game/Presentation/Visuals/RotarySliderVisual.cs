using System.Numerics;
using Knobworks.Game.Controls;

namespace Knobworks.Game.Presentation;

/// <summary>Rolls a drum or lever about its local X axis to the rotary slider's angle.</summary>
public sealed class RotarySliderVisual : HandlePoseVisual<RotarySliderController>
{
    protected override Vector3 Pose => new(Interactable!.RootValue, 0f, 0f);
}
