using System.Numerics;

namespace Knobworks.Engine;

/// <summary>A UI text: size, colour, alignment, wrapping, and clickable <c>&lt;link="id"&gt;…&lt;/link&gt;</c> spans.</summary>
public sealed class UIText : Graphic
{
    private string text = "";
    private TextMarkup markup = TextMarkup.Parse("");
    private TextLayout? layout;
    private (float FontSize, Vector2 Size, TextAnchor Anchor, bool Wrap, float Spacing, bool Bold, IFontMetrics? Metrics) layoutKey;

    /// <summary>The text with its link markup; what is shown is <see cref="DisplayText"/>.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            markup = TextMarkup.Parse(value);
            layout = null;
        }
    }

    /// <summary>The characters shown: <see cref="Text"/> without its link tags.</summary>
    public string DisplayText => markup.Display;

    public IReadOnlyList<TextLink> Links => markup.Links;

    /// <summary>Height of a line's letters in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool Bold { get; set; }

    /// <summary>The colour of link spans (they are underlined too); null draws them in the text's colour.</summary>
    public Color? LinkColor { get; set; } = Color.Hex("#2F7DE1");

    /// <summary>The layout at the text's own size in its rectangle's unscaled size (canvas units, y down from the top).</summary>
    public TextLayout GetLayout() => GetLayout(UnscaledSize(RectTransform.ComputeNode()));

    /// <summary>The layout in a rectangle of <paramref name="size"/> canvas units (unscaled); cached until something changes.</summary>
    public TextLayout GetLayout(Vector2 size)
    {
        var metrics = TextMetrics.Current;
        var key = (FontSize, size, Alignment, Wrap, LineSpacing, Bold, (IFontMetrics?)metrics);
        if (layout is null || layoutKey != key)
        {
            layout = TextLayout.Build(markup.Display, size, FontSize, Alignment, Wrap, LineSpacing, Bold, metrics);
            layoutKey = key;
        }
        return layout;
    }

    internal static Vector2 UnscaledSize(in UINode node) =>
        new(node.Scale.X != 0 ? node.Rect.Width / node.Scale.X : 0, node.Scale.Y != 0 ? node.Rect.Height / node.Scale.Y : 0);

    /// <summary>The id of the link under <paramref name="screenPoint"/> (pixels, bottom-left origin), or null.</summary>
    public string? GetLinkAt(Vector2 screenPoint)
    {
        var index = FindLinkIndexAt(screenPoint);
        return index < 0 ? null : markup.Links[index].Id;
    }

    /// <summary>The index in <see cref="Links"/> of the link under the point, or -1.</summary>
    public int FindLinkIndexAt(Vector2 screenPoint)
    {
        if (markup.Links.Count == 0) return -1;
        var node = RectTransform.ComputeNode();
        var k = node.Canvas?.ScaleFactor ?? 1f;
        var sx = k * node.Scale.X;
        var sy = k * node.Scale.Y;
        if (sx <= 0 || sy <= 0) return -1;
        var lay = GetLayout(UnscaledSize(node));
        // Into the layout's space: canvas units at the text's own size, y down from the rectangle's top.
        var local = new Vector2((screenPoint.X - node.Rect.X * k) / sx, (node.Rect.YMax * k - screenPoint.Y) / sy);
        var metrics = TextMetrics.Current;
        for (var li = 0; li < markup.Links.Count; li++)
        {
            var link = markup.Links[li];
            for (var c = link.Start; c < link.Start + link.Length && c < lay.Display.Length; c++)
            {
                if (lay.CharLine[c] < 0) continue;
                if (lay.CharBox(c, FontSize, metrics, Bold).Contains(local)) return li;
            }
        }
        return -1;
    }

    /// <summary>The link index of display character <paramref name="index"/>, or -1.</summary>
    public int LinkIndexOfChar(int index)
    {
        for (var i = 0; i < markup.Links.Count; i++)
        {
            var l = markup.Links[i];
            if (index >= l.Start && index < l.Start + l.Length) return i;
        }
        return -1;
    }
}
