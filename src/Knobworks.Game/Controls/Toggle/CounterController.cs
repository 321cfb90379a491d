using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Game.Controls.Toggle;

/// <summary>A digit counter stepped by taps; it is on while the shown digit equals a hidden one drawn when it is made.</summary>
public sealed class CounterController : BaseInteractableToogle
{
    private int destinationValue;
    private int currentValue;

    /// <summary>The shown digit, 0 to 9.</summary>
    public int RootValue => currentValue;

    /// <summary>The hidden digit, 0 to 9.</summary>
    public int DestinationValue => destinationValue;

    protected override void Awake()
    {
        base.Awake();
        RandomValue();
    }

    /// <summary>Draws a new hidden digit and a different shown one, so the counter starts unsolved.</summary>
    public void RandomValue()
    {
        destinationValue = GameRandom.Range(0, 10);
        do currentValue = GameRandom.Range(0, 10);
        while (currentValue == destinationValue);
        IsEnabled = false;
        UpdateValue(currentValue);
    }

    protected override void HandleInteract(InputData data)
    {
        // One step per touch-down; moves and lifts do nothing.
        if (data.State != EInputState.Start) return;
        currentValue = (currentValue + 1) % 10;
        IsEnabled = currentValue == destinationValue;
        base.HandleInteract(data);
    }
}
