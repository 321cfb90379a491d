using Knobworks.Content.Sound;
using Knobworks.Engine;
using Knobworks.Game.Presentation.Sound;

namespace Knobworks.Content.Scenes;

/// <summary>The sound every scene of the game carries: its own configured sound manager and, in the levels, the haptic listener.</summary>
public static class SceneSound
{
    /// <summary>Music sits well under the effects so every step is heard over it.</summary>
    public const float MusicVolume = 0.45f;
    public const float EffectsVolume = 0.9f;

    public static SoundManager Build(SceneBuilder scene, bool haptics, AudioClip[]? music = null)
    {
        var manager = scene.Create<SoundManager>("SoundManager");
        manager.musicSettings = new SoundManager.SoundSettings { volume = MusicVolume, priority = 200 };
        // The effects outrank the music when voices run short.
        manager.fxSettings = new SoundManager.SoundSettings { volume = EffectsVolume, priority = 64 };
        manager.goodFx = GameSounds.Good;
        manager.badFx = GameSounds.Bad;
        manager.winFx = GameSounds.Win;
        // A scene built before the tracks are made (the menu, on the first run of a window) starts without them.
        var tracks = music ?? GameMusic.WithoutWaiting;
        manager.music = tracks ?? [];
        if (tracks is null)
        {
            manager.musicPending = true;
            manager.GameObject.AddComponent<MusicWhenReady>().Tracks = () => GameMusic.WithoutWaiting;
        }
        if (haptics) manager.GameObject.AddComponent<Haptic>();
        return manager;
    }
}
