using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Core.Singletons;
using Knobworks.Game.Level;

namespace Knobworks.Game.Presentation.Sound;

/// <summary>
/// The scene's sound: one looping music track drawn at random when the scene starts, a "good" or "bad" effect for
/// every rise or fall of progress, the win effect, and the persisted mute switch.
/// </summary>
/// <remarks>
/// Music and effects each have their own channel; a channel plays one clip at a time, so the win cuts off a
/// "good" still sounding. Every scene that plays sound carries its own configured instance.
/// </remarks>
public sealed class SoundManager : Singleton<SoundManager>
{
    /// <summary>The persistent key of the mute switch: 1 = muted.</summary>
    public const string SoundsMutedKey = "SOUNDS_MUTED";

    /// <summary>One channel: its loudness and importance, and the player that sounds it.</summary>
    public sealed class SoundSettings
    {
        /// <summary>The engine's 0..1 volume, before the player's own volume setting.</summary>
        public float volume = 1f;

        /// <summary>The engine's source priority, 0 (most important) to 256.</summary>
        public int priority = AudioSource.DefaultPriority;

        private AudioSource? source;
        private float playerShare = 1f;

        /// <summary>The channel's player; assigning it applies <see cref="volume"/> and <see cref="priority"/>.</summary>
        public AudioSource? Source
        {
            get => source;
            set
            {
                source = value;
                Apply();
            }
        }

        /// <summary>The player's volume setting for this channel, 0..1, on top of <see cref="volume"/>.</summary>
        public float PlayerShare
        {
            get => playerShare;
            set
            {
                playerShare = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
                Apply();
            }
        }

        /// <summary>Makes <paramref name="clip"/> the channel's clip and plays it from the beginning, cutting off the one sounding.</summary>
        public void Play(AudioClip? clip)
        {
            if (source is not { IsAlive: true } player || clip is null) return;
            player.Clip = clip;
            player.Play();
        }

        private void Apply()
        {
            if (source is not { IsAlive: true } player) return;
            player.Volume = volume * playerShare;
            player.Priority = priority;
        }
    }

    /// <summary>The music channel.</summary>
    public SoundSettings? musicSettings;

    /// <summary>The effects channel.</summary>
    public SoundSettings? fxSettings;

    /// <summary>Played on the win.</summary>
    public AudioClip? winFx;

    /// <summary>Played when progress rises or stays.</summary>
    public AudioClip? goodFx;

    /// <summary>Played when progress falls.</summary>
    public AudioClip? badFx;

    /// <summary>The tracks one is drawn from when the scene starts.</summary>
    public AudioClip?[] music = [];

    /// <summary>
    /// Set by a scene built while its tracks are still being made: it starts without music (and without the warning
    /// of a scene that has none) until <see cref="MusicArrived"/> hands them over.
    /// </summary>
    public bool musicPending;

    private float lastProgress = -1f;
    private PrefsInt soundMuted = null!;

    /// <summary>Whether sound is off; kept under "SOUNDS_MUTED" across runs.</summary>
    public bool SoundMuted
    {
        get => soundMuted.Value == 1;
        set
        {
            if (musicSettings?.Source is { IsAlive: true } m) m.Mute = value;
            if (fxSettings?.Source is { IsAlive: true } fx) fx.Mute = value;
            soundMuted.Value = value ? 1 : 0;
        }
    }

    /// <summary>The track drawn for this scene, or null when there is none to play.</summary>
    public AudioClip? CurrentMusic => musicSettings?.Source?.Clip;

    protected override void Awake()
    {
        soundMuted = new PrefsInt(SoundsMutedKey);
        if (musicSettings is null || fxSettings is null)
        {
            // A scene that forgot its settings (or an instance made on first access) still sounds, at full volume.
            Log.Warning($"SoundManager on '{Name}' is missing its {(musicSettings is null ? "music" : "effects")} settings; using volume 1 and priority {AudioSource.DefaultPriority}.");
            musicSettings ??= new SoundSettings();
            fxSettings ??= new SoundSettings();
        }
        musicSettings.Source = GetSource("MusicSource");
        fxSettings.Source = GetSource("FXSource");
        SoundVolumes.ApplyTo(this);
        SoundMuted = SoundMuted;
        musicSettings.Source!.Loop = true;
        PlayMusic();
        this.Subscribe(EventNames.OnProgressUpdated, HandleProgress);
        this.Subscribe(EventNames.OnWin, HandleWin);
    }

    /// <summary>The tracks of a scene that started while they were being made: one is drawn and played now, as at start.</summary>
    public void MusicArrived(AudioClip?[] tracks)
    {
        musicPending = false;
        music = tracks;
        // Before Awake the drawing is Awake's; once a track plays, it keeps playing.
        if (musicSettings?.Source is not { IsAlive: true } || CurrentMusic is not null) return;
        PlayMusic();
    }

    /// <summary>Applies the player's music and effects volumes (0..1 each) to the two channels.</summary>
    public void SetPlayerVolumes(float musicShare, float effectsShare)
    {
        musicSettings?.PlayerShare = musicShare;
        fxSettings?.PlayerShare = effectsShare;
    }

    public void HandleProgress(Component? sender, object? param)
    {
        if (param is not LevelController.ProgressData data)
        {
            Log.Warning($"SoundManager on '{Name}' got \"{EventNames.OnProgressUpdated}\" without progress data ({param?.GetType().Name ?? "null"}); ignored.");
            return;
        }
        var p = data.Progress;
        // The update sent at level start is no step of the player's: it stays silent.
        if (lastProgress != -1f) fxSettings!.Play(lastProgress > p ? badFx : goodFx);
        lastProgress = p;
    }

    public void HandleWin(Component? sender, object? param) => fxSettings!.Play(winFx);

    private void PlayMusic()
    {
        music ??= [];
        var present = 0;
        foreach (var clip in music)
            if (clip is not null) present++;
        if (present == 0)
        {
            if (musicPending) return;
            Log.Warning($"SoundManager on '{Name}' has no music tracks; the scene plays without music.");
            return;
        }
        var pick = music[GameRandom.Range(0, music.Length)];
        // A gap in the list falls back to the first track there is, rather than silence.
        pick ??= Array.Find(music, c => c is not null);
        musicSettings!.Play(pick);
    }

    private AudioSource GetSource(string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, false);
        return child.AddComponent<AudioSource>();
    }
}
