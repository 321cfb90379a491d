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
        manager.music = music ?? GameMusic.All;
        if (haptics) manager.GameObject.AddComponent<Haptic>();
        return manager;
    }
}
