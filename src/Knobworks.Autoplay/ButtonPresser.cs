using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Autoplay;

/// <summary>Presses UI buttons as a player does: a tap inside the button's rectangle on the screen, where the UI's own hit test finds it.</summary>
internal static class ButtonPresser
{
    /// <summary>Points tried across the rectangle, as fractions of its size, when the middle is covered.</summary>
    private static readonly Vector2[] Spots =
    [
        new(0.5f, 0.5f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.3f), new(0.5f, 0.7f),
        new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.2f, 0.8f), new(0.8f, 0.8f),
    ];

    /// <summary>
    /// Waits until the button can be pressed and its rectangle has come to rest (a button may pop in), then taps it.
    /// False when that did not happen within <paramref name="maxFrames"/>.
    /// </summary>
    public static bool Press(Finger finger, UIButton button, int maxFrames)
    {
        Rect? last = null;
        var point = Vector2.Zero;
        var ready = finger.WaitUntil(() =>
        {
            if (!button.IsActiveAndEnabled || !button.Interactable)
            {
                last = null;
                return false;
            }
            var rect = button.GetComponent<RectTransform>()?.ScreenRect;
            var settled = rect is { } r && last is { } l && r.Equals(l);
            last = rect;
            return settled && TryFindSpot(button, rect!.Value, out point);
        }, maxFrames);
        if (!ready) return false;
        finger.Tap(point);
        return true;
    }

    /// <summary>A point of the rectangle, on the screen, that the UI hands to this button.</summary>
    public static bool TryFindSpot(UIButton button, Rect rect, out Vector2 point)
    {
        foreach (var spot in Spots)
        {
            point = new Vector2(rect.X + rect.Width * spot.X, rect.Y + rect.Height * spot.Y);
            if (TouchPoints.OnScreen(point) && ReferenceEquals(HandlerAt(point), button)) return true;
        }
        point = default;
        return false;
    }

    /// <summary>The click handler the UI would give a touch at the point: the nearest one at or above the graphic hit.</summary>
    private static IUIClickHandler? HandlerAt(Vector2 point)
    {
        for (var t = UIEvents.Raycast(point)?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.GetComponents<Behaviour>())
                if (c is IUIClickHandler handler && c.IsActiveAndEnabled) return handler;
        }
        return null;
    }
}
