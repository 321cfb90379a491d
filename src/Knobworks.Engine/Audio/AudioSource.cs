namespace Knobworks.Engine;

/// <summary>Plays one clip at a time on its scene object: a new <see cref="Play"/> cuts off the clip still sounding.</summary>
public sealed class AudioSource : Behaviour
{
    public const int DefaultPriority = 128;
    public const int LowestPriority = 256;

    private AudioClip? clip;
    private bool loop;
    private bool mute;
    private float volume = 1f;
    private int priority = DefaultPriority;

    /// <summary>The clip <see cref="Play"/> starts. Changing it stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (IsPlaying) Stop();
            clip = value;
        }
    }

    /// <summary>Start over at the end instead of stopping.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            loop = value;
            if (IsPlaying) EngineRuntime.Current.Audio.LoopChanged(this);
        }
    }

    /// <summary>Silences the source without stopping it: the clip plays on unheard.</summary>
    public bool Mute
    {
        get => mute;
        set => mute = value;
    }

    /// <summary>0 (silent) to 1 (as recorded).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"Audio source '{Name}': volume {value} is not a number; keeping {volume}.");
                return;
            }
            volume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>0 (most important) to 256 (least); when too many sources play at once the least important go quiet first.</summary>
    public int Priority
    {
        get => priority;
        set => priority = Math.Clamp(value, 0, LowestPriority);
    }

    /// <summary>Starts the clip when the source is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>From <see cref="Play"/> until the clip has run out (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time => (float)PlaybackPosition;

    internal double PlaybackPosition;
    internal long StartSerial;
    internal float SentGain = -1f;
    internal int PlayingIndex = -1;
    internal int ImportanceRank;

    /// <summary>Plays the clip from its beginning, cutting off whatever this source played.</summary>
    public void Play()
    {
        if (!IsAlive) return;
        if (clip is null)
        {
            Log.Warning($"Audio source '{Name}' has no clip to play.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Audio source '{Name}' is disabled or on an inactive object; '{clip.Name}' is not played.");
            return;
        }
        EngineRuntime.Current.Audio.Play(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        EngineRuntime.Current.Audio.Stop(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && clip is not null && !IsPlaying) Play();
    }

    protected override void OnDisable() => Stop();
}
