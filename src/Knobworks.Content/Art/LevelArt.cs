using System.Numerics;
using Knobworks.Engine;
using static Knobworks.Content.Art.SpritePainter;

namespace Knobworks.Content.Art;

/// <summary>The level screen's icons: restart, next and home, drawn once and registered by name.</summary>
public static class LevelArt
{
    public const string Restart = "icons/restart";
    public const string Next = "icons/next";
    public const string Home = "icons/home";



    /// <summary>Registers the icons unless they already are (cheap to call again).</summary>
    private static readonly DrawnOnce Pictures = new(Draw);

    /// <summary>Registers every picture in the current run unless it already is (cheap to call again).</summary>
    public static void EnsureRegistered() => Pictures.EnsureRegistered();

    /// <summary>Draws the pictures ahead of the first run that needs them (off the main thread is fine).</summary>
    public static void Prepare() => Pictures.Prepare();

    private static Sprite[] Draw()
    {
        var c = new Vector2(64, 64);
        return
        [
            Sprites.Draw(Restart, 128, 128, t =>
            {
                // Three quarters of a ring, open at the top right, with the arrow head at its open end.
                Shape(t, Color.White, p => MathF.Max(Ring(p, c, 38, 15), -Gap(p, c)));
                Shape(t, Color.White, p => Polygon(p, [new(60, 6), new(98, 30), new(60, 54)]));
            }),
            Sprites.Draw(Next, 128, 128, t =>
            {
                Shape(t, Color.White, p => Capsule(p, new Vector2(26, 64), new Vector2(92, 64), 9));
                Shape(t, Color.White, p => Capsule(p, new Vector2(70, 36), new Vector2(100, 64), 9));
                Shape(t, Color.White, p => Capsule(p, new Vector2(70, 92), new Vector2(100, 64), 9));
            }),
            Sprites.Draw(Home, 128, 128, t =>
            {
                Shape(t, Color.White, p => Polygon(p, [new(64, 14), new(114, 60), new(14, 60)]) - 2);
                Shape(t, Color.White, p => MathF.Max(RoundedRect(p, new Vector2(64, 82), new Vector2(34, 30), 4),
                    -RoundedRect(p, new Vector2(64, 96), new Vector2(11, 18), 3)));
            }),
        ];
    }

    /// <summary>Negative inside the wedge between straight up and straight right of <paramref name="c"/>.</summary>
    private static float Gap(Vector2 p, Vector2 c)
    {
        var d = p - c;
        // Inside when above the centre (rows run down) and to its right.
        return MathF.Max(d.Y, -d.X);
    }
}
