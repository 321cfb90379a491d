namespace Knobworks.Engine;

public sealed partial class InputSystem
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    // Reported since the last frame, and put off to a later frame (a release right behind its own press).
    private List<(Key Key, bool Down)> keyQueue = [];
    private List<(Key Key, bool Down)> keyDeferred = [];
    private readonly bool[] keyHeld = new bool[KeyCount];
    private readonly bool[] keyPressed = new bool[KeyCount];
    private readonly bool[] keyReleased = new bool[KeyCount];
    private readonly bool[] keyChanged = new bool[KeyCount];

    /// <summary>A key went down.</summary>
    public void KeyPress(Key key) => EnqueueKey(key, true);

    /// <summary>A key came up.</summary>
    public void KeyRelease(Key key) => EnqueueKey(key, false);

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool GetKeyDown(Key key) => IsKnown(key) && keyPressed[(int)key];

    /// <summary>Whether <paramref name="key"/> is held this frame (the frame it went down included).</summary>
    public bool GetKey(Key key) => IsKnown(key) && keyHeld[(int)key];

    /// <summary>Whether <paramref name="key"/> came up this frame.</summary>
    public bool GetKeyUp(Key key) => IsKnown(key) && keyReleased[(int)key];

    private static bool IsKnown(Key key) => key != Key.None && (uint)key < (uint)KeyCount;

    private void EnqueueKey(Key key, bool down)
    {
        if (!IsKnown(key))
        {
            Log.Warning($"Input: ignored a report of the key {(int)key}, which the engine does not know.");
            return;
        }
        keyQueue.Add((key, down));
    }

    /// <summary>
    /// Turns the reported keys into this frame's key states. Like a finger, a key changes at most once per frame:
    /// a press and release within one frame go down on this frame and up on the next, so a quick tap is never lost.
    /// </summary>
    private void AdvanceKeys()
    {
        Array.Clear(keyPressed);
        Array.Clear(keyReleased);
        Array.Clear(keyChanged);
        keyDeferred.Clear();
        foreach (var (key, down) in keyQueue)
        {
            var k = (int)key;
            if (keyChanged[k])
            {
                keyDeferred.Add((key, down));
                continue;
            }
            if (keyHeld[k] == down) continue; // a repeat of the state it is in: nothing changes
            keyHeld[k] = down;
            (down ? keyPressed : keyReleased)[k] = true;
            keyChanged[k] = true;
        }
        (keyQueue, keyDeferred) = (keyDeferred, keyQueue);
    }
}
