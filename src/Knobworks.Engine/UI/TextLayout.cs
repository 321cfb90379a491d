using System.Numerics;
using System.Text;

namespace Knobworks.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A clickable span of a text: the characters from <see cref="Start"/> (display text, tags removed) for <see cref="Length"/>.</summary>
public readonly record struct TextLink(string Id, int Start, int Length);

/// <summary>A text's markup split into what is shown and the link spans in it.</summary>
public sealed class TextMarkup
{
    private TextMarkup(string display, TextLink[] links)
    {
        Display = display;
        Links = links;
    }

    public string Display { get; }
    public IReadOnlyList<TextLink> Links { get; }

    /// <summary>Reads <c>&lt;link="id"&gt;…&lt;/link&gt;</c> spans (quotes optional); anything else is shown as written.</summary>
    public static TextMarkup Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new TextMarkup("", []);
        if (!text.Contains("<link", StringComparison.OrdinalIgnoreCase)) return new TextMarkup(text, []);
        var display = new StringBuilder(text.Length);
        var links = new List<TextLink>();
        string? openId = null;
        var openStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (openId is null && TryOpenTag(text, i, out var id, out var end))
                {
                    openId = id;
                    openStart = display.Length;
                    i = end;
                    continue;
                }
                if (openId is not null && string.Compare(text, i, "</link>", 0, 7, StringComparison.OrdinalIgnoreCase) == 0)
                {
                    links.Add(new TextLink(openId, openStart, display.Length - openStart));
                    openId = null;
                    i += 7;
                    continue;
                }
            }
            display.Append(text[i]);
            i++;
        }
        // An unclosed link runs to the end rather than losing the span.
        if (openId is not null) links.Add(new TextLink(openId, openStart, display.Length - openStart));
        return new TextMarkup(display.ToString(), [.. links]);
    }

    private static bool TryOpenTag(string text, int at, out string id, out int end)
    {
        id = "";
        end = at;
        const string head = "<link=";
        if (string.Compare(text, at, head, 0, head.Length, StringComparison.OrdinalIgnoreCase) != 0) return false;
        var p = at + head.Length;
        var close = text.IndexOf('>', p);
        if (close < 0) return false;
        var value = text[p..close].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        id = value;
        end = close + 1;
        return true;
    }
}

/// <summary>One laid-out line: a run of the display text and where it sits, in the text's own units (y down from the rectangle's top).</summary>
public readonly record struct TextLine(int Start, int Length, float X, float Top, float Width);

/// <summary>The lines and character positions of a text laid out in a rectangle of a given width, at a given font size.</summary>
public sealed class TextLayout
{
    private TextLayout(string display, TextLine[] lines, float[] charX, int[] charLine, float lineHeight, float ascent, float height)
    {
        Display = display;
        Lines = lines;
        CharX = charX;
        CharLine = charLine;
        LineHeight = lineHeight;
        Ascent = ascent;
        Height = height;
    }

    public string Display { get; }
    public IReadOnlyList<TextLine> Lines { get; }
    /// <summary>Left edge of each display character, from the rectangle's left; NaN for characters not drawn (breaks).</summary>
    public float[] CharX { get; }
    /// <summary>The line each display character is on; -1 for characters not drawn.</summary>
    public int[] CharLine { get; }
    public float LineHeight { get; }
    /// <summary>Top of a line to its baseline.</summary>
    public float Ascent { get; }
    /// <summary>All lines together.</summary>
    public float Height { get; }

    /// <summary>The box of character <paramref name="index"/>, in the text's units with y down from the rectangle's top.</summary>
    public Rect CharBox(int index, float fontSize, IFontMetrics metrics, bool bold)
    {
        var line = CharLine[index];
        if (line < 0) return default;
        return new Rect(CharX[index], Lines[line].Top, metrics.Advance(Display[index], bold) * fontSize, LineHeight);
    }

    /// <summary>Lays <paramref name="display"/> out in a rectangle of <paramref name="size"/>; wraps at spaces when <paramref name="wrap"/>.</summary>
    public static TextLayout Build(string display, Vector2 size, float fontSize, TextAnchor anchor, bool wrap, float lineSpacing, bool bold, IFontMetrics metrics)
    {
        var lineHeight = metrics.LineHeight * fontSize * lineSpacing;
        var charX = new float[display.Length];
        var charLine = new int[display.Length];
        Array.Fill(charX, float.NaN);
        Array.Fill(charLine, -1);
        var lines = new List<TextLine>();
        float Adv(int i) => metrics.Advance(display[i], bold) * fontSize;

        var maxWidth = wrap && size.X > 0 ? size.X : float.PositiveInfinity;
        var lineStart = 0;
        var i = 0;
        while (i <= display.Length)
        {
            // Find where this line ends: at a newline, at the end, or at the last space that still fits.
            var x = 0f;
            var lastBreak = -1;
            var j = lineStart;
            var end = -1;
            var next = -1;
            while (true)
            {
                if (j == display.Length) { end = j; next = j + 1; break; }
                var c = display[j];
                if (c == '\n') { end = j; next = j + 1; break; }
                var w = Adv(j);
                if (c != ' ' && x + w > maxWidth && j > lineStart)
                {
                    if (lastBreak >= 0) { end = lastBreak; next = lastBreak + 1; }
                    else { end = j; next = j; } // one word wider than the line: break it where it overflows
                    break;
                }
                if (c == ' ') lastBreak = j;
                x += w;
                j++;
            }

            // Measure without trailing spaces so alignment looks right.
            var trimmed = end;
            while (trimmed > lineStart && display[trimmed - 1] == ' ') trimmed--;
            var width = 0f;
            for (var k = lineStart; k < trimmed; k++) width += Adv(k);
            lines.Add(new TextLine(lineStart, end - lineStart, 0, 0, width));
            lineStart = next;
            i = next;
            if (next > display.Length) break;
        }

        var total = lines.Count * lineHeight;
        var vertical = (int)anchor / 3; // 0 upper, 1 middle, 2 lower
        var horizontal = (int)anchor % 3;
        var top = vertical switch { 0 => 0f, 1 => (size.Y - total) * 0.5f, _ => size.Y - total };
        var placed = new TextLine[lines.Count];
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var x0 = horizontal switch { 0 => 0f, 1 => (size.X - line.Width) * 0.5f, _ => size.X - line.Width };
            placed[l] = line with { X = x0, Top = top + l * lineHeight };
            var x = x0;
            for (var k = line.Start; k < line.Start + line.Length; k++)
            {
                charX[k] = x;
                charLine[k] = l;
                x += Adv(k);
            }
        }
        return new TextLayout(display, placed, charX, charLine, lineHeight, metrics.Ascent * fontSize + (lineHeight - metrics.LineHeight * fontSize) * 0.5f, total);
    }
}
