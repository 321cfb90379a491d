using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Game.Controls.Triggers;

/// <summary>Holds while an on/off control is in the target state.</summary>
public sealed class ValueTriggerToogle : BaseValueTrigger<BaseInteractableToogle>
{
    /// <summary>The state a toggle trigger waits for; an unconfigured trigger waits for on.</summary>
    public enum Toogle
    {
        Enabled = 0,
        Disabled = 1,
    }

    public Toogle triggerValue;

    public Toogle TriggerValue
    {
        get => triggerValue;
        set => triggerValue = value;
    }

    protected override bool Holds(BaseInteractableToogle control) =>
        control.IsEnabled ? triggerValue == Toogle.Enabled : triggerValue == Toogle.Disabled;
}
