using Knobworks.Engine;

namespace Knobworks.Autoplay;

/// <summary>
/// Clears a card that lies over a button the bot wants, as a player would: by pressing the card's own button (the
/// menu's finale card after the last setting, with its button to go on).
/// </summary>
internal static class CoveringCard
{
    /// <summary>
    /// Finds what the UI hits over the middle of <paramref name="covered"/> and, on the nearest card around it (an
    /// ancestor of the hit that is not also around the covered button), presses that card's first button.
    /// </summary>
    /// <returns>Whether a card's button was pressed; false when nothing covers the button or the cover has no button.</returns>
    public static bool Dismiss(Finger finger, UIButton covered, int maxFrames)
    {
        if (Cover(covered) is not { } button) return false;
        Log.Info($"Autoplay: '{covered.Name}' is covered; pressing '{button.Name}' on the card over it.");
        return ButtonPresser.Press(finger, button, maxFrames);
    }

    /// <summary>The button of the card over <paramref name="covered"/>, or null.</summary>
    public static UIButton? Cover(UIButton covered)
    {
        if (covered.GetComponent<RectTransform>() is not { } rect) return null;
        if (UIEvents.Raycast(rect.ScreenRect.Center) is not { } hit || hit.Transform.IsChildOf(covered.Transform)) return null;
        for (var card = hit.Transform; card is not null; card = card.Parent)
        {
            // An ancestor of the covered button is the screen both lie on, not a card over it.
            if (covered.Transform.IsChildOf(card)) return null;
            foreach (var button in card.GetComponentsInChildren<UIButton>())
                if (button.IsActiveAndEnabled && button.Interactable) return button;
        }
        return null;
    }
}
