using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Game.Controls.Triggers;

/// <summary>Holds while the control's value equals the target exactly, with no tolerance.</summary>
public sealed class ValueTrigger : BaseValueTrigger<BaseInteractableObject>
{
    /// <summary>The target value; the scene offers 0 to 1.</summary>
    public float triggerValue;

    public float TriggerValue
    {
        get => triggerValue;
        set => triggerValue = value;
    }

    // Exact equality is the point: a knob must land on the value, not near it.
    protected override bool Holds(BaseInteractableObject control) => control.Value == triggerValue;
}
