using Knobworks.Engine;

namespace Knobworks.Content.Art;

/// <summary>
/// A set of procedural pictures drawn once per process and registered in every run that asks for them: the pictures
/// never change, and drawing them takes a while.
/// </summary>
internal sealed class DrawnOnce(Func<Sprite[]> draw)
{
    private readonly Lock gate = new();
    private Sprite[]? drawn;

    /// <summary>Draws the pictures ahead of the first run that needs them (off the main thread is fine).</summary>
    public void Prepare()
    {
        lock (gate) drawn ??= draw();
    }

    /// <summary>Registers every picture in the current run unless it already is (cheap to call again).</summary>
    public void EnsureRegistered()
    {
        lock (gate)
        {
            drawn ??= draw();
            foreach (var sprite in drawn)
                if (!Sprites.Contains(sprite.Name)) Sprites.Register(sprite);
        }
    }
}
