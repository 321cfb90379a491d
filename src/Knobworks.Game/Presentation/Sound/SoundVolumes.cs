using Knobworks.Engine;

namespace Knobworks.Game.Presentation.Sound;

/// <summary>
/// The player's music and effects volumes, 0 to 100 each, kept in the persistent store; an absent key means 100.
/// They scale the sound manager's channels and are separate from the mute switch.
/// </summary>
public static class SoundVolumes
{
    public const string MusicKey = "MUSIC_VOLUME";
    public const string EffectsKey = "FX_VOLUME";
    public const int Max = 100;

    public static int Music
    {
        get => Read(MusicKey);
        set => Write(MusicKey, value);
    }

    public static int Effects
    {
        get => Read(EffectsKey);
        set => Write(EffectsKey, value);
    }

    /// <summary>Applies the stored volumes to the scene's sound manager, when the scene has one.</summary>
    public static void ApplyTo(SoundManager? manager) => manager?.SetPlayerVolumes(Music / (float)Max, Effects / (float)Max);

    /// <summary>The loudness, 0..1, for a game sound that plays outside the sound manager's channels (a control's click).</summary>
    public static float EffectsGain()
    {
        var manager = Objects.FindFirst<SoundManager>();
        if (manager is not null && manager.SoundMuted) return 0f;
        return Effects / (float)Max;
    }

    private static int Read(string key)
    {
        var v = PlayerPrefs.GetInt(key, Max);
        if (v is >= 0 and <= Max) return v;
        Log.Warning($"Stored volume {key} = {v} is outside 0–{Max}; using {Math.Clamp(v, 0, Max)}.");
        return Math.Clamp(v, 0, Max);
    }

    private static void Write(string key, int value) => PlayerPrefs.SetInt(key, Math.Clamp(value, 0, Max));
}
