using System.Numerics;
using Knobworks.Engine;
using static Knobworks.Content.Art.SpritePainter;

namespace Knobworks.Content.Art;

/// <summary>The music room's pictures: a pair of headphones for its icon, its filled cut-out and the gauge's outline round it.</summary>
public static class MusicRoomArt
{
    public const string Icon = "icons/headphones";
    public const string Cutout = "icons/headphones-cutout";
    public const string Outline = "ui/headphones-outline";

    private static readonly DrawnOnce Pictures = new(Draw);

    /// <summary>Registers every picture in the current run unless it already is (cheap to call again).</summary>
    public static void EnsureRegistered() => Pictures.EnsureRegistered();

    /// <summary>Draws the pictures ahead of the first run that needs them (off the main thread is fine).</summary>
    public static void Prepare() => Pictures.Prepare();

    private static Sprite[] Draw() =>
    [
        Sprites.Draw(Icon, 128, 128, t =>
        {
            Shape(t, Color.White, Headphones);
            // The cups' soft pads read as holes in the icon.
            Cut(t, p => MathF.Min(Pad(p, 24), Pad(p, 104)));
        }),
        Sprites.Draw(Cutout, 128, 128, t => Shape(t, Color.White, Headphones)),
        // A line hugging the silhouette a little outside it; the gauge draws it over a slightly larger box.
        Sprites.Draw(Outline, 128, 128, t => Shape(t, Color.White, p => MathF.Abs(Headphones(Shrunk(p)) - 5f) - 3.5f)),
    ];

    /// <summary>The headphones' signed distance: an arched headband over two ear cups.</summary>
    private static float Headphones(Vector2 p)
    {
        var band = MathF.Max(Ring(p, new Vector2(64, 74), 42, 11), p.Y - 80);
        var left = RoundedRect(p, new Vector2(24, 88), new Vector2(15, 26), 11);
        var right = RoundedRect(p, new Vector2(104, 88), new Vector2(15, 26), 11);
        return MathF.Min(band, MathF.Min(left, right));
    }

    private static float Pad(Vector2 p, float x) => RoundedRect(p, new Vector2(x, 88), new Vector2(5, 14), 5);

    /// <summary>The outline is drawn a touch smaller, so its line stays inside the texture.</summary>
    private static Vector2 Shrunk(Vector2 p) => new Vector2(64, 64) + (p - new Vector2(64, 64)) * 1.12f;

    /// <summary>Clears the pixels inside the shape, antialiased at its edge.</summary>
    private static void Cut(Texture2D t, Func<Vector2, float> distance)
    {
        var px = t.Pixels;
        for (var y = 0; y < t.Height; y++)
        for (var x = 0; x < t.Width; x++)
        {
            var keep = Math.Clamp(0.5f + distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
            var i = (y * t.Width + x) * 4 + 3;
            px[i] = (byte)MathF.Round(px[i] * keep);
        }
    }
}
