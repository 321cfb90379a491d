/*
 * Assembles the menu scene and fills in the player's place once it starts. Build creates the
 * camera, the level loader with its configuration, and a canvas with the title, setting card,
 * sound controls, progress card, promo window, quit dialog, privacy card and shelf. It leaves the
 * setting's name, picture and level blank and hands those widgets to a MenuView. The view's Start
 * then reads LevelLoader.Instance, so the loader needs its configuration before that point. While
 * enabled, the view also answers back requests by showing or hiding the quit dialog.
 */
using System.Globalization;
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Level;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>The menu: the title, the setting the player is in with the level reached, and the play button.</summary>
public static class MenuScene
{
    public const string Name = "Menu";
    /// <summary>
    /// Names the configuration that Build loads into this scene's level loader, together with the
    /// showroom scene's name.
    /// </summary>
    public const string ConfigPath = "Game/GameConfig";

    private static readonly Color Ink = Color.Hex("#2B2A33");
    private static readonly Color Accent = Color.Hex("#E4572E");

    /// <summary>
    /// Art is registered first because the pictures below look up their sprites by name while being
    /// built.
    /// </summary>
    public static void Build(SceneBuilder scene)
    {
        GameArt.EnsureRegistered();
        // The cards and the gauge show every setting's own pictures.
        GameSettings.EnsureArtRegistered();

        var camera = scene.Create<Camera>("Main Camera");
        camera.SetGradientBackground(Color.Hex("#F6DCC0"), Color.Hex("#B7C8DE"));

        SaveProblemNotice.Ensure(scene);
        var loader = scene.Create<LevelLoader>("LevelLoader");
        loader.config = GameConfig.Load(ConfigPath, ShowroomScene.Name);
        // The view and the button setuper are created before the widgets, then filled as each one
        // is made further down.
        var setuper = scene.Create<ButtonSetuper>("Level Buttons");
        var view = scene.Create<MenuView>("Menu View");

        var canvas = scene.Create<Canvas>("Canvas");
        var root = canvas.Transform;
        Label(scene, root, "Title", "Knobworks", 150, Ink, bold: true)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 190), new Vector2(0, -300));
        Label(scene, root, "Tagline", "Turn it, flip it, press it — find what the devices want.", 40, Ink.WithAlpha(0.7f))
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 120), new Vector2(0, -470));

        // Spans 270 to -350 around the canvas centre, which leaves 30 units above the progress
        // card's top edge at -380.
        var card = Box(scene, root, "Setting Card", new Color(1, 1, 1, 0.88f), 56);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 620), new Vector2(0, -40));
        // No sprite is set here: MenuView.Start supplies it, and without a current setting the
        // image keeps none.
        var icon = scene.Create<UIImage>("Setting Icon", card.Transform);
        icon.Color = Accent;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(180, 180), new Vector2(0, -60));
        view.SettingIcon = icon;
        view.SettingName = Label(scene, card.Transform, "Setting Name", "", 72, Ink, bold: true);
        view.SettingName.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 100), new Vector2(0, -250));
        view.LevelText = Label(scene, card.Transform, "Level", "", 48, Ink.WithAlpha(0.7f));
        view.LevelText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 70), new Vector2(0, -350));

        // One button serves two owners: the setuper lists it among the buttons that start a level,
        // and the view decides whether it can be pressed. No click listener is added here.
        var play = Box(scene, card.Transform, "Play Button", Accent, 60);
        play.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(520, 130), new Vector2(0, 60));
        var button = play.GameObject.AddComponent<UIButton>();
        setuper.startLevelButtons.Add(button);
        view.PlayButton = button;
        // Icon and label are laid out in a row: 64 + 24 + 200 = 288, centred in the 520 width.
        var row = play.GameObject.AddComponent<HorizontalLayout>();
        row.Spacing = 24;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var playIcon = Picture(scene, play.Transform, "Icon", GameArt.Play, Color.White);
        playIcon.RectTransform.SizeDelta = new Vector2(64, 64);
        Label(scene, play.Transform, "Label", "Play", 60, Color.White, bold: true).RectTransform.SizeDelta = new Vector2(200, 90);

        // The progress card must come before the promo window: both use the same rectangle, and
        // the later sibling is drawn on top, which lets a playing promo cover the gauge.
        BuildSoundAndProgress(scene, root);
        MenuPromo.Build(scene, root); // the cross-promotion window under the card
        BuildQuitDialog(scene, root, view);
        PrivacyCard.Build(scene, root); // Data & privacy: its button and card
        MenuShelf.Build(scene, root); // the items shelf: one keepsake per finished setting
    }

    /// <summary>
    /// The menu's own configured sound manager (its music, and the mute button's switch), the sound button,
    /// the sound settings card and the progress card with the stage strip and the next-setting gauge.
    /// </summary>
    private static void BuildSoundAndProgress(SceneBuilder scene, Transform root)
    {
        SceneSound.Build(scene, haptics: false);
        SoundToggle.Build(scene, root, new Vector2(0f, 1f), new Vector2(60, -60), 104);
        MenuProgress.Build(scene, root);
        MenuSettingsCard.Build(scene, root);
    }

    /// <summary>Esc on the menu asks before quitting: a dimmed screen with a card and two buttons.</summary>
    private static void BuildQuitDialog(SceneBuilder scene, Transform root, MenuView view)
    {
        // The shade fills the canvas and is the parent of the card, so switching this one object
        // shows or hides the whole dialog.
        var shade = Box(scene, root, "Quit Dialog", Ink.WithAlpha(0.55f), 0);
        shade.RectTransform.Stretch();
        var card = Box(scene, shade.Transform, "Quit Card", Color.White, 56);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 460));
        Label(scene, card.Transform, "Question", "Leave Knobworks?", 64, Ink, bold: true)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 100), new Vector2(0, -70));
        Label(scene, card.Transform, "Reassurance", "Your place is saved.", 42, Ink.WithAlpha(0.7f))
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 70), new Vector2(0, -175));

        // The buttons are 330 wide and centred at -185 and 185, which leaves a gap of 40 between
        // them.
        var stay = Box(scene, card.Transform, "Stay Button", Ink.WithAlpha(0.1f), 50);
        stay.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(330, 120), new Vector2(-185, 60));
        Label(scene, stay.Transform, "Label", "Stay", 52, Ink, bold: true).RectTransform.Stretch();
        var quit = Box(scene, card.Transform, "Quit Button", Accent, 50);
        quit.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(330, 120), new Vector2(185, 60));
        Label(scene, quit.Transform, "Label", "Quit", 52, Color.White, bold: true).RectTransform.Stretch();

        // The click handlers are added in MenuView.Start. The view lives on its own active object,
        // so its Start runs even though the dialog is hidden here.
        view.QuitDialog = shade.GameObject;
        view.StayButton = stay.GameObject.AddComponent<UIButton>();
        view.QuitButton = quit.GameObject.AddComponent<UIButton>();
        shade.GameObject.SetActive(false);
    }
}

/// <summary>Shows the player's place on the menu: the current setting's name and picture and the level reached.</summary>
public sealed class MenuView : Behaviour
{
    /// <summary>
    /// Build sets these properties; Start checks each for null before use, so a menu lacking some
    /// of the widgets still starts.
    /// </summary>
    public UIImage? SettingIcon { get; set; }
    public UIText? SettingName { get; set; }
    public UIText? LevelText { get; set; }
    public UIButton? PlayButton { get; set; }
    public GameObject? QuitDialog { get; set; }
    public UIButton? StayButton { get; set; }
    public UIButton? QuitButton { get; set; }

    /// <summary>
    /// Created on the first enable and then kept, so OnDisable removes the same delegate that
    /// OnEnable added.
    /// </summary>
    private Action? onBack;

    /// <summary>Whether the quit question is on screen.</summary>
    public bool IsAskingToQuit => QuitDialog is { IsAlive: true } dialog && dialog.ActiveSelf;

    /// <summary>
    /// BackRequested belongs to the AppWindow type, not to this scene, so each subscription has to
    /// be matched by the removal in OnDisable; otherwise a disabled view would go on answering Esc.
    /// </summary>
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

    /// <summary>
    /// Without a loader or a current setting the name reads "No levels" and the play button is
    /// disabled; without a loader the level text also stays empty.
    /// </summary>
    protected override void Start()
    {
        StayButton?.onClick.AddListener(() => QuitDialog?.SetActive(false));
        QuitButton?.onClick.AddListener(Application.Quit);
        var loader = LevelLoader.Instance;
        var setting = loader?.Setting;
        if (SettingName is not null) SettingName.Text = setting?.Name ?? "No levels";
        // The counter starts at 0, so a stored 0 is shown as "Level 1". It is the loader's running
        // level, not the position within the setting.
        if (LevelText is not null && loader is not null)
            LevelText.Text = "Level " + (loader.CurrentLevel + 1).ToString(CultureInfo.InvariantCulture);
        if (SettingIcon is not null && setting is not null) SettingIcon.Sprite = Sprites.Get(setting.Icon);
        // Playing needs both a current setting and a loaded configuration; if either is missing
        // the button stays visible but cannot be pressed.
        if (PlayButton is not null) PlayButton.Interactable = setting is not null && loader?.GameConfig is not null;
    }
}
