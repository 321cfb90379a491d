using System.Numerics;
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;

namespace Knobworks.Autoplay.Tests;

/// <summary>The bot pressing on through a card that covers the button it wants, and leaving alone what is no card.</summary>
[Collection("Engine statics")]
public sealed class CoveringCardTests
{
    private sealed class Menu
    {
        public UIButton Play = null!;
        public UIButton? Other;
        public UIButton? GoOn;
        public GameObject? Card;
        public int PlayClicks, OtherClicks, GoOnClicks;
    }

    /// <param name="card">"none"; "card" (a backdrop and a panel with a go-on button that closes it); "bare" (a card without a button); "label" (a text over Play, on the screen's own canvas).</param>
    private static (AutoplayScene Scene, Menu Menu) Build(string card)
    {
        var menu = new Menu();
        var scene = new AutoplayScene(s =>
        {
            var canvas = s.Create<Canvas>("Canvas");
            var screen = s.Create("Screen", canvas.Transform);
            screen.AddComponent<RectTransform>().Stretch();
            menu.Play = Button(s, "Play", screen.Transform, new Vector2(0.5f, 0.3f));
            menu.Other = Button(s, "Sound", screen.Transform, new Vector2(0.2f, 0.9f));
            if (card == "label")
            {
                var label = s.Create<UIText>("Play label", screen.Transform);
                label.RectTransform.Place(new Vector2(0.5f, 0.3f), new Vector2(160f, 40f));
                label.Text = "Play";
            }
            if (card is "card" or "bare")
            {
                menu.Card = s.Create("Finale", canvas.Transform);
                menu.Card.AddComponent<RectTransform>().Stretch();
                // A backdrop over the whole screen, as a dialog has, then its panel.
                s.Create<UIImage>("Backdrop", menu.Card.Transform).RectTransform.Stretch();
                var panel = s.Create<UIImage>("Panel", menu.Card.Transform);
                panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 500f));
                if (card == "card") menu.GoOn = Button(s, "Go on", panel.Transform, new Vector2(0.5f, 0.2f));
            }
        });
        menu.Play.onClick.AddListener(() => menu.PlayClicks++);
        menu.Other!.onClick.AddListener(() => menu.OtherClicks++);
        menu.GoOn?.onClick.AddListener(() =>
        {
            menu.GoOnClicks++;
            menu.Card!.SetActive(false);
        });
        scene.Host.Step(2);
        return (scene, menu);
    }

    private static UIButton Button(SceneBuilder s, string name, Transform parent, Vector2 anchor)
    {
        var image = s.Create<UIImage>(name, parent);
        image.RectTransform.Place(anchor, new Vector2(200f, 80f));
        return image.GameObject.AddComponent<UIButton>();
    }

    [Theory]
    // The card's go-on button is pressed, once; the card goes and Play can be pressed.
    [InlineData("card", true, 1)]
    // Nothing over Play, or only its own screen's label: nothing to clear, nothing else pressed.
    [InlineData("none", false, 0)]
    [InlineData("label", false, 0)]
    // A card without a button cannot be cleared by a tap.
    [InlineData("bare", false, 0)]
    public void Only_a_card_over_the_button_is_cleared_and_by_its_own_button(string card, bool dismissed, int goOnClicks)
    {
        var (scene, menu) = Build(card);
        using var _ = scene;

        Assert.Equal(dismissed, CoveringCard.Dismiss(scene.Finger, menu.Play, 120));

        Assert.Equal(goOnClicks, menu.GoOnClicks);
        Assert.Equal(0, menu.OtherClicks);
        Assert.Equal(0, menu.PlayClicks);
        var playable = ButtonPresser.Press(scene.Finger, menu.Play, 60);
        Assert.Equal(card != "bare", playable);
        Assert.Equal(playable ? 1 : 0, menu.PlayClicks);
    }

    [Theory]
    // The card's button only closes it: the bot then presses Play.
    [InlineData(false)]
    // The card's button goes on to the level itself: Play is not pressed a second time.
    [InlineData(true)]
    public void On_the_menu_the_bot_presses_on_through_a_card_over_Play_and_starts_the_level_once(bool cardStartsTheLevel)
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            BuildList = GameScenes.BuildList,
            Seed = 1,
            Assets = new DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")),
        });
        host.LoadScene(MenuScene.Name);
        host.Step(2);
        var loader = Objects.FindFirst<LevelLoader>()!;
        var play = Objects.FindAll<ButtonSetuper>().SelectMany(b => b.startLevelButtons).First();
        var starts = 0;
        loader.GameObject.Subscribe(EventNames.OnLevelStart, (_, _) => starts++);

        // A card over the whole menu, drawn last, with one button to go on.
        var card = new GameObject("Card");
        card.Transform.SetParent(play.GetComponentInParent<Canvas>()!.Transform, false);
        card.AddComponent<RectTransform>().Stretch();
        card.AddComponent<UIImage>();
        var button = new GameObject("Go on").AddComponent<UIImage>();
        button.Transform.SetParent(card.Transform, false);
        button.RectTransform.Place(new Vector2(0.5f, 0.8f), new Vector2(300f, 100f));
        button.GameObject.AddComponent<UIButton>().onClick.AddListener(() =>
        {
            card.SetActive(false);
            if (cardStartsTheLevel) loader.StartLevel();
        });
        host.Step(2);
        Assert.False(ButtonPresser.TryFindSpot(play, play.GetComponent<RectTransform>()!.ScreenRect, out _), "the card does not cover Play");

        Assert.True(AutoplayBot.PressStart(new Finger(host)));

        Assert.True(host.StepUntil(() => Objects.FindFirst<LevelController>() is not null, 60), $"still in {SceneManager.GetActiveScene().Name}");
        Assert.Equal(1, starts);
    }
}
