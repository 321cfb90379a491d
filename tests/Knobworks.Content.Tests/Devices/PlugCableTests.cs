/*
 * Loads the music corner and checks the jack cable from three sides: the chain of pieces between
 * plug and anchor, the tube mesh laid over them, and the memory a moving frame costs. Two tests
 * let the scene settle, carry the plug by finger towards the socket with ID 1 and measure while it
 * is still held; the third writes the plug's position itself. The helpers read a piece as a
 * segment along its Up axis, LocalScale.Y long and centred on its Position. The collection name
 * keeps these tests from running in parallel with others that share the engine's static state.
 */
using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Content.Devices;
using Knobworks.Content.Scenes.Household;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;

namespace Knobworks.Content.Tests.Devices;

/// <summary>The record player's jack cable in the music corner: it follows its plug every frame, sagging, without allocating.</summary>
[Collection("Engine statics")]
public sealed class PlugCableTests
{
    /// <summary>
    /// Projects p onto the line and clamps the share t to 0..1, so a point past an end is measured
    /// to that end. For a = (0,0,0), b = (0,2,0), p = (1,3,0), t is 6/4, clamped to 1, and the
    /// distance about 1.41. A segment of no length takes t = 0, which avoids dividing by zero.
    /// </summary>
    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + t * ab);
    }

    /// <summary>
    /// Relies on the pieces being ordered from plug to anchor with Up pointing towards the anchor;
    /// at least one piece must exist.
    /// </summary>
    private static (Vector3 First, Vector3 Last) Ends(PlugCable cable)
    {
        Vector3 End(Transform piece, float sign) => piece.Position + sign * 0.5f * piece.LocalScale.Y * piece.Up;
        return (End(cable.pieces[0], -1f), End(cable.pieces[^1], 1f));
    }

    [Fact]
    public void The_cable_runs_from_the_plug_to_its_device_sagging_between_and_follows_the_plug_across_the_room()
    {
        using var player = new LevelPlayer(seed: 3);
        player.Load(Household02.Name);
        var plug = Objects.FindFirst<ConnectorController>()!;
        var cable = Objects.FindFirst<PlugCable>()!;
        player.Host.StepSeconds(0.5);

        void AssertAttached()
        {
            var (first, last) = Ends(cable);
            Assert.True(Vector3.Distance(first, plug.Transform.TransformPoint(cable.plugTail)) < 1e-3f, $"starts at {first}");
            Assert.True(Vector3.Distance(last, cable.anchor!.Position) < 1e-3f, $"ends at {last}");
            // Compares each piece's far end with the next one's near end, since a gap inside the
            // chain would not show at the two outer ends.
            for (var i = 0; i + 1 < cable.pieces.Length; i++)
            {
                var a = cable.pieces[i];
                var b = cable.pieces[i + 1];
                var joint = a.Position + 0.5f * a.LocalScale.Y * a.Up;
                Assert.True(Vector3.Distance(joint, b.Position - 0.5f * b.LocalScale.Y * b.Up) < 1e-3f, $"pieces {i} and {i + 1} part");
            }
        }
        AssertAttached();

        // Carried up towards the amplifier: the cable's first piece goes with the plug, and the cable hangs below the chord.
        var from = TouchPoints.ScreenOf(plug.GetComponent<BoxCollider>()!.Bounds.Center);
        var to = TouchPoints.ScreenOf(Objects.FindAll<ConnectorFemale>().Single(s => s.ID == 1).Transform.Position + new Vector3(0, -0.4f, -0.3f));
        player.Finger.Down(from);
        // The float divisor matters: i / 8 in integers would stay 0 until the last move. At i = 8
        // the finger is exactly at the target.
        for (var i = 1; i <= 8; i++) player.Finger.Move(Vector2.Lerp(from, to, i / 8f));
        player.Host.StepSeconds(0.3);
        // Guards the checks below, which could otherwise run on a plug that never left its rest.
        Assert.True(plug.IsHandled);
        Assert.True(plug.Transform.Position.Y > 1.5f, $"carried at {plug.Transform.Position}");
        AssertAttached();
        var (start, end) = Ends(cable);
        // Integer division picks the middle piece. With ends at heights 1 and 2, its centre must
        // lie below 1.45.
        var middle = cable.pieces[cable.pieces.Length / 2].Position;
        Assert.True(middle.Y < Vector3.Lerp(start, end, 0.5f).Y - 0.05f, $"the middle {middle} does not hang below the chord {start}–{end}");
        player.Finger.Up();
    }

    [Fact]
    public void The_cable_is_one_mesh_over_its_pieces_rebuilt_only_when_its_plug_moves()
    {
        using var player = new LevelPlayer(seed: 3);
        player.Load(Household02.Name);
        var plug = Objects.FindFirst<ConnectorController>()!;
        var cable = Objects.FindFirst<PlugCable>()!;
        player.Host.StepSeconds(0.5);
        var tube = cable.tube!;
        Assert.Same(tube, cable.GetComponent<MeshRenderer>()!.Mesh);
        Assert.All(cable.pieces.Concat(cable.joints), t => Assert.Null(t.GetComponent<MeshRenderer>()));

        // The tube's surface is around every end of every piece (the cable's two ends among them), and nowhere
        // farther than its radius from the line through the pieces.
        void AssertOverPieces()
        {
            // Mesh positions are local to the cable, so they go to world space before being
            // compared with the pieces.
            var surface = tube.GetGeometry(0).Positions.Select(p => cable.Transform.TransformPoint(p)).ToArray();
            var ends = cable.pieces.Select(piece => (A: piece.Position - 0.5f * piece.LocalScale.Y * piece.Up, B: piece.Position + 0.5f * piece.LocalScale.Y * piece.Up)).ToArray();
            var reach = cable.radius * 1.05f;
            // Both loops are needed: this one alone would accept stray vertices, the next alone a
            // tube covering only part of the chain.
            foreach (var end in ends.SelectMany(e => new[] { e.A, e.B }))
            {
                var nearest = surface.Min(p => Vector3.Distance(p, end));
                Assert.True(nearest <= reach, $"the tube passes {nearest} from a piece's end at {end}");
            }
            foreach (var p in surface)
            {
                var off = ends.Min(e => DistanceToSegment(p, e.A, e.B));
                Assert.True(off <= reach, $"the tube's vertex {p} is {off} off the cable's line");
            }
        }
        AssertOverPieces();

        // Meaningful only after the settling time above, because a plug still moving would change
        // the version.
        var resting = tube.Version;
        player.Host.StepSeconds(0.5);
        Assert.Equal(resting, tube.Version);

        var from = TouchPoints.ScreenOf(plug.GetComponent<BoxCollider>()!.Bounds.Center);
        var to = TouchPoints.ScreenOf(Objects.FindAll<ConnectorFemale>().Single(s => s.ID == 1).Transform.Position + new Vector3(0, -0.4f, -0.3f));
        player.Finger.Down(from);
        for (var i = 1; i <= 8; i++) player.Finger.Move(Vector2.Lerp(from, to, i / 8f));
        player.Host.StepSeconds(0.3);
        Assert.True(plug.Transform.Position.Y > 1.5f, $"carried at {plug.Transform.Position}");
        Assert.NotEqual(resting, tube.Version);
        AssertOverPieces();
        player.Finger.Up();
    }

    [Fact]
    public void Laying_the_cable_along_a_moving_plug_allocates_nothing()
    {
        using var player = new LevelPlayer(seed: 3);
        player.Load(Household02.Name);
        var plug = Objects.FindFirst<ConnectorController>()!;
        // Kinematic, so that forces do not pull the plug off the path written below.
        plug.GetComponent<Rigidbody>()!.IsKinematic = true;
        var start = plug.Transform.Position;
        var cable = Objects.FindFirst<PlugCable>()!;
        void MoveAndStep(int frame)
        {
            plug.Transform.Position = start + new Vector3(0.3f * MathF.Sin(frame * 0.1f), 0.5f + 0.3f * MathF.Cos(frame * 0.07f), 0f);
            player.Host.Step();
        }
        // Warm-up frames keep one-time allocations out of the measured 200, which run from 60 to
        // 259.
        for (var i = 0; i < 60; i++) MoveAndStep(i);

        // Compared again after the run, to prove that the cable was moving while nothing was
        // allocated.
        var piece = cable.pieces[3].Position;
        // Counts this thread's allocations over the whole step, so one made by anything else in
        // the scene fails the test too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 60; i < 260; i++) MoveAndStep(i);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEqual(piece, cable.pieces[3].Position);
        Assert.True(allocated == 0, $"200 frames of a moving cable allocated {allocated} B on the main thread.");
    }
}
