/*
 * Drives a plug with a simulated finger through a full scene and checks both ends of the
 * connection: the plug's ConnectedTo, PointedTo and IsEnabled, and the socket's IsConnected and
 * IsConnectionCorrect. Each test builds its own PlugBench and subscribes any counters once the
 * scene has started, so only later events are recorded. A drop runs as carry, lift, then stepping
 * the host so that physics can settle before positions are read. The shared collection keeps these
 * tests from running in parallel with others that use the engine's static state.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;

namespace Knobworks.Game.Tests.Controls.Connectors;

/// <summary>Plugs carried by the simulated finger across a real scene, with real ray casts and physics steps.</summary>
[Collection("Engine statics")]
public sealed class ConnectorControllerTests
{
    /// <summary>
    /// Being seated and being on are separate results. An fID of -1 is on in sockets 1, 2 and 3
    /// alike, while an fID of 3 is seated in all three but on only in socket 3.
    /// </summary>
    [Theory]
    // fID, socket dropped on, on afterwards
    [InlineData(-1, 1, true)]
    [InlineData(-1, 2, true)]
    [InlineData(-1, 3, true)]
    [InlineData(3, 3, true)]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, false)]
    public void A_plug_dropped_on_a_free_socket_of_its_kind_is_seated_and_on_only_where_it_counts(int fID, int socketId, bool on)
    {
        using var bench = new PlugBench(fID: fID);
        var socket = bench.SocketById(socketId);
        var changes = new List<bool>();
        socket.OnConnectionChanged += changes.Add;

        bench.CarryTo(TouchPoints.ScreenOf(socket.Transform.Position));
        Assert.Same(socket, bench.Plug.PointedTo);
        bench.Scene.Finger.Up();
        bench.Host.StepSeconds(0.5);

        Assert.Same(socket, bench.Plug.ConnectedTo);
        Assert.Equal(on, bench.Plug.IsEnabled);
        Assert.Equal(on ? 1f : 0f, bench.Plug.Value);
        Assert.True(socket.IsConnected);
        Assert.Equal(on, socket.IsConnectionCorrect);
        // The event carries occupancy, not correctness: fID 3 in socket 1 still reports a single
        // true although the plug stays off.
        Assert.Equal([true], changes);
        Assert.Null(bench.Plug.PointedTo);
        Assert.False(bench.Plug.IsHandled);
        // Seated: held in the socket, out of the physics.
        Assert.True(bench.Body.IsKinematic);
        Assert.True(Vector3.Distance(socket.ConnectPoint!.Position, bench.Plug.Transform.Position) < 1e-3f);
        Assert.True(Quat.Angle(socket.ConnectPoint.Rotation, bench.Plug.Transform.Rotation) < 0.1f);
    }

    [Fact]
    public void Picking_up_a_seated_plug_frees_its_socket_and_turns_it_off_at_once_while_its_update_waits_for_the_first_move()
    {
        using var bench = new PlugBench(fID: 2, startIn: 2);
        var socket = bench.SocketById(2);
        Assert.True(bench.Plug.IsEnabled);
        Assert.True(socket.IsConnected && socket.IsConnectionCorrect);
        var changes = new List<bool>();
        socket.OnConnectionChanged += changes.Add;
        // Counting starts before the touch, so the zero after Down shows the pick-up itself sends
        // no update and the one after Move belongs to the move.
        var updates = DeviceScene.CountUpdates(bench.Plug);

        var at = bench.PlugOnScreen();
        bench.Scene.Finger.Down(at);

        Assert.Equal([false], changes);
        Assert.False(socket.IsConnected);
        Assert.False(socket.IsConnectionCorrect);
        Assert.False(bench.Plug.IsEnabled);
        Assert.Null(bench.Plug.ConnectedTo);
        Assert.True(bench.Plug.IsHandled);
        Assert.Equal(0, updates());

        bench.Scene.Finger.Move(at + new Vector2(0f, -40f));
        Assert.Equal(1, updates());
    }

    public static TheoryData<string> Refusals => ["another kind", "occupied"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_socket_of_another_kind_or_an_occupied_one_is_not_pointed_at_and_the_plug_falls_when_let_go(string refusal)
    {
        ConnectorController other = null!;
        using var bench = new PlugBench((s, b) =>
        {
            // Runs inside the PlugBench constructor, when the sockets and the main plug exist but
            // b.Scene is not yet set. The second plug fills socket 1 in both cases, which also
            // shows that a refused drop leaves it seated.
            other = PlugBench.MakePlug(s, "other plug", new Vector3(2f, PlugBench.TableTop + 0.02f, -1f), -1, b.Sockets[0]);
        });
        var socket = refusal == "occupied" ? bench.SocketById(1) : bench.SocketById(4);
        Assert.True(bench.SocketById(1).IsConnected);

        bench.CarryTo(TouchPoints.ScreenOf(socket.Transform.Position));
        Assert.Null(bench.Plug.PointedTo);
        // Not hovering before the socket: carried in front of the wall behind it.
        Assert.True(bench.Plug.Transform.Position.Z > 2f, $"carried at {bench.Plug.Transform.Position}");
        bench.Scene.Finger.Up();
        bench.Host.StepSeconds(3);

        Assert.Null(bench.Plug.ConnectedTo);
        Assert.False(bench.Plug.IsEnabled);
        Assert.False(bench.Body.IsKinematic);
        Assert.NotNull(other.ConnectedTo);
        Assert.True(bench.SocketById(1).IsConnected);
        Assert.False(bench.SocketById(4).IsConnected);
        // It fell down the wall onto the table.
        Assert.InRange(bench.Plug.Transform.Position.Y, PlugBench.TableTop, PlugBench.TableTop + 0.1f);
    }

    /// <summary>
    /// No move is sent, yet one update must arrive by the end; touching down alone raises none, as
    /// the pick-up test shows.
    /// </summary>
    [Fact]
    public void A_tap_on_a_seated_plug_pulls_it_out_and_leaves_it_loose()
    {
        using var bench = new PlugBench(startIn: 3);
        var socket = bench.SocketById(3);
        var updates = DeviceScene.CountUpdates(bench.Plug);

        var at = bench.PlugOnScreen();
        bench.Scene.Finger.Down(at);
        bench.Scene.Finger.Up();
        bench.Host.StepSeconds(2);

        Assert.Null(bench.Plug.ConnectedTo);
        Assert.False(bench.Plug.IsEnabled);
        Assert.False(socket.IsConnected);
        Assert.Equal(1, updates());
        Assert.False(bench.Body.IsKinematic);
        Assert.True(bench.Plug.Transform.Position.Y < -1f, $"still at {bench.Plug.Transform.Position}");
    }

    [Fact]
    public void Writing_a_socket_raises_its_change_every_time_even_with_the_value_it_has()
    {
        using var bench = new PlugBench();
        var socket = bench.SocketById(1);
        var changes = new List<bool>();
        socket.OnConnectionChanged += changes.Add;

        // A fresh socket is already false, so the first and third writes both repeat the current
        // value and still raise the event. Listeners have to cope with repeats.
        socket.IsConnected = false;
        socket.IsConnected = true;
        socket.IsConnected = true;

        Assert.Equal([false, true, true], changes);
    }

    [Fact]
    public void Connect_seats_a_plug_without_a_gesture_and_a_seated_plug_leaves_its_old_socket_first()
    {
        // With an fID of 2 the plug begins seated in socket 1 but off, so moving it to socket 2
        // changes occupancy and correctness together.
        using var bench = new PlugBench(fID: 2, startIn: 1);
        var first = bench.SocketById(1);
        var second = bench.SocketById(2);
        var updates = DeviceScene.CountUpdates(bench.Plug);
        Assert.True(first.IsConnected);
        Assert.True(first.IsConnectionCorrect is false);

        bench.Plug.Connect(second);

        Assert.Same(second, bench.Plug.ConnectedTo);
        Assert.True(bench.Plug.IsEnabled);
        Assert.True(second.IsConnected);
        Assert.False(first.IsConnected);
        Assert.False(first.IsConnectionCorrect);
        // Unlike a gesture, Connect raises no OnUpdated, so a listener that relies on that event
        // is not told.
        Assert.Equal(0, updates());

        // An occupied socket, or none, changes nothing.
        bench.Plug.Connect(second);
        // Null is ignored rather than treated as a disconnect, so this call can't be used to pull
        // a plug out.
        bench.Plug.Connect(null);
        Assert.Same(second, bench.Plug.ConnectedTo);
    }

    [Fact]
    public void A_socket_destroyed_under_a_plug_counts_as_none()
    {
        using var bench = new PlugBench(startIn: 2);
        var socket = bench.SocketById(2);
        EngineObject.DestroyImmediate(socket.GameObject);

        // Assert.Null looks at the reference itself, so the property has to turn a destroyed
        // socket into a real null.
        Assert.Null(bench.Plug.ConnectedTo);
        var at = bench.PlugOnScreen();
        bench.Scene.Finger.Down(at);
        bench.Scene.Finger.Move(at + new Vector2(0f, -30f));
        bench.Scene.Finger.Up();
        bench.Host.StepSeconds(1);

        Assert.False(bench.Plug.IsEnabled);
        Assert.Empty(bench.Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_plug_that_starts_in_a_socket_of_another_kind_starts_loose()
    {
        // Socket 4 is the USB one while the plug is a MINIJack, so the configured starting
        // connection is dropped at start-up and the socket stays free.
        using var bench = new PlugBench(startIn: 4);

        Assert.Null(bench.Plug.ConnectedTo);
        Assert.False(bench.Plug.IsEnabled);
        Assert.False(bench.SocketById(4).IsConnected);
    }
}
