/*
 * Plays levels through a LevelPlayer with a simulated finger and checks the level screen's title
 * and buttons, the back request and a quit against the active scene and the stored level counter.
 * Where a test needs a counter it stores it before loading the scene, so that the level starts
 * from it. After an input the host is stepped before the result is read, because a scene change
 * takes frames to show. Only the first test plays nothing: it compares the configuration assets
 * with the build list.
 */
using Knobworks.Content.Scenes;
using Knobworks.Content.Scenes.Household;
using Knobworks.Engine;
using Knobworks.Game.Level;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>
/// xUnit runs the tests of one collection one after another. These need that, since the scene
/// manager, the preferences and the object lookup are static and shared by whatever host is
/// running.
/// </summary>
[Collection("Engine statics")]
public sealed class LevelUITests
{
    /// <summary>
    /// The stored counter starts at zero: 0 stands for the first level, which the title shows as 1.
    /// </summary>
    private const string LevelKey = "CUR_LVL";

    /// <summary>
    /// Asks the scene manager again on each read, so it can serve as a condition while the host is
    /// being stepped.
    /// </summary>
    private static string Active => SceneManager.GetActiveScene().Name;

    [Fact]
    public void The_settings_name_only_scenes_of_the_build_list_in_play_order_after_the_menu()
    {
        using var player = new LevelPlayer();
        var names = GameScenes.BuildList.Select(s => s.Name).ToList();
        var config = Resources.Load<GameConfig>(MenuScene.ConfigPath)
            ?? throw new Xunit.Sdk.XunitException("the game configuration asset is missing");

        // The configuration's order is the order the game builds and plays the settings in.
        Assert.Equal(GameSettings.All.Select(s => s.Name), config.GetSettings().Select(s => s?.Name));
        for (var i = 0; i < GameSettings.All.Count; i++)
        {
            var rooms = GameSettings.All[i];
            // Same compares references, so the configuration must hold the very object that
            // loading the setting by its path returns, not merely an equal one.
            Assert.Same(config.GetSetting(i), Resources.Load<SettingConfig>(rooms.ConfigPath));
            Assert.Equal(rooms.SceneNames, config.GetSetting(i)!.scenes);
        }
        // The whole list is compared in order, so a scene added to the build list, left out or
        // moved fails here. The levels must lie between the menu and the showroom.
        Assert.Equal([GameScenes.Startup, MenuScene.Name, .. GameSettings.AllLevels, ShowroomScene.Name], names);
    }

    /// <summary>
    /// Both rows load the same scene, so the title can follow only the counter: 4 gives "Level 5"
    /// although the second household room is on screen.
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(4, "Level 5")]
    public void The_title_shows_the_level_counter_plus_one(int counter, string title)
    {
        using var player = new LevelPlayer(seed: 1);
        PlayerPrefs.SetInt(LevelKey, counter);
        player.Load(Household02.Name);

        Assert.Equal(title, player.Screen.Title!.Text);
    }

    /// <summary>
    /// Counter n belongs to room n + 1, and Next leads to room n + 2. The last row has no further
    /// room: counter 5 in the sixth room leads to the menu.
    /// </summary>
    [Theory]
    [InlineData(0, Household01.Name, Household02.Name)]
    [InlineData(1, Household02.Name, Household03.Name)]
    [InlineData(2, Household03.Name, Household04.Name)]
    [InlineData(3, Household04.Name, Household05.Name)]
    [InlineData(4, Household05.Name, Household06.Name)]
    [InlineData(5, Household06.Name, MenuScene.Name)]
    public void Next_stays_hidden_until_the_win_and_a_tap_on_it_completes_the_level(int counter, string level, string after)
    {
        using var player = new LevelPlayer(seed: 2);
        PlayerPrefs.SetInt(LevelKey, counter);
        player.Load(level);
        var next = player.Screen.NextButton!;
        Assert.False(next.GameObject.ActiveInHierarchy);

        // A tap where the button will be does nothing while it is hidden.
        player.Finger.Tap(next.GetComponent<RectTransform>()!.ScreenRect.Center);
        player.Host.Step(5);
        Assert.Equal(level, Active);

        player.Solve();
        Assert.True(next.GameObject.ActiveInHierarchy);
        player.Finger.Tap(next);

        Assert.True(player.Host.StepUntil(() => Active == after, 30), $"still in {Active}");
        // Exactly one level is counted, however many frames the change of scene took.
        Assert.Equal(counter + 1, PlayerPrefs.GetInt(LevelKey));
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Restart_reloads_the_level_with_fresh_targets_and_keeps_the_counter()
    {
        using var player = new LevelPlayer(seed: 3);
        PlayerPrefs.SetInt(LevelKey, 1);
        player.Load(Household02.Name);
        // Held across the restart as proof of the reload. The scene's name and the counter would
        // read the same if the tap had done nothing, but the old controller must be dead and
        // another one found.
        var controller = Objects.FindFirst<LevelController>()!;

        player.Finger.Tap(player.Screen.RestartButton!);
        player.Host.Step(2);

        Assert.Equal(Household02.Name, Active);
        Assert.False(controller.IsAlive);
        Assert.NotNull(Objects.FindFirst<LevelController>());
        Assert.Equal(1, PlayerPrefs.GetInt(LevelKey));
    }

    [Fact]
    public void Home_and_the_back_request_lead_to_the_menu_and_the_level_stops_listening_once_left()
    {
        using var player = new LevelPlayer(seed: 4);
        player.Load(Household01.Name);
        player.Finger.Tap(player.Screen.HomeButton!);
        player.Host.Step(2);
        Assert.Equal(MenuScene.Name, Active);

        player.Load(Household03.Name);
        AppWindow.RequestBack();
        player.Host.Step(2);
        Assert.Equal(MenuScene.Name, Active);

        // In the menu nothing of the level answers a back request any more: only the menu's quit question does.
        var menu = Objects.FindFirst<MenuView>()!;
        AppWindow.RequestBack();
        player.Host.Step(2);
        Assert.Equal(MenuScene.Name, Active);
        // The same view object shows that the menu was not loaded again, which a level still
        // answering the back request would have caused.
        Assert.Same(menu, Objects.FindFirst<MenuView>());
        Assert.True(menu.IsAskingToQuit);
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Skip_is_marked_as_an_ad_greyed_out_without_a_rewarded_ad_and_gives_way_to_next_on_the_win()
    {
        using var player = new LevelPlayer(seed: 6);
        PlayerPrefs.SetInt(LevelKey, 1);
        player.Load(Household02.Name);
        var skip = player.Screen.SkipButton!;

        Assert.True(skip.GameObject.ActiveInHierarchy);
        // Single does the real checking: it throws unless exactly one text under the button reads
        // "AD".
        Assert.Equal("AD", skip.GetComponentsInChildren<UIText>().Select(t => t.Text).Single(t => t == "AD"));
        // No ad service has started in a level loaded on its own: nothing to trade, so the tap does nothing.
        Assert.False(skip.Interactable);
        player.Finger.Tap(skip);
        player.Host.Step(5);
        Assert.Equal(Household02.Name, Active);
        Assert.Equal(1, PlayerPrefs.GetInt(LevelKey));

        player.Solve();
        Assert.False(skip.GameObject.ActiveInHierarchy);
        Assert.True(player.Screen.NextButton!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Each row expects counter + 1 whichever way the level is left, so leaving must count the win
    /// just as Next does.
    /// </summary>
    [Theory]
    [InlineData("home", 0, 1)]
    [InlineData("back", 1, 2)]
    [InlineData("quit", 0, 1)]
    [InlineData("home", 2, 3)] // the setting's last level: the setting moves on too (to the first again, the only one)
    public void A_won_level_left_without_Next_is_completed_and_stored_before_the_menu_loads(string how, int counter, int stored)
    {
        using var player = new LevelPlayer(seed: 5);
        PlayerPrefs.SetInt(LevelKey, counter);
        player.Load(HouseholdSetting.Rooms.SceneNames[counter]);
        player.Solve();
        // Makes sure that the level counts as won before it is left; otherwise an unchanged
        // counter could come from an unsolved level.
        Assert.True(Objects.FindFirst<LevelController>()!.IsWon);

        switch (how)
        {
            case "home": player.Finger.Tap(player.Screen.HomeButton!); break;
            case "back": AppWindow.RequestBack(); break;
            default: player.Host.Runtime.NotifyQuit(); break;
        }
        player.Host.Step(2);

        Assert.Equal(stored, PlayerPrefs.GetInt(LevelKey));
        Assert.Equal(0, PlayerPrefs.GetInt("CUR_SETTING"));
        // A quit notice loads no menu, so the scene is checked only for the two ways that lead
        // there.
        if (how != "quit") Assert.Equal(MenuScene.Name, Active);
        // A second way out (the menu's back, a quit) completes nothing more.
        player.Host.Runtime.NotifyQuit();
        player.Host.Step(2);
        // For home and back, this second notice arrives in the menu; for quit, it repeats the
        // first. A level counted twice would read stored + 1 here.
        Assert.Equal(stored, PlayerPrefs.GetInt(LevelKey));
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The counterpart to the won level: the same tap on Home without solving first must leave the
    /// counter at 1.
    /// </summary>
    [Fact]
    public void Leaving_a_level_that_is_not_won_keeps_the_counter()
    {
        using var player = new LevelPlayer(seed: 6);
        PlayerPrefs.SetInt(LevelKey, 1);
        player.Load(Household02.Name);
        player.Finger.Tap(player.Screen.HomeButton!);
        player.Host.Step(2);

        Assert.Equal(MenuScene.Name, Active);
        Assert.Equal(1, PlayerPrefs.GetInt(LevelKey));
    }
}
