using Knobworks.Desktop.Window;
using Knobworks.Engine;
using Raylib_cs;

namespace Knobworks.Desktop.Input;

/// <summary>
/// The keyboard keys the game reads (Enter, Space, Tab, Backspace, the arrows), fed from the window's key queue so a
/// tap shorter than a frame still counts. Esc is the window's back key and F11 / Alt+Enter its fullscreen keys: they
/// never reach the game as keys.
/// </summary>
internal sealed class KeyboardInput(GameWindow window) : IInputSource
{
    private readonly List<(KeyboardKey Raylib, Key Key)> held = [];

    public void Poll(InputSystem input)
    {
        // Keys let go since the last frame first, so a key pressed again after its release goes down anew.
        for (var i = held.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsKeyDown(held[i].Raylib) && window.IsFocused) continue;
            input.KeyRelease(held[i].Key);
            held.RemoveAt(i);
        }
        foreach (var raw in window.KeysPressed)
        {
            var key = Map(raw);
            if (key == Key.None) continue;
            input.KeyPress(key);
            if (!held.Exists(h => h.Raylib == raw)) held.Add((raw, key));
        }
    }

    internal static Key Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        _ => Key.None,
    };
}
