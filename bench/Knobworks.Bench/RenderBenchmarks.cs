using System.Diagnostics;
using System.Numerics;
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Knobworks.Engine;
using Raylib_cs;
using EngineColor = Knobworks.Engine.Color;
using Material = Knobworks.Engine.Material;
using Mesh = Knobworks.Engine.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Knobworks.Bench;

/// <summary>
/// Drawing 500 mesh renderers for 300 frames through the engine and its raylib backend, against a bare
/// raylib loop drawing the same uploaded primitives with the same shader. Budget: ≤ 1.2× the bare loop.
/// Run under a display (xvfb-run) with <c>--render</c>; it prints both frame times and the ratio.
/// </summary>
internal static unsafe class RenderBenchmarks
{
    private const int Renderers = 500;
    private const int Frames = 300;
    private const int WarmUp = 30;
    private const int Rounds = 3;

    private static readonly Mesh[] Shapes =
    [
        Mesh.RoundedBox(new Vector3(0.3f), 0.05f),
        Mesh.Sphere(0.16f),
        Mesh.Cylinder(0.14f, 0.3f),
        Mesh.Capsule(0.1f, 0.34f),
        Mesh.Torus(0.12f, 0.04f),
        Mesh.Box(new Vector3(0.28f)),
    ];

    public static int Run()
    {
        var window = GameWindow.Open(540, 960, fullscreen: false, vsync: false);
        if (window is null)
        {
            Console.Error.WriteLine("The render benchmark needs a display; run it under xvfb-run.");
            return 3;
        }
        Raylib.SetTargetFPS(0);
        var engine = new List<double>();
        var bare = new List<double>();
        using (window)
        {
            using var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Bench", Build)], Seed = 1 });
            Screen.SetSize(window.Area.Width, window.Area.Height);
            // GPU resources go before the window that owns their context.
            using var fonts = RaylibFonts.Load();
            using var renderer = new RaylibRenderer(() => window.Area, fonts);
            RenderSystem.Install(host.Runtime, renderer);
            host.LoadScene("Bench");
            using var baseline = new BareLoop(host, renderer);
            for (var round = 0; round < Rounds; round++)
            {
                engine.Add(EngineFrames(host, renderer));
                bare.Add(baseline.Frames());
            }
        }

        var e = Median(engine);
        var b = Median(bare);
        Console.WriteLine($"render: {Renderers} mesh renderers, {Frames} frames, median of {Rounds} rounds");
        Console.WriteLine($"  engine + raylib backend : {e:0.000} ms/frame   (rounds: {string.Join(", ", engine.Select(x => x.ToString("0.000")))})");
        Console.WriteLine($"  bare raylib loop        : {b:0.000} ms/frame   (rounds: {string.Join(", ", bare.Select(x => x.ToString("0.000")))})");
        Console.WriteLine($"  ratio                   : {e / b:0.00}x (budget 1.2x)");
        return 0;
    }

    /// <summary>A grid of primitives in six materials, the camera looking down on it.</summary>
    private static void Build(SceneBuilder b)
    {
        var cam = b.Create<Camera>("Camera");
        cam.FieldOfView = 50;
        cam.Transform.Position = new Vector3(0, 9, -9);
        cam.Transform.LookAt(Vector3.Zero);
        b.Create<Light>("Sun").Transform.EulerAngles = new Vector3(50, -30, 0);
        var materials = new Material[6];
        for (var i = 0; i < materials.Length; i++) materials[i] = new Material($"M{i}", new EngineColor(0.3f + i * 0.1f, 0.5f, 0.9f - i * 0.1f));
        for (var i = 0; i < Renderers; i++)
        {
            var r = b.Create<MeshRenderer>($"R{i}");
            r.Mesh = Shapes[i % Shapes.Length];
            r.SharedMaterial = materials[i % materials.Length];
            r.Transform.Position = GridPosition(i);
            r.Transform.EulerAngles = new Vector3(0, i * 7 % 360, 0);
        }
    }

    private static Vector3 GridPosition(int i) => new((i % 25 - 12) * 0.4f, 0, (i / 25 - 10) * 0.4f);

    private static double EngineFrames(EngineHost host, RaylibRenderer renderer)
    {
        for (var i = 0; i < WarmUp; i++) { host.Step(); renderer.EndFrame(); }
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            host.Step();
            renderer.EndFrame();
        }
        return sw.Elapsed.TotalMilliseconds / Frames;
    }

    /// <summary>The same meshes, matrices, colours and shader, drawn by a plain loop with no engine in between.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly Raylib_cs.Mesh[] meshes;
        private readonly Matrix4x4[] transforms;
        private readonly Raylib_cs.Color[] colors;
        private readonly GpuMeshes uploads = new();
        private readonly LitShader shader;
        private RlMaterial material;
        private readonly Camera3D camera;

        public BareLoop(EngineHost host, RaylibRenderer renderer)
        {
            shader = LitShader.TryLoad() ?? throw new InvalidOperationException("The lit shader does not compile here.");
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader.Shader;
            var mirror = Matrix4x4.CreateScale(1, 1, -1);
            meshes = new Raylib_cs.Mesh[Renderers];
            transforms = new Matrix4x4[Renderers];
            colors = new Raylib_cs.Color[Renderers];
            var found = Objects.FindAll<MeshRenderer>();
            BenchHost.Require(found.Length == Renderers, $"{Renderers} renderers in the scene");
            for (var i = 0; i < found.Length; i++)
            {
                meshes[i] = uploads.Get(found[i].Mesh!, 0)[0];
                transforms[i] = Matrix4x4.Transpose(mirror * found[i].Transform.LocalToWorld * mirror);
                var (r, g, bl, a) = found[i].SharedMaterial.Color.ToBytes();
                colors[i] = new Raylib_cs.Color(r, g, bl, a);
            }
            var cam = Camera.Main!;
            var eye = cam.Transform.Position;
            camera = new Camera3D(new Vector3(eye.X, eye.Y, -eye.Z), Vector3.Zero, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        }

        public double Frames()
        {
            for (var i = 0; i < WarmUp; i++) Frame();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < RenderBenchmarks.Frames; i++) Frame();
            return sw.Elapsed.TotalMilliseconds / RenderBenchmarks.Frames;
        }

        private void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(48, 77, 120, 255));
            Raylib.BeginMode3D(camera);
            shader.SetLighting(Vector3.Normalize(new Vector3(0.35f, -1f, -0.45f)), Vector3.One, new Vector3(0.42f, 0.44f, 0.48f), new Vector3(0.22f, 0.2f, 0.19f), camera.Position);
            for (var i = 0; i < meshes.Length; i++)
            {
                material.Maps[0].Color = colors[i];
                Raylib.DrawMesh(meshes[i], material, transforms[i]);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            uploads.Dispose();
            shader.Dispose();
        }
    }

    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
