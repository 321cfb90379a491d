/*
 * Checks which scene a player reaches from the menu, by completing, skipping or restarting levels,
 * and how bad settings or stored values are handled. Progress lives in PlayerPrefs: CUR_LVL counts
 * completed levels across settings, CUR_SETTING is the index of the current setting, and a
 * setting's own name holds its lock. The scene is picked by taking the counter modulo the number
 * of scenes in the setting. Tests create the fixture, store values, load a scene and step it, then
 * act and compare scene, stored values and log.
 */
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;

namespace Knobworks.Game.Tests.Level;

[Collection("Engine statics")]
public sealed class LevelLoaderTests
{
    /// <summary>
    /// Start clicks the menu's button and so fits only where the menu is active; Complete finishes
    /// a level through the current loader.
    /// </summary>
    public enum Step { Start, Complete }

    // The walk through two settings of 4 and 3 scenes: what is loaded, the counter, the setting, the second setting's lock.
    public static TheoryData<Step[], string, int, int, bool> Walk => new()
    {
        { [Step.Start], "K0", 0, 0, true },
        { [Step.Start, Step.Complete], "K1", 1, 0, true },
        { [Step.Start, Step.Complete, Step.Complete, Step.Complete], "K3", 3, 0, true },
        { [Step.Start, Step.Complete, Step.Complete, Step.Complete, Step.Complete], "Menu", 4, 1, false },
        { [Step.Start, Step.Complete, Step.Complete, Step.Complete, Step.Complete, Step.Start], "G1", 4, 1, false },
        { [Step.Start, Step.Complete, Step.Complete, Step.Complete, Step.Complete, Step.Start, Step.Complete], "G2", 5, 1, false },
        { [Step.Start, Step.Complete, Step.Complete, Step.Complete, Step.Complete, Step.Start, Step.Complete, Step.Complete], "Menu", 6, 0, false },
        { [Step.Start, Step.Complete, Step.Complete, Step.Complete, Step.Complete, Step.Start, Step.Complete, Step.Complete, Step.Start], "K2", 6, 0, false },
    };

    /// <summary>
    /// Kitchen has four scenes and Garage three, and the counter is not reset between them. The
    /// fourth completion ends Kitchen, unlocks Garage and returns to the menu; Start then gives 4 %
    /// 3 = 1, so G1 and not G0. Completing G2 makes the counter 6 and wraps the setting to 0, where
    /// 6 % 4 = 2 loads K2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Walk))]
    public void Completing_levels_walks_the_settings_in_order(Step[] steps, string scene, int counter, int settingIndex, bool garageLocked)
    {
        using var game = new LevelFlowFixture();
        game.Host.LoadScene("Startup");
        game.StepUntilSceneChanges();
        Assert.Equal("Menu", game.ActiveScene);
        // The fallback of -1 tells a stored 0 from a missing key: both keys must have been written
        // by the time the menu is open.
        Assert.Equal(0, PlayerPrefs.GetInt("CUR_LVL", -1));
        Assert.Equal(0, PlayerPrefs.GetInt("CUR_SETTING", -1));

        foreach (var step in steps)
        {
            if (step == Step.Start) LevelFlowFixture.MenuStartButton.Click();
            else game.Loader.CompleteLevel();
            game.StepUntilSceneChanges();
        }

        Assert.Equal(scene, game.ActiveScene);
        Assert.Equal(counter, PlayerPrefs.GetInt("CUR_LVL"));
        Assert.Equal(settingIndex, PlayerPrefs.GetInt("CUR_SETTING"));
        // A lock is stored under the setting's name, and 0 or no entry means locked.
        Assert.Equal(garageLocked, PlayerPrefs.GetInt("Garage") == 0);
        // The reported level is the counter before it goes up: a counter of 6 means "0" to "5",
        // each once and in order.
        Assert.Equal(Enumerable.Range(0, counter).Select(l => l.ToString()),
            game.Analytics.Events.Where(e => e.Name == "lvl_completed").Select(e => (string)e.Values["level"]!));
    }

    /// <summary>
    /// Only the level skipped to is reported, not those passed over. From 5 with a skip of 1, level
    /// 6 is completed, the counter becomes 7 and 7 % 4 = 3 loads K3.
    /// </summary>
    [Theory]
    [InlineData(5, 1, "K3", 7, "6")]   // skipping from level 5 completes level 6 and goes on at 7
    [InlineData(0, -3, "K1", 1, "0")]  // a negative skip is a plain completion
    public void Skipping_completes_the_level_skipped_to(int from, int count, string scene, int counter, string reported)
    {
        using var game = new LevelFlowFixture();
        PlayerPrefs.SetInt("CUR_LVL", from);
        game.Host.LoadScene("K1");
        game.Host.Step();

        game.Loader.SkipLevels(count);
        game.StepUntilSceneChanges();

        Assert.Equal(scene, game.ActiveScene);
        Assert.Equal(counter, PlayerPrefs.GetInt("CUR_LVL"));
        Assert.Equal(reported, (string)game.Analytics.Events.Single(e => e.Name == "lvl_completed").Values["level"]!);
    }

    [Fact]
    public void The_first_setting_is_never_locked_and_is_never_written()
    {
        using var game = new LevelFlowFixture();
        // A stored 0 would lock any other setting. It also shows that UnlockSetting(0) writes
        // nothing, as the value is still 0 afterwards.
        PlayerPrefs.SetInt("Kitchen", 0);
        game.Host.LoadScene("Menu");
        var config = game.Loader.GameConfig!;

        Assert.False(config.IsSettingLocked(0));
        config.UnlockSetting(0);
        Assert.Equal(0, PlayerPrefs.GetInt("Kitchen"));
        Assert.True(config.IsSettingLocked(1));
    }

    /// <summary>
    /// Garage has no stored entry and is therefore locked, although it is the current setting.
    /// </summary>
    [Fact]
    public void A_locked_setting_starts_nothing()
    {
        using var game = new LevelFlowFixture();
        PlayerPrefs.SetInt("CUR_SETTING", 1);
        game.Host.LoadScene("Menu");
        game.Host.Step();

        LevelFlowFixture.MenuStartButton.Click();
        // A load takes a few frames, so the steps give a wrongly started one time to show.
        game.Host.Step(5);

        Assert.Equal("Menu", game.ActiveScene);
    }

    /// <summary>
    /// The index is ignored in debug mode: 0 and 1 both give the debug setting, which is open
    /// without a stored unlock.
    /// </summary>
    [Fact]
    public void In_debug_mode_every_setting_is_the_debug_setting_and_it_can_be_played()
    {
        using var game = new LevelFlowFixture(debug: true);
        PlayerPrefs.SetInt("CUR_SETTING", 1);
        game.Host.LoadScene("Menu");
        game.Host.Step();
        var config = game.Loader.GameConfig!;

        Assert.Equal("Debug", config.GetSetting(0)!.Name);
        Assert.Equal("Debug", config.GetSetting(1)!.Name);
        Assert.False(config.IsSettingLocked(config.GetSetting(1)));

        LevelFlowFixture.MenuStartButton.Click();
        game.StepUntilSceneChanges();
        Assert.Equal("D0", game.ActiveScene);
    }

    [Fact]
    public void Restart_reloads_the_active_scene()
    {
        using var game = new LevelFlowFixture();
        var first = game.Host.LoadScene("K2");
        game.Host.Step();
        // Kept outside the listener, so the payloads can still be read once the restart has
        // replaced the scene.
        var restarts = new List<object?>();
        var listener = new GameObject("listener").AddComponent<EventSubscriber>();
        listener.Subscribe(EventNames.OnLevelRestart, (_, p) => restarts.Add(p));

        game.Loader.Actions!.Restart();
        game.Host.Step();

        Assert.Equal("K2", game.ActiveScene);
        // The name alone would also match if nothing had happened; a different scene object proves
        // the reload.
        Assert.NotSame(first, SceneManager.GetActiveScene());
        // The payload is 0 although K2 has index 2 in its setting, so it does not give the scene's
        // place in the list.
        Assert.Equal([0], restarts);
    }

    [Fact]
    public void A_complete_button_outside_debug_mode_only_offers_the_completion()
    {
        using var game = new LevelFlowFixture();
        game.Host.LoadScene("Menu");
        var complete = new GameObject("Complete").AddComponent<UIButton>();
        // Added before the menu's first step, so the button is in the list when the setuper's
        // first frame runs.
        LevelFlowFixture.MenuSetuper.completeLevelButtons.Add(complete);
        game.Host.Step();
        Action? offered = null;
        var receiver = new GameObject("ad policy").AddComponent<EventSubscriber>();
        receiver.Subscribe(EventNames.OnPrepareComplete, (_, p) => offered = p as Action);

        complete.Click();
        game.Host.Step(3);

        // The click hands the completion over as an Action and changes nothing itself. Counter and
        // scene move only when a receiver calls it.
        Assert.NotNull(offered);
        Assert.Equal(0, PlayerPrefs.GetInt("CUR_LVL"));
        Assert.Equal("Menu", game.ActiveScene);

        // Completion goes by the stored counter and not by the active scene, so it works from the
        // menu too: 0 becomes 1 and K1 loads.
        offered!();
        game.StepUntilSceneChanges();
        Assert.Equal(1, PlayerPrefs.GetInt("CUR_LVL"));
        Assert.Equal("K1", game.ActiveScene);
    }

    [Fact]
    public void The_loader_publishes_its_actions_then_its_configuration_on_its_first_frame()
    {
        using var game = new LevelFlowFixture();
        game.Host.LoadScene("Menu");
        var seen = new List<string>();
        // Has to subscribe between loading and the first step, because the loader publishes during
        // that step.
        var probe = new GameObject("probe").AddComponent<EventSubscriber>();
        probe.Subscribe(LoaderEventNames.OnLevelActionsLoaded, (s, p) => seen.Add($"actions:{p is LevelLoaderActionsData}"));
        probe.Subscribe(LoaderEventNames.OnGameConfigLoaded, (s, p) => seen.Add($"config:{(p as GameConfig)?.MenuScene}"));

        game.Host.Step();

        Assert.Equal(["actions:True", "config:Menu"], seen);
    }

    /// <summary>
    /// Three failures: no asset at the path, JSON that breaks off, and a sound file pointing to a
    /// setting that does not exist. In the last case the error must name the lost setting, not the
    /// configuration.
    /// </summary>
    [Theory]
    [InlineData("Game/Missing", "Game/Missing")]
    [InlineData("Game/Broken", "Game/Broken")]
    [InlineData("Game/LostSetting", "Settings/Nowhere")]
    public void A_bad_configuration_is_reported_and_the_menu_still_opens(string configPath, string named)
    {
        var assets = LevelFlowFixture.DefaultAssets(debug: false);
        assets["Game/Broken"] = """{ "menuScene": "Menu", "settingsOrder": [ """;
        assets["Game/LostSetting"] = """{ "menuScene": "Menu", "settingsOrder": ["Settings/Nowhere"] }""";
        using var game = new LevelFlowFixture(configPath: configPath, assets: assets);
        game.Host.LoadScene("Startup");
        game.StepUntilSceneChanges();

        // Clicking must be harmless without a usable configuration: the menu stays and nothing
        // loads.
        LevelFlowFixture.MenuStartButton.Click();
        game.Host.Step(5);

        Assert.Equal("Menu", game.ActiveScene);
        Assert.Contains(game.Host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(named));
    }

    /// <summary>
    /// Index 7 is replaced by 0 in the store as well, while the counter stays 9, so 9 % 4 = 1 loads
    /// K1.
    /// </summary>
    [Fact]
    public void A_stored_setting_beyond_the_configuration_falls_back_to_the_first_keeping_the_counter()
    {
        using var game = new LevelFlowFixture();
        PlayerPrefs.SetInt("CUR_SETTING", 7);
        PlayerPrefs.SetInt("CUR_LVL", 9);
        game.Host.LoadScene("Menu");
        game.Host.Step();

        LevelFlowFixture.MenuStartButton.Click();
        game.StepUntilSceneChanges();

        Assert.Equal("K1", game.ActiveScene);
        Assert.Equal(0, PlayerPrefs.GetInt("CUR_SETTING"));
        Assert.Equal(9, PlayerPrefs.GetInt("CUR_LVL"));
        Assert.True(game.Host.Log.Contains("Stored setting 7", LogLevel.Warning));
    }

    /// <summary>
    /// With no scenes there is nothing for the counter to pick from, so the click ends in an error
    /// and the menu stays.
    /// </summary>
    [Fact]
    public void A_setting_without_scenes_is_reported_and_loads_nothing()
    {
        var assets = LevelFlowFixture.DefaultAssets(debug: false);
        assets["Settings/Kitchen"] = """{ "name": "Kitchen", "scenes": [] }""";
        using var game = new LevelFlowFixture(assets: assets);
        game.Host.LoadScene("Menu");
        game.Host.Step();

        LevelFlowFixture.MenuStartButton.Click();
        game.Host.Step(5);

        Assert.Equal("Menu", game.ActiveScene);
        Assert.True(game.Host.Log.Contains("Setting 'Kitchen' has no scenes", LogLevel.Error));
    }

    [Theory]
    [InlineData(int.MaxValue, 0, int.MaxValue)]     // a win at the top stays at the top
    [InlineData(int.MaxValue - 1, 0, int.MaxValue)] // the last step up is still taken
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)] // a skip past the top stops there
    public void The_level_counter_stops_at_its_maximum_with_a_warning_instead_of_wrapping(int from, int skip, int stored)
    {
        using var game = new LevelFlowFixture();
        PlayerPrefs.SetInt("CUR_LVL", from);
        game.Host.LoadScene("K1");
        game.Host.Step();

        // Zero stands for a plain completion in the test data.
        if (skip == 0) game.Loader.CompleteLevel();
        else game.Loader.SkipLevels(skip);
        game.Host.Step(5);

        Assert.Equal(stored, PlayerPrefs.GetInt("CUR_LVL"));
        // The step from 2147483646 to 2147483647 is an ordinary one and gives no warning; the
        // other two rows would pass the maximum and must warn.
        Assert.Equal(from != int.MaxValue - 1, game.Host.Log.Contains("cannot go past 2147483647", LogLevel.Warning));
        Assert.Empty(game.Host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// In C# -3 % 4 is -3, which is no valid index; counting back from the end gives 4 - 3 = 1. The
    /// count of exactly one warning covers the menu, the click and the level loaded after it.
    /// </summary>
    [Fact]
    public void A_negative_stored_counter_is_reported_once_and_kept()
    {
        using var game = new LevelFlowFixture();
        PlayerPrefs.SetInt("CUR_LVL", -3);
        game.Host.LoadScene("Menu");
        game.Host.Step();
        LevelFlowFixture.MenuStartButton.Click();
        game.StepUntilSceneChanges();

        Assert.Equal("K1", game.ActiveScene); // -3 counts back from the end of the four kitchen levels
        Assert.Equal(1, game.Host.Log.Count("stored level counter is -3", LogLevel.Warning));
        Assert.Equal(-3, PlayerPrefs.GetInt("CUR_LVL"));
    }

    /// <summary>
    /// Each row has a label for failure messages, the asset to replace, its new JSON and a part of
    /// the expected error. The name CUR_LVL is refused because a setting's lock is stored under its
    /// name and would share a key with the level counter.
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenLevelLists() => new()
    {
        { "a null scene", "Settings/Kitchen", """{ "name": "Kitchen", "scenes": ["K0", null, "K2"] }""", "has no scene at entry 1" },
        { "the menu as a level", "Settings/Kitchen", """{ "name": "Kitchen", "scenes": ["K0", "Menu"] }""", "names the menu scene 'Menu'" },
        { "the start-up scene as a level", "Settings/Garage", """{ "name": "Garage", "scenes": ["Startup", "G1"] }""", "names the start-up scene 'Startup'" },
        { "a setting without a name", "Settings/Garage", """{ "name": "", "scenes": ["G0"] }""", "has no name" },
        { "a setting named like a stored key", "Settings/Garage", """{ "name": "CUR_LVL", "scenes": ["G0"] }""", "named 'CUR_LVL'" },
        { "an unknown menu scene", "Game/Config", """{ "menuScene": "Lobby", "settingsOrder": ["Settings/Kitchen"] }""", "menu scene 'Lobby', which is not in the build list" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevelLists))]
    public void A_broken_level_list_is_an_error_naming_its_asset_and_the_configuration_counts_as_broken(string what, string asset, string json, string fault)
    {
        var assets = LevelFlowFixture.DefaultAssets(debug: false);
        assets[asset] = json;
        using var game = new LevelFlowFixture(assets: assets);
        // A value other than 0, so the check at the end can tell an untouched counter from a
        // missing or reset one.
        PlayerPrefs.SetInt("CUR_LVL", 2);
        game.Host.LoadScene("Menu");
        game.Host.Step();

        // One entry must hold both the asset and the fault; two separate errors would not do. The
        // second check wants the configuration itself reported as broken, also when the fault lies
        // in a setting.
        Assert.True(game.Host.Log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains($"'{asset}'") && e.Message.Contains(fault)), what);
        Assert.True(game.Host.Log.Contains("Game configuration 'Game/Config' is broken", LogLevel.Error), what);
        Assert.Null(game.Loader.GameConfig);

        // Nothing is played or stored from a broken list.
        LevelFlowFixture.MenuStartButton.Click();
        game.Host.Step(5);
        Assert.Equal("Menu", game.ActiveScene);
        Assert.Equal(2, PlayerPrefs.GetInt("CUR_LVL"));
    }

    [Fact]
    public void A_setting_that_names_a_scene_which_is_not_a_level_breaks_the_configuration()
    {
        using var game = new LevelFlowFixture();
        game.Host.LoadScene("Menu");

        // The game names its demo scene this way; here K2 stands in for it.
        Assert.Null(GameConfig.Load("Game/Config", "K2"));
        // Levels are counted from 0 in this message, so K2, third in Kitchen, is level 2.
        Assert.True(game.Host.Log.Contains("Setting 'Settings/Kitchen' names 'K2', which is not a level, as its level 2", LogLevel.Error));
        // No setting names Showroom, so the same assets load: the extra argument matters only when
        // a setting uses that scene.
        Assert.NotNull(GameConfig.Load("Game/Config", "Showroom"));
    }

    /// <summary>
    /// The counterpart to the broken lists: the unchanged assets log no error, so the errors there
    /// come from the replaced asset.
    /// </summary>
    [Fact]
    public void A_sound_level_list_passes_the_checks()
    {
        using var game = new LevelFlowFixture();
        game.Host.LoadScene("Menu");
        game.Host.Step();
        Assert.NotNull(game.Loader.GameConfig);
        Assert.Empty(game.Host.Log.Lines(LogLevel.Error));
    }
}
