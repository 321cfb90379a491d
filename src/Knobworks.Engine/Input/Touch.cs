using System.Numerics;

namespace Knobworks.Engine;

/// <summary>What a finger did since the last frame.</summary>
public enum TouchPhase
{
    /// <summary>It touched down this frame.</summary>
    Began,
    /// <summary>It moved this frame.</summary>
    Moved,
    /// <summary>It stayed down without moving.</summary>
    Stationary,
    /// <summary>It lifted this frame; the touch leaves the list next frame.</summary>
    Ended,
    /// <summary>The platform gave up on it (a system gesture, the window losing the pointer); leaves the list next frame.</summary>
    Canceled,
}

/// <summary>One finger on the screen this frame, as a mobile platform reports it.</summary>
/// <param name="FingerId">Stays the same for the finger while it is down.</param>
/// <param name="Position">Pixels from the bottom-left corner of the screen, y up.</param>
/// <param name="DeltaPosition">How far it moved since the last frame, in pixels.</param>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position, Vector2 DeltaPosition);
