/*
 * Gates an animator and a particle system on the joint state of the listed connectors. Awake
 * subscribes one handler to the live ones and runs it once, so plugs already seated count from the
 * start. Each later update rechecks the whole list instead of keeping a tally, and OnDestroy
 * detaches the handler.
 */
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Game.Presentation.Reactions;

/// <summary>A speaker that plays (its animator runs, its particles flow) only while every one of its plugs sits in a socket that counts.</summary>
public sealed class SpeakerController : Behaviour
{
    public List<ConnectorController?> connectors = [];
    public Animator? anim;
    public ParticleSystem? fx;

    private InteractableObjectUpdated? updateHandler;
    private ConfigWarnings warnings;

    /// <summary>Whether the speaker plays now.</summary>
    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        connectors ??= [];
        // Kept in a field so that OnDestroy removes the same delegate; it stays null if Awake
        // never ran.
        updateHandler ??= HandleConnectorUpdate;
        foreach (var connector in connectors)
        {
            if (connector is { IsAlive: true }) connector.OnUpdated += updateHandler;
            else warnings.Once("connector", $"SpeakerController on '{Name}' lists a missing connector; it counts as unplugged.");
        }
        HandleConnectorUpdate();
    }

    public void HandleConnectorUpdate()
    {
        // Starts true and can only drop to false: two enabled connectors out of three give false,
        // while an empty list leaves it true and the speaker plays.
        var all = true;
        foreach (var connector in connectors)
            if (connector is not { IsAlive: true, IsEnabled: true }) all = false;
        IsPlaying = all;

        if (anim is { IsAlive: true } animator) animator.Enabled = all;
        else warnings.Once("anim", $"SpeakerController on '{Name}' has no animator; its cone does not move.");
        if (fx is { IsAlive: true } particles)
        {
            if (all) particles.Play();
            else particles.Stop();
        }
        else warnings.Once("fx", $"SpeakerController on '{Name}' has no particle system; it plays without notes.");
    }

    protected override void OnDestroy()
    {
        if (updateHandler is null) return;
        foreach (var connector in connectors)
            if (connector is { IsAlive: true }) connector.OnUpdated -= updateHandler;
    }
}
