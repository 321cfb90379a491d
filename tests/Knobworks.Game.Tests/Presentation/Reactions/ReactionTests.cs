/*
 * Checks the scene objects that react to controls and progress: the burst on a met target, the
 * flower, speaker, wind panel, drive lamp, toggle effects, greyed controls and the unlock shelf.
 * The tests build their objects directly in one engine host, without loading a scene, then drive
 * them through controls, posted events or stepped frames. Small helpers make the toggles, plugs,
 * buttons and shelves. Where a component reads its fields as it wakes, its object is kept inactive
 * until they are filled in.
 */
using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Reactions;
using Knobworks.Game.Tests.Controls.Triggers;
using Knobworks.Game.Tests.Presentation.Progress;

namespace Knobworks.Game.Tests.Presentation.Reactions;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because engine
/// state such as PlayerPrefs is reached through statics, which parallel tests would share.
/// </summary>
[Collection("Engine statics")]
public sealed class ReactionTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes random draws repeat, though the tests of drawn clip numbers still
    /// assert a range and not one value.
    /// </summary>
    private readonly EngineHost host = new(new EngineHostOptions { Seed = 11 });

    public void Dispose() => host.Dispose();

    private static GameObject Child(string name, GameObject parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// The unit cube collider gives touches something to hit, with its faces 0.5 from the centre.
    /// GeneratorIgnore is added before the value trigger, so it is already there when the trigger
    /// is created.
    /// </summary>
    private static ProbeToggle ToggleWithTarget(string name, Vector3 at, bool ignored = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = Vector3.One;
        if (ignored) go.AddComponent<GeneratorIgnore>();
        var toggle = go.AddComponent<ProbeToggle>();
        go.AddComponent<ValueTriggerToogle>();
        return toggle;
    }

    private static (CorrectFXController Fx, ParticleSystem Particle) Burst()
    {
        var go = new GameObject("Correct FX");
        var particle = go.AddComponent<ParticleSystem>();
        // With no play on awake, IsPlaying can become true only because the controller started the
        // burst.
        particle.PlayOnAwake = false;
        particle.Looping = false;
        return (go.AddComponent<CorrectFXController>(), particle);
    }

    [Fact]
    public void A_met_target_bursts_at_the_last_touch_lifted_towards_the_camera_and_nothing_else_bursts()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        // The camera looks at the switch from z = -10, so "towards the camera" means towards
        // negative z.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var plain = ToggleWithTarget("Switch", new Vector3(0f, 0f, 0f));
        var ignored = ToggleWithTarget("Ignored", new Vector3(3f, 0f, 0f), ignored: true);
        var (fx, particle) = Burst();
        var poster = new GameObject("Poster").AddComponent<ProgressPoster>();
        host.Step(2);

        // Met before any touch: at the origin, where the point starts.
        plain.Set(true);
        Assert.True(particle.IsPlaying);
        Assert.Equal(Vector3.Zero, particle.Transform.Position);
        // Stopped and cleared so that the next IsPlaying check can't pass on this first burst.
        particle.Stop(clear: true);

        // Unmet, or met on an ignored control: no burst.
        plain.Set(false);
        ignored.Set(true);
        Assert.False(particle.IsPlaying);

        // A touch on the switch's face, then one on nothing: the point stays at the hit, 1 unit towards the camera.
        var screen = camera.WorldToScreenPoint(Vector3.Zero);
        poster.Send(EventNames.OnInput, new InputData { State = EInputState.Start, StartPoint = new Vector3(screen.X, screen.Y, 0f) });
        // This touch continues onto empty space, at a point where no collider lies, and must not
        // move the stored point.
        poster.Send(EventNames.OnInput, new InputData { State = EInputState.Continue, StartPoint = screen, EndPoint = new Vector3(2f, 2f, 0f) });
        plain.Set(true);
        Assert.True(particle.IsPlaying);
        // The ray through the switch's centre meets its front face at z = -0.5, and 1 unit towards
        // the camera gives z = -1.5. The small tolerance allows for rounding on the way from world
        // to screen and back.
        Assert.InRange(Vector3.Distance(new Vector3(0f, 0f, -1.5f), particle.Transform.Position), 0f, 1e-3f);
        Assert.Equal(particle.Transform.Position, fx.StoredPoint);
    }

    [Fact]
    public void A_burst_without_a_particle_system_is_reported_once_and_does_nothing()
    {
        var toggle = ToggleWithTarget("Switch", Vector3.Zero);
        new GameObject("FX").AddComponent<CorrectFXController>();
        host.Step(2);
        // The target is met twice, here and at the last Set, so the single error line shows that
        // the second miss is not reported again.
        toggle.Set(true);
        toggle.Set(false);
        toggle.Set(true);
        Assert.Single(host.Log.Lines(LogLevel.Error), l => l.Contains("'FX'"));
    }

    private static FlowerController Configure(FlowerController flower, Animator animator, Animation player, int good, int bad)
    {
        flower.emotionsAnimator = animator;
        flower.progressAnimation = player;
        flower.progressClipName = "Grow";
        flower.emotionNames = new FlowerController.AnimSettings
        {
            startTrigger = "Hello", winTrigger = "Dance", randomClip = "Clip",
            goodTrigger = "Happy", goodClipsCount = good, badTrigger = "Sad", badClipsCount = bad,
        };
        return flower;
    }

    /// <summary>
    /// Builds an active flower whose progress clip stands at clipAt. The clip lasts 1 s, so its
    /// normalized time equals seconds and a speed of 1 or -1 moves it by exactly the frame time.
    /// The good and bad counts set how many mood clips can be drawn.
    /// </summary>
    private (FlowerController Flower, Animator Animator, AnimationState Clip, ProgressPoster Poster) FlowerScene(float clipAt, int good = 3, int bad = 2)
    {
        var go = new GameObject("Flower");
        // Kept inactive until Configure has filled in the fields, so that the controller wakes
        // with its animator, clip name and triggers in place.
        go.SetActive(false);
        var animator = go.AddComponent<Animator>();
        // "Clip" starts at -1, a number no draw gives, so a test can tell a skipped draw from a
        // draw of 0.
        animator.Controller = new AnimatorController()
            .AddTrigger("Hello").AddTrigger("Dance").AddTrigger("Happy").AddTrigger("Sad").AddInt("Clip", -1)
            .AddState("Idle");
        var player = go.AddComponent<Animation>();
        player.PlayAutomatically = false;
        var clip = player.AddClip(new AnimationClip("Grow", 1f, WrapMode.ClampForever)
            .SetCurve(PoseChannel.PositionY, Curve.Linear(0f, 1f)));
        clip.NormalizedTime = clipAt;
        Configure(go.AddComponent<FlowerController>(), animator, player, good, bad);
        go.SetActive(true);
        var poster = new GameObject("Poster").AddComponent<ProgressPoster>();
        return (go.GetComponent<FlowerController>()!, animator, clip, poster);
    }

    /// <summary>
    /// At 0.1 s a frame the clip would go 0.5, 0.4, 0.3, 0.2 and jump past 0.25 by more than the
    /// tolerance. The long frame therefore passes only if the controller stops the clip at the
    /// target and does not let it run past.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.1)]
    public void The_clip_scrubs_backwards_to_a_lower_share_and_stops_there_even_after_a_long_frame(double frame)
    {
        var (flower, _, clip, poster) = FlowerScene(0.5f);
        poster.Post(0.25f);
        Assert.Equal(-1f, clip.Speed);
        // 60 frames are 1 s or 6 s of play, both well beyond the 0.25 s needed, so a clip that
        // failed to stop would be far off.
        host.Step(60, frame);
        Assert.Equal(0f, clip.Speed);
        Assert.Equal(0.25f, clip.NormalizedTime, 0.011f);
        Assert.True(flower.IsProgressCorrect(0.25f));
    }

    [Fact]
    public void A_share_within_the_window_of_the_clip_changes_nothing()
    {
        var (_, _, clip, poster) = FlowerScene(0.5f);
        // The share is only 0.005 from the clip's place, so no scrub starts and the speed stays 0.
        poster.Post(0.505f);
        Assert.Equal(0f, clip.Speed);
        host.Step(10);
        Assert.Equal(0.5f, clip.NormalizedTime, 1e-5f);
    }

    /// <summary>
    /// Follows one flower through its states: without power it shows no mood, power plays the
    /// greeting, and the first powered update only sets the share to compare with. After that a
    /// rise is happy, a fall is sad and an equal share does nothing.
    /// </summary>
    [Fact]
    public void Moods_follow_powered_rises_and_falls_only()
    {
        var (_, animator, _, poster) = FlowerScene(0f);
        // Unpowered: only the first update scrubs, no mood.
        poster.Post(0.5f);
        poster.Post(0.75f);
        Assert.False(animator.IsTriggerSet("Happy") || animator.IsTriggerSet("Sad"));

        poster.Send(EventNames.OnPowerButtonOn);
        Assert.True(animator.IsTriggerSet("Hello"));
        // A fall from 0.75 to 0, yet no mood, because it is the first update since power came on.
        poster.Post(0f);
        Assert.False(animator.IsTriggerSet("Happy") || animator.IsTriggerSet("Sad"));

        // The same share again is neither a rise nor a fall.
        poster.Post(0f);
        Assert.False(animator.IsTriggerSet("Happy") || animator.IsTriggerSet("Sad"));

        poster.Post(0.5f);
        Assert.True(animator.IsTriggerSet("Happy"));
        // Three good clips give a draw from 0 to 2. The two bad clips below give 0 or 1.
        Assert.InRange(animator.GetInteger("Clip"), 0, 2);

        poster.Post(0.25f);
        Assert.True(animator.IsTriggerSet("Sad"));
        Assert.InRange(animator.GetInteger("Clip"), 0, 1);

        poster.Send(EventNames.OnWin);
        Assert.True(animator.IsTriggerSet("Dance"));
    }

    /// <summary>
    /// Counts of 0 and -1 leave nothing to draw from. The mood triggers must still fire, and "Clip"
    /// keeps its starting -1, which shows that no draw was written.
    /// </summary>
    [Fact]
    public void With_no_reaction_clips_the_draw_is_skipped_and_the_mood_still_plays()
    {
        var (_, animator, _, poster) = FlowerScene(0f, good: 0, bad: -1);
        poster.Send(EventNames.OnPowerButtonOn);
        poster.Post(0.5f);
        Assert.True(animator.IsTriggerSet("Happy"));
        poster.Post(0.2f);
        Assert.True(animator.IsTriggerSet("Sad"));
        Assert.Equal(-1, animator.GetInteger("Clip"));
    }

    /// <summary>
    /// Gives a plug and a socket that are not yet joined. The socket serves as its own connect
    /// point, and the number only keeps the object names apart.
    /// </summary>
    private static (ConnectorController Plug, ConnectorFemale Socket) PlugPair(int n)
    {
        var socket = new GameObject($"Socket {n}").AddComponent<ConnectorFemale>();
        socket.connectPoint = socket.Transform;
        var plug = new GameObject($"Plug {n}").AddComponent<ConnectorController>();
        plug.isInteractable = true;
        return (plug, socket);
    }

    private static void Plug(ConnectorController plug, ConnectorFemale socket)
    {
        plug.Connect(socket);
        plug.UpdateValue(0f);
    }

    /// <summary>
    /// A touch that starts and ends with no Continue between them is enough to take a connected
    /// plug out.
    /// </summary>
    private static void Unplug(ConnectorController plug)
    {
        plug.Interact(new InputData { State = EInputState.Start });
        plug.Interact(new InputData { State = EInputState.End });
    }

    [Fact]
    public void A_speaker_plays_only_while_both_its_plugs_are_in()
    {
        var (a, socketA) = PlugPair(1);
        var (b, socketB) = PlugPair(2);
        var go = new GameObject("Speaker");
        go.SetActive(false);
        var anim = go.AddComponent<Animator>();
        var fx = go.AddComponent<ParticleSystem>();
        fx.PlayOnAwake = false;
        var speaker = go.AddComponent<SpeakerController>();
        speaker.connectors = [a, b];
        speaker.anim = anim;
        speaker.fx = fx;
        // The first plug goes in before the speaker wakes, so the speaker has to read the state it
        // finds and can't rely only on later changes.
        Plug(a, socketA);
        go.SetActive(true);

        Assert.False(anim.Enabled);
        Assert.False(fx.IsPlaying);

        Plug(b, socketB);
        Assert.True(anim.Enabled);
        Assert.True(fx.IsPlaying);

        Unplug(a);
        Assert.False(anim.Enabled);
        // Checks emission and not IsPlaying, so particles already released do not matter.
        Assert.False(fx.IsEmitting);
        // Puts the first plug back and pulls the other, to show that losing either one stops the
        // speaker.
        Plug(a, socketA);
        Unplug(b);
        Assert.False(speaker.IsPlaying);
    }

    private static ButtonController Button(string name, bool interactable)
    {
        var button = new GameObject(name).AddComponent<ButtonController>();
        button.isInteractable = interactable;
        return button;
    }

    private static void Press(BaseInteractableObject control, EInputState state) => control.Interact(new InputData { State = state });

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void Holding_a_wind_button_winds_0_01_per_60_Hz_frame_whatever_the_display_up_to_the_end(int hz)
    {
        // Whole-number division: 6 frames at 60 Hz, but 14 at 144 Hz, slightly under a tenth of a
        // second.
        var tenth = hz / 10;
        // Winding at 0.01 per 60th of a second is 0.6 per second. That gives 0.06 after 6 frames
        // at 60 Hz and 0.6 * 14 / 144, about 0.0583, after 14 frames at 144 Hz. Using tenth / hz
        // keeps the expected value exact although the frame count was rounded.
        var wound = 0.6f * tenth / hz; // 0.01 for each 60th of a second
        var play = Button("Play", true);
        var forward = Button("Forward", true);
        var backward = Button("Backward", true);
        var area = new GameObject("Track").AddComponent<BoxCollider>();
        var slider = new GameObject("Tape").AddComponent<SliderController>();
        slider.handleArea = area;
        slider.isInteractable = true;
        var panelObject = new GameObject("Panel");
        // Inactive until the buttons, slider and step are assigned, since the panel locks the
        // controls when it comes up.
        panelObject.SetActive(false);
        var panel = panelObject.AddComponent<PlayPanelController>();
        panel.playButton = play;
        panel.forwardButton = forward;
        panel.backwardButton = backward;
        panel.progressSlider = slider;
        panel.progress = 0.01f;
        panelObject.SetActive(true);
        host.Step();

        Assert.False(slider.IsInteractable || forward.IsInteractable || backward.IsInteractable);
        Press(forward, EInputState.Start); // locked: nothing winds
        host.Step(10, 1.0 / hz);
        Assert.Equal(0f, slider.value);

        // A start and an end make one full press of the play button, which turns play on and
        // unlocks the wind buttons.
        Press(play, EInputState.Start);
        Press(play, EInputState.End);
        Assert.True(forward.IsInteractable && backward.IsInteractable);

        Press(forward, EInputState.Start);
        host.Step(tenth, 1.0 / hz);
        Assert.Equal(wound, slider.value, 1e-4f);
        // Two more seconds at 0.6 per second would add 1.2, so the exact 1 shows that the slider
        // is held at its end.
        host.Step(hz * 2, 1.0 / hz);
        Assert.Equal(1f, slider.value);
        Press(forward, EInputState.End);

        Press(backward, EInputState.Start);
        host.Step(tenth, 1.0 / hz);
        Assert.Equal(1f - wound, slider.value, 1e-4f);
        Press(backward, EInputState.End);
        // After the release more frames pass and the value must stay, so winding depends on the
        // button being held.
        host.Step(10, 1.0 / hz);
        Assert.Equal(1f - wound, slider.value, 1e-4f);

        // Play off while winding: the wind buttons lock and the wind stops.
        Press(backward, EInputState.Start);
        Press(play, EInputState.Start);
        Press(play, EInputState.End);
        // Read straight after play goes off, with no frame between, so that winding by even one
        // more frame would show up.
        var held = slider.value;
        host.Step(10, 1.0 / hz);
        Assert.False(forward.IsInteractable || backward.IsInteractable);
        Assert.Equal(held, slider.value);
    }

    [Fact]
    public void The_drive_lamp_shows_whether_a_disk_is_in()
    {
        var drive = new GameObject("Drive");
        var socket = Child("Slot", drive).AddComponent<ConnectorFemale>();
        socket.connectPoint = socket.Transform;
        var on = Child("On", drive);
        var off = Child("Off", drive);
        var lamp = drive.AddComponent<FloppyAdapterVisualController>();
        lamp.lightOn = on;
        lamp.lightOff = off;
        // The first step lets the lamp take its starting state from the empty socket.
        host.Step();
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        // No frame is stepped before the checks, so the lamp must follow the change at once and
        // not on its next update.
        socket.IsConnected = true;
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);
    }

    [Fact]
    public void Toggle_effects_follow_the_toggle_and_remove_themselves_where_there_is_none()
    {
        // This one has no toggle on its object. It must be gone after the first step, and the
        // check for an empty error log shows that it leaves quietly.
        var stray = new GameObject("Shelf").AddComponent<ActiveFX>();
        var go = new GameObject("Heater");
        var toggle = go.AddComponent<ProbeToggle>();
        var fxObject = Child("Glow", go);
        fxObject.AddComponent<ParticleSystem>().PlayOnAwake = false;
        go.AddComponent<ActiveFX>();
        host.Step();

        Assert.False(stray.IsAlive);
        // The child was created active, so the effect itself must have hidden it to match a toggle
        // that is off.
        Assert.False(fxObject.ActiveSelf);
        toggle.IsEnabled = true;
        Assert.True(fxObject.ActiveSelf);
        Assert.True(fxObject.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// The toggle starts locked here, so the first half second turns both colours to the inactive
    /// ones. Unlocking fades back to the material's own colours, so the component must remember
    /// them from before it greyed the renderer.
    /// </summary>
    [Fact]
    public void A_locked_control_is_greyed_and_gets_its_colours_back_when_unlocked()
    {
        var go = new GameObject("Wind Button");
        go.SetActive(false);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Cap", Color.Hex("#E4572E"), Color.Hex("#331100"));
        var control = go.AddComponent<ProbeToggle>();
        var grey = go.AddComponent<InnactiveColor>();
        grey.target = renderer;
        grey.innactiveColor = Color.Hex("#808080");
        grey.innactiveEmission = Color.Black;
        grey.changeColor = true;
        grey.changeEmission = true;
        go.SetActive(true);
        host.Step(30);
        Assert.Equal(Color.Hex("#808080"), renderer.Material.Color);
        Assert.Equal(Color.Black, renderer.Material.EmissionColor);

        control.IsInteractable = true;
        host.StepSeconds(0.15);
        // At 0.15 s the fade is still on its way. After 0.35 s in total it must have arrived.
        Assert.NotEqual(Color.Hex("#E4572E"), renderer.Material.Color);
        host.StepSeconds(0.2);
        Assert.True(Close(Color.Hex("#E4572E"), renderer.Material.Color), renderer.Material.Color.ToString());
        Assert.True(Close(Color.Hex("#331100"), renderer.Material.EmissionColor), renderer.Material.EmissionColor.ToString());
    }

    /// <summary>
    /// Compares all four channels as one distance, because a faded colour may miss its target by
    /// float rounding.
    /// </summary>
    private static bool Close(Color a, Color b) => Vector4.Distance(a.ToVector4(), b.ToVector4()) < 1e-4f;

    /// <summary>
    /// Makes hidden items that each hold a particle system on a child, so an item is visible or
    /// sparkling only if the unlock controller made it so.
    /// </summary>
    private static List<GameObject> Shelf(int count)
    {
        var items = new List<GameObject>();
        for (var i = 0; i < count; i++)
        {
            var item = new GameObject($"Item {i}");
            item.SetActive(false);
            Child("Sparkle", item).AddComponent<ParticleSystem>();
            items.Add(item);
        }
        return items;
    }

    /// <summary>
    /// Passing true also searches inactive children, so the particle system is found even on an
    /// item that is still hidden.
    /// </summary>
    private static bool Sparkles(GameObject item) => item.GetComponentInChildren<ParticleSystem>(true)!.IsPlaying;

    [Fact]
    public void The_shelf_shows_one_item_per_setting_reached_and_only_new_ones_sparkle()
    {
        // Two items were shown earlier and setting 4 is reached now. Items 0 to 3 are therefore
        // active, only items 2 and 3 sparkle, and the stored count rises to 4.
        PlayerPrefs.SetInt(ItemsUnlockController.UnlockKey, 2);
        PlayerPrefs.SetInt("CUR_SETTING", 4);
        new GameObject("Loader").AddComponent<LevelLoader>();
        var items = Shelf(6);
        new GameObject("Shelf").AddComponent<ItemsUnlockController>().items = [.. items];
        host.Step();

        Assert.Equal([true, true, true, true, false, false], items.Select(i => i.ActiveSelf));
        Assert.Equal([false, false, true, true], items.Take(4).Select(Sparkles));
        Assert.Equal(4, PlayerPrefs.GetInt(ItemsUnlockController.UnlockKey));

        // Back in setting 0 later: the same four, all still.
        PlayerPrefs.SetInt("CUR_SETTING", 0);
        var again = Shelf(6);
        new GameObject("Shelf Again").AddComponent<ItemsUnlockController>().items = [.. again];
        host.Step();
        Assert.Equal([true, true, true, true, false, false], again.Select(i => i.ActiveSelf));
        Assert.All(again.Take(4), i => Assert.False(Sparkles(i)));
        Assert.Equal(4, PlayerPrefs.GetInt(ItemsUnlockController.UnlockKey));
    }

    [Fact]
    public void A_stored_count_above_the_shelf_is_cut_back_to_its_length()
    {
        // 9 is more than the six items on the shelf. All six show, nothing is read beyond the
        // array, and 6 is written back.
        PlayerPrefs.SetInt(ItemsUnlockController.UnlockKey, 9);
        new GameObject("Loader").AddComponent<LevelLoader>();
        var items = Shelf(6);
        new GameObject("Shelf").AddComponent<ItemsUnlockController>().items = [.. items];
        host.Step();
        Assert.All(items, i => Assert.True(i.ActiveSelf));
        Assert.Equal(6, PlayerPrefs.GetInt(ItemsUnlockController.UnlockKey));
    }
}
