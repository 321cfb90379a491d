using System.Numerics;
using Knobworks.Engine;
using static Knobworks.Content.Art.SpritePainter;

namespace Knobworks.Content.Art;

/// <summary>The hint button's pictures: a light bulb, and the thin ring that fills round it while the hint gets ready.</summary>
public static class HintArt
{
    public const string Bulb = "icons/hint-bulb";
    public const string Rim = "ui/hint-rim";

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
            Sprites.Draw(Bulb, 128, 128, t =>
            {
                // The glass (rows run down): a round top narrowing into the neck, then the screw base's two bands and its tip.
                Shape(t, Color.White, p => MathF.Min(Circle(p, new Vector2(64, 50), 32),
                    Polygon(p, [new(42, 66), new(86, 66), new(78, 88), new(50, 88)])));
                Shape(t, Color.White, p => Capsule(p, new Vector2(52, 97), new Vector2(76, 97), 5));
                Shape(t, Color.White, p => Capsule(p, new Vector2(54, 108), new Vector2(74, 108), 5));
                Shape(t, Color.White, p => Capsule(p, new Vector2(60, 117), new Vector2(68, 117), 4));
            }),
            Sprites.Draw(Rim, 128, 128, t => Shape(t, Color.White, p => Ring(p, c, 59, 7))),
        ];
    }
}
