using Knobworks.Engine;
using Knobworks.Game.Controls.Toggle;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>An inviting effect around a button that plays from the level's start until the button is first used.</summary>
public sealed class ButtonVisualEffects : BaseInteractableObjectVisual<ButtonController>
{
    /// <summary>The name of the animator trigger that ends the effect's animation.</summary>
    public const string StopTrigger = "Stop";

    /// <summary>The effect that shows until the button's first update.</summary>
    public GameObject? _fxStartEffect;

    /// <summary>The animation that plays with the effect, told to stop with it; optional.</summary>
    public Animator? _fxAnimator;

    protected override string? MissingPart() => Require(_fxStartEffect, "_fxStartEffect");

    protected override void InitVisual() { }

    protected override void HandleUpdate()
    {
        if (!_fxStartEffect!.IsAlive || !_fxStartEffect.ActiveInHierarchy) return;
        _fxStartEffect.SetActive(false);
        if (_fxAnimator is { IsAlive: true } animator) animator.SetTrigger(StopTrigger);
    }
}
