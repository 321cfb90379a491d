/*
 * Builds the menu's progress card: a pale panel with a row of level markers above and a gauge for
 * the next setting below. Build makes the panel, then BuildStrip and BuildGauge each create their
 * widgets under it and hand the references to a component, which Build returns as a pair. Icons,
 * fill and percentages start as neutral placeholders, and the strip starts without markers. Marker
 * makes one level's disc; the strip keeps it as a factory, and the setting cards call the sized
 * overload for their own rows. The card's size and position constants also place the promo window,
 * so changing them moves both.
 */
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Presentation.Progress;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>
/// The menu's progress card: the stage strip of the current setting between its icon and the next setting's,
/// and the gauge that fills the next setting's picture by the share of levels done.
/// </summary>
public static class MenuProgress
{
    /// <summary>The gauge card's rectangle on the menu canvas (centre-anchored), which the promo window shares.</summary>
    public const float CardWidth = 820, CardHeight = 420, CardCentreY = -590;

    /// <summary>
    /// Ink at low alpha stands for what is still ahead, Accent for the present level or setting,
    /// and Go for finished levels and the step pill.
    /// </summary>
    private static readonly Color Ink = Color.Hex("#2B2A33");
    private static readonly Color Accent = Color.Hex("#E4572E");
    private static readonly Color Go = Color.Hex("#3FA45B");

    /// <summary>
    /// The card's centre lies 590 below the canvas centre, so at 420 high it spans from -380 to
    /// -800. It is no raycast target, being a backdrop without a click of its own.
    /// </summary>
    public static (UIProgress Strip, UINextSettingProgress Gauge) Build(SceneBuilder scene, Transform root)
    {
        var card = Box(scene, root, "Progress Card", new Color(1, 1, 1, 0.88f), 48);
        card.RaycastTarget = false;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, CardHeight), new Vector2(0, CardCentreY));
        return (BuildStrip(scene, card.Transform), BuildGauge(scene, card.Transform));
    }

    /// <summary>The strip row: setting icon, one marker per level, next setting's icon.</summary>
    private static UIProgress BuildStrip(SceneBuilder scene, Transform card)
    {
        // The row holds three children, which the layout puts side by side in creation order: 76 +
        // 22 + 480 + 22 + 76 = 676, inside the 760 width.
        var row = scene.Create("Stage Strip", card);
        row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(760, 110), new Vector2(0, -30));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 22;
        layout.ChildAlignment = TextAnchor.MiddleCenter;

        var current = Picture(scene, row.Transform, "Current Setting Icon", GameArt.Star, Accent);
        current.RectTransform.SizeDelta = new Vector2(76, 76);
        // Markers get a parent of their own, so they can be added without disturbing the two
        // icons. At 72 each with gaps of 18, five take 432 of the 480 width, while six would take
        // 522.
        var stages = scene.Create("Stages", row.Transform);
        stages.AddComponent<RectTransform>().SizeDelta = new Vector2(480, 80);
        var stageRow = stages.AddComponent<HorizontalLayout>();
        stageRow.Spacing = 18;
        stageRow.ChildAlignment = TextAnchor.MiddleCenter;
        var next = Picture(scene, row.Transform, "Next Setting Icon", GameArt.Star, Ink.WithAlpha(0.35f));
        next.RectTransform.SizeDelta = new Vector2(76, 76);

        // The stagePrefab is a method rather than a stored object: each call makes a fresh marker
        // under the parent it is given.
        var strip = row.AddComponent<UIProgress>();
        strip.stages = stages.Transform;
        strip.currentIcon = current;
        strip.nextIcon = next;
        strip.stagePrefab = Marker;
        return strip;
    }

    /// <summary>
    /// This overload fixes the size at 72, giving the one-argument form that stagePrefab needs.
    /// </summary>
    private static UIProgressStage Marker(Transform parent) => Marker(parent, 72);

    /// <summary>One marker: a pale disc for a level ahead, a filled disc with a check when done, a ring round the current one.</summary>
    internal static UIProgressStage Marker(Transform parent, float size)
    {
        // The pale disc sits on the marker's root and so stays visible in each state; the two
        // overlays are children of the same size that cover it when shown.
        var go = new GameObject("Stage");
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(size, size);
        var ahead = go.AddComponent<UIImage>();
        ahead.Sprite = Sprites.Get(GameArt.Disc);
        ahead.Color = Ink.WithAlpha(0.14f);
        ahead.RaycastTarget = false;

        var done = Child(go.Transform, "Completed", GameArt.Disc, Go, size);
        Child(done.Transform, "Check", GameArt.Check, Color.White, size * 0.61f);
        var now = Child(go.Transform, "Current", GameArt.Disc, Accent, size);
        Child(now.Transform, "Ring", GameArt.Ring, Color.White, size * 0.64f);

        // Both overlays are still active here, as nothing in this method hides them. They are
        // assigned before Stage so that the state is set on a complete marker.
        var stage = go.AddComponent<UIProgressStage>();
        stage.completed = done;
        stage.current = now;
        stage.Stage = EProgressStage.Uncompleted;
        return stage;
    }

    /// <summary>
    /// Centres the picture on its parent and returns the GameObject, not the image, so that
    /// switching a disc off takes its check or ring with it.
    /// </summary>
    private static GameObject Child(Transform parent, string name, string sprite, Color color, float size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(size, size));
        var img = go.AddComponent<UIImage>();
        img.Sprite = Sprites.Get(sprite);
        img.Color = color;
        img.RaycastTarget = false;
        return go;
    }

    /// <summary>The gauge: the next setting's cut-out, filled from the bottom, with the percent and what one level adds.</summary>
    private static UINextSettingProgress BuildGauge(SceneBuilder scene, Transform card)
    {
        var holder = scene.Create("Next Setting Gauge", card);
        holder.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(760, 220), new Vector2(0, 30));

        // Three pictures share one 200 by 200 area, stacked in creation order: the pale shape, the
        // coloured one that fills over it, and the outline on top. With FillAmount at 0 only the
        // pale shape and outline show.
        var picture = scene.Create("Cutout", holder.Transform);
        picture.AddComponent<RectTransform>().Place(new Vector2(0f, 0.5f), new Vector2(200, 200), new Vector2(120, 0));
        var back = Picture(scene, picture.Transform, "Back", GameArt.Star, Ink.WithAlpha(0.12f));
        back.RectTransform.Stretch();
        var fore = Picture(scene, picture.Transform, "Fore", GameArt.Star, Color.Hex("#F2C14E"));
        fore.RectTransform.Stretch();
        fore.Type = ImageType.Filled;
        fore.FillMethod = FillMethod.Vertical;
        fore.FillAmount = 0f;
        var outline = Picture(scene, picture.Transform, "Outline", GameArt.Ring, Ink.WithAlpha(0.25f));
        outline.RectTransform.Stretch(-14);

        var caption = Label(scene, holder.Transform, "Caption", "Next setting", 40, Ink.WithAlpha(0.7f));
        caption.RectTransform.Place(new Vector2(0f, 1f), new Vector2(400, 60), new Vector2(440, -40));
        var percent = Label(scene, holder.Transform, "Percent", "0%", 84, Ink, bold: true);
        percent.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(240, 110), new Vector2(360, -20));
        var pill = Box(scene, holder.Transform, "Step Pill", Go, 34);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(170, 76), new Vector2(580, -20));
        var step = Label(scene, pill.Transform, "Step", "+0%", 44, Color.White, bold: true);
        step.RectTransform.Stretch();

        // Despite its name, btnText receives the "+0%" text on the pill, which is not a button.
        var gauge = holder.AddComponent<UINextSettingProgress>();
        gauge.back = back;
        gauge.fore = fore;
        gauge.outl = outline;
        gauge.percent = percent;
        gauge.btnText = step;
        return gauge;
    }
}
