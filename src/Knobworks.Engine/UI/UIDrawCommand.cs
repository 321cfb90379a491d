using System.Numerics;

namespace Knobworks.Engine;

/// <summary>What a UI draw command draws.</summary>
public enum UIDrawKind { Image, Text }

/// <summary>One UI graphic to draw, in screen pixels from the bottom-left corner.</summary>
public readonly struct UIDrawCommand
{
    public UIDrawCommand(UIDrawKind kind, Graphic graphic, Rect screenRect, Vector2 pixelsPerUnit, Color color)
    {
        Kind = kind;
        Graphic = graphic;
        ScreenRect = screenRect;
        PixelsPerUnit = pixelsPerUnit;
        Color = color;
    }

    public UIDrawKind Kind { get; }
    /// <summary>The image or text; read its settings (sprite, fill, layout) from it.</summary>
    public Graphic Graphic { get; }
    public Rect ScreenRect { get; }
    /// <summary>Pixels per canvas unit along each axis, the element's scale included.</summary>
    public Vector2 PixelsPerUnit { get; }
    /// <summary>The colour to draw in (tint applied).</summary>
    public Color Color { get; }

    public UIImage? Image => Graphic as UIImage;
    public UIText? Text => Graphic as UIText;
}

/// <summary>Walks the canvases and lists their graphics in drawing order.</summary>
internal static class UIDrawCollector
{
    public static void Collect(UIWorld world, List<UIDrawCommand> into)
    {
        var list = world.SortedCanvases();
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            Walk(c.Transform, UINode.ForCanvas(c), c.ScaleFactor, into);
        }
    }

    private static void Walk(Transform t, in UINode node, float k, List<UIDrawCommand> into)
    {
        var go = t.GameObject;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
            var color = g.DrawColor;
            if (color.A <= 0.001f) continue;
            var r = node.Rect;
            var rect = new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
            var kind = g is UIText ? UIDrawKind.Text : UIDrawKind.Image;
            into.Add(new UIDrawCommand(kind, g, rect, node.Scale * k, color));
        }
        var layout = go.GetComponent<HorizontalLayout>();
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            Walk(child, rt.ComputeIn(node, layout), k, into);
        }
    }
}
