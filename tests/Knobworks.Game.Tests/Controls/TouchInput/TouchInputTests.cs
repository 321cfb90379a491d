/*
 * Checks which gesture records the touch handler posts for a given finger movement, and which it
 * holds back. The handler keeps the phase and the start and end points, and InputData.ProcessInput
 * turns them into a record that is posted unless it matches the previous one. That previous record
 * is static, in InputData.lastInput, so it is shared by all scenes and has to be cleared between
 * runs. The tests mostly drive the scene's finger and read Posted.
 */
using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Game.Tests.Controls.TouchInput;

/// <summary>
/// One collection keeps these tests from running in parallel with others that use the same static
/// state, such as InputData.lastInput.
/// </summary>
[Collection("Engine statics")]
public sealed class TouchInputTests : IDisposable
{
    private readonly GestureScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The bus's own list, not a copy: it grows as records arrive, and clearing it empties the
    /// bus's history.
    /// </summary>
    private List<InputData> Posted => scene.Bus.Inputs;

    [Fact]
    public void A_tap_without_movement_posts_a_start_and_an_end_at_the_lift_point()
    {
        scene.Finger.Down(new Vector2(100f, 200f));
        scene.Finger.Up();

        Assert.Equal(2, Posted.Count);
        var (start, end) = (Posted[0], Posted[1]);
        Assert.Equal((EInputState.Start, new Vector3(100f, 200f, 0f), 0f, Vector3.Zero), (start.State, start.StartPoint, start.Distance, start.Direction));
        Assert.Equal((EInputState.End, new Vector3(100f, 200f, 0f), new Vector3(100f, 200f, 0f), 0f), (end.State, end.StartPoint, end.EndPoint, end.Distance));
        // After an End the handler is back to no phase and zero points, ready for the next touch.
        Assert.Equal((EInputState.None, Vector3.Zero, Vector3.Zero), (scene.Handler.State, scene.Handler.StartPoint, scene.Handler.EndPoint));
    }

    [Fact]
    public void A_touch_that_lands_on_a_ui_button_is_not_a_gesture_until_the_finger_lifts()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var button = new GameObject("Button").AddComponent<UIImage>();
        button.Transform.SetParent(canvas.Transform, false);
        button.RectTransform.Place(new Vector2(0f, 0f), new Vector2(400, 400));
        button.GameObject.AddComponent<UIButton>();
        var onButton = button.RectTransform.ScreenRect.Center;

        scene.Finger.Down(onButton);
        // The finger leaves the button here, but a touch that began on the interface stays ignored
        // until it lifts.
        scene.Finger.Move(onButton + new Vector2(300f, 300f));
        scene.Finger.Up();
        scene.Finger.Down(new Vector2(400f, 700f));

        Assert.Single(Posted);
        Assert.Equal((EInputState.Start, new Vector3(400f, 700f, 0f)), (Posted[0].State, Posted[0].StartPoint));
    }

    [Fact]
    public void A_finger_held_still_posts_one_start_and_then_nothing_and_allocates_nothing()
    {
        scene.Finger.Down(new Vector2(100f, 200f));
        // These steps come before the baseline is read, so one-off allocations at the start of a
        // touch are not counted.
        scene.Host.Step(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.Step(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Single(Posted);
        Assert.True(allocated == 0, $"a resting finger allocated {allocated} B over 100 frames");
    }

    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.09f, false)]
    [InlineData(0.11f, true)]
    [InlineData(3f, true)]
    public void A_move_within_a_tenth_of_a_pixel_of_the_last_record_is_suppressed(float step, bool posted)
    {
        scene.Finger.Down(new Vector2(100f, 200f));
        scene.Finger.Move(new Vector2(150f, 200f));

        scene.Finger.Move(new Vector2(150f + step, 200f));

        // The start and the move to 150 always post. The third record appears only when the extra
        // step exceeds 0.1 pixel, so 0.09 is held back and 0.11 is not.
        Assert.Equal(posted ? 3 : 2, Posted.Count);
    }

    [Fact]
    public void A_move_while_the_start_point_is_zero_posts_a_continue_whose_end_is_zero()
    {
        // The finger came down while input was off, so the handler never saw the start.
        scene.Handler.receiveUserControll = false;
        scene.Finger.Down(new Vector2(100f, 200f));
        // Set through the lower-case member, which posts nothing here, so the Continue below is
        // the only record.
        scene.Handler.receiveUserControll = true;
        scene.Finger.Move(new Vector2(150f, 200f));

        var record = Assert.Single(Posted);
        Assert.Equal((EInputState.Continue, Vector3.Zero, Vector3.Zero, 0f), (record.State, record.StartPoint, record.EndPoint, record.Distance));

        // Like every record, a second such move that repeats it is suppressed.
        scene.Finger.Move(new Vector2(170f, 200f));
        Assert.Single(Posted);
    }

    [Fact]
    public void Only_the_first_touch_is_read()
    {
        scene.Finger.Down(new Vector2(100f, 200f));
        var second = scene.Host.Finger(1);
        second.Down(400f, 400f);
        scene.Host.Step();
        second.Move(300f, 100f);
        scene.Host.Step();
        second.Up();
        scene.Host.Step(2);

        Assert.Single(Posted);

        scene.Finger.Up();
        // The second finger's moves and lift left no trace: the gesture still ends where the first
        // finger rested.
        Assert.Equal(new Vector3(100f, 200f, 0f), Posted[^1].EndPoint);
    }

    [Fact]
    public void Records_with_matching_points_are_equal_whatever_their_phase_and_only_an_end_repeats()
    {
        var handler = scene.Handler;
        // Sets the handler's state by hand, so that each record's phase and points are chosen
        // exactly.
        handler.State = EInputState.Start;
        handler.StartPoint = new Vector3(5f, 5f, 0f);
        var first = InputData.ProcessInput(handler);

        handler.State = EInputState.Continue;
        // Only 0.05 away from the zero end point, within the tolerance, so the call returns the
        // earlier record instead of posting a new one.
        handler.EndPoint = new Vector3(0.05f, 0f, 0f);
        var repeat = InputData.ProcessInput(handler);
        handler.State = EInputState.End;
        var end = InputData.ProcessInput(handler);

        Assert.Same(first, repeat);
        Assert.Equal(first, end);
        // An End is posted even when it equals the last record; if it were held back, the control
        // would never be released.
        Assert.NotSame(first, end);
        Assert.Equal([EInputState.Start, EInputState.End], Posted.Select(p => p.State));
        Assert.Same(end, InputData.lastInput);
        Assert.False(first.Equals("not a record"));
        Assert.False(first.Equals(null));
    }

    [Fact]
    public void Turning_input_on_posts_nothing_and_touches_are_ignored_while_it_is_off()
    {
        scene.Handler.ReceiveUserControll = false;
        // Drops anything the switch-off itself posted, so the final check covers only the touch
        // and the switch back on.
        Posted.Clear();
        scene.Finger.Down(new Vector2(100f, 200f));
        scene.Finger.Up();

        scene.Handler.ReceiveUserControll = true;

        Assert.Empty(Posted);
    }

    [Fact]
    public void The_last_record_of_an_earlier_run_does_not_suppress_the_first_of_the_next()
    {
        scene.Finger.Down(new Vector2(100f, 200f));
        // Dispose runs again on this scene when the test ends, so it has to tolerate a second
        // call.
        scene.Dispose();

        using var next = new GestureScene();
        Assert.Null(InputData.lastInput);
        // The same point as before, so a record left over from the first scene would match this
        // one and suppress it.
        next.Finger.Down(new Vector2(100f, 200f));
        Assert.Single(next.Bus.Inputs);
    }
}
