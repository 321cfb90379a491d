using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Game.Presentation.Reactions;

/// <summary>Particles that run while the toggle on the same object is on (a lit heater, a spinning fan).</summary>
public sealed class ActiveFX : Behaviour
{
    /// <summary>The effect; when the scene sets none, the first particle system on this object or below it.</summary>
    public ParticleSystem? fx;

    private BaseInteractableToogle? interactable;

    protected override void Awake()
    {
        interactable = GetComponent<BaseInteractableToogle>();
        if (interactable is null)
        {
            // Placed where there is nothing to follow: it takes itself away.
            Destroy(this);
            return;
        }
        fx ??= GetComponentInChildren<ParticleSystem>(includeInactive: true);
        interactable.OnEnableToogle += Handle;
        Handle();
    }

    private void Handle()
    {
        if (interactable is null) return;
        if (fx is not { IsAlive: true } effect)
        {
            Log.Error($"ActiveFX on '{Name}' has no particle system; its toggle shows nothing.");
            interactable.OnEnableToogle -= Handle;
            return;
        }
        var on = interactable.IsEnabled;
        effect.GameObject.SetActive(on);
        if (on) effect.Play(withChildren: true);
    }

    protected override void OnDestroy()
    {
        if (interactable is { IsAlive: true } toggle) toggle.OnEnableToogle -= Handle;
    }
}
