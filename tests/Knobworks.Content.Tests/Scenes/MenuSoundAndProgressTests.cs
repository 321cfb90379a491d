/*
 * Opens the menu with the level counter at 1 and checks the progress strip and gauge, the music,
 * the mute button and the volume steps of the settings card. Each test gets a fresh host from the
 * constructor and works the buttons through the host's pointer. Results are read both from the
 * widgets and from the sound manager's sources, so a change must reach the audio as well as the
 * screen.
 */
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Game.Presentation.Progress;
using Knobworks.Game.Presentation.Sound;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>The menu's sound button, its sound settings card and its progress card, worked with the finger.</summary>
[Collection("Engine statics")]
public sealed class MenuSoundAndProgressTests : IDisposable
{
    private readonly EngineHost host;

    public MenuSoundAndProgressTests()
    {
        host = new EngineHost(new EngineHostOptions
        {
            BuildList = GameScenes.BuildList,
            Assets = new DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")),
        });
        // Has to come before the scene loads, as the strip and the gauge are expected to show this
        // counter.
        PlayerPrefs.SetInt("CUR_LVL", 1);
        host.LoadScene(MenuScene.Name);
        host.Step(2);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Presses at the centre of the button's screen rectangle. A frame is stepped after the press
    /// and another after the release, so the two are seen in separate frames.
    /// </summary>
    private void Tap(Component button)
    {
        var at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Pointer.Down(at.X, at.Y);
        host.Step();
        host.Pointer.Up();
        host.Step();
    }

    [Fact]
    public void The_menu_shows_the_strip_and_gauge_for_the_second_level_of_six()
    {
        var strip = Objects.FindFirst<UIProgress>()!;
        Assert.Equal([EProgressStage.Completed, EProgressStage.Current, EProgressStage.Uncompleted, EProgressStage.Uncompleted, EProgressStage.Uncompleted, EProgressStage.Uncompleted],
            strip.Markers.Select(m => m.Stage));
        var gauge = Objects.FindFirst<UINextSettingProgress>()!;
        host.StepSeconds(1.2);
        // A sixth of the way is a whole 16 per cent a level.
        Assert.Equal("+16%", gauge.btnText!.Text);
        // A sixth of 100 is 16.67, kept as 16. Two levels therefore show 2 × 16 = 32, not the 33
        // that two sixths would give.
        Assert.Equal("32%", gauge.percent!.Text);
    }

    [Fact]
    public void The_menu_plays_its_own_music_and_its_sound_button_mutes_it_by_the_stored_switch()
    {
        var sound = SoundManager.Instance!;
        Assert.Equal("SoundManager", sound.Name);
        Assert.True(sound.musicSettings!.Source!.IsPlaying);

        var button = Objects.FindFirst<UIMuteToogle>()!;
        Tap(button);
        Assert.True(sound.SoundMuted);
        Assert.True(sound.musicSettings.Source.Mute);
        Assert.Equal(1, PlayerPrefs.GetInt(SoundManager.SoundsMutedKey));
        Assert.True(button.onObject!.ActiveSelf);
        Tap(button);
        Assert.False(sound.SoundMuted);
    }

    [Fact]
    public void The_settings_card_steps_the_volumes_keeps_them_and_applies_them_at_once()
    {
        var card = Objects.FindFirst<SoundSettingsCard>()!;
        Assert.False(card.IsOpen);
        Tap(card.OpenButton!);
        Assert.True(card.IsOpen);

        Tap(card.Music!.Down);
        Tap(card.Music.Down);
        Tap(card.Effects!.Down);
        // Each tap takes off 10: two bring the music from 100 to 80, one brings the effects to 90.
        Assert.Equal((80, 90), (SoundVolumes.Music, SoundVolumes.Effects));
        Assert.Equal("80", card.Music.Value.Text);
        var sound = SoundManager.Instance!;
        // The source's volume is the scene's own level times the chosen percentage, compared to
        // four decimal places.
        Assert.Equal(SceneSound.MusicVolume * 0.8f, sound.musicSettings!.Source!.Volume, 4);
        Assert.Equal(SceneSound.EffectsVolume * 0.9f, sound.fxSettings!.Source!.Volume, 4);
        Assert.False(sound.SoundMuted);

        Tap(card.DoneButton!);
        Assert.False(card.IsOpen);
        SceneManager.LoadScene(MenuScene.Name);
        host.Step(2);
        // The manager is fetched again after the reload, so the volume is read from the one that
        // serves the new menu.
        Assert.Equal(SceneSound.MusicVolume * 0.8f, SoundManager.Instance!.musicSettings!.Source!.Volume, 4);
    }
}
