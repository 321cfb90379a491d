using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Autoplay;

/// <summary>A finger on the headless host's simulated pointer that lets one frame pass after every touch, as a real finger would.</summary>
/// <remarks>
/// Each press, move, lift and cancel reaches the touch list, the UI and the controls on a frame of its own, the way
/// the mouse feeds them; what the pointer does with a touch that makes no sense (a press while pressed) is its own
/// business. The finger counts the frames it ran and the gestures it began, and gives up with
/// <see cref="FingerOutOfFrames"/> once it reaches <see cref="FrameLimit"/> or the game has asked to quit.
/// </remarks>
public sealed class Finger(EngineHost host)
{
    public EngineHost Host { get; } = host;

    /// <summary>Frames run through this finger so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Touch-downs so far: one per gesture.</summary>
    public int Gestures { get; private set; }

    /// <summary>The value of <see cref="Frames"/> at which the finger stops.</summary>
    public int FrameLimit { get; set; } = int.MaxValue;

    public bool IsDown => Host.Pointer.IsDown;

    /// <summary>Where the finger was last put, in screen pixels from the bottom-left.</summary>
    public Vector2 Position => Host.Pointer.Position;

    /// <summary>Lets one frame pass.</summary>
    public void Frame()
    {
        if (Frames >= FrameLimit) throw new FingerOutOfFrames(FrameLimit);
        if (Host.Runtime.QuitRequested) throw new FingerOutOfFrames(Frames, "the game asked to quit");
        Host.Step();
        Frames++;
    }

    public void Wait(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool WaitUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Presses at <paramref name="p"/>, in screen pixels from the bottom-left.</summary>
    public void Down(Vector2 p)
    {
        Host.Pointer.Down(p.X, p.Y);
        Gestures++;
        Frame();
    }

    public void Move(Vector2 p)
    {
        Host.Pointer.Move(p.X, p.Y);
        Frame();
    }

    public void Up()
    {
        Host.Pointer.Up();
        Frame();
    }

    /// <summary>The platform takes the touch away: it ends without a release.</summary>
    public void Cancel()
    {
        Host.Pointer.Cancel();
        Frame();
    }

    /// <summary>Down and up at one point, a frame apart.</summary>
    public void Tap(Vector2 p)
    {
        Down(p);
        Up();
    }

    /// <summary>A tap in the middle of the button's rectangle on the screen.</summary>
    public void Tap(UIButton button) =>
        Tap((button.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{button.Name}' has no rect transform", nameof(button))).ScreenRect.Center);

    /// <summary>Down at the path's first point, a move to each of the others in turn, and up at the last.</summary>
    public void Drag(params ReadOnlySpan<Vector2> path)
    {
        if (path.Length < 2) throw new ArgumentException("a drag needs a start and at least one more point", nameof(path));
        Down(path[0]);
        foreach (var p in path[1..]) Move(p);
        Up();
    }

    /// <summary>Lifts the finger if a gesture was left open, even past the frame limit, so the next gesture starts clean.</summary>
    public void Release()
    {
        if (!IsDown) return;
        Host.Pointer.Up();
        Host.Step();
        Frames++;
    }
}

/// <summary>The finger ran out of frames (or the game quit) in the middle of its work.</summary>
public sealed class FingerOutOfFrames(int frames, string? why = null)
    : Exception(why ?? $"no result within {frames} frames");
