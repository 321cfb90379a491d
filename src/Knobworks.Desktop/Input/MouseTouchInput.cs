using System.Numerics;
using Knobworks.Desktop.Window;
using Knobworks.Engine;
using Raylib_cs;

namespace Knobworks.Desktop.Input;

/// <summary>The mouse's left button, or a touch screen's first finger, as touch 0, in game pixels from the bottom-left.</summary>
internal sealed class MouseTouchInput(GameWindow window) : IInputSource
{
    private bool down;
    private Vector2 last = new(float.NaN);

    public void Poll(InputSystem input)
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        // Raylib reports a touch screen's first finger as the mouse as well; one finger is all the game reads.
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var isDown = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var p = ToGame(position);

        if (!window.IsFocused && down)
        {
            // The window lost the pointer mid-press: the platform's cancel.
            input.Cancel(0);
            down = false;
            return;
        }
        if (isDown && !down)
        {
            input.Press(0, p);
            down = true;
        }
        else if (isDown)
        {
            if (p != last) input.Move(0, p);
        }
        else if (down)
        {
            input.Release(0, p);
            down = false;
        }
        else if (p != last)
        {
            input.Move(0, p);
        }
        last = p;
    }

    /// <summary>Window coordinates (top-left origin) to game pixels (bottom-left origin, inside the letterboxed area).</summary>
    private Vector2 ToGame(Vector2 windowPoint)
    {
        var a = window.Area;
        var px = windowPoint * window.PixelScale;
        return new Vector2(px.X - a.X, a.Y + a.Height - px.Y);
    }
}
