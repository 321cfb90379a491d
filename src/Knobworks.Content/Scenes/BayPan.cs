using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Helpers;

namespace Knobworks.Content.Scenes;

/// <summary>
/// In a room wider than the screen: flies the camera on to the next part of the room once every target among the
/// controls of the part in view is met (at once when none of them has one), after the player has had a look.
/// </summary>
public sealed class BayPan : Behaviour
{
    /// <summary>Seconds the room's first part is shown before an empty part flies on.</summary>
    public const float FirstLook = 1.5f;

    public CameraMover? mover;

    /// <summary>The controls of the part in view at the start.</summary>
    public List<BaseInteractableObject> firstBay = [];

    private float shown;

    /// <summary>The flight on has been started.</summary>
    public bool HasFlown { get; private set; }

    protected override void Start()
    {
        if (mover is null) Log.Error($"BayPan on '{Name}' has no camera mover; the camera stays where it starts.");
    }

    protected override void Update()
    {
        if (HasFlown || mover is not { IsAlive: true } camera || WinChainGenerator.WinChain is not { } chain) return;
        shown += Time.DeltaTime;
        if (shown < FirstLook || !FirstBayDone(chain)) return;
        HasFlown = true;
        camera.Move();
    }

    private bool FirstBayDone(List<IValueTrigger> chain)
    {
        foreach (var trigger in chain)
        {
            if (trigger is not BaseValueTrigger { IsAlive: true } t) continue;
            var control = t.BaseInteractable ?? t.GetComponent<BaseInteractableObject>();
            if (control is not null && firstBay.Contains(control) && !t.IsTrigged) return false;
        }
        return true;
    }
}
