using System.Globalization;
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Level;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>
/// The card that thanks the player when the last setting is finished: every setting done, the shelf complete,
/// and a button to go on, after which the settings start again from the first.
/// </summary>
public static class MenuFinale
{
    private static readonly Color Ink = Color.Hex("#2B2A33");
    private static readonly Color Accent = Color.Hex("#E4572E");

    public static FinaleCard Build(SceneBuilder scene, Transform root)
    {
        GameArt.EnsureRegistered();
        var shade = Box(scene, root, "Finale", Ink.WithAlpha(0.6f), 0);
        shade.RectTransform.Stretch();
        var card = Box(scene, shade.Transform, "Finale Card", Color.White, 56);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 1160));

        var glow = Picture(scene, card.Transform, "Glow", GameArt.Glow, Color.Hex("#F2C14E").WithAlpha(0.55f));
        glow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(300, 300), new Vector2(0, -20));
        Picture(scene, card.Transform, "Star", GameArt.Star, Color.Hex("#F2C14E"))
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(180, 180), new Vector2(0, -80));
        Label(scene, card.Transform, "Thanks", "Thank you!", 100, Ink, bold: true)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840, 130), new Vector2(0, -290));
        var summary = Label(scene, card.Transform, "Summary", "", 56, Accent, bold: true);
        summary.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(840, 80), new Vector2(0, -430));
        Label(scene, card.Transform, "Message", "You found what every device wanted. Thanks for playing Knobworks.", 40, Ink.WithAlpha(0.75f))
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 120), new Vector2(0, -520));

        var shelf = Box(scene, card.Transform, "Finale Shelf", Ink.WithAlpha(0.05f), 30);
        shelf.RaycastTarget = false;
        shelf.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700, 160), new Vector2(0, -670));
        var plank = Box(scene, shelf.Transform, "Plank", Color.Hex("#A8774F"), 6);
        plank.RaycastTarget = false;
        plank.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(660, 18), new Vector2(0, 16));

        Label(scene, card.Transform, "Again", "The rooms start again from the first setting, with new targets.", 36, Ink.WithAlpha(0.6f))
            .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(760, 110), new Vector2(0, 200));
        var button = Box(scene, card.Transform, "Play On Button", Accent, 60);
        button.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(480, 120), new Vector2(0, 60));
        Label(scene, button.Transform, "Label", "Play on", 58, Color.White, bold: true).RectTransform.Stretch();

        var holder = scene.Create("Finale Watch", root);
        var finale = holder.AddComponent<FinaleCard>();
        finale.Card = shade.GameObject;
        finale.Summary = summary;
        finale.Shelf = shelf.Transform;
        finale.GoOnButton = button.GameObject.AddComponent<UIButton>();
        shade.GameObject.SetActive(false);
        return finale;
    }
}

/// <summary>Shows the finale card once per round of the settings, on the first menu after the last setting is finished.</summary>
public sealed class FinaleCard : Behaviour
{
    /// <summary>The level counter at which the finale was last shown; absent until it first is.</summary>
    public const string ShownAtKey = "FINALE_SHOWN_LVL";

    public GameObject? Card { get; set; }
    public UIText? Summary { get; set; }
    public Transform? Shelf { get; set; }
    public UIButton? GoOnButton { get; set; }

    private IDisposable? backCapture;

    public bool IsShown => Card is { IsAlive: true } card && card.ActiveSelf;

    protected override void Start()
    {
        GoOnButton?.onClick.AddListener(GoOn);
        var loader = LevelLoader.Instance;
        if (loader?.GameConfig is not { } config) return;
        var level = loader.CurrentLevel;
        if (!IsDue(config, loader.CurrentSetting.Value, level, PlayerPrefs.GetInt(ShownAtKey, -1))) return;
        // Stored as it is shown, so leaving the game with the card up does not bring it back.
        PlayerPrefs.SetInt(ShownAtKey, level);
        Show(config.SettingCount);
    }

    /// <summary>
    /// Whether the finale is due now. Finishing the last setting makes the first one current again (and every
    /// setting is open by then), so the place to look for is: setting 0 current, every setting unlocked, and the
    /// level counter past the stretch of the first setting that began where the finale was last shown (at 0 when
    /// it never was). Within one round the counter stays inside that stretch while the first setting is current;
    /// it is past it only when the order has been played through again. So the card shows on the first menu after
    /// each round and not again on later visits; on a new installation the counter is 0 and it never shows.
    /// </summary>
    /// <param name="shownAt">The counter stored when the finale was last shown, or a negative number when it never was.</param>
    public static bool IsDue(GameConfig config, int currentSetting, int level, int shownAt)
    {
        if (currentSetting != 0 || level <= 0) return false;
        var count = config.SettingCount;
        for (var i = 1; i < count; i++)
            if (config.IsSettingLocked(i)) return false;
        var first = Math.Max(config.GetSettings() is [{ } s, ..] ? s.ScenesCount : 1, 1);
        var from = Math.Max(shownAt, 0);
        // The first setting, entered at counter `from`, is left at the next multiple of its level count.
        var stretchEnd = ((long)from / first + 1) * first;
        return level >= stretchEnd;
    }

    private void Show(int settings)
    {
        if (Summary is not null)
            Summary.Text = settings == 1 ? "Every room done" : $"All {settings.ToString(CultureInfo.InvariantCulture)} settings done";
        FillShelf(settings);
        Card?.SetActive(true);
        // Esc goes on as the button does, and does not reach the menu's quit question.
        backCapture ??= AppWindow.CaptureBack(GoOn);
        Log.Info($"Finale shown: {Summary?.Text ?? "every setting done"}.");
    }

    /// <summary>One keepsake per setting, all in place: the shelf complete.</summary>
    private void FillShelf(int settings)
    {
        if (Shelf is null) return;
        var keepsakes = MenuShelf.Items();
        var items = Math.Clamp(settings, 1, keepsakes.Count);
        var spacing = Math.Min(150f, 620f / items);
        var size = Math.Min(104f, spacing - 16f);
        for (var i = 0; i < items; i++)
        {
            var (sprite, colour) = keepsakes[i];
            var go = new GameObject($"Keepsake {i + 1}");
            go.Transform.SetParent(Shelf, false);
            go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(size, size), new Vector2((i - (items - 1) * 0.5f) * spacing, 36));
            var img = go.AddComponent<UIImage>();
            img.Sprite = Sprites.Get(sprite);
            img.Color = Color.Hex(colour);
            img.RaycastTarget = false;
        }
    }

    /// <summary>Closes the card: the menu under it shows the first setting again.</summary>
    public void GoOn()
    {
        backCapture?.Dispose();
        backCapture = null;
        Card?.SetActive(false);
    }

    protected override void OnDestroy() => backCapture?.Dispose();
}
