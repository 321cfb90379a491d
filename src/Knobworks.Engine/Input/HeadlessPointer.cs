using System.Numerics;

namespace Knobworks.Engine;

/// <summary>
/// A simulated finger for headless runs and tests, in screen pixels from the bottom-left. It reports through
/// the same input path as the desktop mouse; what it is told between two frames reaches the touch list one
/// phase per frame, starting with the next frame.
/// </summary>
public sealed class HeadlessPointer : IInputSource
{
    private readonly List<(Contact Kind, Vector2 Position)> pending = [];

    internal HeadlessPointer(int fingerId) => FingerId = fingerId;

    private enum Contact { Down, Move, Up, Cancel }

    public int FingerId { get; }

    /// <summary>Whether the finger is down, counting what has been told but not yet reached a frame.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Where the finger was last told to be.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Touches down at (x, y).</summary>
    public void Down(float x, float y)
    {
        if (IsDown)
        {
            Log.Warning($"Headless pointer {FingerId}: Down at ({x}, {y}) while already down; moving there instead.");
            Move(x, y);
            return;
        }
        IsDown = true;
        Position = new Vector2(x, y);
        pending.Add((Contact.Down, Position));
    }

    /// <summary>Moves to (x, y): a drag while down, a hover while up.</summary>
    public void Move(float x, float y)
    {
        Position = new Vector2(x, y);
        pending.Add((Contact.Move, Position));
    }

    /// <summary>Lifts the finger where it is.</summary>
    public void Up()
    {
        if (!IsDown)
        {
            Log.Warning($"Headless pointer {FingerId}: Up while not down; ignored.");
            return;
        }
        IsDown = false;
        pending.Add((Contact.Up, Position));
    }

    /// <summary>The platform cancels the touch: it ends without a release.</summary>
    public void Cancel()
    {
        if (!IsDown)
        {
            Log.Warning($"Headless pointer {FingerId}: Cancel while not down; ignored.");
            return;
        }
        IsDown = false;
        pending.Add((Contact.Cancel, Position));
    }

    void IInputSource.Poll(InputSystem input)
    {
        foreach (var (kind, position) in pending)
        {
            switch (kind)
            {
                case Contact.Down: input.Press(FingerId, position); break;
                case Contact.Move: input.Move(FingerId, position); break;
                case Contact.Up: input.Release(FingerId, position); break;
                case Contact.Cancel: input.Cancel(FingerId); break;
            }
        }
        pending.Clear();
    }
}
