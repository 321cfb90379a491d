/*
 * Exercises StaticBatches, which merges settled opaque draws that share a look and leaves the rest
 * loose. Most tests use the private Room, a small scene on a host without a window; its Run steps
 * the host, gathers a RenderFrame and hands the opaque draws to Batches.Update, so the batching
 * state moves on only when Run is called. Tests then find parts by object name and compare batch
 * identity, members and loose draws. The last test drives the same step, gather and update loop
 * over real levels. Object and camera lookups are static, so they are made while the host in
 * question is alive.
 */
using System.Numerics;
using Knobworks.Content.Scenes;
using Knobworks.Desktop.Rendering;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Mesh = Knobworks.Engine.Mesh;

namespace Knobworks.Desktop.Tests.Rendering;

[Collection("Window")]
public sealed class StaticBatchesTests
{
    /// <summary>
    /// One instance shared by the seven still parts and the device's box, which gives them the same
    /// look. The recolour case reads Paint.Color to undo its change, so it relies on writes through
    /// renderer.Material leaving this instance alone.
    /// </summary>
    private static readonly Engine.Material Paint = new("Paint", Color.Hex("#C8B89A"));

    [Fact]
    public void Settled_still_parts_of_one_look_are_merged_and_moving_devices_lone_looks_and_unsettled_parts_are_not()
    {
        using var room = new Room();
        room.Run(StaticBatches.SettleFrames - 1);
        Assert.Empty(room.Batches.Batches);

        // The first run stopped one update short of SettleFrames; two more bring the total to
        // SettleFrames + 1, past the threshold.
        room.Run(2);
        var batch = room.BatchOf("Wall A");
        Assert.NotNull(batch);
        string[] still = ["Wall A", "Wall B", "Shelf", "Moved Later", "Recoloured Later", "Hidden Later", "Rebuilt Later"];
        foreach (var name in still) Assert.Same(batch, room.BatchOf(name));
        // Under a script that could move it, and alone in its look: drawn on their own.
        Assert.Null(room.BatchOf("Device Box"));
        Assert.Null(room.BatchOf("Floor"));
        Assert.Equal(["Device Box", "Floor"], room.Batches.Loose.Select(d => d.Renderer.GameObject.Name).Order());

        // The merged mesh holds every member's triangles where the member stands in the world.
        Assert.Equal(still.Length * 12, batch.Geometry.TriangleCount);
        // Start from inverted extremes so the first box replaces both. Unit boxes reach 0.5 from
        // their centres, which lie at x -3 to 3, y 0.5, z 2, so the result is (-3.5, 0, 1.5) to
        // (3.5, 1, 2.5).
        var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        foreach (var name in still)
        {
            var at = Objects.FindObject(name)!.Transform.Position;
            min = Vector3.Min(min, at - new Vector3(0.5f));
            max = Vector3.Max(max, at + new Vector3(0.5f));
        }
        AssertNear(min, batch.Geometry.BoundsMin);
        AssertNear(max, batch.Geometry.BoundsMax);
    }

    /// <summary>
    /// Each row pairs an object name built in Room.Build with a label for the switch in the test. A
    /// label without its own arm there lands in the default one, which adds a sphere to the mesh.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "Moved Later", "moved" },
        { "Recoloured Later", "recoloured" },
        { "Hidden Later", "hidden" },
        { "Rebuilt Later", "rebuilt" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_merged_part_that_changes_later_is_drawn_on_its_own_from_then_on_and_the_rest_stays_merged(string name, string change)
    {
        using var room = new Room();
        room.Run(StaticBatches.SettleFrames + 1);
        var before = room.BatchOf(name);
        Assert.NotNull(before);

        var target = Objects.FindObject(name)!;
        var renderer = target.GetComponent<MeshRenderer>()!;
        // The chosen change has already happened when this statement ends; only the undo is kept
        // for later. The rebuilt case has nothing to undo, so its mesh keeps the extra sphere.
        Action undo = change switch
        {
            "moved" => Do(() => target.Transform.Position += new Vector3(0, 0.25f, 0), () => target.Transform.Position -= new Vector3(0, 0.25f, 0)),
            "recoloured" => Do(() => renderer.Material.Color = Color.Hex("#FF0000"), () => renderer.Material.Color = Paint.Color),
            "hidden" => Do(() => target.SetActive(false), () => target.SetActive(true)),
            _ => Do(() => renderer.Mesh!.Add(MeshPart.Sphere(0.2f)), () => { }),
        };
        // A single update has to be enough to notice the change, otherwise the part would be drawn
        // for a while from stale merged geometry.
        room.Run(1);
        Assert.Null(room.Batches.BatchOf(renderer, 0));
        Assert.Contains(before, room.Batches.Retired);
        // A hidden part is neither merged nor loose because it is not drawn at all; the other
        // three changes must leave it loose.
        Assert.Equal(change != "hidden", room.Batches.Loose.Any(d => d.Renderer == renderer));
        // The old batch was retired as a whole, so the walls are looked up again to get the batch
        // that now holds the remaining six parts.
        var rest = room.BatchOf("Wall A");
        Assert.NotNull(rest);
        Assert.DoesNotContain(rest.Members, m => m.Renderer == renderer);

        // Put back as it was, it still draws on its own: whatever changed once may change again.
        undo();
        // Three settling periods without a change would be ample for the part to merge again if
        // its earlier change were forgotten.
        room.Run(StaticBatches.SettleFrames * 3);
        Assert.Null(room.BatchOf(name));
        Assert.Contains(room.Batches.Loose, d => d.Renderer == renderer);
        Assert.Same(rest, room.BatchOf("Wall A"));
    }

    [Fact]
    public void A_batch_merged_with_coarse_round_parts_is_merged_again_when_the_camera_comes_close()
    {
        using var room = new Room(round: true);
        // One MeshLod is passed to every Run here, so the detail chosen far away and close up
        // comes from the same object.
        var lod = new MeshLod();
        room.Run(StaticBatches.SettleFrames + 1, lod);
        var far = room.BatchOf("Wall A");
        Assert.NotNull(far);
        var coarse = far.Geometry.TriangleCount;

        // The spheres stand at z 2, so this cuts the depth between camera and spheres from 32
        // units to 3.2.
        Camera.Main!.Transform.Position = new Vector3(0, 1, -1.2f);
        room.Run(1, lod);
        var near = room.BatchOf("Wall A");
        Assert.NotNull(near);
        Assert.NotSame(far, near);
        Assert.True(near.Geometry.TriangleCount > coarse, $"{near.Geometry.TriangleCount} triangles close up, {coarse} far away");

        // Going back keeps the finer mesh: it looks the same and nothing is rebuilt.
        Camera.Main!.Transform.Position = new Vector3(0, 1, Room.Far);
        room.Run(1, lod);
        Assert.Same(near, room.BatchOf("Wall A"));
    }

    public static TheoryData<string> FirstRooms => new(GameSettings.All.Select(s => s.SceneNames[0]).Append("Household02"));

    [Theory]
    [MemberData(nameof(FirstRooms))]
    public void In_a_real_room_every_surface_is_drawn_once_and_no_control_or_animated_part_is_merged(string level)
    {
        var dataDir = Directory.CreateTempSubdirectory("knobworks-merge").FullName;
        try
        {
            using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList, Seed = 2, DataDir = dataDir });
            Screen.SetSize(540, 960);
            host.LoadScene(level);
            var batches = new StaticBatches();
            var frame = new RenderFrame();
            // The count must exceed StaticBatches.SettleFrames, or nothing merges and the NotEmpty
            // check below fails.
            for (var i = 0; i < 60; i++)
            {
                host.Step();
                host.Runtime.Render.Gather(frame);
                batches.Update(frame.Opaque, new MeshLod(), frame.Camera, 960);
            }

            Assert.NotEmpty(batches.Batches);
            var merged = batches.Batches.SelectMany(b => b.Members).ToList();
            // A draw is identified by renderer and submesh, since one renderer can yield several.
            // If renderer 5 has submeshes 0 and 1, (5, 0) may sit in a batch while (5, 1) stays
            // loose, and both must appear here.
            var drawn = batches.Loose.Select(d => (d.Renderer.InstanceId, d.SubMesh)).Concat(merged.Select(m => (m.Renderer.InstanceId, m.SubMesh))).ToList();
            Assert.Equal(drawn.Count, drawn.Distinct().Count());
            // The count check above catches a surface drawn twice; this one catches a surface lost
            // or invented. Both sides are sorted because merging changes the order, and frame
            // still holds the draws given to the last Update.
            Assert.Equal(frame.Opaque.Select(d => (d.Renderer.InstanceId, d.SubMesh)).Order(), drawn.Order());
            foreach (var m in merged)
            {
                var name = m.Renderer.GameObject.Name;
                Assert.True(m.Renderer.GetComponentInParent<BaseInteractableObject>() is null, $"{level}: '{name}' belongs to a control and was merged");
                Assert.True(m.Renderer.GetComponentInParent<Animator>() is null && m.Renderer.GetComponentInParent<Animation>() is null, $"{level}: '{name}' is animated and was merged");
            }
        }
        finally
        {
            // Pooled SQLite connections can keep database files open after the host is disposed,
            // and an open file can make the folder's deletion fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Applies the change at once and returns the undo without running it, so a switch arm can do
    /// both in one expression.
    /// </summary>
    private static Action Do(Action change, Action undo)
    {
        change();
        return undo;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>A small room: still boxes of one look, a floor of its own look, and a box under a script.</summary>
    private sealed class Room : IDisposable
    {
        /// <summary>Where the camera of the round room stands: far enough for its spheres to be drawn coarser.</summary>
        public const float Far = -30f;

        private readonly EngineHost host;
        private readonly RenderFrame frame = new();

        public Room(bool round = false)
        {
            host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Room", s => Build(s, round))], Seed = 3 });
            Screen.SetSize(540, 960);
            host.LoadScene("Room");
        }

        public StaticBatches Batches { get; } = new();

        /// <summary>
        /// Looks only at submesh 0, and returns null when that draw is not in a batch. The name
        /// must belong to an object with a MeshRenderer, or the lookup throws.
        /// </summary>
        public StaticBatches.Batch? BatchOf(string name)
        {
            var r = Objects.FindObject(name)!.GetComponent<MeshRenderer>()!;
            return Batches.BatchOf(r, 0);
        }

        /// <summary>
        /// The order matters: Gather reads the scene as Step left it, and Update judges what Gather
        /// found. Each pass counts as one frame towards settling, and 960 matches the screen height
        /// set in the constructor.
        /// </summary>
        public void Run(int frames, MeshLod? lod = null)
        {
            for (var i = 0; i < frames; i++)
            {
                host.Step();
                host.Runtime.Render.Gather(frame);
                Batches.Update(frame.Opaque, lod, frame.Camera, 960);
            }
        }

        public void Dispose() => host.Dispose();

        private static void Build(SceneBuilder scene, bool round)
        {
            var camera = scene.Create<Camera>("Camera");
            camera.Transform.Position = new Vector3(0, 1, round ? Far : -5);
            var root = scene.Create("Room");
            var x = -3f;
            foreach (var name in (string[])["Wall A", "Wall B", "Shelf", "Moved Later", "Recoloured Later", "Hidden Later", "Rebuilt Later"])
            {
                var box = scene.Create<MeshRenderer>(name, root.Transform);
                box.Mesh = round ? new Mesh(name, MeshPart.Sphere(0.5f)) : Mesh.Box(Vector3.One);
                box.SharedMaterial = Paint;
                box.Transform.Position = new Vector3(x, 0.5f, 2);
                x += 1f;
            }
            var floor = scene.Create<MeshRenderer>("Floor", root.Transform);
            floor.Mesh = Mesh.Box(new Vector3(10, 0.1f, 10));
            floor.SharedMaterial = new Engine.Material("Boards", Color.Hex("#7A5A3A"));
            // Its box has the same mesh shape and material as the walls, so the script on the
            // parent is what sets it apart.
            var device = scene.Create<Fidget>("Device");
            var inner = scene.Create<MeshRenderer>("Device Box", device.Transform);
            inner.Mesh = Mesh.Box(Vector3.One);
            inner.SharedMaterial = Paint;
        }
    }

    /// <summary>A script on a device: it could move its parts at any time.</summary>
    private sealed class Fidget : Behaviour;
}
