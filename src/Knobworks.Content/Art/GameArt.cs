using System.Numerics;
using Knobworks.Engine;
using static Knobworks.Content.Art.SpritePainter;

namespace Knobworks.Content.Art;

/// <summary>The game's procedural sprites, drawn once at start-up and registered by name for scenes and configuration assets.</summary>
public static class GameArt
{
    public const string Ring = "ui/ring";
    public const string Disc = "ui/disc";
    public const string Glow = "fx/glow";
    public const string Star = "icons/star";
    public const string Note = "icons/note";
    public const string Check = "icons/check";
    public const string Play = "icons/play";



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
            Sprites.Draw(Ring, 128, 128, t => Shape(t, Color.White, p => SpritePainter.Ring(p, c, 54, 16))),
            Sprites.Draw(Disc, 128, 128, t => Shape(t, Color.White, p => Circle(p, c, 62))),
            Sprites.Draw(Glow, 128, 128, t => SpritePainter.Glow(t, Color.White, c, 63)),
            Sprites.Draw(Star, 128, 128, t => Shape(t, Color.White, p => Polygon(p, SpritePainter.Star(c + new Vector2(0, 5), 60, 25)))),
            Sprites.Draw(Note, 128, 128, t =>
            {
                Shape(t, Color.White, p => Circle(p, new Vector2(44, 96), 19));
                Shape(t, Color.White, p => Circle(p, new Vector2(94, 86), 19));
                Shape(t, Color.White, p => Capsule(p, new Vector2(58, 96), new Vector2(58, 26), 5));
                Shape(t, Color.White, p => Capsule(p, new Vector2(108, 86), new Vector2(108, 16), 5));
                Shape(t, Color.White, p => Polygon(p, [new(53, 20), new(113, 8), new(113, 28), new(53, 40)]));
            }),
            Sprites.Draw(Check, 128, 128, t =>
            {
                Shape(t, Color.White, p => Capsule(p, new Vector2(28, 66), new Vector2(54, 92), 10));
                Shape(t, Color.White, p => Capsule(p, new Vector2(54, 92), new Vector2(102, 36), 10));
            }),
            Sprites.Draw(Play, 128, 128, t => Shape(t, Color.White, p => Polygon(p, [new(40, 24), new(108, 64), new(40, 104)]) - 4)),
        ];
    }
}
