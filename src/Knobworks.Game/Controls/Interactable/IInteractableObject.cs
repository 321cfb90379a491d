using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Game.Controls.Interactable;

/// <summary>Raised by a control after it acted on a gesture step or changed its state; carries nothing.</summary>
public delegate void InteractableObjectUpdated();

/// <summary>A control the player touches: a scalar value, an interactable flag, and the gesture steps routed to it.</summary>
public interface IInteractableObject
{
    bool IsInteractable { get; set; }

    float Value { get; }

    event InteractableObjectUpdated? OnUpdated;

    /// <summary>Raised when the interactable flag changes.</summary>
    event Action? onInteractebleToogle;

    /// <summary>Hands one gesture step to the control; it acts only while interactable.</summary>
    void Interact(InputData data);
}
