using System.Numerics;
using Knobworks.Engine;
using static Knobworks.Content.Art.SpritePainter;

namespace Knobworks.Content.Art;

/// <summary>The menu's own pictures: the padlock on a setting that is still locked.</summary>
public static class MenuArt
{
    public const string Padlock = "icons/padlock";

    private static readonly DrawnOnce Pictures = new(Draw);

    /// <summary>Registers every picture in the current run unless it already is (cheap to call again).</summary>
    public static void EnsureRegistered() => Pictures.EnsureRegistered();

    /// <summary>Draws the pictures ahead of the first run that needs them (off the main thread is fine).</summary>
    public static void Prepare() => Pictures.Prepare();

    private static Sprite[] Draw() =>
    [
        Sprites.Draw(Padlock, 128, 128, t =>
        {
            // The shackle: the upper half of a ring, its legs running down into the body.
            var top = new Vector2(64, 50);
            Shape(t, Color.White, p => MathF.Max(Ring(p, top, 26, 12), p.Y - top.Y));
            Shape(t, Color.White, p => Capsule(p, new Vector2(38, 50), new Vector2(38, 70), 6));
            Shape(t, Color.White, p => Capsule(p, new Vector2(90, 50), new Vector2(90, 70), 6));
            // The body with its keyhole cut out.
            Shape(t, Color.White, p =>
            {
                var body = RoundedRect(p, new Vector2(64, 86), new Vector2(44, 32), 10);
                var hole = MathF.Min(Circle(p, new Vector2(64, 80), 9), Capsule(p, new Vector2(64, 82), new Vector2(64, 100), 4));
                return MathF.Max(body, -hole);
            });
        }),
    ];
}
