/*
 * Turns a frame's list of UI commands into raylib draw calls, working through them in list order
 * so later commands land on top. Draw sends each command to the text or the image path, and both
 * end in a few small helpers or in the triangle fan, which make the raylib call, count it and note
 * it in the recording if there is one. The current command index, the call counter and the
 * recording are fields shared by these steps, and the fan buffer is reused, so one Draw must
 * finish before another begins. Geometry stays y-up until the last step, where the screen height
 * flips it.
 */
using System.Numerics;
using Knobworks.Engine;
using Raylib_cs;
using EngineColor = Knobworks.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Knobworks.Desktop.Rendering;

/// <summary>Draws the UI commands of a frame: images (plain, rounded, sprite, filled) and texts with their links.</summary>
/// <remarks>Engine UI rectangles count up from the bottom; raylib's 2D space counts down from the top.</remarks>
internal sealed class UIPainter(RaylibFonts fonts, GpuTextures textures, RlTexture white) : IDisposable
{
    private const int RadialSteps = 72;
    /// <summary>
    /// Reused by each radial fill to avoid an allocation. A fill of n steps writes n + 1 points,
    /// and n reaches at most RadialSteps because DrawRadial only gets amounts below 1.
    /// </summary>
    private readonly Vector2[] fan = new Vector2[RadialSteps + 2];
    private UIRecording? recording;
    private int command;
    /// <summary>
    /// Runs on across frames without a reset; only the difference before and after a command
    /// matters.
    /// </summary>
    private int calls;

    /// <summary>How many of the last frame's UI commands drew anything.</summary>
    public int DrawnCommands { get; private set; }

    /// <summary>Draws the commands; with <paramref name="record"/>, also notes every raylib call made.</summary>
    public void Draw(List<UIDrawCommand> commands, int height, UIRecording? record = null)
    {
        recording = record;
        DrawnCommands = 0;
        for (command = 0; command < commands.Count; command++)
        {
            var c = commands[command];
            var before = calls;
            try
            {
                if (c.Kind == UIDrawKind.Text && c.Text is { } t) DrawText(t, c, height);
                else if (c.Image is { } img) DrawImage(img, c, height);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Drawing UI element '{c.Graphic.Name}'");
            }
            // Sits after the catch, so a command that failed halfway still counts if it had
            // already drawn something, and the next commands still run.
            if (calls != before) DrawnCommands++;
        }
        recording = null;
    }

    /// <summary>
    /// Like the other drawing helpers, pairs the raylib call with the counter and the recording. A
    /// new kind of draw needs all three, or DrawnCommands and the recording will miss it.
    /// </summary>
    private void DrawRectangle(Rectangle r, RlColor color)
    {
        Raylib.DrawRectangleRec(r, color);
        calls++;
        recording?.Add(new(command, UIRecording.Shape.Rectangle, r, 0f, 0, color, default, default, null));
    }

    private void DrawRounded(Rectangle r, float roundness, int segments, RlColor color)
    {
        Raylib.DrawRectangleRounded(r, roundness, segments, color);
        calls++;
        recording?.Add(new(command, UIRecording.Shape.Rounded, r, roundness, segments, color, default, default, null));
    }

    private void DrawTexture(RlTexture tex, Rectangle src, Rectangle dst, RlColor color)
    {
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, color);
        calls++;
        recording?.Add(new(command, UIRecording.Shape.Texture, dst, 0f, 0, color, tex, src, null));
    }

    /// <summary>
    /// The top edge (YMax) becomes raylib's Y: at height 1080, a rectangle with Y 100 and height 50
    /// starts at 1080 - 150 = 930.
    /// </summary>
    private static Rectangle ToRaylib(Rect r, int height) => new(r.X, height - r.YMax, r.Width, r.Height);

    private void DrawImage(UIImage img, in UIDrawCommand c, int height)
    {
        var rect = c.ScreenRect;
        var color = RaylibRenderer.ToRl(c.Color);
        var texture = img.ShownTexture;
        RlTexture tex;
        Rect uv;
        if (texture is not null)
        {
            tex = textures.Get(texture);
            // An explicit texture wins over a sprite and is shown whole; the sprite's region
            // applies only when no texture is set.
            var region = img.Texture is null && img.Sprite is { } s ? s.Region : new Rect(0, 0, texture.Width, texture.Height);
            uv = new Rect(region.X / texture.Width, region.Y / texture.Height, region.Width / texture.Width, region.Height / texture.Height);
            if (img.PreserveAspect && region.Height > 0 && rect.Height > 0)
            {
                // Shrinks the longer direction and centres the result: a square region in a
                // 200x100 rectangle has aspect 1, so the width becomes 100 and X moves in by 50.
                var aspect = region.Width / region.Height;
                if (rect.Width / rect.Height > aspect)
                {
                    var w = rect.Height * aspect;
                    rect = rect with { X = rect.X + (rect.Width - w) * 0.5f, Width = w };
                }
                else
                {
                    var h = rect.Width / aspect;
                    rect = rect with { Y = rect.Y + (rect.Height - h) * 0.5f, Height = h };
                }
            }
        }
        else
        {
            tex = white;
            uv = new Rect(0, 0, 1, 1);
        }

        var radius = texture is null ? img.CornerRadius * MathF.Min(c.PixelsPerUnit.X, c.PixelsPerUnit.Y) : 0f;
        if (img.Type == ImageType.Filled)
        {
            var amount = img.FillAmount;
            if (amount <= 0f) return;
            if (img.FillMethod == FillMethod.Radial360)
            {
                // A full turn falls through to the ordinary drawing below, which also keeps
                // rounded corners; a partial one goes to the fan, which takes no radius.
                if (amount < 1f)
                {
                    DrawRadial(tex, rect, uv, amount, img.FillOrigin, img.FillClockwise, color, height);
                    return;
                }
            }
            else
            {
                (rect, uv) = CutLinear(rect, uv, amount, img.FillMethod, img.FillOrigin);
            }
        }

        if (texture is null)
        {
            var r = ToRaylib(rect, height);
            if (radius > 0.5f)
            {
                // raylib wants roundness as a share of half the shorter side: radius 10 on a
                // 100x40 rectangle gives 20 / 40 = 0.5. Segments follow the radius, here 5 raised
                // to the minimum of 6.
                var roundness = Math.Clamp(radius * 2 / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
                DrawRounded(r, roundness, Math.Clamp((int)(radius / 2), 6, 24), color);
            }
            else
            {
                DrawRectangle(r, color);
            }
            return;
        }
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        DrawTexture(tex, src, ToRaylib(rect, height), color);
    }

    /// <summary>The part of the rectangle (and of the texture) a horizontal or vertical fill shows.</summary>
    private static (Rect, Rect) CutLinear(Rect rect, Rect uv, float amount, FillMethod method, int origin)
    {
        if (method == FillMethod.Horizontal)
        {
            var w = rect.Width * amount;
            var uw = uv.Width * amount;
            // Origin 1 keeps the right end, others the left. With width 200 and amount 0.25,
            // origin 1 moves X by 150 and leaves 50, cutting the texture by the same share so the
            // picture isn't squeezed.
            return origin == 1
                ? (rect with { X = rect.XMax - w, Width = w }, uv with { X = uv.X + uv.Width - uw, Width = uw })
                : (rect with { Width = w }, uv with { Width = uw });
        }
        // Vertical: rectangles grow upwards from Y; texture rows run downwards from the top.
        var h = rect.Height * amount;
        var uh = uv.Height * amount;
        return origin == 1
            ? (rect with { Y = rect.YMax - h, Height = h }, uv with { Height = uh })
            : (rect with { Height = h }, uv with { Y = uv.Y + uv.Height - uh, Height = uh });
    }

    /// <summary>A sweep of <paramref name="amount"/> of a full turn around the rectangle's centre, as a fan of triangles.</summary>
    private void DrawRadial(RlTexture tex, Rect rect, Rect uv, float amount, int origin, bool clockwise, RlColor color, int height)
    {
        // Start angle in y-up degrees: bottom, right, top, left.
        var start = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => 270f } * MathF.PI / 180f;
        // Angles grow anticlockwise with y up, so clockwise is negative: origin 2, clockwise,
        // amount 0.25 sweeps from 90 to 0 degrees, the top right quarter.
        var sweep = amount * MathF.Tau * (clockwise ? -1 : 1);
        var centre = rect.Center;
        var half = rect.Size * 0.5f;
        var steps = Math.Max(2, (int)MathF.Ceiling(RadialSteps * amount));
        for (var i = 0; i <= steps; i++)
        {
            var a = start + sweep * i / steps;
            var (sin, cos) = MathF.SinCos(a);
            // Out along the ray to the rectangle's edge, so the fill covers corners too.
            var k = 1f / MathF.Max(MathF.Abs(cos), MathF.Abs(sin));
            fan[i] = centre + new Vector2(cos * half.X, sin * half.Y) * k;
        }
        // Quads, as raylib draws textures, each folded into one triangle (its last corner repeated):
        // a new batch of another mode would drop the texture.
        var corners = recording is null ? null : new (Vector2, Vector2)[steps * 4];
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < steps; i++)
        {
            Vertex(centre, rect, uv, height, corners, i * 4);
            Vertex(fan[i], rect, uv, height, corners, i * 4 + 1);
            Vertex(fan[i + 1], rect, uv, height, corners, i * 4 + 2);
            Vertex(fan[i + 1], rect, uv, height, corners, i * 4 + 3);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        calls++;
        recording?.Add(new(command, UIRecording.Shape.Quads, default, 0f, 0, color, tex, default, corners));
    }

    private static void Vertex(Vector2 p, Rect rect, Rect uv, int height, (Vector2, Vector2)[]? corners, int index)
    {
        // Maps the point's place in the rectangle to texture coordinates, with v running down from
        // the top edge. The tiny minimum avoids dividing by zero on an empty rectangle.
        var u = uv.X + (p.X - rect.X) / MathF.Max(rect.Width, 1e-6f) * uv.Width;
        var v = uv.Y + (rect.YMax - p.Y) / MathF.Max(rect.Height, 1e-6f) * uv.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, height - p.Y);
        if (corners is not null) corners[index] = (new Vector2(u, v), new Vector2(p.X, height - p.Y));
    }

    private void DrawText(UIText text, in UIDrawCommand c, int height)
    {
        var rect = c.ScreenRect;
        var ppu = c.PixelsPerUnit;
        if (ppu.X <= 0 || ppu.Y <= 0) return;
        // Layout works in UI units; its positions are multiplied by the pixel scale again below.
        var unscaled = new Vector2(rect.Width / ppu.X, rect.Height / ppu.Y);
        var layout = text.GetLayout(unscaled);
        var face = fonts.Face(text.Bold);
        var size = text.FontSize * ppu.Y;
        // Fonts that don't scale are drawn at whole multiples of their base size, at least one:
        // with base 10, a wanted 24 becomes 20 and a wanted 4 becomes 10.
        if (!face.Scalable) size = MathF.Max(1, MathF.Round(size / face.Font.BaseSize)) * face.Font.BaseSize;
        var baseColor = RaylibRenderer.ToRl(c.Color);
        // Multiplies in the command's alpha, so links fade together with their text.
        var linkColor = text.LinkColor is { } lc ? RaylibRenderer.ToRl(lc * new EngineColor(1, 1, 1, c.Color.A)) : baseColor;
        var top = height - rect.YMax;
        var display = layout.Display;
        var lineBox = layout.LineHeight * ppu.Y;
        // Indexed: a foreach over the IReadOnlyList would box its enumerator for every text every frame.
        var lines = layout.Lines;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var cellTop = top + line.Top * ppu.Y + (lineBox - size) * 0.5f;
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var ch = display[i];
                // Skipped characters get no underline either, so a link's line breaks at its
                // spaces.
                if (ch == ' ' || char.IsControl(ch)) continue;
                var x = rect.X + layout.CharX[i] * ppu.X;
                var isLink = text.Links.Count > 0 && text.LinkIndexOfChar(i) >= 0;
                var col = isLink ? linkColor : baseColor;
                // A surrogate pair is drawn once, at its first half's position; the second half is
                // skipped below.
                var cp = char.IsHighSurrogate(ch) && i + 1 < display.Length ? char.ConvertToUtf32(ch, display[i + 1]) : ch;
                if (char.IsLowSurrogate(ch)) continue;
                var (src, dst) = face.GlyphQuad(cp, new Vector2(x, cellTop), size);
                DrawTexture(face.Font.Texture, src, dst, col);
                if (isLink)
                {
                    var w = face.Advance(cp) * size;
                    // Just under the baseline: at size 20 the line sits 1.4 pixels below it and is
                    // 1.1 thick. The extra half pixel of width helps neighbouring pieces join.
                    var y = cellTop + face.Ascent * size + size * 0.07f;
                    DrawRectangle(new Rectangle(x, y, w + 0.5f, MathF.Max(1f, size * 0.055f)), col);
                }
            }
        }
    }

    /// <summary>
    /// Releases nothing: the fonts, textures and white texture are passed in and stay usable
    /// afterwards.
    /// </summary>
    public void Dispose() { }
}
