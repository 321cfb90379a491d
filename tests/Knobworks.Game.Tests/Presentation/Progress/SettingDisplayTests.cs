/*
 * Checks the components that show the player's place in a setting, and the sound button, inside a
 * small in-memory game. Each scene test calls Open, which stores the level in PlayerPrefs, loads
 * the Menu scene and steps one frame. Loading runs Build, which creates the displays and leaves
 * them in the fields that the test then reads. Those fields are null until Open has run, and a
 * second Open points them at the new scene's objects. The test of the percent arithmetic calls the
 * gauge's static methods and needs no scene.
 */
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;
using Knobworks.Game.Presentation.Sound;

namespace Knobworks.Game.Tests.Presentation.Progress;

/// <summary>The displays that read the player's place once: the stage strip, the next-setting gauge, the level number, and the sound button.</summary>
[Collection("Engine statics")]
public sealed class SettingDisplayTests : IDisposable
{
    /// <summary>
    /// A list, because the restart test opens a second host after the first.
    /// </summary>
    private readonly List<EngineHost> hosts = [];
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh Guid keeps one test's saved prefs
    /// from reaching another.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "knobworks-settingdisplay-" + Guid.NewGuid().ToString("N"));
    private UIProgress strip = null!;
    private UINextSettingProgress gauge = null!;
    private LevelNumberText number = null!;
    private UIMuteToogle mute = null!;
    private GameObject muted = null!, unmuted = null!;
    /// <summary>
    /// Build reads this while the scene loads, so a test must change it before calling Open.
    /// </summary>
    private bool withSoundManager = true;

    /// <summary>
    /// Hosts go first, so that no store is still open on the directory when it is deleted. The
    /// existence check covers the tests that pass no DataDir and so may never create it.
    /// </summary>
    public void Dispose()
    {
        foreach (var h in hosts) h.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>A game whose first setting has <paramref name="levels"/> levels, with the player at <paramref name="level"/>.</summary>
    private EngineHost Open(int levels, int level, bool persistent = false)
    {
        // Gives the quoted names for the JSON array: 3 levels become "L0", "L1", "L2". Only their
        // count matters here, as the build list has no such scenes.
        var scenes = string.Join(", ", Enumerable.Range(0, levels).Select(i => $"\"L{i}\""));
        var assets = new MemoryAssetSource
        {
            ["Game/Config"] = """{ "menuScene": "Menu", "settingsOrder": ["Settings/Here", "Settings/Next"] }""",
            ["Settings/Here"] = $$"""{ "name": "Here", "icon": "here", "scenes": [{{scenes}}] }""",
            ["Settings/Next"] = """{ "name": "Next", "icon": "next", "cutoutIcon": "next-cut", "cutoutOutline": "next-line", "scenes": ["N0"] }""",
        };
        var host = new EngineHost(new EngineHostOptions
        {
            DataDir = persistent ? dataDir : null,
            Assets = assets,
            BuildList = [new SceneDefinition("Menu", Build)],
        });
        hosts.Add(host);
        // Must come after the host is created, which sets up the store, and before the scene
        // loads, because the displays read the level once. With a persistent store this overwrites
        // the level but leaves the mute switch from the earlier run.
        PlayerPrefs.SetInt(PrefsNames.CurrentLevel, level);
        host.LoadScene("Menu");
        host.Step();
        return host;
    }

    private void Build(SceneBuilder s)
    {
        s.Create<LevelLoader>("LevelLoader").config = GameConfig.Load("Game/Config");
        if (withSoundManager)
        {
            var sound = s.Create<SoundManager>("Sound");
            sound.musicSettings = new SoundManager.SoundSettings();
            sound.fxSettings = new SoundManager.SoundSettings();
            sound.music = [Synth.Tone("track", 300f, 2f)];
        }
        var canvas = s.Create<Canvas>("Canvas");
        strip = canvas.GameObject.AddComponent<UIProgress>();
        strip.stages = s.Create("Stages", canvas.Transform).Transform;
        strip.currentIcon = s.Create<UIImage>("Current Icon", canvas.Transform);
        strip.nextIcon = s.Create<UIImage>("Next Icon", canvas.Transform);
        // Builds each marker with separate "Done" and "Now" children, so that Shows can read the
        // marker's state from which of them is active.
        strip.stagePrefab = parent =>
        {
            var go = new GameObject("Stage");
            go.Transform.SetParent(parent, false);
            var stage = go.AddComponent<UIProgressStage>();
            stage.completed = new GameObject("Done");
            stage.completed.Transform.SetParent(go.Transform, false);
            stage.current = new GameObject("Now");
            stage.current.Transform.SetParent(go.Transform, false);
            return stage;
        };

        gauge = s.Create<UINextSettingProgress>("Gauge", canvas.Transform);
        gauge.back = s.Create<UIImage>("Back", canvas.Transform);
        gauge.fore = s.Create<UIImage>("Fore", canvas.Transform);
        gauge.outl = s.Create<UIImage>("Outline", canvas.Transform);
        gauge.percent = s.Create<UIText>("Percent", canvas.Transform);
        gauge.btnText = s.Create<UIText>("Step", canvas.Transform);

        number = s.Create<UIText>("Number", canvas.Transform).GameObject.AddComponent<LevelNumberText>();
        number.prefix = "Level ";
        // The saved counter starts at 0, so the offset makes the first level read "Level 1".
        number.add = 1;

        var button = s.Create<UIButton>("Mute", canvas.Transform);
        muted = s.Create("Muted", button.Transform);
        unmuted = s.Create("Sound On", button.Transform);
        mute = button.GameObject.AddComponent<UIMuteToogle>();
        // The "on" object stands for the mute being on: it is active when sound is muted, and
        // offObject when sound is heard.
        mute.onObject = muted;
        mute.offObject = unmuted;
    }

    private static (bool Completed, bool Current) Shows(UIProgressStage s) => (s.completed!.ActiveSelf, s.current!.ActiveSelf);

    /// <summary>
    /// The last case has a counter beyond the setting's size: level 7 with 3 levels lands on index
    /// 7 mod 3 = 1, so one marker is done, the second is current and the third lies ahead.
    /// </summary>
    [Theory]
    [InlineData(5, 0, new[] { EProgressStage.Current, EProgressStage.Uncompleted, EProgressStage.Uncompleted, EProgressStage.Uncompleted, EProgressStage.Uncompleted })]
    [InlineData(5, 4, new[] { EProgressStage.Completed, EProgressStage.Completed, EProgressStage.Completed, EProgressStage.Completed, EProgressStage.Current })]
    [InlineData(3, 7, new[] { EProgressStage.Completed, EProgressStage.Current, EProgressStage.Uncompleted })]
    public void The_stage_strip_shows_one_marker_per_level_done_current_or_ahead(int levels, int level, EProgressStage[] expected)
    {
        Open(levels, level);

        Assert.Equal(expected, strip.Markers.Select(m => m.Stage));
        // The container's children must be exactly the markers, in the same order, which also
        // rules out leftover children.
        Assert.Equal(strip.Markers.Select(m => m.Transform), strip.stages!.Children);
        foreach (var m in strip.Markers)
            Assert.Equal((m.Stage == EProgressStage.Completed, m.Stage == EProgressStage.Current), Shows(m));
        Assert.Same(Sprites.Get("here"), strip.currentIcon!.Sprite);
        Assert.Same(Sprites.Get("next"), strip.nextIcon!.Sprite);
    }

    [Fact]
    public void With_3_levels_a_level_adds_33_percent_and_the_third_level_s_gauge_ends_at_0_99()
    {
        // Level 2 is the third of three. The step is 100 / 3 = 33 in whole numbers, so the gauge
        // runs from 2 * 33 = 66 to 3 * 33 = 99 and does not reach 100.
        var host = Open(3, 2);
        Assert.Equal("+33%", gauge.btnText!.Text);
        // One frame of the one-second tween has run: it starts from the two levels done.
        Assert.InRange(int.Parse(gauge.percent!.Text.TrimEnd('%')), 66, 67);
        Assert.InRange(gauge.fore!.FillAmount, 0.66f, 0.68f);
        Assert.Same(Sprites.Get("next-cut"), gauge.fore.Sprite);
        Assert.Same(Sprites.Get("next-line"), gauge.outl!.Sprite);

        host.StepSeconds(0.5);
        var midway = int.Parse(gauge.percent.Text.TrimEnd('%'));
        Assert.InRange(midway, 67, 98);
        // With the first frame and the 0.5 s before it, more than 1.2 s have passed, so the
        // one-second tween is over and the values are final.
        host.StepSeconds(0.7);
        Assert.Equal("99%", gauge.percent.Text);
        Assert.Equal(0.99f, gauge.fore.FillAmount, 4);
    }

    /// <summary>
    /// The step is rounded down once and then multiplied, so the loss adds up: 7 levels give 14
    /// each and the last ends at 98. A share of 0 must give the level's start and a share of 1 its
    /// end, with everything between inside those bounds.
    /// </summary>
    [Fact]
    public void The_percent_is_whole_number_arithmetic_for_every_setting_size_from_1_to_20_levels()
    {
        for (var levels = 1; levels <= 20; levels++)
        {
            var step = UINextSettingProgress.StepFor(levels);
            Assert.Equal((int)Math.Floor(100.0 / levels), step);
            for (var index = 0; index < levels; index++)
            {
                Assert.Equal(index * step, UINextSettingProgress.PercentAt(index, step, 0f));
                Assert.Equal((index + 1) * step, UINextSettingProgress.PercentAt(index, step, 1f));
                // Adding 0.1f repeatedly gathers rounding error and may miss 1 exactly, which is
                // why both ends have their own exact checks above.
                for (var share = 0f; share <= 1f; share += 0.1f)
                    Assert.InRange(UINextSettingProgress.PercentAt(index, step, share), index * step, (index + 1) * step);
            }
        }
    }

    /// <summary>
    /// 100 / 6 gives a step of 16, and the fifth level ends at 5 * 16 = 80, not at the 83 that
    /// rounding the exact share would give.
    /// </summary>
    [Fact]
    public void With_6_levels_the_fifth_level_ends_at_80_percent()
    {
        var host = Open(6, 4);
        Assert.Equal("+16%", gauge.btnText!.Text);
        host.StepSeconds(1.2);
        Assert.Equal("80%", gauge.percent!.Text);
    }

    [Fact]
    public void The_level_number_adds_its_offset_to_the_saved_counter()
    {
        Open(3, 0);
        Assert.Equal("Level 1", number.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void The_sound_button_shows_and_flips_the_switch_and_it_survives_a_restart_of_the_store()
    {
        Open(3, 0, persistent: true);
        Assert.Equal((false, true), (muted.ActiveSelf, unmuted.ActiveSelf));
        mute.GetComponent<UIButton>()!.Click();
        Assert.True(SoundManager.Instance!.SoundMuted);
        Assert.Equal((true, false), (muted.ActiveSelf, unmuted.ActiveSelf));
        hosts[0].Dispose();
        // Emptied so that Dispose does not dispose the first host a second time.
        hosts.Clear();

        // The same data directory is opened again. Build has replaced muted, unmuted and mute, so
        // the checks below look at the new scene, whose state can come only from the stored
        // switch.
        Open(3, 0, persistent: true);
        Assert.Equal((true, false), (muted.ActiveSelf, unmuted.ActiveSelf));
        Assert.True(SoundManager.Instance!.SoundMuted);
        Assert.True(SoundManager.Instance.musicSettings!.Source!.Mute);
        mute.GetComponent<UIButton>()!.Click();
        Assert.Equal(0, PlayerPrefs.GetInt(SoundManager.SoundsMutedKey));
    }

    [Fact]
    public void In_a_scene_without_a_sound_manager_the_button_makes_none_and_still_flips_the_stored_switch()
    {
        // Set before Open so that Build leaves the manager out. The click then has to reach the
        // stored key without one, and FindFirst shows that it did not create one on the way.
        withSoundManager = false;
        Open(3, 0);
        mute.GetComponent<UIButton>()!.Click();

        Assert.Null(Objects.FindFirst<SoundManager>());
        Assert.Equal(1, PlayerPrefs.GetInt(SoundManager.SoundsMutedKey));
        Assert.Equal((true, false), (muted.ActiveSelf, unmuted.ActiveSelf));
    }
}
