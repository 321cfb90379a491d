/*
 * Keeps the renderers in a list where each one stores its own slot in WorldIndex, so adding and
 * removing need no search.
 */
namespace Knobworks.Engine;

/// <summary>What the renderer draws from: the enabled renderers and lights of the runtime, and the ambient light.</summary>
internal sealed class RenderWorld
{
    private readonly List<Renderer> renderers = [];

    public IReadOnlyList<Renderer> Renderers => renderers;
    public List<Light> Lights { get; } = [];
    public Color AmbientSky { get; set; } = new(0.42f, 0.44f, 0.48f);
    public Color AmbientGround { get; set; } = new(0.22f, 0.2f, 0.19f);

    public void Add(Renderer r)
    {
        if (r.WorldIndex >= 0) return;
        r.WorldIndex = renderers.Count;
        renderers.Add(r);
    }

    public void Remove(Renderer r)
    {
        var i = r.WorldIndex;
        if (i < 0 || i >= renderers.Count || !ReferenceEquals(renderers[i], r)) return;
        // The last renderer fills the gap, so list order can change. If r is itself last, its
        // index is rewritten here, which is why -1 is set afterwards.
        var last = renderers[^1];
        renderers[i] = last;
        last.WorldIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.WorldIndex = -1;
    }
}
