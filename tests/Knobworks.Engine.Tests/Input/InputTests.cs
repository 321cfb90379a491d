/*
 * Checks how pointer, finger and backend reports become the touch list that the static Input class
 * shows. A test makes its reports on the EngineHost or through an IInputSource, calls host.Step to
 * run a frame, and then reads Input, because reports reach the list at the next frame. The
 * expected phases therefore depend on how reports and steps interleave. xUnit builds a new
 * instance for each test, so a test starts with its own host, which Dispose shuts down.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

public sealed class InputTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Gives null on an empty list instead of calling GetTouch(0), since asking for a touch that is
    /// not there logs an error.
    /// </summary>
    private static (TouchPhase Phase, Vector2 Position, Vector2 Delta)? Touch0() =>
        Input.TouchCount == 0 ? null : (Input.GetTouch(0).Phase, Input.GetTouch(0).Position, Input.GetTouch(0).DeltaPosition);

    [Fact]
    public void A_press_drag_hold_and_release_give_one_phase_per_frame()
    {
        var p = host.Pointer;

        p.Down(100f, 200f);
        Assert.Equal(0, Input.TouchCount); // nothing reaches the list before the next frame
        host.Step();
        Assert.Equal((TouchPhase.Began, new Vector2(100f, 200f), Vector2.Zero), Touch0());

        // The delta is measured from the last frame's position: (130 - 100, 180 - 200) = (30,
        // -20).
        p.Move(130f, 180f);
        host.Step();
        Assert.Equal((TouchPhase.Moved, new Vector2(130f, 180f), new Vector2(30f, -20f)), Touch0());

        host.Step();
        Assert.Equal((TouchPhase.Stationary, new Vector2(130f, 180f), Vector2.Zero), Touch0());

        p.Up();
        host.Step();
        Assert.Equal((TouchPhase.Ended, new Vector2(130f, 180f), Vector2.Zero), Touch0());
        Assert.Equal(new Vector3(130f, 180f, 0f), Input.PointerPosition);

        // Ended shows for one frame, so the finger leaves the list on the next.
        host.Step();
        Assert.Null(Touch0());
    }

    [Fact]
    public void A_tap_within_one_frame_still_begins_and_ends_and_moves_back_to_back_merge()
    {
        var p = host.Pointer;
        p.Down(10f, 10f);
        p.Move(20f, 10f);
        p.Move(30f, 10f);
        p.Up();

        var phases = new List<(TouchPhase, Vector2)>();
        // Four reports take three frames: Began at 10, both moves merged into one Moved at 30,
        // then Ended. The fourth step proves that nothing follows.
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            if (Input.TouchCount > 0) phases.Add((Input.GetTouch(0).Phase, Input.GetTouch(0).Position));
        }

        Assert.Equal(
            [(TouchPhase.Began, new Vector2(10f, 10f)), (TouchPhase.Moved, new Vector2(30f, 10f)), (TouchPhase.Ended, new Vector2(30f, 10f))],
            phases);
    }

    [Fact]
    public void A_cancelled_touch_ends_as_cancelled_and_a_move_to_the_same_place_is_stationary()
    {
        var p = host.Pointer;
        p.Down(50f, 50f);
        host.Step();
        p.Move(50f, 50f);
        host.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);

        p.Cancel();
        host.Step();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Fingers_are_listed_in_the_order_they_touched_down()
    {
        host.Pointer.Down(10f, 10f);
        host.Step();
        host.Finger(1).Down(300f, 300f);
        host.Step();

        Assert.Equal(2, Input.TouchCount);
        Assert.Equal((0, TouchPhase.Stationary), (Input.GetTouch(0).FingerId, Input.GetTouch(0).Phase));
        Assert.Equal((1, TouchPhase.Began), (Input.GetTouch(1).FingerId, Input.GetTouch(1).Phase));

        // The first step shows finger 0 as Ended and the second drops it. Finger 1 then moves to
        // index 0 but keeps its FingerId, and the pointer position follows it.
        host.Pointer.Up();
        host.Step();
        host.Step();

        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(1, Input.GetTouch(0).FingerId);
        Assert.Equal(new Vector3(300f, 300f, 0f), Input.PointerPosition);
    }

    [Fact]
    public void Hovering_moves_the_pointer_without_a_touch_and_misuse_is_logged_not_thrown()
    {
        host.Pointer.Move(42f, 24f);
        host.Pointer.Up();
        host.Step();

        Assert.Equal(0, Input.TouchCount);
        Assert.Equal(new Vector3(42f, 24f, 0f), Input.PointerPosition);
        Assert.True(host.Log.Contains("Up while not down", LogLevel.Warning));

        // An index past the end gives a placeholder touch with finger -1 and phase Canceled, plus
        // a logged error.
        var none = Input.GetTouch(3);
        Assert.Equal((-1, TouchPhase.Canceled), (none.FingerId, none.Phase));
        Assert.True(host.Log.Contains("Touch 3 asked for", LogLevel.Error));

        host.Pointer.Down(float.NaN, 3f);
        host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.True(host.Log.Contains("not a finite position", LogLevel.Warning));
    }

    [Fact]
    public void A_backend_source_feeds_the_same_list()
    {
        var source = new ScriptedSource();
        InputSystem.Current.AddSource(source);

        source.Next = input => input.Press(7, new Vector2(5f, 6f));
        host.Step();
        source.Next = input => input.Release(7, new Vector2(8f, 6f));
        host.Step();

        // The release carries its own position, so the ended touch still has a delta: 8 - 5 = 3
        // across, 6 - 6 = 0 down.
        Assert.Equal(new Touch(7, TouchPhase.Ended, new Vector2(8f, 6f), new Vector2(3f, 0f)), Input.GetTouch(0));
    }

    private sealed class ScriptedSource : IInputSource
    {
        public Action<InputSystem>? Next;

        public void Poll(InputSystem input)
        {
            Next?.Invoke(input);
            // Cleared after one use, so a later frame does not repeat the report.
            Next = null;
        }
    }
}
