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
/// progress bar with a face that reacts to each change, the sound button under home and the hint button under
/// restart, at the bottom right a "Skip" button marked as an ad
/// while the level is played, and at the bottom a "Next" button with a word of praise that stay hidden until
/// the level is won.
/// </summary>
/// <remarks>
/// Touches reach the UI and the devices alike, so the buttons sit in the bands above and below the devices.
/// "Next" and "Skip" offer their action to the ad policy ("ON_COMPLETE_PREPARE", "ON_SKIP_PREPARE"): Next may
/// show an interstitial first, Skip trades a rewarded ad for the level and is greyed out while none is loaded.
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
        var back = canvas.GameObject.AddComponent<BackToMenu>();

        // The top band: home, the level's number, restart.
        var titleCard = Box(scene, root, "Title Card", new Color(1, 1, 1, 0.82f), 48);
        titleCard.RaycastTarget = false;
        titleCard.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420, 110), new Vector2(0, -70));
        screen.Title = Label(scene, titleCard.Transform, "Level Title", "Level", 60, Ink, bold: true);
        screen.Title.RectTransform.Stretch();
        var number = screen.Title.GameObject.AddComponent<LevelNumberText>();
        number.prefix = "Level ";
        number.add = 1;

        BuildProgress(scene, root, screen);

        screen.HomeButton = RoundButton(scene, root, "Home Button", LevelArt.Home, Ink, new Vector2(0f, 1f), new Vector2(60, -60));
        screen.HomeButton.onClick.AddListener(back.GoToMenu);
        screen.RestartButton = RoundButton(scene, root, "Restart Button", LevelArt.Restart, Accent, new Vector2(1f, 1f), new Vector2(-60, -60));
        setuper.restartLevelButtons.Add(screen.RestartButton);
        screen.MuteButton = SoundToggle.Build(scene, root, new Vector2(0f, 1f), new Vector2(60, -230), 104);
        // The hint mirrors the sound button, under restart.
        screen.HintButton = HintButton.Build(scene, root, new Vector2(1f, 1f), new Vector2(-60, -230), 104);

        screen.SkipButton = SkipButton(scene, root);
        setuper.skipNextLevelButtons.Add(screen.SkipButton);

        // The bottom band, shown on the win: a card with praise and the button to the next level.
        // Opaque, with a warm rim so it stands off a pale room as well as a dark one.
        var card = Box(scene, root, "Win Panel", Color.Hex("#D9CBB4"), 56);
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(820, 330), new Vector2(0, 80));
        var cardFace = Box(scene, card.Transform, "Win Panel Face", Color.White, 50);
        cardFace.RaycastTarget = false;
        cardFace.RectTransform.Stretch(6);
        card.GameObject.AddComponent<VantorSdk.Ads.KeepClearOfBanner>();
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
        screen.WinMoment = canvas.GameObject.AddComponent<WinMoment>();
        screen.WinMoment.card = card.RectTransform;
        screen.WinMoment.burst = WinMoment.MakeBurst(scene);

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

        // One segment per target, so a single target's step shows.
        var segments = card.GameObject.AddComponent<ProgressSegments>();
        segments.track = track.RectTransform;
        segments.gapColor = new Color(1, 1, 1, 0.95f);
        screen.Segments = segments;

        var bar = card.GameObject.AddComponent<ProgressBar>();
        bar.backgroundFill = back;
        bar.middlegroundFill = front;
        bar.duration = ProgressDuration;
        bar.mainColor = Go;
        bar.increaseColor = GoLight;
        bar.decreaseColor = Accent;
        screen.ProgressBar = bar;

        // The face sits just right of the bar, clear of the restart button.
        var holder = scene.Create("Progress Reaction", root);
        holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(84, 84), new Vector2(262, -181));
        var react = holder.AddComponent<ProgressReact>();
        react.progressReact = [Face(scene, holder.Transform, "Happy", ReactionArt.Happy), Face(scene, holder.Transform, "Delighted", ReactionArt.Delighted)];
        react.regressReact = [Face(scene, holder.Transform, "Unsure", ReactionArt.Unsure), Face(scene, holder.Transform, "Sad", ReactionArt.Sad)];
        screen.Reaction = react;

        // Until the first step the face shows calm, so the player sees it from the first frame.
        var start = holder.AddComponent<StartFace>();
        start.react = react;
        start.face = Face(scene, holder.Transform, "Calm", ReactionArt.Happy).GameObject;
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

    /// <summary>
    /// The bottom-right "Skip" pill with a small "AD" tag on its corner: watching a rewarded ad skips the level.
    /// It rides above the banner and is only usable while a rewarded ad is loaded.
    /// </summary>
    private static UIButton SkipButton(SceneBuilder scene, Transform parent)
    {
        var face = Box(scene, parent, "Skip Button", new Color(1, 1, 1, 0.9f), 55);
        face.RectTransform.Place(new Vector2(1f, 0f), new Vector2(270, 110), new Vector2(-50, 60));
        face.GameObject.AddComponent<VantorSdk.Ads.KeepClearOfBanner>();
        var button = face.GameObject.AddComponent<UIButton>();
        face.GameObject.AddComponent<VantorSdk.Ads.RewardedAdButton>();
        var content = scene.Create("Content", face.Transform);
        content.AddComponent<RectTransform>().Stretch();
        var row = content.AddComponent<HorizontalLayout>();
        row.Spacing = 12;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        Label(scene, content.Transform, "Label", "Skip", 50, Ink, bold: true).RectTransform.SizeDelta = new Vector2(120, 80);
        Picture(scene, content.Transform, "Icon", LevelArt.Next, Ink).RectTransform.SizeDelta = new Vector2(52, 52);
        var tag = Box(scene, face.Transform, "Ad Tag", Color.Hex("#F2C14E"), 14);
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(64, 38), new Vector2(-12, 14));
        Label(scene, tag.Transform, "Ad", "AD", 26, Ink, bold: true).RectTransform.Stretch();
        return button;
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
    public UIButton? SkipButton { get; set; }
    public GameObject? WinPanel { get; set; }
    public UIText? Praise { get; set; }
    public ProgressBar? ProgressBar { get; set; }
    public ProgressReact? Reaction { get; set; }
    public ProgressSegments? Segments { get; set; }
    public UIMuteToogle? MuteButton { get; set; }
    public HintButton? HintButton { get; set; }
    public WinMoment? WinMoment { get; set; }

    /// <summary>Whether the win has been shown.</summary>
    public bool IsWinShown => WinPanel is { IsAlive: true } panel && panel.ActiveSelf;

    /// <summary>Shows the praise and the "Next" button in place of "Skip"; "ON_WIN" may come again, which changes nothing.</summary>
    public void ShowWin()
    {
        if (WinPanel is not { IsAlive: true } panel || panel.ActiveSelf) return;
        panel.SetActive(true);
        WinMoment?.Play();
        if (SkipButton is { IsAlive: true } skip) skip.GameObject.SetActive(false);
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
