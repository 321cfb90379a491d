/*
 * Follows a touch from the finger to the control that should receive it, and checks when that link
 * is made and broken. The handler turns touches into gesture records and posts them on the bus; at
 * a Start, the router looks for a control under the finger, keeps it in Controlled and passes it
 * the gesture's later records until an End releases it. The scene's Log holds bus events and
 * control calls in one sequence, so the tests can check their order. The picked control outlives a
 * missing End, and only a later Start replaces it.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Core.EventBus;

namespace Knobworks.Game.Tests.Controls.TouchInput;

[Collection("Engine statics")]
public sealed class GestureRoutingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one starts with its own
    /// scene and Dispose ends it.
    /// </summary>
    private readonly GestureScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_drag_started_over_a_control_reaches_it_from_start_to_end_through_the_pointer()
    {
        var knob = scene.AddControl("knob", Vector3.Zero);
        var over = TouchPoints.ScreenOf(Vector3.Zero);

        scene.Finger.Down(over);
        scene.Finger.Move(over + new Vector2(40f, 0f));
        scene.Finger.Up();

        Assert.Equal(
            [
                "ON_INPUT Start", "ON_HANDLE_START", "Interact Start",
                "ON_INPUT Continue", "Interact Continue",
                "ON_INPUT End", "Interact End",
            ],
            scene.Log);
        // The control gets the very records the bus carried.
        Assert.Equal(scene.Bus.Inputs, knob.Received);
        Assert.Equal(3, knob.Updates);
        // Points are screen pixels with z at 0. The finger went 40 pixels to the right, so the
        // distance is 40 and the direction is the unit x vector.
        var end = knob.Received[2];
        Assert.Equal(new Vector3(over.X + 40f, over.Y, 0f), end.EndPoint);
        Assert.Equal(40f, end.Distance, 3);
        Assert.Equal(Vector3.UnitX, end.Direction);
        Assert.Null(scene.Router.Controlled);
    }

    [Fact]
    public void A_gesture_that_starts_over_nothing_routes_nothing_even_when_it_slides_over_a_control()
    {
        var knob = scene.AddControl("knob", Vector3.Zero);

        scene.Finger.Down(TouchPoints.ScreenOf(new Vector3(3f, 3f, 0f)));
        // The finger is now over the knob, but picking happens only at the start of a gesture, so
        // nothing is routed.
        scene.Finger.Move(TouchPoints.ScreenOf(Vector3.Zero));
        scene.Finger.Up();

        Assert.Equal(["ON_INPUT Start", "ON_INPUT Continue", "ON_INPUT End"], scene.Log);
        Assert.Empty(knob.Received);
    }

    [Fact]
    public void A_control_behind_another_object_or_without_a_control_is_never_picked()
    {
        var knob = scene.AddControl("knob", new Vector3(0f, 0f, 3f));
        // The panel is nearer the camera than the knob at depth 3. It takes the hit, and since it
        // carries no control the search ends there.
        scene.AddBlocker("panel", Vector3.Zero);

        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));
        scene.Finger.Up();

        Assert.DoesNotContain("ON_HANDLE_START", scene.Log);
        Assert.Empty(knob.Received);
    }

    [Fact]
    public void A_control_on_a_layer_outside_the_router_s_mask_is_not_picked()
    {
        var knob = scene.AddControl("knob", Vector3.Zero);
        knob.GameObject.Layer = 12;
        // Clears bit 12 of the default mask, the layer the knob has just been put on.
        scene.Router.mask = Physics.DefaultRaycastLayers & ~(1 << 12);

        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));

        Assert.Empty(knob.Received);
    }

    [Fact]
    public void A_control_that_is_not_interactable_is_picked_but_ignores_the_gesture()
    {
        var knob = scene.AddControl("knob", Vector3.Zero);
        knob.isInteractable = false;

        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));
        scene.Finger.Up();

        // ON_HANDLE_START shows that the router did pick the knob; the missing Interact entries
        // show that the knob itself turned the records down.
        Assert.Equal(["ON_INPUT Start", "ON_HANDLE_START", "ON_INPUT End"], scene.Log);
        Assert.Equal(0, knob.Updates);
    }

    [Fact]
    public void Switching_input_off_mid_drag_releases_the_control_with_one_zero_end()
    {
        var knob = scene.AddControl("knob", Vector3.Zero);
        var over = TouchPoints.ScreenOf(Vector3.Zero);
        scene.Finger.Down(over);
        scene.Finger.Move(over + new Vector2(20f, 20f));

        scene.Handler.ReceiveUserControll = false;
        // Repeating the same value must not post a second End, and the move and lift that follow
        // must not post anything either.
        scene.Handler.ReceiveUserControll = false;
        scene.Finger.Move(over + new Vector2(60f, 20f));
        scene.Finger.Up();

        var end = Assert.Single(knob.Received, r => r.State == EInputState.End);
        Assert.Equal((Vector3.Zero, Vector3.Zero, 0f, Vector3.Zero), (end.StartPoint, end.EndPoint, end.Distance, end.Direction));
        // Start, Continue and the zero End.
        Assert.Equal(3, knob.Received.Count);
        Assert.Null(scene.Router.Controlled);
        Assert.Equal((EInputState.None, Vector3.Zero, Vector3.Zero), (scene.Handler.State, scene.Handler.StartPoint, scene.Handler.EndPoint));
    }

    [Fact]
    public void Without_the_zero_end_switching_off_only_resets_and_the_control_stays_held()
    {
        var knob = scene.AddControl("knob", Vector3.Zero);
        scene.Handler.sendZeroOnDisable = false;
        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));

        scene.Handler.ReceiveUserControll = false;

        Assert.Single(knob.Received);
        // With no End posted, nothing tells the router to let go, so it still holds the knob
        // although the handler has been reset.
        Assert.Same(knob, scene.Router.Controlled);
        Assert.Equal(EInputState.None, scene.Handler.State);

        // The next gesture's start replaces it.
        scene.Handler.ReceiveUserControll = true;
        scene.Finger.Up();
        // This start lies over empty space, so the router finds no control and drops the one it
        // held.
        scene.Finger.Down(TouchPoints.ScreenOf(new Vector3(4f, 4f, 0f)));
        Assert.Null(scene.Router.Controlled);
    }

    [Fact]
    public void A_cancelled_touch_sends_no_end_and_the_control_is_held_until_the_next_start()
    {
        var knob = scene.AddControl("knob", Vector3.Zero);
        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));

        scene.Finger.Cancel();
        scene.Host.Step();

        Assert.Single(knob.Received);
        Assert.Same(knob, scene.Router.Controlled);
        // A cancel is not treated as a lift: the handler keeps its phase, and no record reaches
        // the router to release the knob.
        Assert.Equal(EInputState.Start, scene.Handler.State);
    }

    [Fact]
    public void A_control_destroyed_mid_gesture_is_let_go_without_a_call()
    {
        var knob = scene.AddControl("knob", Vector3.Zero);
        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));

        EngineObject.DestroyImmediate(knob.GameObject);
        // The router still refers to the destroyed knob when this record arrives, so it has to
        // notice that and clear Controlled rather than call it.
        scene.Finger.Move(TouchPoints.ScreenOf(Vector3.Zero) + new Vector2(30f, 0f));

        Assert.Single(knob.Received);
        Assert.Null(scene.Router.Controlled);
        Assert.Empty(scene.Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_payload_that_is_not_a_gesture_record_is_logged_and_ignored()
    {
        var knob = scene.AddControl("knob", Vector3.Zero);
        scene.Finger.Down(TouchPoints.ScreenOf(Vector3.Zero));

        // Handed straight to the handler, because finger input would only ever produce proper
        // records.
        scene.Handler.OnEvent(EventNames.OnInput, "not a record");

        Assert.True(scene.Host.Log.Contains("instead of an InputData", LogLevel.Error));
        Assert.Same(knob, scene.Router.Controlled);
    }
}
