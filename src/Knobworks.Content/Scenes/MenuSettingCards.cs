using System.Globalization;
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;

namespace Knobworks.Content.Scenes;

/// <summary>How a setting stands for the player: the one being played, one open (finished at least once) or one still locked.</summary>
public enum SettingStanding { Current, Open, Locked }

/// <summary>
/// The menu's setting cards: one per setting of the game configuration, in play order, read when the menu starts.
/// The current setting's card is the large one, with the level reached and the play button; the others are
/// compact rows. Every card shows the setting's icon, name, lock and stage strip.
/// </summary>
public static class MenuSettingCards
{
    /// <summary>The band the cards share on the menu canvas, below the items shelf and above the gauge card.</summary>
    public const float Width = 820, Height = 620, Top = 700;

    public const float CurrentHeight = 310, Gap = 12, MaxCompactHeight = 100, MinCompactHeight = 60;

    /// <summary>Adds the (empty) band; its cards are made on the menu's first frame, and <paramref name="play"/> moves onto the current one.</summary>
    public static SettingCardsView Build(SceneBuilder scene, Transform root, UIButton play)
    {
        MenuArt.EnsureRegistered();
        var band = scene.Create("Setting Cards", root);
        band.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(Width, Height), new Vector2(0, -Top));
        var view = band.AddComponent<SettingCardsView>();
        view.PlayButton = play;
        play.Transform.SetParent(band.Transform, false);
        return view;
    }

    /// <summary>
    /// The markers of a setting's strip. On the current card the levels before the current one are done, as on the
    /// level screen's strip. A setting that is open but not current has been finished (a setting opens when the one
    /// before it is finished, and the player leaves it only by finishing it), so all its levels are done; a locked
    /// one has all of them to come.
    /// </summary>
    public static EProgressStage[] Stages(SettingStanding standing, int scenes, int levelIndex)
    {
        var stages = new EProgressStage[Math.Max(scenes, 0)];
        for (var i = 0; i < stages.Length; i++)
        {
            stages[i] = standing switch
            {
                SettingStanding.Current => i < levelIndex ? EProgressStage.Completed : i == levelIndex ? EProgressStage.Current : EProgressStage.Uncompleted,
                SettingStanding.Open => EProgressStage.Completed,
                _ => EProgressStage.Uncompleted,
            };
        }
        return stages;
    }

    /// <summary>
    /// Where each card goes in the band (offset of its top-left corner from the band's, y downwards, and its size).
    /// One column in play order, the current card taller, the column centred in the band; when the compact rows
    /// would get too thin for their text, the current card goes first and the others share two or more columns.
    /// </summary>
    public static (Vector2 Offset, Vector2 Size)[] Arrange(int count, int current, float width, float height)
    {
        var places = new (Vector2, Vector2)[Math.Max(count, 0)];
        if (count <= 0) return places;
        var hasCurrent = (uint)current < (uint)count;
        var others = count - (hasCurrent ? 1 : 0);
        var space = height - (hasCurrent ? CurrentHeight + (others > 0 ? Gap : 0) : 0);

        var columns = 1;
        float RowHeight(int cols)
        {
            var rows = (others + cols - 1) / cols;
            return rows == 0 ? 0 : Math.Min(MaxCompactHeight, (space - Gap * (rows - 1)) / rows);
        }
        var rowHeight = RowHeight(1);
        while (others > 0 && rowHeight < MinCompactHeight && columns < 4) rowHeight = RowHeight(++columns);

        if (columns == 1)
        {
            var used = (hasCurrent ? CurrentHeight : 0) + others * rowHeight + Gap * (count - 1);
            var y = Math.Max(0, (height - used) / 2);
            for (var i = 0; i < count; i++)
            {
                var h = i == current ? CurrentHeight : rowHeight;
                places[i] = (new Vector2(0, y), new Vector2(width, h));
                y += h + Gap;
            }
            return places;
        }

        var top = 0f;
        if (hasCurrent)
        {
            places[current] = (Vector2.Zero, new Vector2(width, CurrentHeight));
            top = CurrentHeight + Gap;
        }
        var columnWidth = (width - Gap * (columns - 1)) / columns;
        var k = 0;
        for (var i = 0; i < count; i++)
        {
            if (i == current) continue;
            var (row, column) = (k / columns, k % columns);
            places[i] = (new Vector2(column * (columnWidth + Gap), top + row * (rowHeight + Gap)), new Vector2(columnWidth, rowHeight));
            k++;
        }
        return places;
    }
}

/// <summary>One setting's card on the menu: what it shows, for the menu and for whoever checks it.</summary>
public sealed class SettingCard : Behaviour
{
    public int Index { get; internal set; }
    public string SettingName { get; internal set; } = "";
    public SettingStanding Standing { get; internal set; }
    public bool IsLocked { get; internal set; }
    public UIImage? Icon { get; internal set; }
    public UIText? NameText { get; internal set; }

    /// <summary>The level reached, on the current card only.</summary>
    public UIText? LevelText { get; internal set; }

    /// <summary>The padlock, on a locked card only.</summary>
    public UIImage? Padlock { get; internal set; }

    public List<UIProgressStage> Markers { get; } = [];
}

/// <summary>Makes the setting cards from the scene's level loader and its game configuration, once, on the menu's first frame.</summary>
public sealed class SettingCardsView : Behaviour
{
    /// <summary>The play button; it moves onto the current setting's card.</summary>
    public UIButton? PlayButton { get; set; }

    private readonly List<SettingCard> cards = [];
    private bool built;

    /// <summary>The cards in play order (empty before the menu's first frame or without a configuration).</summary>
    public IReadOnlyList<SettingCard> Cards => cards;

    /// <summary>The current setting's card, or null when the stored place names no setting of the configuration.</summary>
    public SettingCard? Current { get; private set; }

    protected override void Start() => Build();

    /// <summary>Reads the settings and the player's place and makes the cards; later calls do nothing.</summary>
    public SettingCard? Build()
    {
        if (built) return Current;
        built = true;
        var loader = LevelLoader.Instance;
        var config = loader?.GameConfig;
        if (loader is null || config is null)
        {
            Log.Warning("The menu finds no level loader with a game configuration; it shows no setting cards.");
            if (PlayButton is not null) PlayButton.Interactable = false;
            return null;
        }
        var settings = config.GetSettings();
        var currentIndex = loader.CurrentSetting.Value;
        if ((uint)currentIndex >= (uint)settings.Count)
            Log.Warning($"The stored setting {currentIndex.ToString(CultureInfo.InvariantCulture)} is not one of the {settings.Count.ToString(CultureInfo.InvariantCulture)} configured; no card is current.");
        var band = GetComponent<RectTransform>()!.SizeDelta;
        var places = MenuSettingCards.Arrange(settings.Count, currentIndex, band.X, band.Y);
        for (var i = 0; i < settings.Count; i++)
        {
            if (settings[i] is not { } setting) continue; // a missing asset: the configuration check has named it
            var locked = config.IsSettingLocked(i);
            var standing = i == currentIndex ? SettingStanding.Current : locked ? SettingStanding.Locked : SettingStanding.Open;
            var levelIndex = standing == SettingStanding.Current ? setting.LevelToSettingScene(loader.CurrentLevel) : 0;
            var stages = MenuSettingCards.Stages(standing, setting.ScenesCount, levelIndex);
            var card = CardMaker.Make(Transform, i, setting, standing, locked, stages, places[i].Offset, places[i].Size);
            cards.Add(card);
            if (standing != SettingStanding.Current) continue;
            Current = card;
            if (card.LevelText is not null) card.LevelText.Text = "Level " + (loader.CurrentLevel + 1L).ToString(CultureInfo.InvariantCulture);
        }
        PlacePlay(config);
        return Current;
    }

    private void PlacePlay(GameConfig config)
    {
        if (PlayButton is null) return;
        if (Current is null)
        {
            PlayButton.Interactable = false;
            PlayButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(480, 110), new Vector2(0, 0));
            return;
        }
        PlayButton.Transform.SetParent(Current.Transform, false);
        PlayButton.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(480, 110), new Vector2(0, 26));
        // The loader will not start a locked setting; a store that makes one current gets a button that says so.
        PlayButton.Interactable = !config.IsSettingLocked(Current.Index);
    }
}

/// <summary>Builds one card's widgets under the band: the large current card or a compact row.</summary>
internal static class CardMaker
{
    private static readonly Color Ink = Color.Hex("#2B2A33");
    private static readonly Color Accent = Color.Hex("#E4572E");

    public static SettingCard Make(Transform band, int index, SettingConfig setting, SettingStanding standing, bool locked,
        EProgressStage[] stages, Vector2 offset, Vector2 size)
    {
        var current = standing == SettingStanding.Current;
        var go = new GameObject($"Setting Card {index + 1}");
        go.Transform.SetParent(band, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), size, new Vector2(offset.X, -offset.Y));
        var face = go.AddComponent<UIImage>();
        face.Color = new Color(1, 1, 1, current ? 0.92f : locked ? 0.5f : 0.8f);
        face.CornerRadius = current ? 48 : Math.Min(36, size.Y / 2);
        face.RaycastTarget = false; // a card is not a button: only the play button on the current one is

        var card = go.AddComponent<SettingCard>();
        card.Index = index;
        card.SettingName = setting.Name;
        card.Standing = standing;
        card.IsLocked = locked;
        // A locked setting is drawn faded, its padlock on its icon's corner.
        var ink = locked ? Ink.WithAlpha(0.45f) : Ink;
        var iconColor = locked ? Ink.WithAlpha(0.3f) : Accent;

        float iconSize, textLeft;
        if (current)
        {
            iconSize = 120;
            card.Icon = Picture(go.Transform, "Icon", setting.Icon, iconColor, new Vector2(28, -24), iconSize);
            textLeft = 28 + iconSize + 24;
            card.NameText = Text(go.Transform, "Name", setting.Name, 58, ink, true, new Vector2(textLeft, -22), new Vector2(size.X - textLeft - 24, 72));
            card.LevelText = Text(go.Transform, "Level", "", 40, ink.WithAlpha(0.75f), false, new Vector2(textLeft, -100), new Vector2(190, 52));
            Strip(card, go.Transform, stages, new Vector2(textLeft + 200, -100), new Vector2(size.X - textLeft - 200 - 28, 52), 44);
        }
        else
        {
            var h = size.Y;
            iconSize = h * 0.64f;
            card.Icon = Picture(go.Transform, "Icon", setting.Icon, iconColor, new Vector2(24, -(h - iconSize) / 2), iconSize);
            textLeft = 24 + iconSize + 20;
            var stripWidth = size.X * 0.42f;
            card.NameText = Text(go.Transform, "Name", setting.Name, Math.Min(42, h * 0.42f), ink, true,
                new Vector2(textLeft, -(h - h * 0.7f) / 2), new Vector2(size.X - textLeft - stripWidth - 32, h * 0.7f));
            Strip(card, go.Transform, stages, new Vector2(size.X - stripWidth - 24, -(h - h * 0.6f) / 2), new Vector2(stripWidth, h * 0.6f), Math.Min(30, h * 0.34f));
        }
        if (locked)
        {
            var lockSize = iconSize * 0.62f;
            var iconAt = card.Icon.RectTransform.AnchoredPosition;
            card.Padlock = Picture(go.Transform, "Padlock", MenuArt.Padlock, Ink.WithAlpha(0.8f),
                new Vector2(iconAt.X + iconSize - lockSize * 0.7f, iconAt.Y - iconSize + lockSize * 0.8f), lockSize);
        }
        return card;
    }

    /// <summary>The setting's levels as markers, right-aligned in their box, shrunk to fit it when there are many.</summary>
    private static void Strip(SettingCard card, Transform parent, EProgressStage[] stages, Vector2 at, Vector2 box, float marker)
    {
        var row = new GameObject("Stage Strip");
        row.Transform.SetParent(parent, false);
        row.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), box, at);
        var layout = row.AddComponent<HorizontalLayout>();
        layout.ChildAlignment = TextAnchor.MiddleRight;
        var n = stages.Length;
        var spacing = marker * 0.35f;
        if (n > 0 && n * marker + (n - 1) * spacing > box.X)
        {
            marker = box.X / (n + (n - 1) * 0.35f);
            spacing = marker * 0.35f;
        }
        layout.Spacing = spacing;
        foreach (var stage in stages)
        {
            var m = MenuProgress.Marker(row.Transform, marker);
            m.Stage = stage;
            card.Markers.Add(m);
        }
    }

    private static UIImage Picture(Transform parent, string name, string sprite, Color color, Vector2 topLeft, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), new Vector2(size, size), topLeft);
        var img = go.AddComponent<UIImage>();
        img.Sprite = Sprites.Get(sprite);
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    private static UIText Text(Transform parent, string name, string text, float fontSize, Color color, bool bold, Vector2 topLeft, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0f, 1f), size, topLeft);
        var t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = TextAnchor.MiddleLeft;
        t.Wrap = false;
        t.RaycastTarget = false;
        return t;
    }
}
