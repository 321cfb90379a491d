using Knobworks.Engine;
using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Game.Controls.Interactable;

/// <summary>A touch target that forwards every gesture to another control and mirrors its interactable flag.</summary>
public sealed class InteractableResend : BaseInteractableObject
{
    /// <summary>The control that receives the gestures; set in the scene.</summary>
    public BaseInteractableObject? to;

    private bool reportedMissingTarget;

    public override float Value => Target?.Value ?? 0f;

    public override void Interact(InputData data)
    {
        if (Target is not { } target) return;
        IsInteractable = target.IsInteractable;
        base.Interact(data);
    }

    /// <summary>The target checks its own flag again and raises its own notification; the resend raises none.</summary>
    protected override void HandleInteract(InputData data) => Target?.Interact(data);

    /// <summary>The target, or null with one error per resend when the scene left it unset or it was destroyed.</summary>
    private BaseInteractableObject? Target
    {
        get
        {
            if (to is { IsAlive: true } target) return target;
            if (!reportedMissingTarget)
            {
                reportedMissingTarget = true;
                Log.Error($"InteractableResend on '{Name}' has no target control; its gestures go nowhere and its value reads 0.");
            }
            return null;
        }
    }
}
