namespace Knobworks.Game.Controls.Triggers;

/// <summary>The record of one reported flip: which trigger, the control's value then, and the new state.</summary>
public sealed class ValueTriggerData
{
    private ValueTriggerData(int id, float value, bool isTrigged, BaseValueTrigger trigger)
    {
        ID = id;
        Value = value;
        IsTrigged = isTrigged;
        Trigger = trigger;
    }

    public int ID { get; }

    /// <summary>The control's value at the moment of the report.</summary>
    public float Value { get; }

    /// <summary>The trigger's new state.</summary>
    public bool IsTrigged { get; }

    public BaseValueTrigger Trigger { get; }

    public static ValueTriggerData GetTriggerData(int id, float value, bool isTrigged, BaseValueTrigger trigger) =>
        new(id, value, isTrigged, trigger);
}
