namespace Knobworks.Engine;

public sealed partial class EngineHost
{
    private HeadlessKeyboard? keyboard;

    /// <summary>The simulated keyboard, plugged into the input on first use.</summary>
    public HeadlessKeyboard Keyboard
    {
        get
        {
            if (keyboard is not null) return keyboard;
            keyboard = new HeadlessKeyboard();
            Runtime.Input.AddSource(keyboard);
            return keyboard;
        }
    }
}
