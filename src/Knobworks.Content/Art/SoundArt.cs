using System.Numerics;
using Knobworks.Engine;
using static Knobworks.Content.Art.SpritePainter;

namespace Knobworks.Content.Art;

/// <summary>The sound button's two pictures: a speaker with its waves, and a speaker crossed out.</summary>
public static class SoundArt
{
    public const string SoundOn = "icons/sound-on";
    public const string SoundOff = "icons/sound-off";
    public const string Settings = "icons/settings";

    private static readonly DrawnOnce Pictures = new(Draw);

    /// <summary>Registers every picture in the current run unless it already is (cheap to call again).</summary>
    public static void EnsureRegistered() => Pictures.EnsureRegistered();

    /// <summary>Draws the pictures ahead of the first run that needs them (off the main thread is fine).</summary>
    public static void Prepare() => Pictures.Prepare();

    private static Sprite[] Draw() =>
    [
        Sprites.Draw(SoundOn, 128, 128, t =>
        {
            Speaker(t);
            var c = new Vector2(66, 64);
            Shape(t, Color.White, p => MathF.Max(Ring(p, c, 22, 9), -Ahead(p, c)));
            Shape(t, Color.White, p => MathF.Max(Ring(p, c, 42, 9), -Ahead(p, c)));
        }),
        Sprites.Draw(SoundOff, 128, 128, t =>
        {
            Speaker(t);
            Shape(t, Color.White, p => Capsule(p, new Vector2(84, 46), new Vector2(114, 82), 7));
            Shape(t, Color.White, p => Capsule(p, new Vector2(84, 82), new Vector2(114, 46), 7));
        }),
        Sprites.Draw(Settings, 128, 128, t =>
        {
            // A slider panel: three tracks, each with its knob at a different place.
            float[] knobs = [84, 40, 70];
            for (var i = 0; i < 3; i++)
            {
                var y = 30 + i * 34;
                var knob = knobs[i];
                Shape(t, Color.White, p => Capsule(p, new Vector2(18, y), new Vector2(110, y), 5));
                Shape(t, Color.White, p => Circle(p, new Vector2(knob, y), 13));
            }
        }),
    ];

    private static void Speaker(Texture2D t)
    {
        Shape(t, Color.White, p => RoundedRect(p, new Vector2(30, 64), new Vector2(13, 17), 3));
        Shape(t, Color.White, p => Polygon(p, [new(38, 47), new(68, 20), new(68, 108), new(38, 81)]));
    }

    /// <summary>Negative in the wedge opening to the right of <paramref name="c"/>, where the waves are drawn.</summary>
    private static float Ahead(Vector2 p, Vector2 c)
    {
        var d = p - c;
        return MathF.Min(d.X - 6f, d.X * 0.9f - MathF.Abs(d.Y));
    }
}
