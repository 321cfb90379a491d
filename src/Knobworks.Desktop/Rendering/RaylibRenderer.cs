using System.Numerics;
using Knobworks.Desktop.Window;
using Knobworks.Engine;
using Raylib_cs;
using EngineColor = Knobworks.Engine.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Knobworks.Desktop.Rendering;

/// <summary>Draws the engine's frames with raylib: background, lit meshes (opaque, then transparent), particles, then the UI.</summary>
/// <remarks>
/// The engine's space is left-handed and raylib's right-handed: every matrix handed over is
/// conjugated by a Z mirror (S·M·S) and mesh vertices are mirrored when uploaded, so what the
/// engine ray-casts against is exactly what is seen.
/// </remarks>
internal sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);
    private static readonly RlColor BarColor = new(12, 12, 16, 255);

    private readonly Func<PixelRect> area;
    private readonly GpuMeshes meshes = new();
    private readonly MeshLod lod = new();
    private readonly StaticBatches merged = new();
    private CameraView drawCamera;
    private int drawHeight;
    private readonly GpuTextures textures = new();
    private readonly bool useLitShader;
    private bool shadersLoaded;
    private LitShader? lit;
    private LitShader? litFlat;
    private RlMaterial litMaterial;
    private RlMaterial litFlatMaterial;
    private RlMaterial unlitMaterial;
    private readonly RlTexture whiteTexture;
    private readonly RlTexture particleTexture;
    private readonly UIPainter ui;
    private bool drawing;
    private bool skipped;
    private int drawCalls;
    private int triangles;
    private ulong shownFingerprint;
    private ulong shownSceneFingerprint;
    private bool shownValid;
    private readonly SceneCache sceneCache = new();

    public RaylibRenderer(Func<PixelRect> area, RaylibFonts fonts, bool useLitShader = true)
    {
        this.area = area;
        Fonts = fonts;
        whiteTexture = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        this.useLitShader = useLitShader;
        litMaterial = Raylib.LoadMaterialDefault();
        litFlatMaterial = Raylib.LoadMaterialDefault();
        unlitMaterial = Raylib.LoadMaterialDefault();
        particleTexture = MakeParticleTexture();
        ui = new UIPainter(fonts, textures, whiteTexture);
    }

    public RaylibFonts Fonts { get; }

    /// <summary>The game area the frames are drawn into, in framebuffer pixels.</summary>
    internal PixelRect Area => area();

    /// <summary>False when surfaces are drawn unlit: the lit shader was not asked for, or it did not compile.</summary>
    public bool Lit => useLitShader && (!shadersLoaded || lit is not null);

    /// <summary>
    /// Compiles the lit shaders (once): when the first surface is drawn, or sooner when called. The menu's first
    /// picture has no surfaces, and compiling costs a software renderer milliseconds on the window's thread.
    /// </summary>
    public void LoadShaders()
    {
        if (shadersLoaded) return;
        shadersLoaded = true;
        if (!useLitShader) return;
        lit = LitShader.TryLoad();
        // Untextured surfaces (most of a room) skip the texture fetch; the same lighting otherwise.
        litFlat = lit is null ? null : LitShader.TryLoad(LitShader.VertexSource, LitShader.UntexturedFragmentSource);
        if (lit is not null) litMaterial.Shader = lit.Shader;
        if (litFlat is not null) litFlatMaterial.Shader = litFlat.Shader;
    }

    /// <summary>
    /// When on, a frame whose picture would equal the one on screen is not drawn again: the window keeps showing
    /// it and only its events are polled. Off by default (benchmarks and screenshots draw every frame).
    /// </summary>
    public bool SkipUnchangedFrames { get; set; }

    /// <summary>Mesh draw calls and triangles of the last frame drawn.</summary>
    public (int DrawCalls, int Triangles) LastCounts => (drawCalls, triangles);

    /// <summary>How many UI commands the last frame drawn drew something for.</summary>
    public int LastUICommands => ui.DrawnCommands;

    /// <summary>When set, the next frame's UI notes its raylib calls here (for the drawing benchmark); cleared after that frame.</summary>
    internal UIRecording? RecordUI { get; set; }

    /// <summary>Whether the last <see cref="EndFrame"/> drew and presented a picture (false: nothing had changed).</summary>
    public bool Presented { get; private set; }

    /// <summary>Begins the window's frame if the game's render pass has not (a frame with no renderer installed still shows).</summary>
    public void BeginFrame()
    {
        if (drawing) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(BarColor);
        drawing = true;
    }

    /// <summary>Shows the frame (and polls the window's events, as raylib does there); an unchanged frame only polls.</summary>
    public void EndFrame()
    {
        if (skipped)
        {
            skipped = false;
            Presented = false;
            Raylib.PollInputEvents();
            meshes.EndFrame();
            lod.EndFrame();
            return;
        }
        // A frame the game did not draw (minimised, no camera pass) replaces what was shown.
        if (!drawing) shownValid = false;
        BeginFrame();
        Raylib.EndDrawing();
        drawing = false;
        Presented = true;
        meshes.EndFrame();
        lod.EndFrame();
    }

    /// <summary>Forgets what is on screen, so the next frame is drawn whatever it shows (after a resize, a restore, focus).</summary>
    public void Invalidate()
    {
        shownValid = false;
        sceneCache.Invalidate();
    }

    /// <summary>Whether the last frame drawn showed the kept picture of the scene under new UI rather than drawing the scene.</summary>
    public bool SceneReused { get; private set; }

    /// <summary>Whether a frame with something in it (a camera's view or UI) has been shown yet.</summary>
    public bool ShownContent { get; private set; }

    public void Render(RenderFrame frame)
    {
        // Until the first scene has a camera or UI, frames are empty: the player's first picture is the menu, not a blank.
        if (SkipUnchangedFrames && !ShownContent && !frame.HasCamera && frame.UI.Count == 0 && !drawing)
        {
            skipped = true;
            return;
        }
        ShownContent = true;
        var a = area();
        // Only the UI changed: the kept scene is drawn back under it. The scene is kept once it has stayed the
        // same across two drawn frames, so a room that keeps moving never pays for the copy.
        var reuseScene = false;
        var keepScene = false;
        ulong sceneFingerprint = 0;
        if (SkipUnchangedFrames && !drawing)
        {
            sceneFingerprint = FrameFingerprint.OfScene(frame, a);
            var fingerprint = FrameFingerprint.WithUI(sceneFingerprint, frame);
            if (shownValid && fingerprint == shownFingerprint)
            {
                skipped = true;
                return;
            }
            reuseScene = sceneCache.Holds(sceneFingerprint, a);
            keepScene = !reuseScene && shownValid && sceneFingerprint == shownSceneFingerprint;
            shownFingerprint = fingerprint;
            shownSceneFingerprint = sceneFingerprint;
            shownValid = true;
        }
        BeginFrame();
        // The window's framebuffer as it is now: rlgl's own figure keeps its start-up value across resizes.
        var fbWidth = Raylib.GetRenderWidth();
        var fbHeight = Raylib.GetRenderHeight();
        Rlgl.DrawRenderBatchActive();
        // GL's viewport counts from the bottom of the framebuffer.
        Rlgl.Viewport(a.X, fbHeight - a.Y - a.Height, a.Width, a.Height);
        Begin2D(a.Width, a.Height);
        if (reuseScene)
        {
            sceneCache.Draw(a.Width, a.Height);
            SceneReused = true;
        }
        else
        {
            DrawBackground(frame.Camera, a.Width, a.Height);
            Rlgl.DrawRenderBatchActive();
            Draw3D(frame, a.Width / (float)Math.Max(1, a.Height));
            SceneReused = false;
            if (keepScene) sceneCache.Capture(a, fbHeight, sceneFingerprint);
        }

        Begin2D(a.Width, a.Height);
        // The UI's own triangles (radial fills) are wound either way.
        Rlgl.DisableBackfaceCulling();
        ui.Draw(frame.UI, a.Height, RecordUI);
        RecordUI = null;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        // Back to the whole window for anything raylib draws itself.
        Rlgl.Viewport(0, 0, fbWidth, fbHeight);
        Begin2D(fbWidth, fbHeight);
    }

    private static void Begin2D(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private static void DrawBackground(in CameraView camera, int w, int h)
    {
        if (camera.ClearFlags == CameraClearFlags.Gradient)
            Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(camera.BackgroundTop), ToRl(camera.BackgroundBottom));
        else
            Raylib.DrawRectangle(0, 0, w, h, ToRl(camera.Background));
    }

    private void Draw3D(RenderFrame frame, float aspect)
    {
        var cam = frame.Camera;
        drawCamera = cam;
        drawHeight = area().Height;
        var projection = cam.Orthographic
            ? Raymath.MatrixOrtho(-cam.OrthographicSize * aspect, cam.OrthographicSize * aspect, -cam.OrthographicSize, cam.OrthographicSize, cam.Near, cam.Far)
            : Raymath.MatrixPerspective(cam.FieldOfView * MathF.PI / 180f, aspect, cam.Near, cam.Far);
        var view = Mirror * cam.View * Mirror;
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        if (frame.Opaque.Count > 0 || frame.Transparent.Count > 0) LoadShaders();
        if (lit is not null)
        {
            var dir = frame.HasLight ? frame.LightDirection : Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
            var intensity = frame.HasLight ? frame.LightIntensity : 0.9f;
            var lc = frame.LightColor;
            var light = new Vector3(lc.R, lc.G, lc.B) * intensity;
            lit.SetLighting(Flip(dir), light, Rgb(frame.AmbientSky), Rgb(frame.AmbientGround), Flip(cam.Position));
            litFlat?.SetLighting(Flip(dir), light, Rgb(frame.AmbientSky), Rgb(frame.AmbientGround), Flip(cam.Position));
        }

        drawCalls = triangles = 0;
        if (MergeStaticGeometry) DrawMerged(frame.Opaque, cam);
        else foreach (var d in frame.Opaque) DrawMesh(d);
        if (frame.Transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var d in frame.Transparent) DrawMesh(d);
            Rlgl.EnableDepthMask();
        }

        if (frame.Particles.Count > 0) DrawParticles(frame, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Whether the still parts of a room are merged into a few meshes per look (on by default).</summary>
    public bool MergeStaticGeometry
    {
        get;
        set
        {
            if (field && !value)
            {
                merged.Clear();
                FreeRetired();
            }
            field = value;
        }
    } = true;

    /// <summary>What is merged, for the tests and the drawing benchmark.</summary>
    internal StaticBatches Merged => merged;

    /// <summary>The opaque draws: the loose ones nearest first, each merged mesh where its nearest member falls among them.</summary>
    private void DrawMerged(List<MeshDraw> opaque, in CameraView cam)
    {
        merged.Update(opaque, LevelOfDetail ? lod : null, cam, drawHeight);
        FreeRetired();
        var batches = merged.Batches;
        var loose = merged.Loose;
        var chosen = merged.LooseMeshes;
        var next = 0;
        for (var i = 0; i < loose.Count; i++)
        {
            var d = loose[i];
            while (next < batches.Count && batches[next].Depth <= d.Depth) DrawBatch(batches[next++]);
            // The level of detail was chosen while merging.
            DrawParts(meshes.Get(chosen[i], d.SubMesh), d.Material, Matrix4x4.Transpose(Mirror * d.LocalToWorld * Mirror));
        }
        while (next < batches.Count) DrawBatch(batches[next++]);
    }

    private void DrawBatch(StaticBatches.Batch b)
    {
        b.Gpu ??= GpuMeshes.Upload(b.Geometry);
        DrawParts(b.Gpu, b.Material, Matrix4x4.Identity);
    }

    private void FreeRetired()
    {
        foreach (var b in merged.Retired)
        {
            if (b.Gpu is { } gpu) GpuMeshes.Release(gpu);
            b.Gpu = null;
        }
        merged.Retired.Clear();
    }

    /// <summary>Whether round meshes are drawn with as many segments as their size on screen needs (on by default).</summary>
    public bool LevelOfDetail { get; set; } = true;

    /// <summary>The uploaded meshes a draw of the last frame was drawn with (level of detail applied), for the drawing benchmark.</summary>
    internal RlMesh[] GpuMeshesOf(in MeshDraw d) =>
        meshes.Get(LevelOfDetail ? lod.Choose(d.Mesh, d.LocalToWorld, d.Depth, drawCamera, drawHeight) : d.Mesh, d.SubMesh);

    private void DrawMesh(in MeshDraw d)
    {
        var mesh = LevelOfDetail ? lod.Choose(d.Mesh, d.LocalToWorld, d.Depth, drawCamera, drawHeight) : d.Mesh;
        var parts = meshes.Get(mesh, d.SubMesh);
        if (parts.Length == 0) return;
        DrawParts(parts, d.Material, Matrix4x4.Transpose(Mirror * d.LocalToWorld * Mirror));
    }

    /// <summary>Draws uploaded meshes with a material's values; <paramref name="transform"/> is raylib's (mirrored, column-major).</summary>
    private void DrawParts(RlMesh[] parts, Knobworks.Engine.Material m, in Matrix4x4 transform)
    {
        if (parts.Length == 0) return;
        var tex = m.MainTexture is { } t ? textures.Get(t) : whiteTexture;
        if (lit is not null && !m.Unlit)
        {
            var e = m.EmissionColor;
            ref var material = ref m.MainTexture is null && litFlat is not null ? ref litFlatMaterial : ref litMaterial;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
            material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            material.Maps[(int)MaterialMapIndex.Specular].Color = ToRl(new EngineColor(e.R, e.G, e.B, m.Smoothness));
            foreach (var p in parts) Raylib.DrawMesh(p, material, transform);
            Count(parts);
        }
        else
        {
            // Unlit: the colour as it is, brightened by any emission.
            var c = m.Color + m.EmissionColor.WithAlpha(0);
            unlitMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(c);
            unlitMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
            foreach (var p in parts) Raylib.DrawMesh(p, unlitMaterial, transform);
            Count(parts);
        }
    }

    private void Count(RlMesh[] parts)
    {
        drawCalls += parts.Length;
        foreach (var p in parts) triangles += p.TriangleCount;
    }

    private void DrawParticles(RenderFrame frame, in CameraView cam)
    {
        var eye = Flip(cam.Position);
        var camera = new Camera3D
        {
            Position = eye,
            Target = eye + Flip(cam.Forward),
            Up = Flip(Vector3.Transform(Vector3.UnitY, cam.Rotation)),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.DisableDepthMask();
        foreach (var p in frame.Particles)
            Raylib.DrawBillboard(camera, particleTexture, Flip(p.Position), p.Size, ToRl(p.Color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A round, soft-edged dot for particles.</summary>
    private static RlTexture MakeParticleTexture()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2 - 1;
                var dy = (y + 0.5f) / size * 2 - 1;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var a = Math.Clamp((1f - r) / 0.35f, 0f, 1f);
                a = a * a * (3 - 2 * a);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255);
            }
        }
        return MipmappedTexture.UploadRgba(pixels, size, size);
    }

    /// <summary>Saves the game area of the frame drawn so far as a PNG; call before <see cref="EndFrame"/>.</summary>
    public bool SaveScreenshot(string file)
    {
        Rlgl.DrawRenderBatchActive();
        var a = area();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The screen image is in framebuffer pixels; crop to the game area.
            var sx = image.Width / (float)Math.Max(1, Raylib.GetRenderWidth());
            var sy = image.Height / (float)Math.Max(1, Raylib.GetRenderHeight());
            Raylib.ImageCrop(ref image, new Rectangle(a.X * sx, a.Y * sy, a.Width * sx, a.Height * sy));
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"The screenshot could not be written to '{full}'.");
                return false;
            }
            Log.Info($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be written to '{file}': {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    internal static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        ui.Dispose();
        sceneCache.Dispose();
        FreeRetired();
        foreach (var b in merged.Batches)
            if (b.Gpu is { } gpu) GpuMeshes.Release(gpu);
        meshes.Dispose();
        textures.Dispose();
        Raylib.UnloadTexture(particleTexture);
        lit?.Dispose();
        litFlat?.Dispose();
    }
}
