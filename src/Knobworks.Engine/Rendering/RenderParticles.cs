namespace Knobworks.Engine;

/// <summary>Something that has particles to draw this frame.</summary>
public interface IParticleSource
{
    /// <summary>False once it will never draw again (its object destroyed).</summary>
    bool IsAlive { get; }

    /// <summary>Adds the particles to draw now, in world space.</summary>
    void AppendParticles(List<ParticleDraw> into);
}

/// <summary>The particle sources of the running engine.</summary>
internal static class RenderParticles
{
    private sealed class Sources
    {
        public readonly List<IParticleSource> List = [];
    }

    public static void Add(IParticleSource source)
    {
        var s = Of();
        if (s is not null && !s.List.Contains(source)) s.List.Add(source);
    }

    public static void Gather(List<ParticleDraw> into)
    {
        var s = Of();
        if (s is null) return;
        for (var i = s.List.Count - 1; i >= 0; i--)
        {
            var src = s.List[i];
            if (!src.IsAlive) { s.List.RemoveAt(i); continue; }
            src.AppendParticles(into);
        }
    }

    private static Sources? Of()
    {
        var rt = EngineRuntime.CurrentOrNull;
        if (rt is null) return null;
        var s = rt.GetService<Sources>();
        if (s is null)
        {
            s = new Sources();
            rt.SetService(s);
        }
        return s;
    }
}

/// <summary>Reads the main camera into a <see cref="CameraView"/>.</summary>
internal static class CameraSource
{
    public static bool TryGetMain(out CameraView view)
    {
        view = CameraView.Default;
        var camera = Camera.Main;
        if (camera is null) return false;
        var t = camera.Transform;
        view.Position = t.Position;
        view.Rotation = t.Rotation;
        view.FieldOfView = camera.FieldOfView;
        view.Near = camera.NearClipPlane;
        view.Far = camera.FarClipPlane;
        view.ClearFlags = camera.ClearFlags;
        view.Background = camera.BackgroundColor;
        view.BackgroundTop = camera.BackgroundTop;
        view.BackgroundBottom = camera.BackgroundBottom;
        return true;
    }
}
