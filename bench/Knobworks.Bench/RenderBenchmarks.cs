/*
 * Compares the cost of drawing a level through the engine with that of a bare raylib loop drawing
 * a copy of one of its frames. Run opens one window, finds the level with the most triangles,
 * warms it up, records a frame's UI calls and builds BareLoop from that frame. It then measures
 * both sides in turns and prints the medians. Everything that draws shares the window's GL context
 * and must be disposed before it. LevelHost, Levels, Measure and FrameCost also serve
 * LevelWindowBenchmarks, so a change to them moves those rows too.
 */
using System.Diagnostics;
using System.Numerics;
using Knobworks.Content.Scenes;
using Knobworks.Desktop.Rendering;
using Knobworks.Desktop.Window;
using Knobworks.Engine;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Knobworks.Bench;

/// <summary>
/// The drawing row: the busiest level's real draw list (the level with the most triangles on screen), drawn
/// through the engine and its raylib backend for 300 frames, against a bare raylib loop drawing the same frame:
/// the same background, the same uploaded meshes with the same matrices, material values and shaders, and the
/// same UI (the raylib calls the renderer made for the level's HUD, kept from one frame and made again as they
/// are). Both sides draw every frame, uncapped. The budget
/// is on main-thread CPU (≤ 1.1×), which the rasteriser's worker threads cannot hide; wall time is printed too.
/// Run under a display (xvfb-run) with <c>--render</c>.
/// </summary>
internal static unsafe class RenderBenchmarks
{
    private const int Frames = 300;
    private const int WarmUp = 60;
    private const int Rounds = 3;

    /// <summary>
    /// Returns 0 after printing the figures, whether or not the budget is met, and 3 when no window
    /// can be opened. A copy that does not match the renderer's counts throws instead.
    /// </summary>
    public static int Run()
    {
        var window = GameWindow.Open(540, 960, fullscreen: false, vsync: false, multisample: false);
        if (window is null)
        {
            Console.Error.WriteLine("The render benchmark needs a display; run it under xvfb-run.");
            return 3;
        }
        // Zero lifts raylib's frame cap; with a cap, the wall time would include waiting.
        Raylib.SetTargetFPS(0);
        var engine = new List<FrameCost>();
        var bare = new List<FrameCost>();
        string level;
        int draws;
        int triangles;
        int uiCommands;
        using (window)
        {
            // GPU resources go before the window that owns their context.
            using var fonts = RaylibFonts.Load();
            using var renderer = new RaylibRenderer(() => window.Area, fonts);
            level = BusiestLevel(window, renderer, fonts);
            using var host = LevelHost(renderer, fonts);
            Screen.SetSize(window.Area.Width, window.Area.Height);
            host.LoadScene(level);
            Measure(() => { host.Step(); renderer.EndFrame(); }, WarmUp);
            // The frame the bare loop copies: its UI's raylib calls are kept as they are made.
            var ui = new UIRecording();
            renderer.RecordUI = ui;
            host.Step();
            renderer.EndFrame();
            (draws, triangles) = renderer.LastCounts;
            uiCommands = renderer.LastUICommands;
            // Built only after the recorded frame has ended, because the constructor reads that
            // frame's draw list, merged batches and UI calls from the host, the renderer and the
            // recorder.
            using var baseline = new BareLoop(host, renderer, ui);
            BenchHost.Require(baseline.Draws == draws, $"the bare loop has {baseline.Draws} draws, the renderer {draws}");
            BenchHost.Require(uiCommands > 0 && baseline.UICommands == uiCommands, $"the bare loop draws {baseline.UICommands} UI commands, the renderer {uiCommands}");
            // The sides alternate within each round, so a slow spell of the machine tends to touch
            // both and not just one.
            for (var round = 0; round < Rounds; round++)
            {
                engine.Add(Measure(() => { host.Step(); renderer.EndFrame(); }, Frames));
                bare.Add(Measure(baseline.Frame, Frames));
            }
        }

        var e = FrameCost.Median(engine);
        var b = FrameCost.Median(bare);
        Console.WriteLine($"render: {level}, {draws} draw calls, {triangles} triangles, {uiCommands} UI commands, {Frames} frames, median of {Rounds} rounds");
        Console.WriteLine($"  engine + raylib backend : main-thread CPU {e.MainCpuMs:0.000} ms/frame, wall {e.WallMs:0.000} ms/frame   (rounds: {string.Join(", ", engine)})");
        Console.WriteLine($"  bare raylib loop        : main-thread CPU {b.MainCpuMs:0.000} ms/frame, wall {b.WallMs:0.000} ms/frame   (rounds: {string.Join(", ", bare)})");
        Console.WriteLine($"  ratio                   : main-thread CPU {e.MainCpuMs / b.MainCpuMs:0.00}x (budget 1.1x), wall {e.WallMs / b.WallMs:0.00}x");
        return 0;
    }

    /// <summary>A host of the game's scenes drawing into the bench's window.</summary>
    internal static EngineHost LevelHost(RaylibRenderer renderer, RaylibFonts fonts) => new(new EngineHostOptions
    {
        BuildList = GameScenes.BuildList,
        Seed = 1,
        Assets = new Engine.Assets.DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")),
        Backends = new EngineBackends { Render = renderer, Fonts = fonts },
    });

    /// <summary>
    /// Copied once when the type is initialised. BusiestLevel reads element 0, so the list must not
    /// be empty.
    /// </summary>
    internal static readonly string[] Levels = [.. GameSettings.AllLevels];

    /// <summary>The level that draws the most triangles after it has settled.</summary>
    private static string BusiestLevel(GameWindow window, RaylibRenderer renderer, RaylibFonts fonts)
    {
        // Starting at -1 lets even a level with no triangles become the best. The comparison is
        // strict, so on a tie the earlier level stays.
        var best = (Name: Levels[0], Triangles: -1);
        foreach (var level in Levels)
        {
            // Each level gets a fresh host, disposed before the next one, while the renderer and
            // fonts are shared by all of them.
            using var host = LevelHost(renderer, fonts);
            Screen.SetSize(window.Area.Width, window.Area.Height);
            host.LoadScene(level);
            for (var i = 0; i < 30; i++) { host.Step(); renderer.EndFrame(); }
            if (renderer.LastCounts.Triangles > best.Triangles) best = (level, renderer.LastCounts.Triangles);
        }
        return best.Name;
    }

    /// <summary>
    /// Runs the frame callback and divides the totals by the count, so 300 frames in 1500 ms give 5
    /// ms. Call it on the thread that draws, since the CPU clock is read for the calling thread,
    /// and with a positive count. The callback's result is not kept, so a call whose return value
    /// is ignored serves as a warm-up.
    /// </summary>
    internal static FrameCost Measure(Action frame, int frames)
    {
        // The CPU clock is read just outside the stopwatch's span: before it starts and, as
        // operands are evaluated left to right, after Elapsed is taken.
        var cpu = ThreadCpu.Now();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        return new FrameCost(sw.Elapsed.TotalMilliseconds / frames, (ThreadCpu.Now() - cpu).TotalMilliseconds / frames);
    }

    /// <summary>The renderer's last frame drawn by a plain loop: its background, its meshes with their matrices, material values and shaders, and its UI's raylib calls.</summary>
    private sealed class BareLoop : IDisposable
    {
        /// <summary>
        /// Putting this on both sides of a matrix changes its handedness by negating z going in and
        /// coming out: a translation of (1, 2, 3) becomes (1, 2, -3).
        /// </summary>
        private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

        /// <summary>
        /// One entry per mesh, not per object, with everything the loop needs worked out beforehand
        /// so Frame does no conversion. Flat picks the shader without a texture.
        /// </summary>
        private readonly List<(RlMesh Mesh, Matrix4x4 Transform, Raylib_cs.Color Color, Raylib_cs.Color Specular, Raylib_cs.Texture2D Texture, bool Flat)> draws = [];
        private readonly LitShader textured;
        private readonly LitShader flat;
        private RlMaterial texturedMaterial;
        private RlMaterial flatMaterial;
        private readonly Matrix4x4 projection;
        private readonly Matrix4x4 view;
        private readonly Vector3 lightDir;
        private readonly Vector3 eye;
        private readonly Vector3 lightColor;
        private readonly Vector3 sky;
        private readonly Vector3 ground;
        private readonly PixelRect area;
        private readonly List<UIRecording.Call> ui;
        private readonly bool gradient;
        private readonly Raylib_cs.Color backgroundTop;
        private readonly Raylib_cs.Color backgroundBottom;

        /// <summary>
        /// Takes its copy once, so Frame repeats the same camera, lights and objects however far
        /// the host has stepped since. It needs an open GL context, and throws if either shader
        /// fails to load.
        /// </summary>
        public BareLoop(EngineHost host, RaylibRenderer renderer, UIRecording uiCalls)
        {
            ui = uiCalls.Calls;
            UICommands = uiCalls.Commands;
            textured = LitShader.TryLoad() ?? throw new InvalidOperationException("The lit shader does not compile here.");
            flat = LitShader.TryLoad(LitShader.VertexSource, LitShader.UntexturedFragmentSource) ?? throw new InvalidOperationException("The lit shader does not compile here.");
            texturedMaterial = Raylib.LoadMaterialDefault();
            texturedMaterial.Shader = textured.Shader;
            flatMaterial = Raylib.LoadMaterialDefault();
            flatMaterial.Shader = flat.Shader;
            var frame = host.Runtime.Render.LastFrame;
            // Describes the default texture raylib has already made, so nothing is uploaded here.
            var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            void Add(RlMesh[] meshes, Knobworks.Engine.Material m, Matrix4x4 transform)
            {
                var (r, g, b, a) = m.Color.ToBytes();
                var e = m.EmissionColor;
                // The specular slot carries the emission colour in its RGB and the smoothness in
                // its alpha, packed into bytes like any other colour.
                var (er, eg, eb, ea) = new Knobworks.Engine.Color(e.R, e.G, e.B, m.Smoothness).ToBytes();
                foreach (var mesh in meshes)
                    draws.Add((mesh, transform, new Raylib_cs.Color(r, g, b, a), new Raylib_cs.Color(er, eg, eb, ea), white, m.MainTexture is null));
            }
            // What the renderer drew: the surfaces on their own, and the still ones merged (already placed in the world).
            var single = renderer.MergeStaticGeometry ? renderer.Merged.Loose.Concat(frame.Transparent) : frame.Opaque.Concat(frame.Transparent);
            // System.Numerics keeps the translation in the last row and raylib in the last column,
            // hence the transpose after the mirroring.
            foreach (var d in single) Add(renderer.GpuMeshesOf(d), d.Material, Matrix4x4.Transpose(Mirror * d.LocalToWorld * Mirror));
            if (renderer.MergeStaticGeometry)
                foreach (var batch in renderer.Merged.Batches) Add(batch.Gpu ?? [], batch.Material, Matrix4x4.Identity);
            var cam = frame.Camera;
            gradient = cam.ClearFlags == CameraClearFlags.Gradient;
            // A plain background also goes into backgroundTop, which Frame then uses as the single
            // fill colour.
            backgroundTop = RaylibRenderer.ToRl(gradient ? cam.BackgroundTop : cam.Background);
            backgroundBottom = RaylibRenderer.ToRl(cam.BackgroundBottom);
            area = renderer.Area;
            // raylib wants the angle in radians, so 60 degrees becomes about 1.047. An area of 540
            // by 960 gives an aspect of 0.5625. The result is already in raylib's layout and is
            // not transposed.
            projection = Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, area.Width / (float)area.Height, cam.Near, cam.Far);
            view = Matrix4x4.Transpose(Mirror * cam.View * Mirror);
            // Without a light in the frame, a fixed direction stands in here and an intensity of
            // 0.9 below. Both the direction and the eye are flipped to match the mirrored
            // matrices.
            lightDir = Flip(frame.HasLight ? frame.LightDirection : new Vector3(0.35f, -1f, 0.45f));
            eye = Flip(cam.Position);
            var lc = frame.LightColor;
            lightColor = new Vector3(lc.R, lc.G, lc.B) * (frame.HasLight ? frame.LightIntensity : 0.9f);
            sky = new Vector3(frame.AmbientSky.R, frame.AmbientSky.G, frame.AmbientSky.B);
            ground = new Vector3(frame.AmbientGround.R, frame.AmbientGround.G, frame.AmbientGround.B);
        }

        public int Draws => draws.Count;

        /// <summary>
        /// Taken from the recorder's own count, not from the length of ui, so that Run can hold it
        /// against the renderer's count.
        /// </summary>
        public int UICommands { get; }

        /// <summary>
        /// Draws background, meshes and UI in that order. raylib gathers shapes into a batch, so
        /// the batch is flushed before each change of viewport, matrix or depth state; otherwise
        /// the waiting shapes would be drawn under the new state.
        /// </summary>
        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(12, 12, 16, 255));
            Rlgl.DrawRenderBatchActive();
            var fbHeight = Rlgl.GetFramebufferHeight();
            // GL counts the viewport's y from the bottom while the area counts from the top: in a
            // framebuffer 960 high, an area at y 20 that is 900 high starts at 40.
            Rlgl.Viewport(area.X, fbHeight - area.Y - area.Height, area.Width, area.Height);
            Ortho(area.Width, area.Height);
            if (gradient) Raylib.DrawRectangleGradientV(0, 0, area.Width, area.Height, backgroundTop, backgroundBottom);
            else Raylib.DrawRectangle(0, 0, area.Width, area.Height, backgroundTop);
            Rlgl.DrawRenderBatchActive();
            // DrawMesh reads these current matrices, so they must be set after Ortho, which
            // overwrites both, and after the background is flushed.
            Rlgl.SetMatrixProjection(projection);
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            // Uniforms belong to a shader program, so each of the two needs its own copy of the
            // lighting.
            textured.SetLighting(lightDir, lightColor, sky, ground, eye);
            flat.SetLighting(lightDir, lightColor, sky, ground, eye);
            foreach (var d in draws)
            {
                // Two materials serve all draws, their maps rewritten for each entry. DrawMesh
                // submits at once, so the next entry can overwrite them.
                ref var material = ref d.Flat ? ref flatMaterial : ref texturedMaterial;
                material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
                material.Maps[(int)MaterialMapIndex.Specular].Color = d.Specular;
                Raylib.DrawMesh(d.Mesh, material, d.Transform);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();

            Ortho(area.Width, area.Height);
            // With culling off, UI shapes appear whichever way their corners wind.
            Rlgl.DisableBackfaceCulling();
            foreach (var c in ui)
            {
                switch (c.Shape)
                {
                    case UIRecording.Shape.Rectangle:
                        Raylib.DrawRectangleRec(c.Rect, c.Color);
                        break;
                    case UIRecording.Shape.Rounded:
                        Raylib.DrawRectangleRounded(c.Rect, c.Roundness, c.Segments, c.Color);
                        break;
                    case UIRecording.Shape.Texture:
                        Raylib.DrawTexturePro(c.Texture, c.Source, c.Rect, Vector2.Zero, 0f, c.Color);
                        break;
                    case UIRecording.Shape.Quads:
                        Rlgl.SetTexture(c.Texture.Id);
                        Rlgl.Begin(DrawMode.Quads);
                        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
                        // In Quads mode each run of four corners makes one quad, so their recorded
                        // order must be kept. Colour and texture are set once for the whole call.
                        foreach (var (uv, p) in c.Corners!)
                        {
                            Rlgl.TexCoord2f(uv.X, uv.Y);
                            Rlgl.Vertex2f(p.X, p.Y);
                        }
                        Rlgl.End();
                        Rlgl.SetTexture(0);
                        break;
                }
            }
            // The UI must leave the batch before culling returns and the viewport grows back to
            // the whole framebuffer.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), fbHeight);
            Ortho(Rlgl.GetFramebufferWidth(), fbHeight);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Sets up pixel coordinates with (0, 0) at the top left and y growing downwards, by
        /// passing the height as the bottom edge. It also clears the view matrix and leaves
        /// ModelView as the current mode.
        /// </summary>
        private static void Ortho(int width, int height)
        {
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, width, height, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }

        /// <summary>
        /// Does for a point or direction what Mirror does for a matrix.
        /// </summary>
        private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);

        /// <summary>
        /// Needs the GL context; Run declares the loop last inside the window's block, so it is
        /// released first.
        /// </summary>
        public void Dispose()
        {
            textured.Dispose();
            flat.Dispose();
        }
    }

    /// <summary>
    /// The middle value, or the mean of the two middle ones: 3, 1, 2 gives 2 and 1, 2, 3, 4 gives
    /// 2.5. An empty list throws on the index.
    /// </summary>
    internal static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}

/// <summary>Milliseconds per frame: wall time, and CPU time of the main thread alone.</summary>
internal readonly record struct FrameCost(double WallMs, double MainCpuMs)
{
    /// <summary>
    /// Each figure gets its own median, so the pair may match no single round: 5/2, 6/1 and 7/3
    /// give 6/2.
    /// </summary>
    public static FrameCost Median(List<FrameCost> costs) =>
        new(RenderBenchmarks.Median([.. costs.Select(c => c.WallMs)]), RenderBenchmarks.Median([.. costs.Select(c => c.MainCpuMs)]));

    public override string ToString() => $"{WallMs:0.00}/{MainCpuMs:0.00}";
}

/// <summary>The CPU time the calling thread has used (Linux: CLOCK_THREAD_CPUTIME_ID; elsewhere the process's).</summary>
internal static class ThreadCpu
{
    private const int ClockThreadCpuTime = 3;

    /// <summary>
    /// Filled by native code, so the order and width of the fields must match the C timespec, which
    /// has two 64-bit values on 64-bit Linux.
    /// </summary>
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Only the difference between two readings means anything to Measure. If the Linux call fails,
    /// this falls back to the process's total, which includes worker threads.
    /// </summary>
    public static TimeSpan Now()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTime, out var t) == 0)
            return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
        return Environment.CpuUsage.TotalTime;
    }
}
