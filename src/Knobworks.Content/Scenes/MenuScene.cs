using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.CrossPromo;
using Knobworks.Game.Level;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>The menu: the title, the setting the player is in with the level reached, and the play button.</summary>
public static class MenuScene
{
    public const string Name = "Menu";
    public const string ConfigPath = "Game/GameConfig";

    private static readonly Color Ink = Color.Hex("#2B2A33");
    private static readonly Color Accent = Color.Hex("#E4572E");

    public static void Build(SceneBuilder scene)
    {
        GameArt.EnsureRegistered();
        // The cards and the gauge show every setting's pictures, not only the first one's.
        GameSettings.EnsureArtRegistered();

        var camera = scene.Create<Camera>("Main Camera");
        camera.SetGradientBackground(Color.Hex("#F6DCC0"), Color.Hex("#B7C8DE"));

        SaveProblemNotice.Ensure(scene);
        var loader = scene.Create<LevelLoader>("LevelLoader");
        loader.config = GameConfig.Load(ConfigPath, ShowroomScene.Name);
        var setuper = scene.Create<ButtonSetuper>("Level Buttons");
        var view = scene.Create<MenuView>("Menu View");

        var canvas = scene.Create<Canvas>("Canvas");
        var root = canvas.Transform;
        Label(scene, root, "Title", "Knobworks", 150, Ink, bold: true)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 190), new Vector2(0, -300));
        Label(scene, root, "Tagline", "Turn it, flip it, press it — find what the devices want.", 40, Ink.WithAlpha(0.7f))
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 120), new Vector2(0, -470));

        // Play starts the current setting; it sits on that setting's card, which is made on the first frame.
        var play = Box(scene, root, "Play Button", Accent, 60);
        var button = play.GameObject.AddComponent<UIButton>();
        setuper.startLevelButtons.Add(button);
        view.PlayButton = button;
        var row = play.GameObject.AddComponent<HorizontalLayout>();
        row.Spacing = 24;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var playIcon = Picture(scene, play.Transform, "Icon", GameArt.Play, Color.White);
        playIcon.RectTransform.SizeDelta = new Vector2(64, 64);
        Label(scene, play.Transform, "Label", "Play", 60, Color.White, bold: true).RectTransform.SizeDelta = new Vector2(200, 90);
        view.Cards = MenuSettingCards.Build(scene, root, button);

        view.SoundSettings = BuildSoundAndProgress(scene, root);
        view.Promo = MenuPromo.Build(scene, root); // the cross-promotion window under the card
        BuildQuitDialog(scene, root, view);
        view.Privacy = PrivacyCard.Build(scene, root); // Data & privacy: its button and card
        MenuShelf.Build(scene, root); // the items shelf: one keepsake per finished setting
        view.Finale = MenuFinale.Build(scene, root); // over everything, on the first menu after the last setting

        // The dimmed screens go over every button, card and the shelf, in the order they can stack.
        foreach (var modal in new[] { view.SoundSettings.Dialog, view.Privacy.Card, view.QuitDialog, view.Finale.Card })
            modal?.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// The menu's own configured sound manager (its music, and the mute button's switch), the sound button,
    /// the sound settings card and the progress card with the stage strip and the next-setting gauge.
    /// </summary>
    private static SoundSettingsCard BuildSoundAndProgress(SceneBuilder scene, Transform root)
    {
        SceneSound.Build(scene, haptics: false);
        SoundToggle.Build(scene, root, new Vector2(0f, 1f), new Vector2(60, -60), 104);
        MenuProgress.Build(scene, root);
        return MenuSettingsCard.Build(scene, root);
    }

    /// <summary>Esc on the menu asks before quitting: a dimmed screen with a card and two buttons.</summary>
    private static void BuildQuitDialog(SceneBuilder scene, Transform root, MenuView view)
    {
        var shade = Box(scene, root, "Quit Dialog", Ink.WithAlpha(0.55f), 0);
        shade.RectTransform.Stretch();
        var card = Box(scene, shade.Transform, "Quit Card", Color.White, 56);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 460));
        Label(scene, card.Transform, "Question", "Leave Knobworks?", 64, Ink, bold: true)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 100), new Vector2(0, -70));
        Label(scene, card.Transform, "Reassurance", "Your place is saved.", 42, Ink.WithAlpha(0.7f))
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 70), new Vector2(0, -175));

        var stay = Box(scene, card.Transform, "Stay Button", Ink.WithAlpha(0.1f), 50);
        stay.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(330, 120), new Vector2(-185, 60));
        Label(scene, stay.Transform, "Label", "Stay", 52, Ink, bold: true).RectTransform.Stretch();
        var quit = Box(scene, card.Transform, "Quit Button", Accent, 50);
        quit.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(330, 120), new Vector2(185, 60));
        Label(scene, quit.Transform, "Label", "Quit", 52, Color.White, bold: true).RectTransform.Stretch();

        view.QuitDialog = shade.GameObject;
        view.StayButton = stay.GameObject.AddComponent<UIButton>();
        view.QuitButton = quit.GameObject.AddComponent<UIButton>();
        shade.GameObject.SetActive(false);
    }
}

/// <summary>
/// Runs the menu: the setting cards with the player's place (the current setting's name, picture and level),
/// Play by click or by Enter / Space, and Esc's quit question.
/// </summary>
public sealed class MenuView : Behaviour
{
    public UIImage? SettingIcon { get; set; }
    public UIText? SettingName { get; set; }
    public UIText? LevelText { get; set; }
    public UIButton? PlayButton { get; set; }
    public SettingCardsView? Cards { get; set; }
    public GameObject? QuitDialog { get; set; }
    public UIButton? StayButton { get; set; }
    public UIButton? QuitButton { get; set; }
    public SoundSettingsCard? SoundSettings { get; set; }
    public PrivacyView? Privacy { get; set; }
    public VideoWindowView? Promo { get; set; }
    public FinaleCard? Finale { get; set; }

    private Action? onBack;

    /// <summary>Whether the quit question is on screen.</summary>
    public bool IsAskingToQuit => QuitDialog is { IsAlive: true } dialog && dialog.ActiveSelf;

    /// <summary>
    /// Whether something lies over the menu that the keys must not reach past: the quit question, the sound
    /// settings, the privacy card, a playing promo, the finale, or a modal of the publisher layer (the consent
    /// dialog, a full-screen ad), which holds the back key while it is up.
    /// </summary>
    public bool IsCovered =>
        IsAskingToQuit || SoundSettings is { IsOpen: true } || Privacy is { IsOpen: true } || Promo is { IsShown: true }
        || Finale is { IsShown: true } || AppWindow.IsBackCaptured;

    protected override void OnEnable()
    {
        onBack ??= HandleBack;
        AppWindow.BackRequested += onBack;
    }

    protected override void OnDisable()
    {
        if (onBack is not null) AppWindow.BackRequested -= onBack;
    }

    /// <summary>Esc: ask before quitting; a second Esc while asking means "stay".</summary>
    public void HandleBack() => QuitDialog?.SetActive(!IsAskingToQuit);

    protected override void Start()
    {
        StayButton?.onClick.AddListener(() => QuitDialog?.SetActive(false));
        QuitButton?.onClick.AddListener(Application.Quit);
        var current = Cards?.Build();
        if (current is null)
        {
            if (PlayButton is not null) PlayButton.Interactable = false;
            return;
        }
        SettingIcon = current.Icon;
        SettingName = current.NameText;
        LevelText = current.LevelText;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Enter) && !Input.GetKeyDown(Key.Space)) return;
        // The finale's one button is the way on; the keys press it as they press Play.
        if (Finale is { IsShown: true } finale)
        {
            finale.GoOn();
            return;
        }
        if (!IsCovered) PlayButton?.Click();
    }
}
