/*
 * Tests mesh building on its own, then the path from a scene to the lists a render backend
 * receives. The mesh tests need no host, as they read geometry and bounds straight from Mesh. The
 * frame tests install a RenderSystem on a host's runtime: with Recorder as backend they check what
 * a stepped frame holds and in which order, and with the null backend they call Gather directly to
 * measure its allocations.
 */
using System.Numerics;

namespace Knobworks.Engine.Tests;

public sealed class RenderingMeshTests
{
    public static TheoryData<string, MeshPart> Shapes => new()
    {
        { "box", MeshPart.Box(new Vector3(1, 2, 3)) },
        { "rounded box", MeshPart.RoundedBox(new Vector3(1, 0.5f, 2), 0.2f) },
        { "cylinder", MeshPart.Cylinder(0.5f, 2) },
        { "cone", MeshPart.Cone(0.5f, 1) },
        { "sphere", MeshPart.Sphere(0.75f) },
        { "capsule", MeshPart.Capsule(0.25f, 1.5f) },
        { "plane", MeshPart.Plane(2, 3) },
        { "torus", MeshPart.Torus(1, 0.25f) },
        { "ring", MeshPart.Ring(1, 0.6f, 0.1f) },
        { "turned box", MeshPart.Box(new Vector3(1, 2, 3)).Rotated(new Vector3(30, 45, 10)).At(new Vector3(1, 2, 3)) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_is_wound_clockwise_seen_from_where_its_normals_point(string shape, MeshPart part)
    {
        // A part without WithMaterial lands in sub-mesh 0, so this is the whole shape.
        var g = new Mesh(shape, part).GetGeometry(0);
        Assert.True(g.TriangleCount > 0);
        for (var i = 0; i < g.Indices.Length; i += 3)
        {
            int a = g.Indices[i], b = g.Indices[i + 1], c = g.Indices[i + 2];
            // For a = (0,0,0), b = (0,1,0), c = (1,0,0) the product is (0,0,-1), which points at a
            // viewer on the -z side looking along +z, who sees the corners run clockwise.
            var face = Vector3.Cross(g.Positions[b] - g.Positions[a], g.Positions[c] - g.Positions[a]);
            // The corner normals of a curved shape differ, so their sum serves as the triangle's
            // outward direction.
            var normal = g.Normals[a] + g.Normals[b] + g.Normals[c];
            // Strictly greater than zero, so a triangle without area fails too, its cross product
            // being zero.
            Assert.True(Vector3.Dot(face, normal) > 0, $"{shape}: triangle {i / 3} faces inwards");
        }
        Assert.All(g.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [InlineData(PrimitiveShape.Box, 1f, 2f, 3f)]
    [InlineData(PrimitiveShape.RoundedBox, 1f, 2f, 3f)]
    [InlineData(PrimitiveShape.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveShape.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveShape.Capsule, 0.5f, 2f, 0.5f)]
    public void A_primitive_fills_exactly_its_size_centred_on_its_place(PrimitiveShape shape, float x, float y, float z)
    {
        var size = new Vector3(x, y, z);
        // The same radius goes to every shape, yet the bounds must follow the size alone: a
        // cylinder of width 1 stays 1 wide. With size (1, 2, 3) the bounds run from (4.5, -1,
        // -1.5) to (5.5, 1, 1.5).
        var mesh = new Mesh("m", new MeshPart(shape, size, Radius: 0.2f, Position: new Vector3(5, 0, 0)));
        var (min, max) = mesh.Bounds;
        AssertNear(new Vector3(5, 0, 0) - size / 2, min);
        AssertNear(new Vector3(5, 0, 0) + size / 2, max);
    }

    [Fact]
    public void A_mesh_of_several_parts_keeps_each_material_index_in_its_own_sub_mesh()
    {
        var mesh = new Mesh("knob",
            MeshPart.Cylinder(0.2f, 0.1f),
            MeshPart.Box(new Vector3(0.02f, 0.02f, 0.1f)).At(new Vector3(0, 0.1f, 0.05f)).WithMaterial(1));
        Assert.Equal(2, mesh.SubMeshCount);
        // The box spans y from 0.09 to 0.11, while the cylinder is centred on y = 0, so a cylinder
        // vertex that strayed into this sub-mesh would fail.
        Assert.All(mesh.GetGeometry(1).Positions, p => Assert.True(p.Y > 0.08f));
        // The version must change with the geometry, so that a holder of the mesh can tell its
        // earlier data is out of date.
        var before = mesh.Version;
        mesh.Add(MeshPart.Sphere(0.1f).WithMaterial(2));
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.NotEqual(before, mesh.Version);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

public sealed class RenderingFrameTests
{
    /// <summary>
    /// Turns each frame into names while Render runs, so the test can read them after the step. The
    /// lists are cleared on each call and thus describe the latest frame only.
    /// </summary>
    private sealed class Recorder : IRenderBackend
    {
        public readonly List<string> Opaque = [];
        public readonly List<string> Transparent = [];
        public readonly List<string> UI = [];
        public bool HadCamera;
        public Color Background;

        public void Render(RenderFrame frame)
        {
            Opaque.Clear();
            Transparent.Clear();
            UI.Clear();
            HadCamera = frame.HasCamera;
            Background = frame.Camera.BackgroundBottom;
            foreach (var d in frame.Opaque) Opaque.Add($"{d.Renderer.Name}:{d.SubMesh}");
            foreach (var d in frame.Transparent) Transparent.Add(d.Renderer.Name);
            foreach (var c in frame.UI) UI.Add(c.Graphic.Name);
        }
    }

    [Fact]
    public void A_frame_lists_opaque_surfaces_nearest_first_then_see_through_ones_farthest_first_and_the_UI_in_hierarchy_order()
    {
        var recorder = new Recorder();
        // Set inside the build callback, which runs when the scene loads; they are null until
        // LoadScene has returned.
        MeshRenderer? hidden = null, off = null;
        var scene = new SceneDefinition("Room", b =>
        {
            var cam = b.Create<Camera>("Camera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            // The second colour is the bottom one, which is what Recorder stores as Background.
            cam.SetGradientBackground(Color.White, Color.Red);
            // The alpha of the colour decides the list: 0.5 goes to the see-through one, 1 to the
            // opaque one.
            MeshRenderer At(string name, float z, Color color)
            {
                var r = b.Create<MeshRenderer>(name);
                r.Mesh = Mesh.Sphere(0.5f);
                r.SharedMaterial = new Material(name, color);
                r.Transform.Position = new Vector3(0, 0, z);
                return r;
            }
            // Created out of depth order, so creation order cannot pass for sorting. From the
            // camera at z = -10 the solids are 9 (NearSolid), 12 (TwoParts) and 15 (FarSolid)
            // away, the glass ones 8 and 14.
            At("FarSolid", 5, Color.Blue);
            At("NearGlass", -2, Color.White.WithAlpha(0.5f));
            At("NearSolid", -1, Color.Green);
            At("FarGlass", 4, Color.White.WithAlpha(0.5f));
            hidden = At("Hidden", 0, Color.Red);
            off = At("Off", 0, Color.Red);
            var two = b.Create<MeshRenderer>("TwoParts");
            // Two materials make two sub-meshes, each an entry of its own; at equal distance they
            // are expected in sub-mesh order.
            two.Mesh = new Mesh("two", MeshPart.Box(Vector3.One), MeshPart.Sphere(0.5f).WithMaterial(1));
            two.SharedMaterials = [new Material("a", Color.Gray), new Material("b", Color.Gray)];
            two.Transform.Position = new Vector3(0, 0, 2);

            var canvas = b.Create<Canvas>("Canvas");
            var panel = b.Create<UIImage>("Panel", canvas.Transform);
            b.Create<UIText>("Label", panel.Transform).Text = "Hi";
            // A fully clear graphic is expected to be left out of the UI list.
            b.Create<UIImage>("Invisible", panel.Transform).Color = Color.Clear;
            b.Create<UIImage>("Badge", canvas.Transform);
        });
        using var host = new EngineHost(new EngineHostOptions { BuildList = [scene] });
        RenderSystem.Install(host.Runtime, recorder);
        host.LoadScene("Room");
        // Covers both ways of switching a renderer off: an inactive object and a disabled
        // component. Neither may appear in the lists below.
        hidden!.GameObject.SetActive(false);
        off!.Enabled = false;
        host.Step();

        Assert.True(recorder.HadCamera);
        Assert.Equal(Color.Red, recorder.Background);
        Assert.Equal(["NearSolid:0", "TwoParts:0", "TwoParts:1", "FarSolid:0"], recorder.Opaque);
        Assert.Equal(["FarGlass", "NearGlass"], recorder.Transparent);
        Assert.Equal(["Panel", "Label", "Badge"], recorder.UI);

        hidden.GameObject.SetActive(true);
        host.Step();
        Assert.Contains("Hidden:0", recorder.Opaque);
    }

    [Fact]
    public void A_renderers_own_material_is_a_copy_so_recolouring_it_leaves_the_shared_one_alone()
    {
        var scene = new SceneDefinition("Room", _ => { });
        using var host = new EngineHost(new EngineHostOptions { BuildList = [scene] });
        host.LoadScene("Room");
        var shared = new Material("Paint", Color.Blue, Color.Black);
        var a = new GameObject("A").AddComponent<MeshRenderer>();
        var b = new GameObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives the renderer its own copy, and later reads return that same copy,
        // so both changes here add up on one object.
        a.Material.SetColor(Material.EmissionColorProperty, Color.Yellow);
        a.Material.Color = Color.Red;

        Assert.Same(a.Material, a.Material);
        Assert.Equal(Color.Yellow, a.Material.GetColor("_EmissionColor"));
        Assert.Equal(Color.Black, shared.EmissionColor);
        // This read makes b's own copy only now, after a was recoloured, so blue also shows that
        // the shared material was untouched.
        Assert.Equal(Color.Blue, b.Material.Color);
        Assert.NotSame(shared, b.Material);
    }

    [Fact]
    public void Gathering_a_steady_frame_of_meshes_and_UI_allocates_nothing()
    {
        var scene = new SceneDefinition("Room", b =>
        {
            b.Create<Camera>("Camera").Transform.Position = new Vector3(0, 0, -10);
            b.Create<Light>("Sun");
            for (var i = 0; i < 50; i++)
            {
                var r = b.Create<MeshRenderer>($"R{i}");
                r.Mesh = i % 2 == 0 ? Mesh.Sphere(0.5f) : Mesh.Box(Vector3.One);
                // Every fifth renderer is see-through, so 50 split into 10 transparent and 40
                // opaque.
                r.SharedMaterial = new Material("m", i % 5 == 0 ? Color.White.WithAlpha(0.5f) : Color.Gray);
                r.Transform.Position = new Vector3(i % 7, i / 7, i % 3);
            }
            var canvas = b.Create<Canvas>("Canvas");
            var bar = b.Create<UIImage>("Bar", canvas.Transform);
            // A filled image, text with a link tag and a layout row bring further kinds of UI work
            // into the measured gathering.
            bar.Type = ImageType.Filled;
            var label = b.Create<UIText>("Label", bar.Transform);
            label.Text = "Score <link=\"a\">12</link>";
            var row = b.Create<UIImage>("Row", canvas.Transform);
            row.GameObject.AddComponent<HorizontalLayout>();
            b.Create<UIImage>("Cell", row.Transform);
        });
        using var host = new EngineHost(new EngineHostOptions { BuildList = [scene] });
        var system = RenderSystem.Install(host.Runtime, NullRenderBackend.Instance);
        host.LoadScene("Room");
        host.Step(5);
        var frame = new RenderFrame();
        // The first call may grow the frame's lists; the loop below reuses the same frame, so it
        // should find the room already there.
        system.Gather(frame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) system.Gather(frame);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The counts show that gathering did real work, and that each call refills the frame
        // instead of adding to it: after 21 calls there are still 40. The four UI entries are Bar,
        // Label, Row and Cell.
        Assert.Equal(40, frame.Opaque.Count);
        Assert.Equal(10, frame.Transparent.Count);
        Assert.Equal(4, frame.UI.Count);
    }
}
