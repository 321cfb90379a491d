namespace Knobworks.Engine;

/// <summary>Something that has particles to draw this frame.</summary>
public interface IParticleSource
{
    /// <summary>False once it will never draw again (its object destroyed).</summary>
    bool IsAlive { get; }

    /// <summary>Adds the particles to draw now, in world space.</summary>
    void AppendParticles(List<ParticleDraw> into);
}

/// <summary>The particle sources of one run.</summary>
internal sealed class ParticleSources
{
    private readonly List<IParticleSource> list = [];

    public void Add(IParticleSource source)
    {
        if (!list.Contains(source)) list.Add(source);
    }

    public void Gather(List<ParticleDraw> into)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var src = list[i];
            if (!src.IsAlive) { list.RemoveAt(i); continue; }
            src.AppendParticles(into);
        }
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
