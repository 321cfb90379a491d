/*
 * Builds a sound settings dialog in code and runs it. Build creates the button, the hidden dialog
 * and two volume rows, then hands the widgets to a SoundSettingsCard component through its
 * properties. That component attaches the click listeners in Start, so the properties must be
 * filled before then. Each step press changes SoundVolumes, applies it to the sound manager found
 * in the scene and redraws both rows. The volumes live only in SoundVolumes; the widgets are
 * repainted from it and never read back.
 */
using System.Globalization;
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Sound;
using Knobworks.Engine;
using Knobworks.Game.Presentation.Sound;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>
/// The menu's small sound settings card, opened from the settings button: the music and effects volumes in
/// steps of 10, kept in the prefs store. The mute switch stays on its own button.
/// </summary>
public static class MenuSettingsCard
{
    private static readonly Color Ink = Color.Hex("#2B2A33");
    private static readonly Color Accent = Color.Hex("#E4572E");

    public static SoundSettingsCard Build(SceneBuilder scene, Transform root)
    {
        SoundArt.EnsureRegistered();
        var open = Box(scene, root, "Settings Button", new Color(1, 1, 1, 0.9f), 52);
        open.RectTransform.Place(new Vector2(1f, 1f), new Vector2(104, 104), new Vector2(-60, -60));
        var openButton = open.GameObject.AddComponent<UIButton>();
        Picture(scene, open.Transform, "Icon", SoundArt.Settings, Ink).RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(62, 62));

        var shade = Box(scene, root, "Settings Dialog", Ink.WithAlpha(0.55f), 0);
        shade.RectTransform.Stretch();
        var card = Box(scene, shade.Transform, "Settings Card", Color.White, 56);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820, 600));
        Label(scene, card.Transform, "Heading", "Sound", 64, Ink, bold: true)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(760, 100), new Vector2(0, -60));

        // On the button, which stays active while the card is closed.
        var view = open.GameObject.AddComponent<SoundSettingsCard>();
        // The shade is the dialog object and the card is its child, so switching this one object
        // shows or hides both.
        view.Dialog = shade.GameObject;
        view.OpenButton = openButton;
        // The rows sit 130 apart and are 110 high, which leaves a gap of 20 between them.
        view.Music = VolumeRow(scene, card.Transform, "Music", -190);
        view.Effects = VolumeRow(scene, card.Transform, "Effects", -320);

        var done = Box(scene, card.Transform, "Done Button", Accent, 50);
        done.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(330, 120), new Vector2(0, 50));
        Label(scene, done.Transform, "Label", "Done", 52, Color.White, bold: true).RectTransform.Stretch();
        view.DoneButton = done.GameObject.AddComponent<UIButton>();
        shade.GameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// Lays out one row and returns only the widgets that change later. The step buttons get no
    /// listeners here, because Start attaches them with the sign and the volume that belong to each
    /// row.
    /// </summary>
    private static VolumeRow VolumeRow(SceneBuilder scene, Transform card, string title, float y)
    {
        var row = scene.Create(title + " Row", card);
        row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(760, 110), new Vector2(0, y));
        Label(scene, row.Transform, "Title", title, 46, Ink).RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(200, 90), new Vector2(100, 0));
        var down = StepButton(scene, row.Transform, "Down", "–", new Vector2(270, 0));
        var track = Box(scene, row.Transform, "Track", Ink.WithAlpha(0.1f), 14);
        // The track and its fill only display the level, so they are kept out of pointer hits.
        track.RaycastTarget = false;
        track.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(230, 28), new Vector2(445, 0));
        var fill = Box(scene, track.Transform, "Fill", Accent, 14);
        fill.RaycastTarget = false;
        // The fill covers the whole track, and Show then reveals a share of it through FillAmount
        // instead of resizing it.
        fill.RectTransform.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var up = StepButton(scene, row.Transform, "Up", "+", new Vector2(620, 0));
        var value = Label(scene, row.Transform, "Value", "100", 42, Ink, bold: true);
        value.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100, 90), new Vector2(715, 0));
        return new VolumeRow(down, up, fill, value);
    }

    private static UIButton StepButton(SceneBuilder scene, Transform row, string name, string sign, Vector2 at)
    {
        var face = Box(scene, row, name, Ink.WithAlpha(0.08f), 40);
        face.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(86, 86), at);
        Label(scene, face.Transform, "Sign", sign, 60, Ink, bold: true).RectTransform.Stretch();
        return face.GameObject.AddComponent<UIButton>();
    }
}

/// <summary>One volume row's widgets: the step buttons, the bar and the number.</summary>
public sealed record VolumeRow(UIButton Down, UIButton Up, UIImage Fill, UIText Value);

/// <summary>Runs the sound settings card: opens and closes it, steps the volumes and applies them to the menu's sound at once.</summary>
public sealed class SoundSettingsCard : Behaviour
{
    public const int Step = 10;

    public GameObject? Dialog { get; set; }
    public UIButton? OpenButton { get; set; }
    public UIButton? DoneButton { get; set; }
    public VolumeRow? Music { get; set; }
    public VolumeRow? Effects { get; set; }

    /// <summary>
    /// False also when no dialog was assigned or the dialog has been destroyed.
    /// </summary>
    public bool IsOpen => Dialog is { IsAlive: true } d && d.ActiveSelf;

    /// <summary>
    /// Attaches listeners to whichever widgets are assigned at this moment; one assigned later
    /// would stay unwired. The closing Refresh replaces the text and fill set while building with
    /// the stored volumes.
    /// </summary>
    protected override void Start()
    {
        OpenButton?.onClick.AddListener(() => SetOpen(true));
        DoneButton?.onClick.AddListener(() => SetOpen(false));
        if (Music is { } m)
        {
            m.Down.onClick.AddListener(() => ChangeMusic(-Step));
            m.Up.onClick.AddListener(() => ChangeMusic(Step));
        }
        if (Effects is { } e)
        {
            e.Down.onClick.AddListener(() => ChangeEffects(-Step));
            e.Up.onClick.AddListener(() => ChangeEffects(Step));
        }
        Refresh();
    }

    /// <summary>
    /// Redraws on opening, so a volume changed elsewhere while the card was closed is shown
    /// correctly.
    /// </summary>
    public void SetOpen(bool open)
    {
        Dialog?.SetActive(open);
        if (open) Refresh();
    }

    public void ChangeMusic(int by)
    {
        SoundVolumes.Music += by;
        Apply();
    }

    /// <summary>
    /// Apply has to come before the click, or the click would sound at the old level. Without a
    /// sound manager or its effects settings the volume still changes, but no click plays.
    /// </summary>
    public void ChangeEffects(int by)
    {
        SoundVolumes.Effects += by;
        Apply();
        // A click at the new level, so the player hears what they chose.
        var fx = Objects.FindFirst<SoundManager>()?.fxSettings;
        fx?.Play(GameSounds.ButtonClick);
    }

    private void Apply()
    {
        SoundVolumes.ApplyTo(Objects.FindFirst<SoundManager>());
        Refresh();
    }

    private void Refresh()
    {
        Show(Music, SoundVolumes.Music);
        Show(Effects, SoundVolumes.Effects);
    }

    private static void Show(VolumeRow? row, int volume)
    {
        if (row is null) return;
        // The cast keeps the division fractional: with a Max of 100, a volume of 70 fills 0.7 of
        // the bar, where whole-number division would give 0.
        row.Fill.FillAmount = volume / (float)SoundVolumes.Max;
        row.Value.Text = volume.ToString(CultureInfo.InvariantCulture);
        // Each button is disabled at its own end of the range: at 0 only Up works, at Max only
        // Down.
        row.Down.Interactable = volume > 0;
        row.Up.Interactable = volume < SoundVolumes.Max;
    }
}
