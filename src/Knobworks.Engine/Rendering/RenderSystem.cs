using System.Numerics;

namespace Knobworks.Engine;

/// <summary>Gathers each frame's camera, lights, meshes, particles and UI after LateUpdate and hands them to the backend.</summary>
public sealed class RenderSystem : IFrameSystem
{
    private readonly EngineRuntime runtime;
    private readonly RenderFrame frame = new();
    private bool installed;

    internal RenderSystem(EngineRuntime runtime, IRenderBackend backend)
    {
        this.runtime = runtime;
        Backend = backend;
        installed = backend is not NullRenderBackend;
    }

    public IRenderBackend Backend { get; private set; }

    /// <summary>The frame gathered last (the backend may keep no reference to it).</summary>
    public RenderFrame LastFrame => frame;

    /// <summary>
    /// Starts drawing the runtime's frames with <paramref name="backend"/> in place of the one its options gave
    /// (normally the null renderer); a second renderer is refused with a warning. Returns the render system.
    /// </summary>
    public static RenderSystem Install(EngineRuntime runtime, IRenderBackend backend)
    {
        var system = runtime.Render;
        if (system.installed)
        {
            Log.Warning("A renderer is already installed; keeping the first.");
            return system;
        }
        system.Backend = backend;
        system.installed = true;
        return system;
    }

    /// <summary>Adds something that draws particles (particle systems register themselves).</summary>
    public static void AddParticleSource(IParticleSource source) => EngineRuntime.CurrentOrNull?.Particles.Add(source);

    public void Run()
    {
        // Nobody looks at the frames of the null renderer; gathering them would only cost time.
        if (Backend is NullRenderBackend) return;
        Gather(frame);
        Backend.Render(frame);
    }

    /// <summary>Fills <paramref name="into"/> with what the runtime would draw now.</summary>
    public void Gather(RenderFrame into)
    {
        into.Clear();
        var size = UIScreen.PixelSize;
        into.Width = (int)size.X;
        into.Height = (int)size.Y;

        into.HasCamera = CameraSource.TryGetMain(out into.Camera);
        var world = runtime.RenderWorld;
        into.AmbientSky = world.AmbientSky;
        into.AmbientGround = world.AmbientGround;
        foreach (var light in world.Lights)
        {
            if (!light.IsActiveAndEnabled) continue;
            into.HasLight = true;
            into.LightDirection = Vector3.Normalize(light.Transform.Forward);
            into.LightColor = light.Color;
            into.LightIntensity = light.Intensity;
            break;
        }

        var eye = into.Camera.Position;
        var forward = into.Camera.Forward;
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer { Mesh: { } mesh } mr || !mr.IsActiveAndEnabled) continue;
            var m = mr.Transform.LocalToWorld;
            var depth = Vector3.Dot(m.Translation - eye, forward);
            var subs = mesh.SubMeshCount;
            for (var s = 0; s < subs; s++)
            {
                var mat = mr.MaterialFor(s);
                var draw = new MeshDraw(mesh, s, mat, m, depth, mr);
                if (mat.IsTransparent) into.Transparent.Add(draw);
                else into.Opaque.Add(draw);
            }
        }
        into.Opaque.Sort(NearFirst);
        into.Transparent.Sort(FarFirst);

        runtime.Particles.Gather(into.Particles);

        UIDrawCollector.Collect(runtime.UI, into.UI);
    }

    // Delegates made once: sorting with a comparer object would wrap it in a new delegate every frame.
    private static readonly Comparison<MeshDraw> NearFirst = (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : Tie(a, b);
    private static readonly Comparison<MeshDraw> FarFirst = (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : Tie(a, b);

    // Equal depths keep one order from frame to frame, so coplanar surfaces do not flicker.
    private static int Tie(in MeshDraw a, in MeshDraw b) =>
        a.Renderer.InstanceId != b.Renderer.InstanceId ? a.Renderer.InstanceId.CompareTo(b.Renderer.InstanceId) : a.SubMesh.CompareTo(b.SubMesh);
}
