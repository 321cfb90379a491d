/*
 * Drives a connector plug with a simulated finger and stepped physics, and checks where its
 * ConnectorVisual puts it. Each test builds a PlugBench, whose optional callback adds covers,
 * plugs or sockets while the scene is being built, then drags, drops or pushes a plug and steps
 * the host until it has settled. Results are read from the plug's transform, isVisibleChecked, the
 * OnSeated and OnReturned events and the host's log. Camera and object lookups go through statics,
 * so the class joins the "Engine statics" collection, whose tests xUnit does not run in parallel
 * with one another.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Presentation.Visuals;
using Knobworks.Game.Tests.Controls;
using Knobworks.Game.Tests.Controls.Connectors;

namespace Knobworks.Game.Tests.Presentation.Visuals;

/// <summary>The plug's visual over real drags and real physics steps: carried, hovering, seated, dropped and nudged into view.</summary>
[Collection("Engine statics")]
public sealed class ConnectorVisualTests
{
    /// <summary>A layer that hides things from the camera but is not ground: the finger's ground ray passes through it.</summary>
    private const int CoverLayer = 12;

    private static BoxCollider Cover(SceneBuilder s, Vector3 centre, Vector3 size)
    {
        var box = DeviceScene.Box(s, "cover", centre, size);
        // The ray in CameraSees passes no layer mask, so it still stops at a box on this layer.
        box.GameObject.Layer = CoverLayer;
        return box;
    }

    /// <summary>
    /// Casts a ray from the main camera towards the plug and accepts only a hit on the plug's own
    /// transform. A cover in between yields another transform and a ray that meets nothing yields
    /// false, so both count as hidden.
    /// </summary>
    private static bool CameraSees(ConnectorController plug)
    {
        var eye = Camera.Main!.Transform.Position;
        return Physics.Raycast(eye, plug.Transform.Position - eye, out var hit) && ReferenceEquals(hit.Transform, plug.Transform);
    }

    [Fact]
    public void A_carried_plug_is_held_above_the_ground_and_hovers_before_a_socket_that_takes_it_then_snaps_home_with_one_click()
    {
        using var bench = new PlugBench();
        var clicks = 0;
        bench.Visual.OnSeated += () => clicks++;
        var socket = bench.SocketById(2);

        bench.CarryTo(bench.TableOnScreen(1f, 0f));
        var ground = new Vector3(1f, PlugBench.TableTop, 0f);
        // The lift runs from the table point towards the camera, not straight up, so the carried
        // plug stays on the same line of sight and appears under the finger.
        var expected = ground + Vector3.Normalize(Camera.Main!.Transform.Position - ground) * bench.Visual.groundDist;
        Assert.True(Vector3.Distance(expected, bench.Plug.Transform.Position) < 0.05f, $"carried at {bench.Plug.Transform.Position}, not {expected}");
        // While carried, the body is kinematic, so gravity in the physics steps does not pull it
        // off the finger.
        Assert.True(bench.Body.IsKinematic);

        // Drags in sixths of the way; at i = 6 the factor is 1 and the finger ends exactly on the
        // socket's screen point.
        for (var i = 1; i <= 6; i++) bench.Scene.Finger.Move(Vector2.Lerp(bench.TableOnScreen(1f, 0f), TouchPoints.ScreenOf(socket.Transform.Position), i / 6f));
        // Gives the plug time to reach its hover pose, which is then checked to a thousandth of a
        // unit.
        bench.Host.StepSeconds(0.3);
        // The hover point lies wireDist out from the socket along its up axis, while the rotation
        // already matches the connect point. No click may have sounded yet, because the finger is
        // still down.
        var hover = socket.Transform.Position + socket.Transform.Up * bench.Visual.wireDist;
        Assert.True(Vector3.Distance(hover, bench.Plug.Transform.Position) < 1e-3f, $"hovering at {bench.Plug.Transform.Position}, not {hover}");
        Assert.True(Quat.Angle(socket.ConnectPoint!.Rotation, bench.Plug.Transform.Rotation) < 0.1f);
        Assert.Equal(0, clicks);

        bench.Scene.Finger.Up();
        // Shortly after release the plug is still on its way, so a click here would mean OnSeated
        // fired on release and not on arrival.
        bench.Host.StepSeconds(0.05);
        Assert.Equal(0, clicks);
        bench.Host.StepSeconds(0.3);
        Assert.Equal(1, clicks);
        Assert.True(Vector3.Distance(socket.ConnectPoint.Position, bench.Plug.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_plug_that_lands_in_view_is_confirmed_after_one_step_and_left_alone()
    {
        using var bench = new PlugBench();
        bench.DropAt(bench.TableOnScreen(1f, 0f));
        bench.Host.StepSeconds(1.5);

        Assert.True(bench.Visual.isVisibleChecked);
        var at = bench.Plug.Transform.Position;
        // With the check already confirmed, another second of physics must not shift the plug, so
        // no further push may come.
        bench.Host.StepSeconds(1);
        Assert.True(Vector3.Distance(at, bench.Plug.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_plug_dropped_behind_a_cover_is_pushed_sideways_step_after_step_until_the_camera_sees_it()
    {
        // The cover spans x from -1.5 to 1.5 and stands between the camera and the drop point. A
        // plug landing near x 1.1 is 0.4 from the right end but 2.6 from the left, and on the
        // right of the middle, so the push should go right.
        using var bench = new PlugBench((s, _) => Cover(s, new Vector3(0f, -1.5f, 0f), new Vector3(3f, 1f, 0.3f)));
        bench.DropAt(bench.TableOnScreen(1.1f, 1f));
        // Stops at the first step that finds the plug within 0.03 of the table top, so that the
        // position and the visibility read next describe the landing spot, before the pushes have
        // carried it into view.
        Assert.True(bench.Host.StepUntil(() => bench.Plug.Transform.Position.Y < PlugBench.TableTop + 0.03f, 120));
        var landed = bench.Plug.Transform.Position;
        Assert.InRange(landed.X, 0.9f, 1.3f);
        Assert.False(CameraSees(bench.Plug));

        Assert.True(bench.Host.StepUntil(() => bench.Visual.isVisibleChecked, 600), $"still hidden at {bench.Plug.Transform.Position}");

        Assert.True(CameraSees(bench.Plug));
        // Away from the cover's middle, horizontally: out past its right end.
        Assert.True(bench.Plug.Transform.Position.X > 1.5f, $"pushed only to {bench.Plug.Transform.Position}");
        // The push is sideways only: the plug must end up still lying on the table, neither lifted
        // nor sunk.
        Assert.InRange(bench.Plug.Transform.Position.Y, PlugBench.TableTop, PlugBench.TableTop + 0.05f);
    }

    [Fact]
    public void A_plug_hidden_right_under_the_middle_of_its_cover_is_pushed_a_finite_way_along_the_camera_right()
    {
        using var bench = new PlugBench((s, b) =>
        {
            var camera = Objects.FindFirst<Camera>()!;
            // Camera and target share x = 0, so the camera's right is the world X axis. That is
            // why the test expects X to grow and Z to stay at 0.5.
            camera.Transform.Position = new Vector3(0f, 6f, -6f);
            camera.Transform.LookAt(new Vector3(0f, PlugBench.TableTop, 0f));
            // A roof centred exactly over where the second plug lies.
            Cover(s, new Vector3(0.5f, -1.2f, 0.5f), new Vector3(1.2f, 0.1f, 1.2f));
            // Plug and roof share x and z, so the horizontal offset from the cover's middle to the
            // plug is zero and gives no direction to push in. Normalising such an offset would
            // give NaN, which the finiteness check below would catch.
            PlugBench.MakePlug(s, "hidden plug", new Vector3(0.5f, PlugBench.TableTop + 0.02f, 0.5f), -1);
        });
        // The bench has its own plug as well, so the hidden one is picked by name; Single throws
        // if none or several match.
        var plug = Objects.FindAll<ConnectorController>().Single(p => p.Name == "hidden plug");
        var visual = plug.GetComponent<ConnectorVisual>()!;

        bench.Host.Step(3);
        var x = plug.Transform.Position.X;
        Assert.True(bench.Host.StepUntil(() => visual.isVisibleChecked, 600), $"still hidden at {plug.Transform.Position}");

        var p = plug.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.True(p.X > x + 0.3f, $"moved from x {x} to {p}");
        // The int argument means two decimal places, unlike a float in that position, which xUnit
        // takes as a tolerance.
        Assert.Equal(0.5f, p.Z, 2);
        Assert.Empty(bench.Host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Each row holds a label used only in failure messages, the table's width and the plug's
    /// starting speed along X, whose sign is the direction.
    /// </summary>
    public static TheoryData<string, float, float> LostPlugs => new()
    {
        // a narrow table it slides off and falls below; a long one it slides along out of the camera's view
        { "fallen", 4f, -6f },
        { "out of view", 400f, 40f },
    };

    [Theory]
    [MemberData(nameof(LostPlugs))]
    public void A_plug_pushed_out_of_the_playing_area_comes_back_to_where_it_started(string how, float tableWidth, float push)
    {
        using var bench = new PlugBench(tableWidth: tableWidth);
        var start = bench.Plug.Transform.Position;
        var returned = 0;
        bench.Visual.OnReturned += () => returned++;
        bench.Host.StepSeconds(0.5);

        // Low friction lets the velocity set on the next line carry the plug far enough to leave
        // the table or the view.
        bench.Body.Friction = 0.1f;
        bench.Body.Velocity = new Vector3(push, 0f, 0f);
        // Allows 480 steps, eight seconds at 60 steps a second, for sliding out, being noticed and
        // coming back.
        Assert.True(bench.Host.StepUntil(() => returned > 0, 60 * 8), $"{how}: not returned; at {bench.Plug.Transform.Position}");
        // The extra second shows that coming back does not set off a second return: one event and
        // one warning are expected in all.
        bench.Host.StepSeconds(1);

        Assert.Equal(1, returned);
        Assert.True(Vector3.Distance(start, bench.Plug.Transform.Position) < 0.01f, $"{how}: at {bench.Plug.Transform.Position}, not {start}");
        Assert.Equal(1, bench.Host.Log.Count("left the playing area", LogLevel.Warning));
        Assert.True(bench.Visual.isVisibleChecked);

        // And it can still be played: into a socket, on.
        bench.DropAt(TouchPoints.ScreenOf(bench.SocketById(1).Transform.Position));
        bench.Host.StepSeconds(0.5);
        Assert.True(bench.Plug.IsEnabled);
    }

    [Fact]
    public void A_plug_left_lying_where_it_started_stays_there_when_the_camera_looks_elsewhere()
    {
        using var bench = new PlugBench();
        var start = bench.Plug.Transform.Position;
        var returned = 0;
        bench.Visual.OnReturned += () => returned++;
        bench.Host.StepSeconds(0.5);

        // The camera flies on to another part of the room: the plug and its starting place are both out of view.
        var camera = Camera.Main!.Transform;
        camera.Position += new Vector3(40f, 0f, 0f);
        // Waits three times the visual's own limit, so a return triggered by being out of view
        // would have had ample time to happen, even if the constant is changed.
        bench.Host.StepSeconds(ConnectorVisual.OutOfViewSeconds * 3);

        Assert.Equal(0, returned);
        Assert.Equal(0, bench.Host.Log.Count("left the playing area", LogLevel.Warning));
        Assert.True(Vector3.Distance(start, bench.Plug.Transform.Position) < 0.01f, $"at {bench.Plug.Transform.Position}, not {start}");
    }

    [Fact]
    public void A_plug_pushed_into_a_hidden_corner_it_cannot_leave_comes_back_to_where_it_started()
    {
        // The cover reaches x = 2, but the wall's near face stands at x = 1.6. A plug dropped at x
        // = 1 and pushed right is stopped by the wall before it can clear the cover's end, so it
        // stays hidden however often it is pushed.
        using var bench = new PlugBench((s, _) =>
        {
            Cover(s, new Vector3(0f, -1.5f, 0f), new Vector3(4f, 1f, 0.3f));
            DeviceScene.Box(s, "side wall", new Vector3(1.7f, -1.5f, 1.5f), new Vector3(0.2f, 1f, 3f));
        });
        var start = bench.Plug.Transform.Position;
        var returned = 0;
        bench.Visual.OnReturned += () => returned++;

        bench.DropAt(bench.TableOnScreen(1f, 1f));
        Assert.True(bench.Host.StepUntil(() => returned > 0, 60 * 5), $"not returned; at {bench.Plug.Transform.Position}");

        bench.Host.StepSeconds(1);
        Assert.True(Vector3.Distance(start, bench.Plug.Transform.Position) < 0.01f, $"at {bench.Plug.Transform.Position}, not {start}");
        Assert.True(bench.Visual.isVisibleChecked);
        Assert.Equal(1, bench.Host.Log.Count("left the playing area", LogLevel.Warning));
    }

    [Fact]
    public void A_scene_with_a_plug_on_its_own_ground_layer_a_socket_without_a_seat_and_a_visual_without_a_body_says_so_once_each_and_plays_on()
    {
        // Filled in by the callback, which runs inside the PlugBench constructor, so all three are
        // set before the first use below.
        ConnectorController onGround = null!, bodiless = null!;
        ConnectorFemale seatless = null!;
        using var bench = new PlugBench((s, b) =>
        {
            onGround = PlugBench.MakePlug(s, "plug on the ground layer", new Vector3(1f, PlugBench.TableTop + 0.02f, -1f), -1, layer: 0);
            bodiless = PlugBench.MakePlug(s, "plug without a body", new Vector3(2.5f, PlugBench.TableTop + 0.02f, -1f), -1, withBody: false);
            seatless = PlugBench.Socket(s, "socket without a seat", new Vector3(0f, 2f, 2.9f), 9, PlugBench.Kind);
            // Cleared while the scene is still being built, so the socket is already without a
            // seat when the first step runs.
            seatless.connectPoint = null;
        });
        // Two steps, so that a complaint repeated in each frame would push the count above three.
        bench.Host.Step(2);

        var errors = bench.Host.Log.Lines(LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.Single(errors, e => e.Contains("'plug on the ground layer'"));
        Assert.Single(errors, e => e.Contains("'plug without a body'"));
        Assert.Single(errors, e => e.Contains("'socket without a seat'"));

        // The plug on its ground layer does not find itself under the finger; it still seats.
        bench.DropAt(TouchPoints.ScreenOf(bench.SocketById(3).Transform.Position), onGround);
        Assert.True(onGround.IsEnabled);
        // The other plugs play on; one seated in the seatless socket sits at the socket itself.
        bench.DropAt(TouchPoints.ScreenOf(seatless.Transform.Position));
        bench.Host.StepSeconds(0.5);
        Assert.Same(seatless, bench.Plug.ConnectedTo);
        Assert.True(Vector3.Distance(seatless.Transform.Position, bench.Plug.Transform.Position) < 1e-3f);
        // Counting again after both drops shows that playing with the faulty parts adds no new
        // errors.
        Assert.Equal(3, bench.Host.Log.Lines(LogLevel.Error).Count());
    }
}
