using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Content.Devices;

/// <summary>A little lamp on a device that glows while its control is on, or as brightly as a range control is turned up.</summary>
public sealed class ControlLamp : Behaviour
{
    /// <summary>Below this the lamp still shows a faint glow when following a range, so it reads as a lamp.</summary>
    private const float DimFloor = 0.08f;

    /// <summary>The control the lamp follows.</summary>
    public BaseInteractableObject? control;

    /// <summary>The lamp's glass; it gets its own material.</summary>
    public MeshRenderer? glass;

    /// <summary>The emission at full brightness.</summary>
    public Color glow = Color.White;

    /// <summary>Brightness follows the control's value (a dimmer) instead of on/off.</summary>
    public bool proportional;

    /// <summary>An optional soft halo around the glass, shown as brightly as the lamp glows.</summary>
    public MeshRenderer? halo;

    /// <summary>The halo's opacity at full brightness.</summary>
    public float haloStrength = 0.8f;

    private Material? material;
    private Material? haloMaterial;
    private InteractableObjectUpdated? refresh;

    /// <summary>How bright the lamp is now, 0 to 1.</summary>
    public float Level { get; private set; }

    protected override void Start()
    {
        if (control is not { IsAlive: true } || glass is not { IsAlive: true })
        {
            Log.Error($"ControlLamp on '{Name}' needs a control and a glass; it stays dark.");
            return;
        }
        material = glass.Material;
        if (halo is { IsAlive: true }) haloMaterial = halo.Material;
        refresh = Refresh;
        control.OnUpdated += refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (refresh is not null && control is { IsAlive: true }) control.OnUpdated -= refresh;
    }

    private void Refresh()
    {
        if (material is null || control is null) return;
        var value = control.Value;
        Level = proportional ? (value <= 0f ? 0f : DimFloor + (1f - DimFloor) * Math.Clamp(value, 0f, 1f)) : (value >= 0.5f ? 1f : 0f);
        var lit = glow * Level;
        material.EmissionColor = new Color(lit.R, lit.G, lit.B);
        if (haloMaterial is null || halo is not { IsAlive: true }) return;
        halo.Enabled = Level > 0f;
        haloMaterial.Color = glow.WithAlpha(haloStrength * Level);
    }
}
