namespace Knobworks.Game.Controls.TouchInput;

/// <summary>The phase of a one-finger gesture.</summary>
public enum EInputState
{
    /// <summary>No gesture in progress.</summary>
    None = 0,
    /// <summary>The finger has just touched down.</summary>
    Start = 1,
    /// <summary>The finger has moved.</summary>
    Continue = 2,
    /// <summary>The finger has lifted, or input was switched off.</summary>
    End = 3,
}
