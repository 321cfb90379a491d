using System.Numerics;

namespace Knobworks.Engine;

/// <summary>Where live particles are kept: left behind in the world as the emitter moves, or carried with it.</summary>
public enum ParticleSimulationSpace : byte { World, Local }

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape : byte
{
    /// <summary>From the emitter's position, in random directions.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, within <see cref="ParticleSystem.ShapeAngle"/> of the emitter's forward.</summary>
    Cone,
}

/// <summary>A value drawn uniformly between two bounds for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public float At(float t) => Min + (Max - Min) * t;
}

/// <summary>A number of particles emitted at once, <paramref name="Time"/> seconds into each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>One live particle as the renderer sees it: world position, current size and colour, age and lifetime.</summary>
public struct Particle
{
    public Vector3 Position { readonly get; internal set; }
    public Vector3 Velocity { readonly get; internal set; }
    /// <summary>Diameter in world units.</summary>
    public float Size { readonly get; internal set; }
    public Color Color { readonly get; internal set; }
    public float Age { readonly get; internal set; }
    public float Lifetime { readonly get; internal set; }
    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;

    internal Vector3 SimulatedPosition;
    internal float StartSize;
    internal Color StartColor;
}

/// <summary>
/// Sparks, confetti, dust: particles emitted in bursts and continuously, that fly, fall under gravity, change size and
/// colour over their life and die. Simulated after Update on scaled time; a steady system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour, IParticleSource
{
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] particles = [];
    private int count;
    private List<ParticleBurst> bursts = [];
    private uint random;
    private float cycleTime;
    private float emitDebt;
    private bool started;

    internal int EffectsIndex = -1;

    // Main settings.

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 1f;
    /// <summary>Emission starts a new cycle at the end of each one.</summary>
    public bool Looping { get; set; } = true;
    /// <summary>Plays each time the system is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    public FloatRange StartLifetime { get; set; } = 1f;
    /// <summary>Units per second along the particle's direction.</summary>
    public FloatRange StartSpeed { get; set; } = 2f;
    public FloatRange StartSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>A second colour: each particle starts somewhere between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlternative { get; set; }
    /// <summary>How strongly gravity pulls: 0 not at all, 1 as it pulls a falling object.</summary>
    public float GravityModifier { get; set; }
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    /// <summary>Most particles alive at once; more emitted are dropped.</summary>
    public int MaxParticles
    {
        get;
        set => field = Math.Clamp(value, 0, 100_000);
    } = 1000;

    // Emission.

    /// <summary>Particles per second, emitted continuously while the system plays.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Particles emitted at once at moments of each cycle.</summary>
    public IList<ParticleBurst> Bursts => bursts;

    // Shape.

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    public float ShapeRadius { get; set; } = 0.1f;
    /// <summary>Degrees from the emitter's forward that cone particles may fly.</summary>
    public float ShapeAngle { get; set; } = 25f;

    // Over lifetime.

    /// <summary>Size factor over the normalized age; none keeps the start size.</summary>
    public Curve? SizeOverLifetime { get; set; }
    /// <summary>Colour multiplied in over the normalized age; none keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Seed of the system's own random draws, so effects never disturb the game's shared sequence.</summary>
    public uint RandomSeed
    {
        get;
        set
        {
            field = value;
            random = value | 1u;
        }
    }

    // State.

    public bool IsPlaying { get; private set; }
    public bool IsEmitting { get; private set; }
    public int ParticleCount => count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => cycleTime;

    /// <summary>The live particles, for drawing; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Starts emitting from the beginning of a cycle (or goes on, when it already plays).</summary>
    public void Play(bool withChildren = true)
    {
        ForSelfAndChildren(withChildren, static p => p.PlaySelf());
    }

    /// <summary>Stops emitting; live particles fly on to the end of their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (clear) ForSelfAndChildren(withChildren, static p => p.StopSelf(clear: true));
        else ForSelfAndChildren(withChildren, static p => p.StopSelf(clear: false));
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForSelfAndChildren(withChildren, static p => p.count = 0);

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        for (var i = 0; i < count; i++) EmitOne();
    }

    protected override void Awake()
    {
        if (RandomSeed == 0) RandomSeed = (uint)InstanceId * 2654435761u;
    }

    protected override void OnEnable()
    {
        EngineRuntime.Current.Effects.Add(this);
        EngineRuntime.Current.Particles.Add(this);
        if (PlayOnAwake) PlaySelf();
    }

    /// <summary>Hands the live particles to the renderer while the system is enabled on an active object.</summary>
    public void AppendParticles(List<ParticleDraw> into)
    {
        if (!IsActiveAndEnabled) return;
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            into.Add(new ParticleDraw(p.Position, p.Size, p.Color));
        }
    }

    protected override void OnDisable() => EngineRuntime.Current.Effects.Remove(this);

    private void PlaySelf()
    {
        if (IsPlaying && IsEmitting) return;
        IsPlaying = true;
        IsEmitting = true;
        cycleTime = 0f;
        emitDebt = 0f;
        started = false;
    }

    private void StopSelf(bool clear)
    {
        IsEmitting = false;
        if (clear) count = 0;
        if (count == 0) IsPlaying = false;
    }

    private void ForSelfAndChildren(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (withChildren) Walk(Transform, action);
    }

    private static void Walk(Transform parent, Action<ParticleSystem> action)
    {
        foreach (var child in parent.ChildList)
        {
            foreach (var c in child.GameObject.ComponentList)
                if (c is ParticleSystem { IsAlive: true } p) action(p);
            Walk(child, action);
        }
    }

    internal void Simulate(float dt)
    {
        if (!IsPlaying && count == 0) return;
        EnsureCapacity();
        var gravity = Gravity * GravityModifier * dt;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        for (var i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity;
            p.SimulatedPosition += p.Velocity * dt;
            Refresh(ref p, local, toWorld);
        }

        if (IsEmitting) EmitFor(dt);
        if (!IsEmitting && count == 0) IsPlaying = false;
    }

    private void EmitFor(float dt)
    {
        var duration = Duration > 0f ? Duration : 0.0001f;
        var from = cycleTime;
        var to = cycleTime + dt;
        // Bursts at the very start of a cycle fire on its first frame.
        var inclusiveStart = !started;
        started = true;
        while (true)
        {
            var end = MathF.Min(to, duration);
            foreach (var b in bursts)
            {
                if ((b.Time > from || (inclusiveStart && b.Time >= from)) && b.Time <= end) Emit(b.Count);
            }
            if (to < duration) break;
            if (!Looping)
            {
                IsEmitting = false;
                cycleTime = duration;
                break;
            }
            to -= duration;
            from = 0f;
            inclusiveStart = true;
            if (to <= 0f) break;
        }
        if (IsEmitting) cycleTime = to;

        if (RateOverTime > 0f && float.IsFinite(RateOverTime))
        {
            emitDebt += RateOverTime * dt;
            var n = (int)emitDebt;
            emitDebt -= n;
            if (n > 0) Emit(n);
        }
    }

    private void EmitOne()
    {
        if (count >= particles.Length) return;
        var t = Transform;
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        Vector3 offset, direction;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                direction = RandomUnit();
                offset = direction * ShapeRadius * MathF.Cbrt(Next());
                break;
            case ParticleShape.Cone:
            {
                var angle = Math.Clamp(ShapeAngle, 0f, 90f) * Quat.Deg2Rad;
                var phi = Next() * 2f * MathF.PI;
                var r = MathF.Sqrt(Next());
                var spread = MathF.Tan(angle) * r;
                direction = Vector3.Normalize(new Vector3(MathF.Cos(phi) * spread, MathF.Sin(phi) * spread, 1f));
                offset = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f) * ShapeRadius * r;
                break;
            }
            default:
                direction = RandomUnit();
                offset = Vector3.Zero;
                break;
        }
        if (!local)
        {
            offset = t.TransformPoint(offset);
            direction = t.TransformDirection(direction);
        }

        ref var p = ref particles[count++];
        p = default;
        p.Lifetime = MathF.Max(1e-3f, StartLifetime.At(Next()));
        p.Velocity = direction * StartSpeed.At(Next());
        p.SimulatedPosition = offset;
        p.StartSize = MathF.Max(0f, StartSize.At(Next()));
        p.StartColor = StartColorAlternative is { } other ? Color.LerpUnclamped(StartColor, other, Next()) : StartColor;
        Refresh(ref p, local, local ? t.LocalToWorld : Matrix4x4.Identity);
    }

    private void Refresh(ref Particle p, bool local, in Matrix4x4 toWorld)
    {
        var age = p.NormalizedAge;
        p.Position = local ? Vector3.Transform(p.SimulatedPosition, toWorld) : p.SimulatedPosition;
        p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(age) ?? 1f);
        p.Color = ColorOverLifetime is { } g ? p.StartColor * g.Evaluate(age) : p.StartColor;
    }

    private void EnsureCapacity()
    {
        if (particles.Length == MaxParticles) return;
        var resized = new Particle[MaxParticles];
        count = Math.Min(count, resized.Length);
        Array.Copy(particles, resized, count);
        particles = resized;
    }

    private float Next()
    {
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private Vector3 RandomUnit()
    {
        var z = Next() * 2f - 1f;
        var phi = Next() * 2f * MathF.PI;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
    }
}
