using System.Numerics;

namespace Knobworks.Engine;

/// <summary>This frame's touches, pointer and keys of the running engine; the list is updated at the start of each frame.</summary>
public static class Input
{
    /// <summary>How many fingers are in this frame's list (those that lifted this frame included).</summary>
    public static int TouchCount => InputSystem.Current.TouchCount;

    /// <summary>Entry <paramref name="index"/> of this frame's touch list; fingers in the order they touched down.</summary>
    public static Touch GetTouch(int index) => InputSystem.Current.GetTouch(index);

    /// <summary>The pointer as a screen point (pixels from the bottom-left, z = 0): touch 0 while one is down, else the last position seen.</summary>
    public static Vector3 PointerPosition
    {
        get
        {
            var p = InputSystem.Current.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public static bool GetKeyDown(Key key) => InputSystem.Current.GetKeyDown(key);

    /// <summary>Whether <paramref name="key"/> is held this frame.</summary>
    public static bool GetKey(Key key) => InputSystem.Current.GetKey(key);

    /// <summary>Whether <paramref name="key"/> came up this frame.</summary>
    public static bool GetKeyUp(Key key) => InputSystem.Current.GetKeyUp(key);
}
