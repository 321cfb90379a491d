namespace Knobworks.Engine;

/// <summary>The keyboard keys the engine reports to the game; a backend maps its own key codes onto these.</summary>
public enum Key
{
    None = 0,
    Enter,
    Space,
    Escape,
    Tab,
    Backspace,
    Up,
    Down,
    Left,
    Right,
}
