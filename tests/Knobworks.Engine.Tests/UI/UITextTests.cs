/*
 * Checks text with link markup from parsing to hit testing. Parsing turns markup into display text
 * plus link spans, layout breaks display text into lines of bounded width, and a link lookup maps
 * a screen point back to a link on one of those lines. Expected widths come from the approximate
 * font metrics, whose character widths are multiplied by the font size.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

public sealed class UITextMarkupTests
{
    [Theory]
    [InlineData("plain", "plain", "")]
    [InlineData("Read the <link=\"terms\">terms</link> now", "Read the terms now", "terms@9+5")]
    [InlineData("<link=a>one</link> and <link='b'>two</link>", "one and two", "a@0+3 b@8+3")]
    [InlineData("open <link=\"x\">to the end", "open to the end", "x@5+10")]
    [InlineData("a < b <b>bold</b> </link>", "a < b <b>bold</b> </link>", "")]
    public void Link_markup_is_removed_from_the_shown_text_and_kept_as_spans(string markup, string display, string spans)
    {
        var parsed = TextMarkup.Parse(markup);
        Assert.Equal(display, parsed.Display);
        // Spans print as id@start+length, with start counted in the display text, not the markup:
        // in "one and two" the second link starts at 8. An unclosed link runs to the end, while
        // other tags and a stray closing tag stay as literal text.
        Assert.Equal(spans, string.Join(" ", parsed.Links.Select(l => $"{l.Id}@{l.Start}+{l.Length}")));
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_inside_the_width_and_splits_a_word_too_long_for_a_line()
    {
        var m = ApproximateFontMetrics.Instance;
        // Each 'a' is 0.6 wide at size 1: at size 10 a line of width 100 holds 16 of them.
        var layout = TextLayout.Build("aaaa aaaa aaaa aaaaaaaaaaaaaaaaaaaa", new Vector2(100, 200), 10, TextAnchor.UpperLeft, wrap: true, 1f, bold: false, m);
        // The 20-letter word starts on a new line although three letters would still fit after the
        // third "aaaa", then splits into 16 (96 wide) and 4. TrimEnd lets a line's span include
        // the space it broke at.
        Assert.Equal(["aaaa aaaa aaaa", "aaaaaaaaaaaaaaaa", "aaaa"],
            layout.Lines.Select(l => layout.Display.Substring(l.Start, l.Length).TrimEnd()).ToArray());
        Assert.All(layout.Lines, l => Assert.True(l.Width <= 100.001f));

        var unwrapped = TextLayout.Build("aaaa aaaa aaaa aaaaaaaaaaaaaaaaaaaa", new Vector2(100, 200), 10, TextAnchor.UpperLeft, wrap: false, 1f, bold: false, m);
        Assert.Single(unwrapped.Lines);
    }
}

public sealed class UITextLinkTests
{
    [Fact]
    public void The_link_under_a_point_is_found_on_any_line_and_plain_text_has_none()
    {
        UIText? text = null;
        var scene = new SceneDefinition("UI", b =>
        {
            var canvas = b.Create<Canvas>("Canvas");
            canvas.PixelSizeOverride = new Vector2(540, 960);
            text = b.Create<UIText>("Terms", canvas.Transform);
            // 1000×200 units at the bottom-left corner, 100 units up: 500×100 pixels from (0, 50).
            text.RectTransform.Place(new Vector2(0, 0), new Vector2(1000, 200), new Vector2(0, 100));
            text.FontSize = 50;
            text.Alignment = TextAnchor.UpperLeft;
            // With the approximate metrics "Accept the " is 50 × (0.70 + 4×0.60 + 0.38 + 0.32 + 0.38 + 0.60 + 0.60 + 0.32) = 285 units.
            text.Text = "Accept the <link=\"https://example.com/terms\">terms</link>\nand the <link=\"https://example.com/privacy\">privacy policy</link>.";
        });
        using var host = new EngineHost(new EngineHostOptions { BuildList = [scene] });
        host.LoadScene("UI");

        var lineHeight = 50 * ApproximateFontMetrics.Instance.LineHeight; // units
        float Px(float units) => units * 0.5f;
        // Middle of the first line: y grows upwards, so half a line is taken off the 200-unit top
        // of the box before scaling and adding its 50-pixel base.
        var firstLineY = 50 + Px(200 - lineHeight / 2);
        var secondLineY = 50 + Px(200 - lineHeight * 1.5f);

        Assert.Equal("https://example.com/terms", text!.GetLinkAt(new Vector2(Px(285 + 5), firstLineY)));
        Assert.Equal("https://example.com/terms", text.GetLinkAt(new Vector2(Px(285 + 100), firstLineY)));
        // Five units left of where the link starts is still the plain "Accept the ".
        Assert.Null(text.GetLinkAt(new Vector2(Px(285 - 5), firstLineY)));
        // Two lines below the second one, where there is no text to hit.
        Assert.Null(text.GetLinkAt(new Vector2(Px(285 + 5), secondLineY - Px(lineHeight) * 2)));

        // "and the " is 50 × (0.60 + 0.60 + 0.60 + 0.32 + 0.38 + 0.60 + 0.60 + 0.32) = 201 units.
        Assert.Equal("https://example.com/privacy", text.GetLinkAt(new Vector2(Px(201 + 5), secondLineY)));
        Assert.Null(text.GetLinkAt(new Vector2(Px(100), secondLineY)));
        // The index is zero-based across the whole text, so the link on the second line is 1.
        Assert.Equal(1, text.FindLinkIndexAt(new Vector2(Px(201 + 5), secondLineY)));
    }
}
