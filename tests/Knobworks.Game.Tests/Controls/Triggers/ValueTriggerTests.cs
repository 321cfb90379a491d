/*
 * Checks the value triggers, components that sit on a control's object and hold while its value
 * meets a condition. Most tests build a control, add a trigger, step the host through the first
 * frame and then move the control, reading `IsTrigged` or a `ReportLog` afterwards. The tests of
 * configured values go through `Configured` instead, which swaps the body of a scene and loads it,
 * so that trigger fields are filled in as part of the scene.
 */
using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Triggers;
using static Knobworks.Game.Tests.Controls.Triggers.TriggerKit;

namespace Knobworks.Game.Tests.Controls.Triggers;

/// <summary>
/// xUnit does not run classes of one collection in parallel. These tests reach the engine through
/// static calls that name no host, so two of them at once would mix their state.
/// </summary>
[Collection("Engine statics")]
public sealed class ValueTriggerTests : IDisposable
{
    private readonly EngineHost host;
    /// <summary>
    /// Body of the "Configured" scene. It stays empty until `Configured` assigns it, which has to
    /// happen before the scene is loaded.
    /// </summary>
    private Action<SceneBuilder> build = _ => { };

    /// <summary>
    /// The lambda reads the `build` field when the scene is built. Passing `build` itself would fix
    /// the empty body for good, as the host is made before any test sets another.
    /// </summary>
    public ValueTriggerTests() =>
        host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Configured", s => build(s))] });

    public void Dispose() => host.Dispose();

    /// <summary>A range control at <paramref name="start"/> with a window trigger, both through their first frame.</summary>
    private (ProbeRange Control, ValueTriggerRange Trigger) RangeWithWindow(float start, Vector2 window, EValueTriggerType type = EValueTriggerType.InOut)
    {
        var control = Control<ProbeRange>("Knob", c => c.value = start);
        var trigger = control.GameObject.AddComponent<ValueTriggerRange>();
        // Window and type are set before the step because the first evaluation happens in that
        // frame. A window assigned later would count only from the control's next update.
        trigger.TriggerRange = window;
        trigger.TriggerType = type;
        host.Step();
        return (control, trigger);
    }

    /// <summary>
    /// The test below moves the control through 0.4, 0.5, 0.9, 0.8 and 0.35 against the window 0.3
    /// to 0.6. That flips the state to true, false and true; `In` reports the two entries, `Out`
    /// the single exit and `InOut` all three.
    /// </summary>
    public static TheoryData<EValueTriggerType, bool[]> ReportedFlips => new()
    {
        { EValueTriggerType.In, [true, true] },
        { EValueTriggerType.Out, [false] },
        { EValueTriggerType.InOut, [true, false, true] },
    };

    [Theory]
    [MemberData(nameof(ReportedFlips))]
    public void The_trigger_type_picks_which_flips_are_reported_and_call_the_scene_callbacks(EValueTriggerType type, bool[] expected)
    {
        // Starting at 0, outside the window, makes the first move to 0.4 a real flip.
        var (control, trigger) = RangeWithWindow(0f, new Vector2(0.3f, 0.6f), type);
        var log = new ReportLog(trigger);
        var seen = new List<bool>();

        foreach (var v in new[] { 0.4f, 0.5f, 0.9f, 0.8f, 0.35f })
        {
            control.Set(v);
            seen.Add(trigger.IsTrigged);
        }

        // The state follows the control whatever is reported; unchanged conditions report nothing.
        Assert.Equal([true, true, false, false, true], seen);
        Assert.Equal(expected, log.States);
        Assert.Equal(expected.Length, log.SceneCallbacks);
    }

    [Fact]
    public void A_report_names_its_trigger_and_carries_the_control_s_value_at_that_moment()
    {
        var (control, trigger) = RangeWithWindow(0f, new Vector2(0.3f, 0.6f));
        var log = new ReportLog(trigger);

        control.Set(0.45f);

        // `Assert.Single` also fails on a second report, so one flip has to give exactly one.
        var report = Assert.Single(log.Reports);
        Assert.Equal(trigger.InstanceId, trigger.ID);
        Assert.Equal((trigger.ID, 0.45f, true), (report.ID, report.Value, report.IsTrigged));
        Assert.Same(trigger, report.Trigger);
    }

    /// <summary><paramref name="v"/> moved by <paramref name="steps"/> representable floats (−1, 0 or +1).</summary>
    private static float Nudge(float v, int steps) => steps < 0 ? MathF.BitDecrement(v) : steps > 0 ? MathF.BitIncrement(v) : v;

    /// <summary>
    /// Attribute arguments must be constants, so a neighbouring float is given as a base value and
    /// a step count for `Nudge`. The rows with −1 and +1 sit one float outside a bound, which a
    /// comparison with any tolerance would wrongly accept.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0, true)]
    [InlineData(0.6f, 0, true)]
    [InlineData(0.45f, 0, true)]
    [InlineData(0.3f, -1, false)]
    [InlineData(0.6f, +1, false)]
    public void A_range_includes_both_bounds(float value, int steps, bool holds)
    {
        var (control, trigger) = RangeWithWindow(0f, new Vector2(0.3f, 0.6f));

        control.Set(Nudge(value, steps));

        Assert.Equal(holds, trigger.IsTrigged);
    }

    [Fact]
    public void An_exact_value_trigger_holds_only_on_the_very_float()
    {
        // The control starts on the target itself, so the trigger already holds after its first
        // frame.
        var control = Control<ProbeRange>("Dial", c => c.value = 0.5f);
        var trigger = control.GameObject.AddComponent<ValueTrigger>();
        trigger.TriggerValue = 0.5f;
        host.Step();
        Assert.True(trigger.IsTrigged);

        // The next float above 0.5 is only about 0.00000006 away, so this fails for any comparison
        // that allows an epsilon.
        control.Set(MathF.BitIncrement(0.5f));
        Assert.False(trigger.IsTrigged);
        control.Set(0.5f);
        Assert.True(trigger.IsTrigged);
        control.Set(MathF.BitDecrement(0.5f));
        Assert.False(trigger.IsTrigged);
    }

    /// <summary>
    /// The first two rows are opposite corners of the window and the third lies inside it. Each of
    /// the last four leaves the window on one axis while the other stays inside, so a trigger
    /// content with a single matching axis would fail.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 0, 0.5f, 0, true)]
    [InlineData(0.4f, 0, 1f, 0, true)]
    [InlineData(0.1f, 0, 0.75f, 0, true)]
    [InlineData(-0.2f, -1, 0.75f, 0, false)]
    [InlineData(0.4f, +1, 0.75f, 0, false)]
    [InlineData(0.1f, 0, 0.5f, -1, false)]
    [InlineData(0.1f, 0, -0.5f, 0, false)]
    public void A_joystick_window_tests_both_axes_with_their_bounds_included(float x, int xSteps, float y, int ySteps, bool holds)
    {
        var stick = Control<JoystickController>("Stick");
        var trigger = stick.GameObject.AddComponent<ValueTriggerJoystick>();
        trigger.TriggerRangeX = new Vector2(-0.2f, 0.4f);
        trigger.TriggerRangeY = new Vector2(0.5f, 1f);
        host.Step();

        SetJoystick(stick, Nudge(x, xSteps), Nudge(y, ySteps));

        Assert.Equal(holds, trigger.IsTrigged);
    }

    [Theory]
    [InlineData(ValueTriggerToogle.Toogle.Enabled, true, true)]
    [InlineData(ValueTriggerToogle.Toogle.Enabled, false, false)]
    [InlineData(ValueTriggerToogle.Toogle.Disabled, false, true)]
    [InlineData(ValueTriggerToogle.Toogle.Disabled, true, false)]
    public void A_toggle_trigger_holds_in_its_target_state(ValueTriggerToogle.Toogle target, bool on, bool holds)
    {
        // The toggle starts in the opposite state, so `Set` is a real change and the trigger must
        // go from `!holds` to `holds`.
        var toggle = Control<ProbeToggle>("Switch", t => t.isEnabled = !on);
        var trigger = toggle.GameObject.AddComponent<ValueTriggerToogle>();
        trigger.TriggerValue = target;
        host.Step();
        Assert.Equal(!holds, trigger.IsTrigged);

        toggle.Set(on);

        Assert.Equal(holds, trigger.IsTrigged);
    }

    [Fact]
    public void Defaults_report_both_ways_and_wait_for_on()
    {
        // No step is run, so these are the values a trigger has before its first evaluation.
        var trigger = Control<ProbeToggle>("Switch").GameObject.AddComponent<ValueTriggerToogle>();
        Assert.Equal((EValueTriggerType.InOut, ValueTriggerToogle.Toogle.Enabled), (trigger.TriggerType, trigger.TriggerValue));
        Assert.False(trigger.IsTrigged);
    }

    [Fact]
    public void A_new_target_on_a_resting_control_counts_only_from_its_next_update()
    {
        var (control, trigger) = RangeWithWindow(0.5f, new Vector2(0.3f, 0.6f));
        Assert.True(trigger.IsTrigged);

        // The resting value 0.5 lies inside the old window and outside the new one. Three frames
        // leave the old answer standing; setting the same 0.5 again is enough to have the new
        // window tested.
        trigger.TriggerRange = new Vector2(0.7f, 0.9f);
        host.Step(3);
        Assert.True(trigger.IsTrigged);

        control.Set(0.5f);
        Assert.False(trigger.IsTrigged);
    }

    [Fact]
    public void A_subscriber_from_before_the_first_frame_hears_the_first_evaluation()
    {
        var control = Control<ProbeRange>("Knob", c => c.value = 0.4f);
        var trigger = control.GameObject.AddComponent<ValueTriggerRange>();
        trigger.TriggerRange = new Vector2(0.3f, 0.6f);
        // Subscribed before the step, unlike in the other tests, so the first evaluation lands in
        // the log. The state is still false here although 0.4 is inside the window.
        var log = new ReportLog(trigger);
        Assert.False(trigger.IsTrigged);

        host.Step();

        Assert.Equal([true], log.States);
        Assert.Same(control, trigger.Interactable);
        Assert.Same(control, trigger.BaseInteractable);
    }

    [Fact]
    public void A_trigger_without_a_control_of_its_kind_logs_once_and_never_holds()
    {
        var knob = Control<ProbeRange>("Lonely knob");
        // A joystick trigger on a range control finds nothing to follow. Its windows span both
        // whole axes, so a state of false cannot be blamed on the value.
        var trigger = knob.GameObject.AddComponent<ValueTriggerJoystick>();
        trigger.TriggerRangeX = new Vector2(-1f, 1f);
        trigger.TriggerRangeY = new Vector2(-1f, 1f);

        // Two frames show that the error is not logged again on each of them.
        host.Step(2);
        knob.Set(0.5f);

        Assert.Equal(1, host.Log.Count("'Lonely knob'", LogLevel.Error));
        Assert.False(trigger.IsTrigged);
        Assert.Null(trigger.Interactable);
    }

    [Fact]
    public void A_destroyed_trigger_stops_following_its_control()
    {
        var (control, trigger) = RangeWithWindow(0f, new Vector2(0.3f, 0.6f));
        var log = new ReportLog(trigger);

        EngineObject.DestroyImmediate(trigger);
        // Moving from 0 to 0.5 enters the window and would be reported if the trigger were still
        // following the control.
        control.Set(0.5f);

        Assert.Empty(log.Reports);
    }

    /// <summary>A scene whose one object carries a control and a trigger configured by <paramref name="configure"/>.</summary>
    private T Configured<TControl, T>(Action<T> configure) where TControl : Component, new() where T : BaseValueTrigger, new()
    {
        // Filled in by the closure while the scene is built, so the return value relies on
        // `LoadScene` running that body before it returns.
        T? trigger = null;
        build = s =>
        {
            var go = s.Create("Device");
            go.AddComponent<TControl>();
            trigger = go.AddComponent<T>();
            configure(trigger);
        };
        host.LoadScene("Configured");
        return trigger!;
    }

    /// <summary>
    /// In the first row 1.4 becomes 1, and the upper bound, which would lie below it, ends at 1
    /// too. The third row shows the same inside the range: 0.7 and 0.2 give 0.7 and 0.7, so the
    /// bounds are not swapped.
    /// </summary>
    [Theory]
    [InlineData(1.4f, -0.2f, 1f, 1f)]
    [InlineData(-0.5f, 0.3f, 0f, 0.3f)]
    [InlineData(0.7f, 0.2f, 0.7f, 0.7f)]
    [InlineData(0.2f, 0.8f, 0.2f, 0.8f)]
    public void A_configured_range_window_is_brought_into_zero_to_one(float lower, float upper, float wantLower, float wantUpper)
    {
        var trigger = Configured<ProbeRange, ValueTriggerRange>(t => t.triggerRange = new Vector2(lower, upper));
        Assert.Equal(new Vector2(wantLower, wantUpper), trigger.TriggerRange);
    }

    [Fact]
    public void Configured_joystick_windows_are_brought_into_minus_one_to_one_each_on_its_own()
    {
        var trigger = Configured<JoystickController, ValueTriggerJoystick>(t =>
        {
            // The X window is upside down and ends as 0.5 to 0.5, while Y is cut from ±3 to ±1.
            // Different faults on the two axes show that neither affects the other.
            t.triggerRangeX = new Vector2(0.5f, -2f);
            t.triggerRangeY = new Vector2(-3f, 3f);
        });
        Assert.Equal((new Vector2(0.5f, 0.5f), new Vector2(-1f, 1f)), (trigger.TriggerRangeX, trigger.TriggerRangeY));
    }

    [Fact]
    public void Exact_and_toggle_targets_are_kept_as_configured_and_written_targets_are_not_normalised()
    {
        // 1.5 lies beyond the 0 to 1 that range windows are held to, yet an exact target keeps it.
        var exact = Configured<ProbeRange, ValueTrigger>(t => t.triggerValue = 1.5f);
        var toggle = Configured<ProbeToggle, ValueTriggerToogle>(t => t.triggerValue = (ValueTriggerToogle.Toogle)7);
        Assert.Equal((1.5f, (ValueTriggerToogle.Toogle)7), (exact.TriggerValue, toggle.TriggerValue));

        // The generator's joystick windows reach past the axis ends on purpose.
        var stick = Control<JoystickController>("Stick").GameObject.AddComponent<ValueTriggerJoystick>();
        stick.TriggerRangeX = new Vector2(-1.25f, -0.9f);
        Assert.Equal(new Vector2(-1.25f, -0.9f), stick.TriggerRangeX);
    }
}
