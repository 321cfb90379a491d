using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.Triggers;

namespace Knobworks.Autoplay;

/// <summary>Reads what a trigger asks of its control and hands the control to the solver of its kind.</summary>
/// <remarks>Triggers and controls are only read here; every change the bot makes is a gesture of its finger.</remarks>
internal static class ControlSolvers
{
    /// <summary>How far outside its window a range control is moved when the bot must undo a target.</summary>
    private const float Clearance = 0.04f;

    /// <summary>Works the trigger's control until the trigger holds; false when the bot could not.</summary>
    public static bool Satisfy(Finger finger, IValueTrigger trigger)
    {
        if (trigger.IsTrigged) return true;
        var control = SceneControls.ControlOf(trigger);
        var worked = (trigger, control) switch
        {
            // A scene may judge a toggle by its value, 1 when on.
            (ValueTriggerRange range, BaseInteractableToogle c) => Switch(finger, c, new ToggleGoal(RangeGoal.Within(range.TriggerRange, 0f, 1f).Contains(1f))),
            (ValueTrigger exact, BaseInteractableToogle c) => Switch(finger, c, new ToggleGoal(exact.TriggerValue == 1f)),
            (ValueTriggerRange range, { } c) => Drive(finger, c, RangeGoal.Within(range.TriggerRange, 0f, 1f)),
            (ValueTrigger exact, { } c) => Drive(finger, c, new RangeGoal(exact.TriggerValue, exact.TriggerValue)),
            (ValueTriggerJoystick window, JoystickController stick) =>
                JoystickSolver.Solve(finger, stick, RangeGoal.Within(window.TriggerRangeX, -1f, 1f), RangeGoal.Within(window.TriggerRangeY, -1f, 1f)),
            (ValueTriggerToogle toggle, BaseInteractableToogle c) => Switch(finger, c, new ToggleGoal(toggle.TriggerValue == ValueTriggerToogle.Toogle.Enabled)),
            _ => false,
        };
        if (!worked || !trigger.IsTrigged)
            Log.Warning($"Autoplay: could not bring {Describe(control)} to the target of its {trigger.GetType().Name}.");
        return trigger.IsTrigged;
    }

    /// <summary>
    /// Works the trigger's control out of its target. A level whose targets all held before its controller first
    /// counted them is won only by a later report, so one of them has to be undone and done again.
    /// </summary>
    public static bool Unsettle(Finger finger, IValueTrigger trigger)
    {
        if (!trigger.IsTrigged) return true;
        var control = SceneControls.ControlOf(trigger);
        var worked = (trigger, control) switch
        {
            (ValueTriggerRange range, { } c) when Outside(RangeGoal.Within(range.TriggerRange, 0f, 1f), 0f, 1f) is { } away => Drive(finger, c, away),
            (ValueTriggerJoystick window, JoystickController stick) when Outside(RangeGoal.Within(window.TriggerRangeX, -1f, 1f), -1f, 1f) is { } away =>
                JoystickSolver.Solve(finger, stick, away, new RangeGoal(-1f, 1f)),
            (ValueTriggerToogle toggle, BaseInteractableToogle c and not VinylController) =>
                Switch(finger, c, new ToggleGoal(toggle.TriggerValue != ValueTriggerToogle.Toogle.Enabled)),
            _ => false,
        };
        return worked && !trigger.IsTrigged;
    }

    /// <summary>Works a range control into a window of its value.</summary>
    public static bool Drive(Finger finger, BaseInteractableObject control, RangeGoal goal) => control switch
    {
        RotaryController knob => KnobSolver.Solve(finger, knob, goal),
        RotarySliderController drum => DrumSolver.Solve(finger, drum, goal),
        SliderController slider => SliderSolver.Solve(finger, slider, goal),
        _ => false,
    };

    /// <summary>Works a toggle control into the wanted state.</summary>
    public static bool Switch(Finger finger, BaseInteractableToogle control, ToggleGoal goal) => control switch
    {
        ButtonController or CounterController => TapSolver.Solve(finger, control, goal),
        TumblerController tumbler => TumblerSolver.Solve(finger, tumbler, goal),
        VinylController vinyl => goal.On ? VinylSolver.Solve(finger, vinyl) : vinyl.IsEnabled == goal.On,
        Knobworks.Game.Controls.Connectors.ConnectorController plug => PlugSolver.Solve(finger, plug, goal),
        _ => false,
    };

    public static string Describe(BaseInteractableObject? control) =>
        control is null ? "a missing control" : $"'{control.Name}' ({control.GetType().Name})";

    /// <summary>The larger stretch of the travel outside a window, kept clear of it; null when the window leaves none.</summary>
    private static RangeGoal? Outside(RangeGoal window, float min, float max)
    {
        var below = window.Lower - Clearance - min;
        var above = max - (window.Upper + Clearance);
        if (below <= 0f && above <= 0f) return null;
        return below >= above ? new RangeGoal(min, window.Lower - Clearance) : new RangeGoal(window.Upper + Clearance, max);
    }
}
