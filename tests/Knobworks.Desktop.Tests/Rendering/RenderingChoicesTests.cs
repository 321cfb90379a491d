/*
 * Covers three choices the renderer makes: how many antialiasing samples to use, how many segments
 * a round mesh needs at its size on screen, and whether a frame differs from another. The
 * antialiasing and mesh tests call the logic directly with made-up renderer names, pixel sizes and
 * prefs. The fingerprint test builds a small scene in an EngineHost and gathers frames from it
 * without stepping the engine.
 */
using System.Numerics;
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Knobworks.Engine;
using Knobworks.Engine.Storage;
using Mesh = Knobworks.Engine.Mesh;

namespace Knobworks.Desktop.Tests.Rendering;

public sealed class AntialiasingTests
{
    /// <summary>
    /// The AMD name contains "LLVM" too, so that word alone must not count as software. An empty or
    /// missing name counts as a GPU.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_apart_from_gpus_by_name(string? renderer, bool software)
    {
        Assert.Equal(software, Antialiasing.IsSoftwareRenderer(renderer));
    }

    /// <summary>
    /// Only "auto" looks at the software flag; "2" and "4" keep their samples even on a software
    /// renderer.
    /// </summary>
    [Theory]
    [InlineData("auto", true, 0)]
    [InlineData("auto", false, 4)]
    [InlineData("off", false, 0)]
    [InlineData("2", true, 2)]
    [InlineData("4", true, 4)]
    public void Automatic_is_off_on_software_and_4x_on_a_gpu_and_a_choice_overrides_both(string name, bool software, int samples)
    {
        Assert.True(Antialiasing.TryParse(name, out var setting));
        Assert.Equal(samples, Antialiasing.Samples(setting, software));
    }

    [Fact]
    public void A_command_line_choice_is_kept_for_later_runs_and_a_bad_kept_value_falls_back_to_automatic()
    {
        // One store serves all the steps, and their order matters: each call with null must return
        // what the call before it stored.
        using var prefs = new MemoryPrefsStore();
        Assert.Equal(MsaaSetting.Auto, Antialiasing.Resolve(null, prefs));

        Assert.Equal(MsaaSetting.X4, Antialiasing.Resolve(MsaaSetting.X4, prefs));
        Assert.Equal(MsaaSetting.X4, Antialiasing.Resolve(null, prefs));
        Assert.Equal(MsaaSetting.Off, Antialiasing.Resolve(MsaaSetting.Off, prefs));
        Assert.Equal(MsaaSetting.Off, Antialiasing.Resolve(null, prefs));

        // A kept value that can't be parsed is answered with Auto and also overwritten, so the
        // store holds a valid name again.
        prefs.SetString(Antialiasing.PrefKey, "sixteen");
        Assert.Equal(MsaaSetting.Auto, Antialiasing.Resolve(null, prefs));
        Assert.Equal("auto", prefs.GetString(Antialiasing.PrefKey));
    }

    [Fact]
    public void Mesa_variables_or_a_linux_machine_without_a_render_node_are_expected_to_draw_in_software()
    {
        // The variable lookup and the render node check are passed in as functions, so the result
        // doesn't hang on the environment of the test machine.
        string? None(string _) => null;
        Assert.True(Antialiasing.ExpectSoftware(n => n == "LIBGL_ALWAYS_SOFTWARE" ? "1" : null, () => true));
        Assert.True(Antialiasing.ExpectSoftware(n => n == "GALLIUM_DRIVER" ? "llvmpipe" : null, () => true));
        Assert.False(Antialiasing.ExpectSoftware(None, () => true));
        // A missing render node counts only on Linux, so the expected value follows the system the
        // test runs on.
        Assert.Equal(OperatingSystem.IsLinux(), Antialiasing.ExpectSoftware(None, () => false));
    }

    [Theory]
    [InlineData("auto")]
    [InlineData("off")]
    [InlineData("2")]
    [InlineData("4")]
    public void The_command_line_takes_msaa_and_stats(string value)
    {
        var options = CommandLine.Parse(["--msaa", value, "--stats"], out var error);
        Assert.Null(error);
        // Name must turn the parsed setting back into the text that was given, for each accepted
        // value.
        Assert.Equal(value, Antialiasing.Name(options!.Msaa!.Value));
        Assert.True(options.Stats);
        Assert.Null(CommandLine.Parse(["--msaa", "8"], out error));
        Assert.Equal("--msaa needs auto, off, 2 or 4", error);
    }
}

public sealed class MeshLodTests
{
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(5f, 10)]
    [InlineData(50f, 29)]
    [InlineData(200f, 58)]
    public void A_circle_gets_the_segments_that_keep_its_chords_within_the_tolerance(float radiusInPixels, int segments)
    {
        Assert.Equal(segments, MeshLod.SegmentsFor(radiusInPixels));
        // With a single segment the second check would divide by zero. For a radius of 5 pixels,
        // 10 segments sag by about 0.245 and 9 by about 0.302, so 10 is the smallest count that
        // fits. The 1e-4 allows for float rounding.
        if (segments > 1)
        {
            // Each chord sags by r(1 - cos(π/n)): at most the tolerance, and more with one segment fewer.
            Assert.True(radiusInPixels * (1 - MathF.Cos(MathF.PI / segments)) <= MeshLod.ToleranceInPixels + 1e-4f);
            Assert.True(radiusInPixels * (1 - MathF.Cos(MathF.PI / (segments - 1))) > MeshLod.ToleranceInPixels);
        }
    }

    [Fact]
    public void A_round_mesh_far_away_is_rebuilt_with_fewer_triangles_in_the_same_bounds_and_a_near_one_is_kept()
    {
        var plant = new Mesh("Plant", MeshPart.Sphere(0.1f), MeshPart.Sphere(0.08f).At(new Vector3(0.1f, 0.05f, 0)), MeshPart.Cylinder(0.06f, 0.1f).WithMaterial(1));

        // 150 pixels per unit: the spheres are about 15 px across.
        var far = MeshLod.Reduce(plant, 150f);
        Assert.NotNull(far);
        Assert.Equal(plant.SubMeshCount, far.SubMeshCount);
        // Checked for each sub-mesh and not in total, so one that kept its detail can't hide
        // behind another; each must lose more than half of its triangles.
        for (var s = 0; s < plant.SubMeshCount; s++)
            Assert.True(far.GetGeometry(s).TriangleCount * 2 < plant.GetGeometry(s).TriangleCount, $"sub-mesh {s}: {far.GetGeometry(s).TriangleCount} of {plant.GetGeometry(s).TriangleCount}");
        // The upper limit is one below the default, so a part that kept its authored segments
        // fails.
        Assert.All(far.Parts, p => Assert.InRange(p.Segments, MeshLod.MinimumSegments, MeshPart.DefaultRoundSegments - 1));
        // At 150 pixels per unit, 0.002 units is 0.3 pixels, so the outline may move by no more
        // than that.
        Near(plant.Bounds.Min, far.Bounds.Min, 0.002f);
        Near(plant.Bounds.Max, far.Bounds.Max, 0.002f);

        // 20,000 pixels per unit: the spheres fill the screen and keep every authored segment.
        Assert.Null(MeshLod.Reduce(plant, 20_000f));
        // Boxes have nothing to reduce.
        Assert.Null(MeshLod.Reduce(new Mesh("Crate", MeshPart.Box(Vector3.One)), 1f));
    }

    [Fact]
    public void The_variant_follows_the_size_on_screen_and_is_built_once_per_step()
    {
        // One instance is used throughout because it remembers the variants it has built.
        var lod = new MeshLod();
        var ball = new Mesh("Ball", MeshPart.Sphere(0.5f));
        var camera = CameraView.Default;
        var near = lod.Choose(ball, Matrix4x4.Identity, 2f, camera, 960);
        var far = lod.Choose(ball, Matrix4x4.Identity, 200f, camera, 960);

        Assert.Same(ball, near);
        Assert.NotSame(ball, far);
        // Same instance, not merely an equal mesh: the second request must not build again.
        Assert.Same(far, lod.Choose(ball, Matrix4x4.Identity, 200f, camera, 960));
        // A mesh whose parts change is measured again.
        ball.Add(MeshPart.Sphere(0.5f).At(Vector3.UnitX));
        Assert.NotSame(far, lod.Choose(ball, Matrix4x4.Identity, 200f, camera, 960));
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

[Collection("Window")]
public sealed class FrameFingerprintTests
{
    [Fact]
    public void The_fingerprint_holds_while_nothing_changes_and_moves_with_each_kind_of_change()
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Room", Build)], Seed = 3 });
        host.LoadScene("Room");
        var area = new PixelRect(0, 0, 540, 960);
        // Gathers into a new frame each time. The engine isn't stepped between calls, so only the
        // test's own changes can alter the result.
        ulong Take()
        {
            var frame = new RenderFrame();
            host.Runtime.Render.Gather(frame);
            return FrameFingerprint.Of(frame, area);
        }

        // Two takes with nothing changed must agree first; without that, the differences found
        // below would prove nothing.
        var steady = Take();
        Assert.Equal(steady, Take());

        var cube = Objects.FindObject("Cube")!;
        var label = Objects.FindObject("Label")!.GetComponent<UIText>()!;
        // Each change comes with its undo, so the changes are tested one at a time. The cube moves
        // by only 0.001 units, so even a slight move has to count.
        var changes = new (string What, Action Do, Action Undo)[]
        {
            ("a moved cube", () => cube.Transform.LocalPosition += new Vector3(0.001f, 0, 0), () => cube.Transform.LocalPosition -= new Vector3(0.001f, 0, 0)),
            ("a recoloured material", () => cube.GetComponent<MeshRenderer>()!.Material.Color = Color.Hex("#123456"), () => cube.GetComponent<MeshRenderer>()!.Material.Color = Color.White),
            ("a new text", () => label.Text = "Two", () => label.Text = "One"),
            ("a hidden cube", () => cube.SetActive(false), () => cube.SetActive(true)),
            ("a turned camera", () => Camera.Main!.Transform.Rotate(new Vector3(0, 1, 0)), () => Camera.Main!.Transform.Rotate(new Vector3(0, -1, 0))),
        };
        foreach (var (what, change, undo) in changes)
        {
            // Taken anew for each change, because adding and subtracting floats, or turning there
            // and back, need not restore the exact bits.
            var before = Take();
            change();
            Assert.True(Take() != before, $"{what} left the fingerprint as it was");
            undo();
        }
        // The area is part of the fingerprint: the same scene in a picture one pixel wider must
        // give another value.
        Assert.NotEqual(Take(), FrameFingerprint.Of(GatherInto(host), area with { Width = 541 }));
    }

    /// <summary>
    /// Returns the frame itself, so that a fingerprint can be taken of it with a different area.
    /// </summary>
    private static RenderFrame GatherInto(EngineHost host)
    {
        var frame = new RenderFrame();
        host.Runtime.Render.Gather(frame);
        return frame;
    }

    /// <summary>
    /// The test finds "Cube" and "Label" by these names, and its undo steps put back the white
    /// colour and the text "One" set here, so both places must change together.
    /// </summary>
    private static void Build(SceneBuilder scene)
    {
        var camera = scene.Create<Camera>("Camera");
        camera.Transform.Position = new Vector3(0, 1, -5);
        var cube = scene.Create<MeshRenderer>("Cube");
        cube.Mesh = Mesh.Box(Vector3.One);
        cube.SharedMaterial = new Engine.Material("Cube", Color.White);
        var canvas = scene.Create<Canvas>("Canvas");
        var label = scene.Create<UIText>("Label", canvas.Transform);
        label.Text = "One";
    }
}
