namespace Knobworks.Engine;

/// <summary>The playback of one clip in an <see cref="Animation"/>: its time, speed, wrap mode and whether it plays.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.WrapMode;
    }

    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds of the clip.</summary>
    public float Length => Clip.Length;

    /// <summary>1 plays forwards at normal speed, -1 backwards, 0 holds the pose where it stands.</summary>
    public float Speed
    {
        get;
        set => field = float.IsFinite(value) ? value : 0f;
    } = 1f;

    /// <summary>Seconds played; for looping clips it keeps counting past the length.</summary>
    public float Time
    {
        get;
        set => field = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>0 at the clip's start, 1 at its end (more after several loops).</summary>
    public float NormalizedTime
    {
        get => Time / Length;
        set => Time = (float.IsFinite(value) ? value : 0f) * Length;
    }

    public WrapMode WrapMode { get; set; }

    /// <summary>Whether the state plays and poses the transform.</summary>
    public bool Enabled { get; set; }

    /// <summary>The pose the state gives now.</summary>
    public TransformPose Pose => Clip.Sample(Clip.WrapTime(Time, WrapMode));

    /// <summary>Moves time on by <paramref name="dt"/> × speed; a Once clip that runs off an end stops there.</summary>
    internal void Advance(float dt)
    {
        Time += dt * Speed;
        switch (WrapMode)
        {
            case WrapMode.ClampForever:
                Time = Math.Clamp(Time, 0f, Length);
                break;
            case WrapMode.Once:
                if (Time >= Length || (Time <= 0f && Speed < 0f))
                {
                    Time = Math.Clamp(Time, 0f, Length);
                    Enabled = false;
                    JustEnded = true;
                }
                break;
        }
    }

    /// <summary>Set when a Once clip stopped this frame, so its last pose is still applied.</summary>
    internal bool JustEnded;
}

/// <summary>A clip player: named clip states, each with a speed, a normalized time and a wrap mode, posing a transform as they play.</summary>
/// <remarks>Poses are relative to where the transform stood when the player was first enabled.</remarks>
public sealed class Animation : Behaviour
{
    private readonly List<AnimationState> states = [];
    private Transform? target;
    private RestPose rest;
    private bool restTaken;

    internal int EffectsIndex = -1;

    /// <summary>The clip played automatically (the first one added, unless set).</summary>
    public AnimationClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> when first enabled.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>The transform the clips pose; this object's own unless set.</summary>
    public Transform Target
    {
        get => target ?? Transform;
        set
        {
            target = value;
            restTaken = false;
        }
    }

    public int StateCount => states.Count;

    /// <summary>Adds a clip under a name (the clip's own by default), replacing a clip of that name.</summary>
    public AnimationState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var index = IndexOf(name);
        var state = new AnimationState(name, clip);
        if (index >= 0) states[index] = state;
        else states.Add(state);
        Clip ??= clip;
        return state;
    }

    /// <summary>The state of the clip with this name, or null with a warning.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            var index = IndexOf(name);
            if (index >= 0) return states[index];
            Log.Warning($"Animation on '{Name}' has no clip named '{name}'.");
            return null;
        }
    }

    public bool IsPlaying
    {
        get
        {
            foreach (var s in states)
                if (s.Enabled) return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => IndexOf(name) is var i and >= 0 && states[i].Enabled;

    /// <summary>Plays the default clip.</summary>
    public bool Play() => Clip is not null && Play(StateFor(Clip).Name);

    /// <summary>Plays the named clip alone, from the start unless it is playing already; false when there is none.</summary>
    public bool Play(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Log.Warning($"Animation on '{Name}' cannot play '{name}': no such clip.");
            return false;
        }
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (i == index)
            {
                if (!s.Enabled) s.Time = s.Speed < 0f ? s.Length : 0f;
                s.Enabled = true;
            }
            else
            {
                s.Enabled = false;
            }
        }
        return true;
    }

    /// <summary>Stops every clip; the pose stays where it is.</summary>
    public void Stop()
    {
        foreach (var s in states) s.Enabled = false;
    }

    public void Stop(string name)
    {
        if (IndexOf(name) is var i and >= 0) states[i].Enabled = false;
    }

    /// <summary>Poses the target now, as the frame would (for a time set by hand).</summary>
    public void Sample() => Evaluate(0f);

    protected override void OnEnable()
    {
        TakeRest();
        EngineRuntime.Current.Effects.Add(this);
        if (PlayAutomatically && Clip is not null && !IsPlaying) Play();
    }

    /// <summary>Clips added after the player was created start on its first frame.</summary>
    protected override void Start()
    {
        if (PlayAutomatically && Clip is not null && !IsPlaying) Play();
    }

    protected override void OnDisable() => EngineRuntime.Current.Effects.Remove(this);

    internal void Evaluate(float dt)
    {
        var pose = TransformPose.Identity;
        var any = false;
        foreach (var s in states)
        {
            if (!s.Enabled) continue;
            s.Advance(dt);
            if (!s.Enabled && !s.JustEnded) continue;
            s.JustEnded = false;
            pose = pose.Then(s.Pose);
            any = true;
        }
        if (!any) return;
        TakeRest();
        var t = Target;
        if (t.IsAlive) pose.ApplyTo(t, rest);
    }

    private void TakeRest()
    {
        if (restTaken) return;
        rest = RestPose.Capture(Target);
        restTaken = true;
    }

    private AnimationState StateFor(AnimationClip clip)
    {
        foreach (var s in states)
            if (ReferenceEquals(s.Clip, clip)) return s;
        return AddClip(clip);
    }

    private int IndexOf(string? name)
    {
        for (var i = 0; i < states.Count; i++)
            if (string.Equals(states[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
