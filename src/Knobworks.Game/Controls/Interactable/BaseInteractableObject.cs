using Knobworks.Engine;
using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Game.Controls.Interactable;

/// <summary>Base of every control: the interactable flag, the update notification and the gesture entry point.</summary>
public abstract class BaseInteractableObject : Behaviour, IInteractableObject
{
    /// <summary>Whether gestures are acted on; set in the scene, switched by the level at run time.</summary>
    public bool isInteractable;

    public event InteractableObjectUpdated? OnUpdated;

    public event Action? onInteractebleToogle;

    public virtual bool IsInteractable
    {
        get => isInteractable;
        set
        {
            if (value == isInteractable) return;
            isInteractable = value;
            onInteractebleToogle?.Invoke();
        }
    }

    public abstract float Value { get; }

    public virtual void Interact(InputData data)
    {
        if (isInteractable) HandleInteract(data);
    }

    /// <summary>Asks the control to show a value change made by someone else; the default only raises <see cref="OnUpdated"/>.</summary>
    public virtual void UpdateValue(float value) => RaiseUpdated();

    /// <summary>Turns a gesture step into the control's new state; the default raises <see cref="OnUpdated"/>.</summary>
    protected virtual void HandleInteract(InputData data) => RaiseUpdated();

    /// <summary>Raises <see cref="OnUpdated"/> for controls that change state outside a gesture step.</summary>
    protected void RaiseUpdated() => OnUpdated?.Invoke();
}
