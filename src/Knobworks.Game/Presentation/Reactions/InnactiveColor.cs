/*
 * Tweens a material between the colours it had at Awake and the inactive ones, following the
 * control's IsInteractable. Awake stores those colours, subscribes Handle and calls it once to
 * match the starting state. After that the control's event drives Handle until OnDestroy
 * unsubscribes it.
 */
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Game.Presentation.Reactions;

/// <summary>Greys a control out while it cannot be used, and brings its own colours back when it can.</summary>
public sealed class InnactiveColor : Behaviour
{
    /// <summary>Seconds of the change either way.</summary>
    public const float Duration = 0.3f;

    public Color innactiveColor = Color.Hex("#8A8A8A");
    public Color innactiveEmission = Color.Black;
    public bool changeEmission;
    public bool changeColor = true;

    /// <summary>The renderer whose own material is recoloured.</summary>
    public Renderer? target;

    private Color activeColor;
    private Color activeEmmision;
    private Material? material;
    private BaseInteractableObject? interactable;

    public Color ActiveColor => activeColor;

    public Color ActiveEmission => activeEmmision;

    protected override void Awake()
    {
        if (target is not { IsAlive: true } renderer)
        {
            Log.Error($"InnactiveColor on '{Name}' has no target renderer; the control is never greyed.");
            return;
        }
        material = renderer.Material;
        // Both colours must be read before the first Handle call, because its tweens overwrite
        // them and there is no other copy to return to.
        activeColor = material.Color;
        activeEmmision = material.GetColor(Material.EmissionColorProperty);
        interactable = GetComponent<BaseInteractableObject>();
        if (interactable is null)
        {
            Log.Error($"InnactiveColor on '{Name}' has no control on its object; the control is never greyed.");
            return;
        }
        interactable.onInteractebleToogle += Handle;
        Handle();
    }

    private void Handle()
    {
        if (material is null || interactable is null) return;
        var active = interactable.IsInteractable;
        // Ends a fade still running, so that a control toggled twice within 0.3 s does not have
        // two tweens pulling the same colour opposite ways.
        material.DoKill();
        if (changeColor) material.DoColor(active ? activeColor : innactiveColor, Duration);
        // Colour and emission fade independently; with both flags false the material keeps its
        // look.
        if (changeEmission) material.DoColor(active ? activeEmmision : innactiveEmission, Material.EmissionColorProperty, Duration);
    }

    protected override void OnDestroy()
    {
        if (interactable is { IsAlive: true } control) control.onInteractebleToogle -= Handle;
    }
}
