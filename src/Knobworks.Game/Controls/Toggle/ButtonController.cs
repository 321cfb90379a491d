using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Game.Controls.Toggle;

/// <summary>A push button (or piano key): pressed while the finger is on it, toggled once per completed press.</summary>
/// <remarks>It toggles on the release wherever the finger lifts; a press the platform cancels never releases, so never toggles.</remarks>
public sealed class ButtonController : BaseInteractableToogle
{
    /// <summary>Whether a gesture on the button is in progress.</summary>
    public bool IsPressed { get; private set; }

    protected override void HandleInteract(InputData data)
    {
        IsPressed = data.State is EInputState.Start or EInputState.Continue;
        if (data.State == EInputState.End) IsEnabled = !IsEnabled;
        base.HandleInteract(data);
    }
}
