namespace Knobworks.Game.Controls.Interactable;

/// <summary>An on/off control; its value is exactly 1 when on and 0 when off.</summary>
public abstract class BaseInteractableToogle : BaseInteractableObject
{
    /// <summary>On or off; set in the scene as the start.</summary>
    public bool isEnabled;

    /// <summary>Raised when <see cref="IsEnabled"/> changes through the property.</summary>
    public event Action? OnEnableToogle;

    /// <summary>Writing it raises <see cref="OnEnableToogle"/> on a change, never <see cref="BaseInteractableObject.OnUpdated"/>.</summary>
    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (value == isEnabled) return;
            isEnabled = value;
            OnEnableToogle?.Invoke();
        }
    }

    public override float Value => isEnabled ? 1f : 0f;
}
