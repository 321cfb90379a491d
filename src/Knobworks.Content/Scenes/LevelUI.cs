using System.Globalization;
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>
/// The level screen: the level's number at the top between a home button and a restart button, under it the
/// progress bar with a face that reacts to each change, and at the bottom a "Next" button with a word of praise
/// that stay hidden until the level is won.
/// </summary>
/// <remarks>
/// Touches reach the UI and the devices alike, so the buttons sit in the bands above and below the devices.
/// The complete button runs through <see cref="ButtonSetuper"/> in debug mode: nothing answers
/// "ON_COMPLETE_PREPARE" until the in-game ad policy exists, and without debug the button would do nothing.
/// </remarks>
public static class LevelUI
{
    public static readonly Color Ink = Color.Hex("#2B2A33");
    public static readonly Color Accent = Color.Hex("#E4572E");
    public static readonly Color Go = Color.Hex("#3FA45B");
    public static readonly Color GoLight = Color.Hex("#A6DDB3");

    /// <summary>Seconds the bar takes to catch up with a change.</summary>
    public const float ProgressDuration = 0.45f;

    public static LevelScreen Build(SceneBuilder scene)
    {
        ReactionArt.EnsureRegistered();
        var canvas = scene.Create<Canvas>("Level Canvas");
        var root = canvas.Transform;
        var screen = canvas.GameObject.AddComponent<LevelScreen>();
        var setuper = canvas.GameObject.AddComponent<ButtonSetuper>();
        setuper.debug = true;
        var back = canvas.GameObject.AddComponent<BackToMenu>();

        // The top band: home, the level's number, restart.
        var titleCard = Box(scene, root, "Title Card", new Color(1, 1, 1, 0.82f), 48);
        titleCard.RaycastTarget = false;
        titleCard.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420, 110), new Vector2(0, -70));
        screen.Title = Label(scene, titleCard.Transform, "Level Title", "Level", 60, Ink, bold: true);
        screen.Title.RectTransform.Stretch();

        BuildProgress(scene, root, screen);

        screen.HomeButton = RoundButton(scene, root, "Home Button", LevelArt.Home, Ink, new Vector2(0f, 1f), new Vector2(60, -60));
        screen.HomeButton.onClick.AddListener(back.GoToMenu);
        screen.RestartButton = RoundButton(scene, root, "Restart Button", LevelArt.Restart, Accent, new Vector2(1f, 1f), new Vector2(-60, -60));
        setuper.restartLevelButtons.Add(screen.RestartButton);

        // The bottom band, shown on the win: a card with praise and the button to the next level.
        var card = Box(scene, root, "Win Panel", new Color(1, 1, 1, 0.9f), 56);
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(820, 330), new Vector2(0, 80));
        var win = card.GameObject;
        screen.WinPanel = win;
        var praiseRow = scene.Create("Praise Row", win.Transform);
        praiseRow.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(760, 120), new Vector2(0, -18));
        var praiseLayout = praiseRow.AddComponent<HorizontalLayout>();
        praiseLayout.Spacing = 20;
        praiseLayout.ChildAlignment = TextAnchor.MiddleCenter;
        Picture(scene, praiseRow.Transform, "Check", GameArt.Check, Go).RectTransform.SizeDelta = new Vector2(76, 76);
        var praise = Label(scene, praiseRow.Transform, "Praise", "Well done!", 72, Ink, bold: true);
        praise.RectTransform.SizeDelta = new Vector2(420, 110);
        screen.Praise = praise;
        var next = Box(scene, win.Transform, "Next Button", Go, 70);
        next.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560, 150), new Vector2(0, 36));
        screen.NextButton = next.GameObject.AddComponent<UIButton>();
        setuper.completeLevelButtons.Add(screen.NextButton);
        var row = next.GameObject.AddComponent<HorizontalLayout>();
        row.Spacing = 26;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        Label(scene, next.Transform, "Label", "Next", 64, Color.White, bold: true).RectTransform.SizeDelta = new Vector2(180, 90);
        Picture(scene, next.Transform, "Icon", LevelArt.Next, Color.White).RectTransform.SizeDelta = new Vector2(70, 70);
        win.SetActive(false);

        // The canvas stays active all level, so the subscription lives as long as the scene.
        var onWin = canvas.GameObject.AddComponent<EventSubscriber>();
        onWin.eventName = EventNames.OnWin;
        onWin.onEvent.AddListener(screen.ShowWin);
        return screen;
    }

    /// <summary>
    /// The bar under the title card and the face beside it. Neither takes touches: they lie in the top band
    /// with the buttons, above the devices.
    /// </summary>
    private static void BuildProgress(SceneBuilder scene, Transform root, LevelScreen screen)
    {
        var card = Box(scene, root, "Progress Card", new Color(1, 1, 1, 0.82f), 27);
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420, 54), new Vector2(0, -196));
        var track = Box(scene, card.Transform, "Progress Track", Ink.WithAlpha(0.1f), 17);
        track.RaycastTarget = false;
        track.RectTransform.Stretch(10);
        var back = Fill(scene, track.Transform, "Progress Back");
        var front = Fill(scene, track.Transform, "Progress Fill");

        var bar = card.GameObject.AddComponent<ProgressBar>();
        bar.backgroundFill = back;
        bar.middlegroundFill = front;
        bar.duration = ProgressDuration;
        bar.mainColor = Go;
        bar.increaseColor = GoLight;
        bar.decreaseColor = Accent;
        screen.ProgressBar = bar;

        // The face sits just right of the bar, clear of the restart button; it appears at the first change.
        var holder = scene.Create("Progress Reaction", root);
        holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(84, 84), new Vector2(262, -181));
        var react = holder.AddComponent<ProgressReact>();
        react.progressReact = [Face(scene, holder.Transform, "Happy", ReactionArt.Happy), Face(scene, holder.Transform, "Delighted", ReactionArt.Delighted)];
        react.regressReact = [Face(scene, holder.Transform, "Unsure", ReactionArt.Unsure), Face(scene, holder.Transform, "Sad", ReactionArt.Sad)];
        screen.Reaction = react;
    }

    private static UIImage Fill(SceneBuilder scene, Transform parent, string name)
    {
        var fill = Box(scene, parent, name, Color.White, 17);
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }

    private static UIImage Face(SceneBuilder scene, Transform parent, string name, string sprite)
    {
        var face = Picture(scene, parent, name, sprite, Color.White);
        face.RectTransform.Stretch();
        face.GameObject.SetActive(false);
        return face;
    }

    /// <summary>A round button with an icon, anchored at a corner of the screen.</summary>
    private static UIButton RoundButton(SceneBuilder scene, Transform parent, string name, string icon, Color color, Vector2 anchor, Vector2 offset)
    {
        var face = Box(scene, parent, name, new Color(1, 1, 1, 0.9f), 70);
        face.RectTransform.Place(anchor, new Vector2(140, 140), offset);
        var button = face.GameObject.AddComponent<UIButton>();
        Picture(scene, face.Transform, "Icon", icon, color).RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(84, 84));
        return button;
    }
}

/// <summary>Runs the level screen: shows the level's number, and the praise and the "Next" button once the level is won.</summary>
public sealed class LevelScreen : Behaviour
{
    public UIText? Title { get; set; }
    public UIButton? HomeButton { get; set; }
    public UIButton? RestartButton { get; set; }
    public UIButton? NextButton { get; set; }
    public GameObject? WinPanel { get; set; }
    public UIText? Praise { get; set; }
    public ProgressBar? ProgressBar { get; set; }
    public ProgressReact? Reaction { get; set; }

    /// <summary>Whether the win has been shown.</summary>
    public bool IsWinShown => WinPanel is { IsAlive: true } panel && panel.ActiveSelf;

    protected override void Start()
    {
        if (Title is null) return;
        var level = LevelLoader.Instance?.CurrentLevel ?? 0;
        Title.Text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows the praise and the "Next" button; "ON_WIN" may come again, which changes nothing.</summary>
    public void ShowWin()
    {
        if (WinPanel is not { IsAlive: true } panel || panel.ActiveSelf) return;
        panel.SetActive(true);
        if (Praise is null) return;
        var shown = Praise.Color;
        Praise.Color = shown.WithAlpha(0f);
        Praise.DoFade(shown.A, 0.35f);
    }
}

/// <summary>Leaves the level (or the showroom) for the menu, from the home button or when the player asks to go back (Esc).</summary>
public sealed class BackToMenu : Behaviour
{
    private Action? onBack;
    private bool leaving;

    protected override void OnEnable()
    {
        onBack ??= GoToMenu;
        AppWindow.BackRequested += onBack;
    }

    protected override void OnDisable()
    {
        if (onBack is not null) AppWindow.BackRequested -= onBack;
    }

    /// <summary>Loads the menu scene named in the game's configuration; the level's place is kept, and a won level counts as completed.</summary>
    public void GoToMenu()
    {
        if (leaving) return;
        leaving = true;
        KeepWin();
        Tweens.KillAll();
        // Found, not created: a scene without a loader (the showroom) goes to the build list's menu.
        var menu = Objects.FindFirst<LevelLoader>()?.GameConfig?.MenuScene;
        SceneManager.LoadScene(string.IsNullOrEmpty(menu) ? MenuScene.Name : menu);
    }

    protected override void OnApplicationQuit() => KeepWin();

    private static void KeepWin()
    {
        if (Objects.FindFirst<LevelController>() is { IsWon: true }) Objects.FindFirst<LevelLoader>()?.KeepWin();
    }
}
