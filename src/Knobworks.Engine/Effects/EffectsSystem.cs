namespace Knobworks.Engine;

/// <summary>
/// Steps the enabled animators, clip players and particle systems once per frame on scaled time, after Update
/// and the coroutines, so a trigger set in any Update shows in that frame's pose.
/// </summary>
internal sealed class EffectsSystem : IFrameSystem
{
    private readonly EngineRuntime runtime;
    private readonly List<Animator> animators = [];
    private readonly List<Animation> animations = [];
    private readonly List<ParticleSystem> particles = [];

    public EffectsSystem(EngineRuntime runtime) => this.runtime = runtime;

    /// <summary>The enabled particle systems, for the renderer.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particles;

    public void Add(Animator a) => Add(animators, a, ref a.EffectsIndex);
    public void Remove(Animator a) => Remove(animators, ref a.EffectsIndex, static (x, i) => x.EffectsIndex = i);
    public void Add(Animation a) => Add(animations, a, ref a.EffectsIndex);
    public void Remove(Animation a) => Remove(animations, ref a.EffectsIndex, static (x, i) => x.EffectsIndex = i);
    public void Add(ParticleSystem p) => Add(particles, p, ref p.EffectsIndex);
    public void Remove(ParticleSystem p) => Remove(particles, ref p.EffectsIndex, static (x, i) => x.EffectsIndex = i);

    public void Run()
    {
        var dt = runtime.TimeState.DeltaTime;
        // Nothing here calls game code, so the lists cannot change during the walk.
        for (var i = 0; i < animators.Count; i++) animators[i].Evaluate(dt);
        for (var i = 0; i < animations.Count; i++) animations[i].Evaluate(dt);
        for (var i = 0; i < particles.Count; i++) particles[i].Simulate(dt);
    }

    private static void Add<T>(List<T> list, T item, ref int index)
    {
        if (index >= 0) return;
        index = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T> list, ref int index, Action<T, int> setIndex)
    {
        if (index < 0) return;
        var last = list.Count - 1;
        var i = index;
        index = -1;
        if (i != last)
        {
            list[i] = list[last];
            setIndex(list[i], i);
        }
        list.RemoveAt(last);
    }
}

/// <summary>Finds the particle systems to draw.</summary>
public static class ParticleSystems
{
    /// <summary>The enabled particle systems of the running game, in no particular order; read it with the indexer, it allocates nothing.</summary>
    public static IReadOnlyList<ParticleSystem> Enabled =>
        EngineRuntime.CurrentOrNull?.Effects.ParticleSystems ?? [];
}
