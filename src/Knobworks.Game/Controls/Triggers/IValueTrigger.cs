using Knobworks.Engine;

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
