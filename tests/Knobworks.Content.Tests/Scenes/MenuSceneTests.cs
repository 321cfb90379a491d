/*
 * Runs the menu scene on an engine host with the game's build list and the Resources directory
 * beside the test binaries, and checks its texts, its play button, the quit question and its
 * layout. xUnit creates a new instance for each test, so the constructor brings up a menu every
 * time and Dispose ends its host. Taps go through a Finger on that host, so what lies over a
 * button matters.
 */
using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Engine.Assets;

namespace Knobworks.Content.Tests.Scenes;

[Collection("Engine statics")]
public sealed class MenuSceneTests : IDisposable
{
    private readonly EngineHost host;

    public MenuSceneTests()
    {
        host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList, Assets = new DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")) });
        host.LoadScene(MenuScene.Name);
        host.Step(2);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    private void Tap(UIButton button) => new Finger(host).Tap(button);

    [Fact]
    public void The_menu_shows_the_players_place_and_play_starts_the_current_level()
    {
        // The constructor has already loaded a menu, so the scene is loaded again to show this
        // counter. Counter 1 must read "Level 2" and start the second room.
        PlayerPrefs.SetInt("CUR_LVL", 1);
        SceneManager.LoadScene(MenuScene.Name);
        host.Step(2);
        var view = Objects.FindFirst<MenuView>()!;
        Assert.Equal("Household", view.SettingName!.Text);
        Assert.Equal("Level 2", view.LevelText!.Text);

        Tap(view.PlayButton!);

        Assert.True(host.StepUntil(() => SceneManager.GetActiveScene().Name == "Household02", 10));
    }

    [Fact]
    public void Esc_asks_before_quitting_and_stay_or_a_second_esc_goes_back_to_the_menu()
    {
        var view = Objects.FindFirst<MenuView>()!;
        Assert.False(view.IsAskingToQuit);

        AppWindow.RequestBack();
        Assert.True(view.IsAskingToQuit);
        Tap(view.StayButton!);
        Assert.False(view.IsAskingToQuit);
        Assert.False(host.Runtime.QuitRequested);

        // The first request opens the question and the second closes it, with no frame stepped
        // between them: the view answers within the call.
        AppWindow.RequestBack();
        AppWindow.RequestBack();
        Assert.False(view.IsAskingToQuit);

        AppWindow.RequestBack();
        Tap(view.QuitButton!);
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void While_the_question_is_up_the_play_button_cannot_be_reached()
    {
        var view = Objects.FindFirst<MenuView>()!;
        AppWindow.RequestBack();

        Tap(view.PlayButton!);
        // Gives a wrongly started level some frames to load before the scene is checked.
        host.Step(5);

        Assert.Equal(MenuScene.Name, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void The_menu_s_buttons_and_cards_lie_side_by_side_on_the_screen_and_the_promo_window_takes_the_gauge_s_place()
    {
        Rect RectOf(string name) => (Objects.FindObject(name) ?? throw new InvalidOperationException($"no '{name}' on the menu"))
            .GetComponent<RectTransform>()!.ScreenRect;
        var parts = new Dictionary<string, Rect>
        {
            ["sound button"] = Objects.FindFirst<Game.Presentation.Progress.UIMuteToogle>()!.GetComponent<RectTransform>()!.ScreenRect,
            ["privacy button"] = RectOf("Privacy Button"),
            ["settings button"] = RectOf("Settings Button"),
            ["items shelf"] = RectOf("Items Shelf"),
            ["gauge card"] = RectOf("Progress Card"),
        };
        var cards = Objects.FindFirst<SettingCardsView>()!.Cards;
        Assert.NotEmpty(cards);
        // Cards are keyed by object name, so their names must differ from each other and from the
        // keys above; a repeated name would replace an entry and drop it from the check.
        foreach (var card in cards) parts[card.Name] = card.GetComponent<RectTransform>()!.ScreenRect;

        foreach (var (name, rect) in parts)
        {
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= Screen.Width && rect.YMax <= Screen.Height, $"the {name} ({rect}) leaves the screen");
            // The ordinal comparison lets each pair through once and never a part with itself:
            // "gauge card" is tested against "items shelf", but not the other way round.
            foreach (var (other, otherRect) in parts)
                if (string.CompareOrdinal(name, other) < 0)
                    Assert.False(rect.Overlaps(otherRect), $"the {name} ({rect}) lies over the {other} ({otherRect})");
        }
        // Hidden until a promo is ready to play; it then covers the gauge card exactly.
        var promo = Objects.FindAll<RectTransform>(includeInactive: true).Single(r => r.Name == "Promo Window");
        Assert.Equal(parts["gauge card"], promo.ScreenRect);
    }
}
