namespace Knobworks.Engine;

/// <summary>A backend of pointer and touch input (the desktop mouse, a touch screen, the headless pointer).</summary>
/// <remarks>
/// Polled once per frame at the start of the frame; it reports what happened since the last poll through the
/// <see cref="InputSystem"/>'s Press, Move, Release and Cancel, and the system turns that into the touch list.
/// </remarks>
public interface IInputSource
{
    void Poll(InputSystem input);
}
