using Knobworks.Engine;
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

/// <summary>Called with the record of one reported flip of a trigger.</summary>
public delegate void OnValueTrigger(ValueTriggerData data);

/// <summary>A control's hidden target condition and whether it holds now.</summary>
public interface IValueTrigger
{
    /// <summary>The callbacks wired in the scene; they run on every reported flip.</summary>
    SceneCallback OnSceneTrigger { get; }

    EValueTriggerType TriggerType { get; set; }

    /// <summary>Whether the condition holds now; false until the trigger first evaluates.</summary>
    bool IsTrigged { get; }

    /// <summary>The trigger component's engine identity, constant for its life.</summary>
    int ID { get; }

    event OnValueTrigger? OnTrigger;
}
