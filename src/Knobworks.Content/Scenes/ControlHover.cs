using Knobworks.Content.Devices;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Content.Scenes;

/// <summary>
/// Shows the player what can be worked: over a control that takes touches the pointer becomes a hand and the
/// control brightens a little; while a finger holds a control it stays so.
/// </summary>
public sealed class ControlHover : Behaviour
{
    /// <summary>How much brighter a control under the pointer is drawn.</summary>
    public const float Brighten = 1.14f;

    /// <summary>The router whose layers and held control count; set by the scene.</summary>
    public UserControllHandler? router;

    private readonly List<(Material Material, Color Color)> brightened = [];
    private Component? hovered;

    /// <summary>The control drawn brighter now, or null.</summary>
    public Component? Hovered => hovered;

    protected override void Update()
    {
        var target = router?.Controlled as Component ?? UnderPointer();
        if (target is BaseInteractableObject { IsInteractable: false }) target = null;
        if (ReferenceEquals(target, hovered)) return;
        Restore();
        hovered = target;
        AppWindow.Cursor = target is null ? PointerCursor.Arrow : PointerCursor.Hand;
        if (target is not null) Light(target.GameObject);
    }

    protected override void OnDisable()
    {
        Restore();
        hovered = null;
        AppWindow.Cursor = PointerCursor.Arrow;
    }

    private Component? UnderPointer()
    {
        var p = Input.PointerPosition;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return null;
        var mask = router?.mask ?? Physics.DefaultRaycastLayers;
        TouchRaycast.Raycast<IInteractableObject>(p, mask, out var picked);
        return picked as Component;
    }

    private void Light(GameObject control)
    {
        // A lamp's glass and halo are coloured by their lamp every change; brightening them would be undone or stick.
        var lampParts = new HashSet<Renderer>();
        foreach (var lamp in control.GetComponentsInChildren<ControlLamp>())
        {
            if (lamp.glass is not null) lampParts.Add(lamp.glass);
            if (lamp.halo is not null) lampParts.Add(lamp.halo);
        }
        foreach (var r in control.GetComponentsInChildren<MeshRenderer>())
        {
            if (lampParts.Contains(r)) continue;
            foreach (var m in r.Materials)
            {
                brightened.Add((m, m.Color));
                var c = m.Color;
                m.Color = new Color(MathF.Min(1f, c.R * Brighten), MathF.Min(1f, c.G * Brighten), MathF.Min(1f, c.B * Brighten), c.A);
            }
        }
    }

    private void Restore()
    {
        foreach (var (m, c) in brightened) m.Color = c;
        brightened.Clear();
    }
}
