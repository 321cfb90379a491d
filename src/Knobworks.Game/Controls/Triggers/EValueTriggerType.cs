namespace Knobworks.Game.Controls.Triggers;

/// <summary>Which flips of a trigger's state are reported to its subscribers.</summary>
public enum EValueTriggerType
{
    /// <summary>Only false to true: the condition starts to hold.</summary>
    In = 0,
    /// <summary>Only true to false: the condition stops holding.</summary>
    Out = 1,
    /// <summary>Both directions.</summary>
    InOut = 2,
}
