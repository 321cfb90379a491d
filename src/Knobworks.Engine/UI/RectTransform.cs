using System.Numerics;

namespace Knobworks.Engine;

/// <summary>
/// The place of a UI element inside its parent's rectangle: anchors (fractions of the parent),
/// a pivot (a fraction of itself), the pivot's offset from the anchors and the size beyond them.
/// </summary>
/// <remarks>
/// Units are canvas units (the 1080×1920 reference), y up. The object's transform adds its local
/// position as a further offset and its local scale around the pivot, for its children too, so
/// move, shake and scale tweens work on UI.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Where the pivot sits, measured from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The size added to the distance between the anchors (the plain size when both anchors coincide).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var max = OffsetMax;
            SetOffsets(value, max);
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var min = OffsetMin;
            SetOffsets(min, value);
        }
    }

    /// <summary>Anchors at both corners of the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f) => Stretch(new Vector2(inset), new Vector2(-inset));

    public RectTransform Stretch(Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SetOffsets(offsetMin, offsetMax);
        return this;
    }

    /// <summary>A fixed-size element anchored at one point of its parent (0..1 each way), its pivot there too.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = offset;
        return this;
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    /// <summary>The canvas this element is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The element's rectangle in canvas units, from the canvas's lower-left corner.</summary>
    public Rect CanvasRect => ComputeNode().Rect;

    /// <summary>The element's rectangle in screen pixels from the bottom-left corner, where touches land.</summary>
    public Rect ScreenRect
    {
        get
        {
            var node = ComputeNode();
            var k = node.Canvas?.ScaleFactor ?? 1f;
            return new Rect(node.Rect.X * k, node.Rect.Y * k, node.Rect.Width * k, node.Rect.Height * k);
        }
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>The rectangle and accumulated scale, walking up to the canvas.</summary>
    internal UINode ComputeNode()
    {
        var canvasHere = GameObject.GetComponent<Canvas>();
        if (canvasHere is not null) return UINode.ForCanvas(canvasHere);
        var parent = Transform.Parent;
        if (parent is null) return new UINode(new Rect(0, 0, SizeDelta.X, SizeDelta.Y), Vector2.One, null);
        var parentRect = parent.GameObject.GetComponent<RectTransform>();
        var parentNode = parentRect is not null
            ? parentRect.ComputeNode()
            : parent.GameObject.GetComponent<Canvas>() is { } c ? UINode.ForCanvas(c) : new UINode(default, Vector2.One, null);
        return ComputeIn(parentNode, parent.GameObject.GetComponent<HorizontalLayout>());
    }

    /// <summary>This element's node inside its parent's node, laid out by the parent's row when it has an active one.</summary>
    internal UINode ComputeIn(in UINode parent, HorizontalLayout? layout)
    {
        var s = parent.Scale;
        Rect baseRect;
        if (layout is { IsActiveAndEnabled: true } && layout.TryPlace(parent, this, out var placed))
        {
            baseRect = placed;
        }
        else
        {
            var pr = parent.Rect;
            var aMin = pr.PointAt(AnchorMin);
            var aMax = pr.PointAt(AnchorMax);
            var size = aMax - aMin + SizeDelta * s;
            var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition * s;
            baseRect = new Rect(pivotPoint.X - size.X * Pivot.X, pivotPoint.Y - size.Y * Pivot.Y, size.X, size.Y);
        }
        var local = Transform.LocalPosition;
        var own = Transform.LocalScale;
        var ownScale = new Vector2(own.X, own.Y);
        var pivotAt = baseRect.PointAt(Pivot) + new Vector2(local.X, local.Y) * s;
        var scaledSize = baseRect.Size * ownScale;
        var rect = new Rect(pivotAt.X - scaledSize.X * Pivot.X, pivotAt.Y - scaledSize.Y * Pivot.Y, scaledSize.X, scaledSize.Y);
        return new UINode(rect, s * ownScale, parent.Canvas);
    }
}

/// <summary>A laid-out UI element: its rectangle in canvas units, the scale its contents get, and its canvas.</summary>
internal readonly record struct UINode(Rect Rect, Vector2 Scale, Canvas? Canvas)
{
    public static UINode ForCanvas(Canvas canvas)
    {
        var size = canvas.Size;
        return new UINode(new Rect(0, 0, size.X, size.Y), Vector2.One, canvas);
    }
}
