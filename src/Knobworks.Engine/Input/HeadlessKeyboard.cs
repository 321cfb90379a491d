namespace Knobworks.Engine;

/// <summary>
/// A simulated keyboard for headless runs and tests. It reports through the same input path as the desktop
/// keyboard; what it is told between two frames reaches the key states starting with the next frame.
/// </summary>
public sealed class HeadlessKeyboard : IInputSource
{
    private readonly List<(Key Key, bool Down)> pending = [];

    internal HeadlessKeyboard() { }

    /// <summary>Puts <paramref name="key"/> down.</summary>
    public void Press(Key key) => pending.Add((key, true));

    /// <summary>Lets <paramref name="key"/> up.</summary>
    public void Release(Key key) => pending.Add((key, false));

    /// <summary>Presses and releases <paramref name="key"/>: down on the next frame, up on the one after.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    void IInputSource.Poll(InputSystem input)
    {
        foreach (var (key, down) in pending)
        {
            if (down) input.KeyPress(key);
            else input.KeyRelease(key);
        }
        pending.Clear();
    }
}
