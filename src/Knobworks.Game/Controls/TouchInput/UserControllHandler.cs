using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Game.Controls.TouchInput;

/// <summary>
/// Routes gestures: picks the control under the finger when a gesture starts (posting "ON_HANDLE_START") and
/// forwards every step of that gesture to it until the gesture ends.
/// </summary>
public sealed class UserControllHandler : Behaviour
{
    /// <summary>Layers the picking ray may hit; set in the scene.</summary>
    public LayerMask mask = Physics.DefaultRaycastLayers;

    private IInteractableObject? controlled;

    /// <summary>The control that owns the current gesture, or null.</summary>
    public IInteractableObject? Controlled => controlled;

    protected override void Start() => this.Subscribe(EventNames.OnInput, HandleInput);

    public void HandleInput(Component? sender, object? payload)
    {
        if (payload is not InputData data)
        {
            Log.Error($"UserControllHandler on '{Name}': \"{EventNames.OnInput}\" carried {payload?.GetType().Name ?? "nothing"} instead of an InputData; ignored.");
            return;
        }

        if (data.State == EInputState.Start)
        {
            // Only the nearest hit counts: a control behind another object is never picked.
            TouchRaycast.Raycast<IInteractableObject>(data.StartPoint, mask, out var picked);
            controlled = picked;
            if (picked is not null) this.OnEvent(EventNames.OnInteractStart);
        }

        // A control destroyed mid-gesture (its object removed) is let go rather than called.
        if (controlled is EngineObject { IsAlive: false }) controlled = null;
        controlled?.Interact(data);

        if (data.State == EInputState.End) controlled = null;
    }
}
