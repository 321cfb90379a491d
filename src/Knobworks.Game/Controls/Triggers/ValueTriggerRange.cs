using System.Numerics;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Game.Controls.Triggers;

/// <summary>Holds while the control's value lies in the window, both bounds included.</summary>
public sealed class ValueTriggerRange : BaseValueTrigger<BaseInteractableObject>
{
    /// <summary>The window: x the lower bound, y the upper.</summary>
    public Vector2 triggerRange;

    public Vector2 TriggerRange
    {
        get => triggerRange;
        set => triggerRange = value;
    }

    protected override bool Holds(BaseInteractableObject control)
    {
        var v = control.Value;
        return triggerRange.X <= v && v <= triggerRange.Y;
    }

    /// <summary>Bounds into [0, 1]; an upper bound below the lower one becomes the lower one.</summary>
    public override void OnValidate() => triggerRange = Window(triggerRange, 0f, 1f);

    /// <summary>Clamps both bounds into [min, max] and keeps the upper bound at or above the lower.</summary>
    internal static Vector2 Window(Vector2 window, float min, float max)
    {
        var lower = Math.Clamp(window.X, min, max);
        var upper = Math.Clamp(window.Y, min, max);
        return new Vector2(lower, upper < lower ? lower : upper);
    }
}
