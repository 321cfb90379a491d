using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>
/// The menu's setting cards, its keys and its finale, over a test configuration of four settings of 4, 3, 5 and 2
/// rooms (the household's rooms again), so that the counter enters some settings past their first room.
/// </summary>
[Collection("Engine statics")]
public sealed class MenuSettingCardsTests : IDisposable
{
    private static readonly (string Name, int Rooms)[] FourSettings = [("Alpha", 4), ("Beta", 3), ("Gamma", 5), ("Delta", 2)];

    private EngineHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>A host whose game configuration lists <paramref name="settings"/>; every other asset is the game's own.</summary>
    private EngineHost Start((string Name, int Rooms)[] settings, params (string Key, int Value)[] stored)
    {
        var memory = new MemoryAssetSource();
        memory[MenuScene.ConfigPath] = $$"""{ "menuScene": "Menu", "settingsOrder": [{{string.Join(", ", settings.Select(s => $"\"Test/{s.Name}\""))}}] }""";
        foreach (var (name, rooms) in settings)
        {
            var scenes = string.Join(", ", Enumerable.Range(0, rooms).Select(i => $"\"Household0{i % 4 + 1}\""));
            memory["Test/" + name] = $$"""{ "name": "{{name}}", "icon": "icons/star", "cutoutIcon": "icons/star", "cutoutOutline": "ui/ring", "scenes": [{{scenes}}] }""";
        }
        host = new EngineHost(new EngineHostOptions
        {
            BuildList = GameScenes.BuildList,
            Assets = new Overlay(memory, new DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources"))),
        });
        foreach (var (key, value) in stored) PlayerPrefs.SetInt(key, value);
        host.LoadScene(MenuScene.Name);
        host.Step(2);
        return host;
    }

    private sealed class Overlay(IAssetSource top, IAssetSource below) : IAssetSource
    {
        public bool TryRead(string path, out string json) => top.TryRead(path, out json) || below.TryRead(path, out json);
    }

    private static SettingCardsView Cards => Objects.FindFirst<SettingCardsView>()!;
    private static MenuView View => Objects.FindFirst<MenuView>()!;

    private static string Strip(SettingCard card) => string.Concat(card.Markers.Select(m => m.Stage switch
    {
        EProgressStage.Completed => 'x',
        EProgressStage.Current => 'o',
        _ => '.',
    }));

    public static TheoryData<string, int, int, string[], string, string, string> Places => new()
    {
        // stored setting, counter, unlocked → standings (C current, O open, L locked), the current card's level, every strip
        { "a new installation", 0, 0, [], "C L L L", "Level 1", "o... ... ..... .." },
        { "the second setting, entered past its first room", 1, 5, ["Alpha", "Beta"], "O C L L", "Level 6", "xxxx xxo ..... .." },
        { "the last setting", 3, 11, ["Beta", "Gamma", "Delta"], "O O O C", "Level 12", "xxxx xxx xxxxx xo" },
        { "the second round, every setting open", 0, 14, ["Beta", "Gamma", "Delta"], "C O O O", "Level 15", "xxo. xxx xxxxx xx" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_cards_follow_the_configured_order_the_locks_and_the_players_place(
        string place, int setting, int level, string[] unlocked, string standings, string levelText, string strips)
    {
        Start(FourSettings, [("CUR_SETTING", setting), ("CUR_LVL", level), .. unlocked.Select(n => (n, 1))]);

        var cards = Cards.Cards;
        Assert.Equal(FourSettings.Select(s => s.Name), cards.Select(c => c.SettingName));
        Assert.Equal(FourSettings.Select(s => s.Name), cards.Select(c => c.NameText!.Text));
        Assert.Equal(standings, string.Join(' ', cards.Select(c => c.Standing.ToString()[0])));
        Assert.Equal(strips, string.Join(' ', cards.Select(Strip)));
        Assert.All(cards, c => Assert.Equal(c.Standing == SettingStanding.Locked, c.Padlock is { } p && p.GameObject.ActiveInHierarchy));

        // The current card carries the level reached and the play button; the menu's view reads them from it.
        var current = Assert.Single(cards, c => c.Standing == SettingStanding.Current);
        Assert.Equal(levelText, current.LevelText!.Text);
        Assert.Same(current.NameText, View.SettingName);
        Assert.Same(current.Transform, View.PlayButton!.Transform.Parent);
        Assert.All(cards.Where(c => c != current), c => Assert.Null(c.LevelText));
        Assert.True(View.PlayButton.Interactable, place);
    }

    public static TheoryData<int, int> Layouts => new() { { 1, 0 }, { 4, 0 }, { 4, 3 }, { 8, 5 } };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_card_fits_the_screen_between_the_menus_other_parts_without_overlapping(int count, int current)
    {
        var settings = Enumerable.Range(0, count).Select(i => ($"Setting {i + 1}", 2 + i % 5)).ToArray();
        Start(settings, [("CUR_SETTING", current), .. settings.Skip(1).Select(s => (s.Item1, 1))]);

        Rect RectOf(string name) => Objects.FindObject(name)!.GetComponent<RectTransform>()!.ScreenRect;
        var parts = new Dictionary<string, Rect>
        {
            ["sound button"] = Objects.FindFirst<UIMuteToogle>()!.GetComponent<RectTransform>()!.ScreenRect,
            ["privacy button"] = RectOf("Privacy Button"),
            ["settings button"] = RectOf("Settings Button"),
            ["items shelf"] = RectOf("Items Shelf"),
            ["gauge card"] = RectOf("Progress Card"),
        };
        var cards = Cards.Cards;
        Assert.Equal(count, cards.Count);
        foreach (var card in cards) parts[card.Name] = card.GetComponent<RectTransform>()!.ScreenRect;

        foreach (var (name, rect) in parts)
        {
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= Screen.Width && rect.YMax <= Screen.Height, $"the {name} ({rect}) leaves the screen");
            foreach (var (other, otherRect) in parts)
                if (string.CompareOrdinal(name, other) < 0)
                    Assert.False(rect.Overlaps(otherRect), $"the {name} ({rect}) lies over the {other} ({otherRect})");
        }
        // Each card's widgets stay inside it, the play button inside the current card.
        foreach (var card in cards)
        {
            var outer = parts[card.Name];
            foreach (var part in card.GetComponentsInChildren<RectTransform>())
            {
                var r = part.ScreenRect;
                Assert.True(r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f,
                    $"'{part.Name}' ({r}) sticks out of {card.Name} ({outer})");
            }
        }
        var play = View.PlayButton!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(parts[cards[current].Name].Contains(play.Center));
    }

    /// <summary>What lies over the menu in each case; the keys reach Play only when nothing does.</summary>
    public static TheoryData<string, Key> Covers => new()
    {
        { "nothing", Key.Enter }, { "nothing", Key.Space },
        { "the quit question", Key.Enter }, { "the sound settings", Key.Space }, { "the privacy card", Key.Enter },
        { "a promo", Key.Space }, { "a publisher modal", Key.Enter },
    };

    [Theory]
    [MemberData(nameof(Covers))]
    public void Enter_or_space_press_play_unless_something_lies_over_the_menu(string cover, Key key)
    {
        Start(FourSettings, ("CUR_SETTING", 1), ("CUR_LVL", 5), ("Beta", 1));
        var view = View;
        using var modal = cover == "a publisher modal" ? AppWindow.CaptureBack(() => { }) : null;
        switch (cover)
        {
            case "the quit question": AppWindow.RequestBack(); break;
            case "the sound settings": view.SoundSettings!.SetOpen(true); break;
            case "the privacy card": view.Privacy!.Open(); break;
            case "a promo": view.Promo!._container!.SetActive(true); break;
        }

        host!.Keyboard.Tap(key);
        var started = host.StepUntil(() => SceneManager.GetActiveScene().Name != MenuScene.Name, 20);

        // Beta is entered at counter 5: 5 mod 3 is its third room.
        Assert.Equal(cover == "nothing", started);
        if (started) Assert.Equal("Household03", SceneManager.GetActiveScene().Name);
    }

    [Theory]
    [InlineData("the quit question")]
    [InlineData("the sound settings")]
    [InlineData("the finale")]
    public void A_dimmed_screen_takes_the_taps_meant_for_the_buttons_under_it(string cover)
    {
        Start(FourSettings, [("CUR_SETTING", 0), ("CUR_LVL", 12), .. FourSettings.Skip(1).Select(s => (s.Name, 1))]);
        var view = View;
        Assert.True(view.Finale!.IsShown);
        if (cover != "the finale")
        {
            view.Finale.GoOn();
            if (cover == "the quit question") AppWindow.RequestBack();
            else view.SoundSettings!.SetOpen(true);
        }
        var finger = new Autoplay.Finger(host!);

        finger.Tap(view.Privacy!.OpenButton!);
        finger.Tap(view.SoundSettings!.OpenButton!);
        finger.Tap(view.PlayButton!);
        host!.Step(5);

        Assert.False(view.Privacy.IsOpen);
        Assert.Equal(cover == "the sound settings", view.SoundSettings.IsOpen);
        Assert.Equal(MenuScene.Name, SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// Plays two whole rounds through the loader (every level completed as the win's Next button does) and records
    /// at each menu whether the finale shows, visiting the menu a second time after each finale.
    /// </summary>
    [Fact]
    public void The_finale_shows_once_after_the_last_setting_of_each_round_and_not_on_a_new_installation()
    {
        Start(FourSettings);
        var seen = new List<string>();
        void LookAtMenu()
        {
            var finale = Objects.FindFirst<FinaleCard>()!;
            var setting = LevelLoader.Instance!.CurrentSetting.Value;
            seen.Add($"{setting}@{LevelLoader.Instance.CurrentLevel}{(finale.IsShown ? " finale" : "")}");
            if (!finale.IsShown) return;
            Assert.Equal("All 4 settings done", finale.Summary!.Text);
            // While the finale is up the keys go on past it, and only a second press plays.
            host!.Keyboard.Tap(Key.Enter);
            host.Step(3);
            Assert.False(finale.IsShown);
            Assert.Equal(MenuScene.Name, SceneManager.GetActiveScene().Name);
            // Coming back to the menu does not show it again.
            SceneManager.LoadScene(MenuScene.Name);
            host.Step(2);
            Assert.False(Objects.FindFirst<FinaleCard>()!.IsShown);
        }

        LookAtMenu();
        while (LevelLoader.Instance!.CurrentLevel < 22)
        {
            host!.Keyboard.Tap(Key.Space);
            Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().Name != MenuScene.Name, 20), string.Join(", ", seen));
            do
            {
                var loader = LevelLoader.Instance!;
                loader.CompleteLevel();
                Assert.True(host.StepUntil(() => LevelLoader.Instance is { } next && !ReferenceEquals(next, loader), 30));
                host.Step(2);
            }
            while (SceneManager.GetActiveScene().Name != MenuScene.Name);
            LookAtMenu();
        }

        // Rounds end at counters 12 and 22: Beta is entered at 4 (its room 1), Gamma at 6 and 18 (rooms 1 and 3).
        Assert.Equal(["0@0", "1@4", "2@6", "3@10", "0@12 finale", "1@16", "2@18", "3@20", "0@22 finale"], seen);
        Assert.Equal(22, PlayerPrefs.GetInt(FinaleCard.ShownAtKey));
    }

    [Theory]
    [InlineData(0, 4, -1, true)] // one setting of four rooms, just finished
    [InlineData(0, 3, -1, false)] // still in it
    [InlineData(0, 4, 4, false)] // shown already for this round
    [InlineData(0, 7, 4, false)] // the second round, still in the first setting
    [InlineData(0, 8, 4, true)] // the second round finished
    public void With_a_single_setting_each_pass_through_it_is_a_round(int setting, int level, int shownAt, bool due)
    {
        Start([("Solo", 4)]);
        Assert.Equal(due, FinaleCard.IsDue(LevelLoader.Instance!.GameConfig!, setting, level, shownAt));
    }
}
