using System.Numerics;

namespace Knobworks.Engine;

/// <summary>Something a canvas draws in its element's rectangle: an image or a text.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private RectTransform? rectTransform;

    /// <summary>The colour, alpha included; colour tweens drive it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether touches on it count: on for buttons, links and a dialog's backdrop; off for decoration (the rule: <see cref="UIEvents.IsPointerOverUI"/>).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A multiplier a button applies while pressed or not interactable, kept apart from <see cref="Color"/>.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The element's rectangle; added when the object has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is { IsAlive: true }) return rectTransform;
            rectTransform = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            return rectTransform;
        }
    }

    /// <summary>The colour it is drawn in: its colour times the tint.</summary>
    public Color DrawColor => Color * Tint;

    protected override void Awake() => _ = RectTransform;

    /// <summary>Whether a touch at <paramref name="screenPoint"/> (pixels, bottom-left origin) lands on it.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);
}
