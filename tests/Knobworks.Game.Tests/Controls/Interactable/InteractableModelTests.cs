/*
 * Checks the base rules shared by controls: flags, gestures, reported values and their events.
 * There is no camera or finger; the tests build controls with Make in a running host and pass
 * InputData straight to Interact. Counter is attached after the control is set up, so it counts
 * just the events of the test's own steps. xUnit creates the class anew for each test, which gives
 * every test its own host, disposed afterwards.
 */
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Game.Tests.Controls.Interactable;

public sealed class TestRange : BaseInteractableRange;

public sealed class TestToggle : BaseInteractableToogle
{
    protected override void HandleInteract(InputData data)
    {
        // Flips when the gesture ends, ahead of the base call, so whatever the base does for that
        // step sees the new state.
        if (data.State == EInputState.End) IsEnabled = !IsEnabled;
        base.HandleInteract(data);
    }
}

[Collection("Engine statics")]
public sealed class InteractableModelTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    private static T Make<T>(bool interactable = true) where T : BaseInteractableObject, new()
    {
        var control = new GameObject(typeof(T).Name).AddComponent<T>();
        // Sets the field, not the property, so preparing the control raises no toggle event.
        control.isInteractable = interactable;
        return control;
    }

    private static InputData Step(EInputState state) => new() { State = state };

    private sealed class Counter
    {
        public int Updated;
        public int Toggled;
        public int Enabled;

        public Counter(BaseInteractableObject control)
        {
            control.OnUpdated += () => Updated++;
            control.onInteractebleToogle += () => Toggled++;
            if (control is BaseInteractableToogle toggle) toggle.OnEnableToogle += () => Enabled++;
        }
    }

    [Fact]
    public void Writing_a_flag_with_the_value_it_has_raises_nothing()
    {
        var toggle = Make<TestToggle>();
        var seen = new Counter(toggle);

        toggle.IsInteractable = true;
        toggle.IsEnabled = false;
        Assert.Equal((0, 0, 0), (seen.Updated, seen.Toggled, seen.Enabled));

        // The enabled flag can change while the control isn't interactable: only gestures are
        // blocked. Neither write counts as an update.
        toggle.IsInteractable = false;
        toggle.IsEnabled = true;
        Assert.Equal((0, 1, 1), (seen.Updated, seen.Toggled, seen.Enabled));
    }

    [Fact]
    public void A_control_that_is_not_interactable_ignores_gestures()
    {
        var toggle = Make<TestToggle>(interactable: false);
        var seen = new Counter(toggle);

        toggle.Interact(Step(EInputState.Start));
        toggle.Interact(Step(EInputState.End));

        Assert.Equal((0, 0), (seen.Updated, seen.Enabled));
        Assert.False(toggle.IsEnabled);
    }

    [Fact]
    public void A_toggle_s_value_is_exactly_zero_or_one_and_a_range_reports_its_value()
    {
        var toggle = Make<TestToggle>();
        Assert.Equal(0.0f, toggle.Value);
        toggle.Interact(Step(EInputState.End));
        Assert.Equal(1.0f, toggle.Value);

        var range = Make<TestRange>();
        range.value = 0.25f;
        Assert.Equal(0.25f, range.Value);
    }

    [Fact]
    public void UpdateValue_on_a_plain_control_raises_an_update_and_changes_nothing()
    {
        var range = Make<TestRange>();
        range.value = 0.4f;
        var seen = new Counter(range);

        range.UpdateValue(0.9f);

        Assert.Equal(1, seen.Updated);
        Assert.Equal(0.4f, range.Value);
    }

    [Fact]
    public void A_resend_copies_its_target_s_flag_before_each_step_and_forwards_only_while_it_is_on()
    {
        var target = Make<TestToggle>(interactable: false);
        var resend = Make<InteractableResend>();
        resend.to = target;
        var onTarget = new Counter(target);
        var onResend = new Counter(resend);

        // The resend starts on and its target off, so this step first copies the off flag (one
        // toggle) and then stops without forwarding.
        resend.Interact(Step(EInputState.End));
        Assert.False(resend.IsInteractable);
        Assert.Equal((1, 0), (onResend.Toggled, onTarget.Updated));

        target.IsInteractable = true;
        // The flag is copied back on (second toggle), the step reaches the target and flips it,
        // and the resend's Value reads the target's 1. The update is raised on the target, not on
        // the resend.
        resend.Interact(Step(EInputState.End));
        Assert.True(resend.IsInteractable);
        Assert.Equal((2, 1), (onResend.Toggled, onTarget.Updated));
        Assert.Equal(1f, resend.Value);
        Assert.Equal(0, onResend.Updated);
    }

    [Fact]
    public void A_resend_without_a_target_logs_once_reads_zero_and_goes_nowhere()
    {
        var resend = Make<InteractableResend>();

        resend.Interact(Step(EInputState.Start));
        Assert.Equal(0f, resend.Value);

        // The gesture and the read both meet the missing target but must leave one error line
        // between them, not two.
        Assert.Single(host.Log.Lines(LogLevel.Error), l => l.Contains("has no target control"));
    }
}
