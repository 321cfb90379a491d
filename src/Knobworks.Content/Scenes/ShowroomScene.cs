/*
 * Assembles a demo scene and keeps it moving. Build sets up art, camera and light, creates the
 * ShowroomDirector, and then lets BuildRoom and BuildUI hand it the parts it animates. The
 * director makes its sound and particles in Awake, starts the fill tweens in Start, and in Update
 * turns the ring and knob and copies the gauge's fill into the percent text. The button and the
 * link in the blurb both end in OnChimeClicked, while a tap in the room goes through BurstAt.
 * TableTop is shared: the furniture is built to that height and the confetti is aimed at it.
 */
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>A demo of the presentation engine: a lit table of primitives, a title, a filling gauge and a button that chimes and bursts particles.</summary>
public static class ShowroomScene
{
    public const string Name = "Showroom";

    public static readonly Color BackgroundTop = Color.Hex("#F3D9BD");
    public static readonly Color BackgroundBottom = Color.Hex("#B9C9DD");
    public static readonly Color Ink = Color.Hex("#2B2A33");
    public static readonly Color Accent = Color.Hex("#E4572E");

    public static void Build(SceneBuilder scene)
    {
        // Has to come first: the shadows and the UI pictures below look up GameArt sprites, and
        // Shadow would carry on without a texture if the glow were not registered.
        GameArt.EnsureRegistered();

        var camera = scene.Create<Camera>("Main Camera");
        camera.FieldOfView = 32f;
        camera.Transform.Position = new Vector3(0, 4.6f, -9.0f);
        // Aimed after the position is set, because the direction is worked out from where the
        // camera stands.
        camera.Transform.LookAt(new Vector3(0, 0.2f, 0.3f));
        camera.SetGradientBackground(BackgroundTop, BackgroundBottom);

        var sun = scene.Create<Light>("Sun");
        sun.Transform.EulerAngles = new Vector3(48, -32, 0);
        sun.Color = Color.Hex("#FFF4E6");
        sun.Intensity = 1.05f;
        RenderSettings.AmbientSkyColor = Color.Hex("#9FB0C8");
        RenderSettings.AmbientGroundColor = Color.Hex("#6B5A4E");

        // Created before the room and the UI, since both fill its properties and the button's
        // listener points at it.
        var director = scene.Create<ShowroomDirector>("Showroom");
        // Esc (the back request) leads out to the menu, as from a level.
        director.GameObject.AddComponent<BackToMenu>();
        BuildRoom(scene, director);
        BuildUI(scene, director);
        SaveProblemNotice.Ensure(scene);
    }

    /// <summary>
    /// The order of the materials matters: a mesh part marked WithMaterial(1) takes the second one,
    /// and unmarked parts take the first. The renderer is returned so that callers can rotate it or
    /// pass it to the director.
    /// </summary>
    private static MeshRenderer Solid(SceneBuilder scene, string name, Mesh mesh, Vector3 position, params Material[] materials)
    {
        var r = scene.Create<MeshRenderer>(name);
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        r.Transform.Position = position;
        return r;
    }

    /// <summary>A soft dark patch under something standing on a surface, so it sits there rather than floats.</summary>
    private static void Shadow(SceneBuilder scene, string name, Vector3 position, Vector2 size, float strength)
    {
        // Strength becomes the colour's alpha. The patch is unlit so the sun does not shade it,
        // and transparent so the surface shows through.
        var m = new Material(name, new Color(0.16f, 0.1f, 0.08f, strength))
        {
            MainTexture = Sprites.Get(GameArt.Glow)?.Texture,
            Unlit = true,
            RenderMode = RenderMode.Transparent,
        };
        // The size's Y is the patch's depth along the room's z axis, as the plane lies flat.
        Solid(scene, name, Mesh.Plane(size.X, size.Y), position, m);
    }

    /// <summary>
    /// Without an emission colour the material gets null there and does not glow; the lamp and the
    /// knob's marker pass one.
    /// </summary>
    private static Material Paint(string name, string hex, float smoothness = 0.35f, string? emission = null)
    {
        var m = new Material(name, Color.Hex(hex), emission is null ? null : Color.Hex(emission)) { Smoothness = smoothness };
        return m;
    }

    private static void BuildRoom(SceneBuilder scene, ShowroomDirector director)
    {
        // Centred 0.04 below zero with a thickness of 0.08, so the floor's upper face is at y = 0.
        Solid(scene, "Floor", Mesh.Cylinder(3.4f, 0.08f), new Vector3(0, -0.04f, 0.4f), Paint("Floor", "#E9DCCB", 0.15f));
        // Raised by 0.002 so that it does not share a plane with the floor and flicker against it.
        // The contact shadows on the table use the same lift.
        Shadow(scene, "Table Shadow", new Vector3(0, 0.002f, 0), new Vector2(4.4f, 3.2f), 0.45f);

        const float top = ShowroomDirector.TableTop;
        var wood = Paint("Wood", "#A8714A", 0.3f);
        // With the top at 0.8, the board spans 0.68 to 0.8 and the legs are 0.68 long, centred at
        // 0.34, so they reach exactly from the floor to the board's underside.
        var table = new Mesh("Table",
            MeshPart.RoundedBox(new Vector3(2.9f, 0.12f, 1.9f), 0.05f).At(new Vector3(0, top - 0.06f, 0)),
            MeshPart.Cylinder(0.06f, top - 0.12f).At(new Vector3(-1.28f, (top - 0.12f) / 2, -0.78f)),
            MeshPart.Cylinder(0.06f, top - 0.12f).At(new Vector3(1.28f, (top - 0.12f) / 2, -0.78f)),
            MeshPart.Cylinder(0.06f, top - 0.12f).At(new Vector3(-1.28f, (top - 0.12f) / 2, 0.78f)),
            MeshPart.Cylinder(0.06f, top - 0.12f).At(new Vector3(1.28f, (top - 0.12f) / 2, 0.78f)));
        Solid(scene, "Table", table, Vector3.Zero, wood);

        // Shapes are placed by their centre, so each one here is raised by half its height to rest
        // on the table: 0.23 for this 0.46 block, and 0.21 for the 0.42 drum.
        Solid(scene, "Blue Block", Mesh.RoundedBox(new Vector3(0.46f), 0.09f), new Vector3(-0.92f, top + 0.23f, 0.38f), Paint("Blue", "#3A7BD5", 0.45f))
            .Transform.EulerAngles = new Vector3(0, 18, 0);
        Solid(scene, "Red Ball", Mesh.Sphere(0.26f), new Vector3(0.3f, top + 0.26f, -0.38f), Paint("Red", "#E4572E", 0.7f));
        Solid(scene, "Yellow Drum", Mesh.Cylinder(0.2f, 0.42f), new Vector3(0.9f, top + 0.21f, 0.38f), Paint("Yellow", "#F2C14E", 0.4f));
        Solid(scene, "Green Capsule", Mesh.Capsule(0.12f, 0.62f), new Vector3(-0.32f, top + 0.31f, 0.52f), Paint("Green", "#4CB944", 0.5f));
        Solid(scene, "Cone", Mesh.Cone(0.17f, 0.38f), new Vector3(0.98f, top + 0.19f, -0.45f), Paint("Coral", "#F78764", 0.3f));

        // No point of the ring is further than 0.2 + 0.065 = 0.265 from its centre, so at 0.29
        // above the table it clears the surface by 0.025 at any angle.
        var ring = Solid(scene, "Purple Ring", Mesh.Torus(0.2f, 0.065f), new Vector3(0.28f, top + 0.29f, 0.52f), Paint("Purple", "#8E5CC2", 0.6f));
        ring.Transform.EulerAngles = new Vector3(90, 0, 0);
        director.Spinner = ring.Transform;

        // A knob: one mesh of several primitives, two materials (body and its glowing marker).
        var knobMesh = new Mesh("Knob",
            MeshPart.Cylinder(0.2f, 0.05f).At(new Vector3(0, 0.025f, 0)),
            MeshPart.Cylinder(0.15f, 0.16f).At(new Vector3(0, 0.13f, 0)),
            MeshPart.Ring(0.205f, 0.16f, 0.02f).At(new Vector3(0, 0.06f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.03f, 0.03f, 0.11f)).At(new Vector3(0, 0.215f, 0.07f)).WithMaterial(1));
        // Unlike the shapes above, this mesh has its origin at its base, so it is placed at the
        // table's height without an offset. The marker bar sits off centre, which makes the
        // turning visible.
        var knob = Solid(scene, "Knob", knobMesh, new Vector3(-0.36f, top, -0.42f),
            Paint("Knob", "#3C3F4A", 0.55f), Paint("Marker", "#5CE1E6", 0.2f, "#1FA8AE"));
        director.Knob = knob.Transform;

        // The x and z values repeat by hand the places of the eight objects on the table, and the
        // third number is the patch's width and depth. Moving an object means changing its entry
        // here too.
        foreach (var (x, z, r) in new[] { (-0.92f, 0.38f, 0.75f), (0.3f, -0.38f, 0.7f), (0.9f, 0.38f, 0.6f), (-0.32f, 0.52f, 0.4f), (0.98f, -0.45f, 0.45f), (0.28f, 0.52f, 0.4f), (-0.36f, -0.42f, 0.55f), (-1.0f, -0.5f, 0.3f) })
            Shadow(scene, "Contact Shadow", new Vector3(x, top + 0.002f, z), new Vector2(r, r), 0.4f);

        // Passed on as a renderer, not a transform, because the director changes its glow as well
        // as reading its position.
        var lamp = Solid(scene, "Glow Orb", Mesh.Sphere(0.11f), new Vector3(-1.0f, top + 0.11f, -0.5f), Paint("Lamp", "#FFC861", 0.2f, "#FF9A2E"));
        director.Lamp = lamp;
    }

    private static void BuildUI(SceneBuilder scene, ShowroomDirector director)
    {
        var canvas = scene.Create<Canvas>("Canvas");
        var root = canvas.Transform;

        // The same text as the title, placed 5 units right and 5 down, and created first so that
        // the title lies over it.
        var titleShadow = Label(scene, root, "Title Shadow", "Knobworks", 132, Ink.WithAlpha(0.18f), bold: true);
        titleShadow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 170), new Vector2(5, -141));
        var title = Label(scene, root, "Title", "Knobworks", 132, Ink, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 170), new Vector2(0, -136));
        var subtitle = Label(scene, root, "Subtitle", "S H O W R O O M", 44, Ink.WithAlpha(0.7f));
        subtitle.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 70), new Vector2(0, -300));

        // The card at the bottom: a gauge, a bar and the chime button.
        var card = Box(scene, root, "Card", new Color(1, 1, 1, 0.86f), 48);
        card.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(960, 520), new Vector2(0, 96));

        // Same picture, size and place as the gauge, so the faint ring shows the part not yet
        // filled.
        var track = Picture(scene, card.Transform, "Gauge Track", GameArt.Ring, Ink.WithAlpha(0.1f));
        track.RectTransform.Place(new Vector2(0f, 1f), new Vector2(220, 220), new Vector2(56, -52));
        var gauge = Picture(scene, card.Transform, "Gauge", GameArt.Ring, Accent);
        gauge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(220, 220), new Vector2(56, -52));
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillOrigin = 2;
        director.Gauge = gauge;
        // A child of the gauge, stretched over it, so the number stays in the middle of the ring.
        var percent = Label(scene, gauge.Transform, "Percent", "0%", 54, Ink, bold: true);
        percent.RectTransform.Stretch();
        director.Percent = percent;

        var heading = Label(scene, card.Transform, "Heading", "Fill and glow", 54, Ink, bold: true);
        heading.Alignment = TextAnchor.MiddleLeft;
        heading.RectTransform.Place(new Vector2(0f, 1f), new Vector2(560, 80), new Vector2(330, -60));
        // The link's id must match the string that ShowroomLinks compares with; the player sees
        // only the word inside the tag.
        var blurb = Label(scene, card.Transform, "Blurb", "The gauge and the bar fill back and forth. Tap the button for a <link=\"chime\">chime</link>.", 36, Ink.WithAlpha(0.72f));
        blurb.Alignment = TextAnchor.UpperLeft;
        blurb.RectTransform.Place(new Vector2(0f, 1f), new Vector2(570, 130), new Vector2(330, -150));
        // The text must take pointer hits, or ShowroomLinks on the same object would get no click.
        blurb.RaycastTarget = true;
        blurb.GameObject.AddComponent<ShowroomLinks>().Director = director;

        var barTrack = Box(scene, card.Transform, "Bar Track", Ink.WithAlpha(0.1f), 18);
        barTrack.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(848, 36), new Vector2(0, -316));
        var bar = Box(scene, barTrack.Transform, "Bar", Color.Hex("#3A7BD5"), 18);
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        director.Bar = bar;

        var buttonImage = Box(scene, card.Transform, "Chime Button", Accent, 44);
        buttonImage.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(560, 112), new Vector2(0, 44));
        var button = buttonImage.GameObject.AddComponent<UIButton>();
        button.onClick.AddListener(director.OnChimeClicked);
        director.Button = button;
        // The layout places the icon and the label, so they are given sizes only: 60 + 22 + 290 =
        // 372 units, centred in the 560-wide button.
        var row = buttonImage.GameObject.AddComponent<HorizontalLayout>();
        row.Spacing = 22;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var icon = Picture(scene, buttonImage.Transform, "Icon", GameArt.Note, Color.White);
        icon.RectTransform.SizeDelta = new Vector2(60, 60);
        // Icon and label let hits through, so a press on them reaches the button's own image.
        icon.RaycastTarget = false;
        var label = Label(scene, buttonImage.Transform, "Label", "Play chime", 50, Color.White, bold: true);
        label.RectTransform.SizeDelta = new Vector2(290, 80);
        label.RaycastTarget = false;
    }
}

/// <summary>Runs the showroom: spins the ring and knob, fills the gauge back and forth, and answers the button.</summary>
public sealed class ShowroomDirector : Behaviour
{
    /// <summary>
    /// No real percentage is -1, so the first Update always writes the text.
    /// </summary>
    private int shownPercent = -1;

    /// <summary>
    /// BuildRoom and BuildUI fill these properties. The methods below check for null before using a
    /// part, so the director also runs with some of them missing.
    /// </summary>
    public Transform? Spinner { get; set; }
    public Transform? Knob { get; set; }
    public MeshRenderer? Lamp { get; set; }
    public UIImage? Gauge { get; set; }
    public UIImage? Bar { get; set; }
    public UIText? Percent { get; set; }
    public UIButton? Button { get; set; }

    /// <summary>How often the button was clicked.</summary>
    public int Chimes { get; private set; }

    /// <summary>The chime's player.</summary>
    public AudioSource? Voice { get; private set; }

    /// <summary>The confetti that bursts where the button is pressed.</summary>
    public ParticleSystem? Burst { get; private set; }

    /// <summary>
    /// The voice and the particle system are made here, not by the scene builder, so both are null
    /// until this has run.
    /// </summary>
    protected override void Awake()
    {
        Voice = GameObject.AddComponent<AudioSource>();
        Voice.Clip = Chime;
        Voice.Volume = 0.8f;

        var burst = new GameObject("Chime Burst");
        burst.Transform.SetParent(Transform, false);
        Burst = burst.AddComponent<ParticleSystem>();
        // With no start on awake, no looping and a rate of zero, particles come only from the Emit
        // call in BurstFrom.
        Burst.PlayOnAwake = false;
        Burst.Looping = false;
        Burst.RateOverTime = 0f;
        Burst.Shape = ParticleShape.Sphere;
        Burst.ShapeRadius = 0.05f;
        Burst.StartSpeed = new FloatRange(1.2f, 2.6f);
        Burst.StartLifetime = new FloatRange(0.6f, 1.1f);
        Burst.StartSize = new FloatRange(0.05f, 0.1f);
        Burst.StartColor = Color.Hex("#F2C14E");
        Burst.StartColorAlternative = Color.Hex("#E4572E");
        Burst.GravityModifier = 0.6f;
    }

    /// <summary>A bell-like major triad with a soft octave on top, made once for every showroom.</summary>
    private static readonly AudioClip Chime = Synth.Chord("Chime",
        [Synth.NoteFrequency("C5"), Synth.NoteFrequency("E5"), Synth.NoteFrequency("G5"), Synth.NoteFrequency("C6")],
        1.4f, Waveform.Sine, Envelope.Pluck, volume: 0.7f);

    protected override void Start()
    {
        // The gauge and the bar fill back and forth on their own tweens.
        if (Gauge is not null)
        {
            // Set before the tween is created, since the tween runs from the current value up to 1
            // and then back, without end.
            Gauge.FillAmount = 0f;
            Gauge.DoFillAmount(1f, 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        if (Bar is not null)
        {
            // Starts from the full end with the same time and ease, so the bar empties while the
            // gauge fills: at a gauge of 0.5 the bar is at 0.6.
            Bar.FillAmount = 1f;
            Bar.DoFillAmount(0.2f, 2.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        // A tap in the room (not on the card) bursts confetti where the finger meets the table's height.
        if (Input.TouchCount > 0 && Input.GetTouch(0) is { Phase: TouchPhase.Began } touch && !UIEvents.IsPointerOverUI(touch.Position))
            BurstAt(touch.Position);
        // Scaled by the frame time, so the speed does not depend on the frame rate: 40 degrees a
        // second is a full turn in 9 seconds.
        Spinner?.Rotate(new Vector3(0, 0, 40f * dt));
        Knob?.Rotate(new Vector3(0, 25f * dt, 0));
        if (Gauge is null || Percent is null) return;
        // A fill of 0.504 gives 50. The result is used as an index into PercentTexts, which relies
        // on the fill staying between 0 and 1.
        var p = (int)MathF.Round(Gauge.FillAmount * 100);
        // Several frames can share one whole percent; the text is set only when that number
        // changes.
        if (p == shownPercent) return;
        shownPercent = p;
        Percent.Text = PercentTexts[p];
    }

    /// <summary>Bursts confetti where the ray through a screen point meets the table top's height.</summary>
    public void BurstAt(Vector2 screenPoint)
    {
        if (Burst is null || Camera.Main is not { } camera) return;
        var ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0f));
        // The plane has no edges, so a tap beside the table also bursts, at the table's height.
        var tableTop = Plane.FromNormalAndPoint(Vector3.UnitY, new Vector3(0, TableTop, 0));
        // A ray that runs level or points up and away from the plane never meets it, and then
        // nothing is emitted.
        if (!ray.IsValid || !tableTop.Raycast(ray, out var enter)) return;
        BurstFrom(ray.GetPoint(enter));
    }

    /// <summary>
    /// Shared by room taps and chime clicks. One particle system serves both, so it is moved to the
    /// point before it emits.
    /// </summary>
    private void BurstFrom(Vector3 point)
    {
        if (Burst is null) return;
        Burst.Transform.Position = point;
        Burst.Emit(36);
    }

    /// <summary>Height of the table top in the room.</summary>
    public const float TableTop = 0.8f;

    /// <summary>
    /// One text for each value from 0 to 100, made once, so Update can pick by index without
    /// building strings.
    /// </summary>
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(i => $"{i}%").ToArray();

    /// <summary>
    /// Called by the button's listener and by ShowroomLinks, so Chimes counts clicks on the link
    /// too.
    /// </summary>
    public void OnChimeClicked()
    {
        Chimes++;
        Voice?.Play();
        // The button sits on the card, in front of the room: its burst rises from the glowing orb instead.
        if (Lamp is not null) BurstFrom(Lamp.Transform.Position + new Vector3(0, 0.15f, 0));
        // Relies on the count having been raised above: the first click gives 1, which is odd, and
        // takes the deeper orange; the second takes the lighter one, and so on in turn.
        if (Lamp is not null) Lamp.Material.EmissionColor = Chimes % 2 == 1 ? Color.Hex("#FF7A1A") : Color.Hex("#FFB84D");
    }
}

/// <summary>Plays the chime when the link in the blurb is clicked.</summary>
public sealed class ShowroomLinks : Behaviour, IUIClickHandler
{
    /// <summary>
    /// Set by BuildUI; while it is null, a click on the link does nothing.
    /// </summary>
    public ShowroomDirector? Director { get; set; }

    public void OnUIClick(Vector2 screenPoint)
    {
        // Looks for the text on its own object, so both components must sit together. A click on
        // the plain words gives no matching id and is ignored.
        if (GetComponent<UIText>()?.GetLinkAt(screenPoint) == "chime") Director?.OnChimeClicked();
    }
}
