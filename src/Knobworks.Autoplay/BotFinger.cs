using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Autoplay;

/// <summary>The bot's one finger: presses, drags and lifts the host's simulated pointer, one frame per step.</summary>
/// <remarks>
/// Every step runs a frame, so each press, move and lift reaches the touch list, the UI and the controls on a
/// frame of its own, as a mouse would. The finger counts the frames it ran and gives up, with
/// <see cref="AutoplayOutOfFrames"/>, once it reaches <see cref="FrameLimit"/>.
/// </remarks>
internal sealed class BotFinger(EngineHost host)
{
    public EngineHost Host { get; } = host;

    /// <summary>Frames run through this finger so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Touch-downs so far: one per gesture.</summary>
    public int Gestures { get; private set; }

    /// <summary>The value of <see cref="Frames"/> at which the bot stops trying.</summary>
    public int FrameLimit { get; set; } = int.MaxValue;

    public bool IsDown => Host.Pointer.IsDown;

    /// <summary>Where the finger was last put, in screen pixels from the bottom-left.</summary>
    public Vector2 Position => Host.Pointer.Position;

    public void Frame()
    {
        if (Frames >= FrameLimit) throw new AutoplayOutOfFrames(FrameLimit);
        if (Host.Runtime.QuitRequested) throw new AutoplayOutOfFrames(Frames, "the game asked to quit");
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

    public void Down(Vector2 p)
    {
        if (IsDown) Up();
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
        if (!IsDown) return;
        Host.Pointer.Up();
        Frame();
    }

    /// <summary>Down and up at one point, a frame apart.</summary>
    public void Tap(Vector2 p)
    {
        Down(p);
        Up();
    }

    /// <summary>Lifts the finger if a gesture was left open, without counting against the budget.</summary>
    public void Release()
    {
        if (!IsDown) return;
        Host.Pointer.Up();
        Host.Step();
        Frames++;
    }
}

/// <summary>The bot ran out of frames (or the game quit) in the middle of its work.</summary>
internal sealed class AutoplayOutOfFrames(int frames, string? why = null)
    : Exception(why ?? $"no result within {frames} frames");
