using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Core.Singletons;
using Knobworks.Game.Core.Spatial;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;
using Knobworks.Game.Presentation.Visuals;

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
