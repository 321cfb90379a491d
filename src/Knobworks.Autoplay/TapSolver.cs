using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Autoplay;

/// <summary>
/// Taps a control that changes on taps until it shows the wanted state: a button (or piano key) toggles on each
/// release, a counter steps one digit on each touch-down and is on only at its hidden digit.
/// </summary>
internal static class TapSolver
{
    /// <summary>Taps before giving up: a counter needs at most nine to come round to its digit.</summary>
    private const int MaxTaps = 12;

    public static bool Solve(Finger finger, BaseInteractableToogle control, ToggleGoal goal)
    {
        for (var tap = 0; tap < MaxTaps; tap++)
        {
            if (control.IsEnabled == goal.On) return true;
            if (!TouchPoints.TryFindTouchPoint(control, out var p)) return false;
            finger.Tap(p);
        }
        return control.IsEnabled == goal.On;
    }
}
