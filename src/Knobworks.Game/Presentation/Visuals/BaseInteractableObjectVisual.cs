using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>
/// Shows the control of type T on its own object: on its first frame it binds to the control, puts the handle in
/// the pose of the control's state at once, and from then on tweens it towards the new pose on every update.
/// </summary>
/// <remarks>
/// Visuals never change a control's value. Tweens already running on the handle are not stopped, so during a
/// drag the handle trails the control's newest value by about the visual's duration.
/// </remarks>
public abstract class BaseInteractableObjectVisual<T> : Behaviour, IInteractableObjectVisual<T> where T : BaseInteractableObject
{
    public T? Interactable { get; private set; }

    protected override void Start()
    {
        var control = GetComponent<T>();
        if (control is null)
        {
            Log.Error($"{GetType().Name} on '{Name}' finds no {typeof(T).Name} on its object; it shows nothing.");
            return;
        }
        if (MissingPart() is { } part)
        {
            Log.Error($"{GetType().Name} on '{Name}' has no {part}; it shows nothing.");
            return;
        }
        Interactable = control;
        control.OnUpdated += HandleUpdate;
        InitVisual();
    }

    /// <summary>Puts the handle in the pose of the control's current state immediately.</summary>
    protected abstract void InitVisual();

    /// <summary>Starts moving the handle towards the pose of the control's current state.</summary>
    protected abstract void HandleUpdate();

    /// <summary>The name of a part the scene left unset, or null when the visual has all it needs.</summary>
    protected virtual string? MissingPart() => null;

    /// <summary>Names <paramref name="name"/> when <paramref name="part"/> is unset or destroyed.</summary>
    protected static string? Require(EngineObject? part, string name) => part is { IsAlive: true } ? null : name;
}
