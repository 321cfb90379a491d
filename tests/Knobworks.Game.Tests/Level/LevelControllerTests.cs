/*
 * Checks how a level's controller turns trigger reports into a share of solved targets, and when
 * it announces a win. The constructor only registers the scenes; their contents are made on
 * loading, so a test sets `build` first, then loads a scene and steps the host once to give the
 * controller its first frame. ProgressRecorder lists the events in order of arrival, and the tests
 * compare that list with the expected one. Toggles, recorder and controller are replaced with each
 * loaded scene, so they must be read after the load. Dispose also clears the static win chain.
 */
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;
using Knobworks.Game.Tests.Controls.Triggers;

namespace Knobworks.Game.Tests.Level;

/// <summary>Writes the level's events, with the share as it is at delivery, and the controls' flags at the win.</summary>
public sealed class ProgressRecorder : Behaviour
{
    /// <summary>
    /// Tests clear this list to look at later events only. Shares is not cleared with it and holds
    /// progress alone, so the indexes of the two do not match.
    /// </summary>
    public readonly List<string> Events = [];
    public readonly List<float> Shares = [];
    /// <summary>
    /// Called inside the OnWin handler, so it sees the controls at delivery and not after the press
    /// has returned. While it is null, a win stores "".
    /// </summary>
    public Func<string>? OnWinSnapshot;
    public string WinSnapshot = "";

    /// <summary>
    /// Subscribing in Awake puts the recorder in place before the controller's first frame, when
    /// the starting share is sent.
    /// </summary>
    protected override void Awake()
    {
        this.Subscribe(EventNames.OnProgressUpdated, (_, payload) =>
        {
            var share = ((LevelController.ProgressData)payload!).Progress;
            Shares.Add(share);
            Events.Add($"{EventNames.OnProgressUpdated} {share}");
        });
        this.Subscribe(EventNames.OnPowerButtonOn, (_, _) => Events.Add(EventNames.OnPowerButtonOn));
        this.Subscribe(EventNames.OnWin, (_, _) =>
        {
            Events.Add(EventNames.OnWin);
            WinSnapshot = OnWinSnapshot?.Invoke() ?? "";
        });
    }
}

[Collection("Engine statics")]
public sealed class LevelControllerTests : IDisposable
{
    /// <summary>
    /// Made with the same interpolation as the recorded text and from float division, so the match
    /// is exact: a share of one third must print just as 1f / 3f does.
    /// </summary>
    private static readonly string OneThird = $"{EventNames.OnProgressUpdated} {1f / 3f}";
    private static readonly string TwoThirds = $"{EventNames.OnProgressUpdated} {2f / 3f}";
    private static readonly string Whole = $"{EventNames.OnProgressUpdated} {1f}";
    private static readonly string Nothing = $"{EventNames.OnProgressUpdated} {0f}";

    private readonly EngineHost host;
    /// <summary>
    /// Read while a scene is being built, so it has to be set before LoadScene. The default adds no
    /// controls.
    /// </summary>
    private Action<SceneBuilder> build = _ => { };
    private readonly List<ProbeToggle> toggles = [];
    private ProgressRecorder recorder = null!;
    private LevelController controller = null!;

    public LevelControllerTests() => host = new EngineHost(new EngineHostOptions
    {
        BuildList =
        [
            new SceneDefinition("Level", Build),
            new SceneDefinition(WinChainGenerator.AllChosenScene, Build),
            new SceneDefinition("No generator", s =>
            {
                // This scene bypasses both `build` and the generator: its one toggle has nothing
                // that would put it into a chain.
                toggles.Clear();
                toggles.Add(s.Create<ProbeToggle>("Orphan"));
                recorder = s.Create<ProgressRecorder>("Recorder");
                controller = s.Create<LevelController>("Level");
            }),
        ],
    });

    public void Dispose()
    {
        // The host goes first, so no scene is still running when the chain is cleared. A chain
        // left in the static would reach the next test.
        host.Dispose();
        WinChainGenerator.WinChain = null;
    }

    private void Build(SceneBuilder s)
    {
        // The same method builds again on each load; without this, toggles of the earlier scene
        // would stay in the list and in Flags.
        toggles.Clear();
        recorder = s.Create<ProgressRecorder>("Recorder");
        build(s);
        // After the generator, so the new triggers have their first frame before the controller's.
        s.Create<WinChainGenerator>("Generator");
        controller = s.Create<LevelController>("Level");
    }

    /// <summary>Three toggle controls, the first already on; with three candidates all three are chosen.</summary>
    private void LoadThreeSwitches(bool[]? on = null)
    {
        on ??= [true, false, false];
        build = s =>
        {
            for (var i = 0; i < on.Length; i++)
            {
                var toggle = s.Create<ProbeToggle>($"Switch {i}");
                // Set before the first frame, so it counts in the starting share: [true, false,
                // false] begins at one third.
                toggle.isEnabled = on[i];
                toggles.Add(toggle);
            }
        };
        host.LoadScene("Level");
        host.Step();
    }

    /// <summary>
    /// Covers only what was added to `toggles`, in that order; controls kept out of the list have
    /// to be checked separately.
    /// </summary>
    private string Flags() => string.Join(",", toggles.Select(t => t.IsInteractable ? "on" : "off"));

    [Fact]
    public void Progress_rises_by_thirds_and_the_last_target_wins_with_the_controls_switched_off()
    {
        LoadThreeSwitches();
        recorder.OnWinSnapshot = Flags;
        Assert.Equal([OneThird, EventNames.OnPowerButtonOn], recorder.Events);
        Assert.Equal("on,on,on", Flags());
        Assert.Equal(3, controller.Data!.triggers.Count);

        recorder.Events.Clear();
        toggles[1].Press();
        Assert.Equal([TwoThirds], recorder.Events);

        toggles[2].Press();
        Assert.Equal([TwoThirds, Whole, EventNames.OnWin], recorder.Events);
        Assert.Equal(1f, recorder.Shares[^1]);
        // The snapshot was taken during OnWin, so "off" here proves that the controls are switched
        // off before the event goes out, not after it.
        Assert.Equal("off,off,off", recorder.WinSnapshot);

        // Switched off: a press no longer reaches the control.
        toggles[0].Press();
        Assert.True(toggles[0].IsEnabled);
        Assert.Equal(3, recorder.Events.Count);
    }

    /// <summary>
    /// Starting from one target on, the presses give 0, 1/3, 2/3 and, with the second toggle off
    /// again, 1/3. The count of entries stays at 3, so a repeated report updates its entry and adds
    /// none.
    /// </summary>
    [Fact]
    public void An_unsatisfying_report_lowers_the_share_of_the_same_entries()
    {
        LoadThreeSwitches();
        recorder.Events.Clear();

        toggles[0].Press();
        toggles[1].Press();
        toggles[2].Press();
        toggles[1].Press();

        Assert.Equal([Nothing, OneThird, TwoThirds, OneThird], recorder.Events);
        Assert.Equal(3, controller.Data!.triggers.Count);
    }

    [Fact]
    public void After_the_win_reports_still_move_the_share_and_every_return_to_one_wins_again()
    {
        LoadThreeSwitches([true, true, false]);
        toggles[2].Press();
        recorder.Events.Clear();

        // Something other than the player changes a control of the won level.
        toggles[0].Set(false);
        toggles[0].Set(true);

        Assert.Equal([TwoThirds, Whole, EventNames.OnWin], recorder.Events);
    }

    /// <summary>
    /// The first frame sends a share of 1 but no OnWin. Leaving and regaining the full share by two
    /// presses brings the win.
    /// </summary>
    [Fact]
    public void A_level_solved_before_the_controller_s_first_frame_starts_at_one_and_wins_only_on_a_later_report()
    {
        LoadThreeSwitches([true, true, true]);
        Assert.Equal([Whole, EventNames.OnPowerButtonOn], recorder.Events);

        toggles[1].Press();
        toggles[1].Press();

        Assert.Equal([Whole, EventNames.OnPowerButtonOn, TwoThirds, Whole, EventNames.OnWin], recorder.Events);
    }

    [Fact]
    public void Marked_controls_keep_the_flag_the_scene_gave_them_at_start_and_at_the_win()
    {
        ProbeToggle ignored = null!, indirectOff = null!, indirectOn = null!;
        build = s =>
        {
            // Only the plain switches go into `toggles`; the marked ones stay out so that Flags
            // and Marked can expect different results.
            for (var i = 0; i < 3; i++) toggles.Add(s.Create<ProbeToggle>($"Switch {i}"));
            ignored = s.Create<ProbeToggle>("Ignored");
            ignored.GameObject.AddComponent<GeneratorIgnore>();
            ignored.isInteractable = true;
            indirectOff = s.Create<ProbeToggle>("Driven off");
            indirectOff.GameObject.AddComponent<IndirectControll>();
            indirectOn = s.Create<ProbeToggle>("Driven on");
            indirectOn.GameObject.AddComponent<IndirectControll>();
            indirectOn.isInteractable = true;
        };
        host.LoadScene(WinChainGenerator.AllChosenScene);
        host.Step();

        string Marked() => $"{ignored.IsInteractable} {indirectOff.IsInteractable} {indirectOn.IsInteractable}";
        Assert.Equal("on,on,on", Flags());
        Assert.Equal("True False True", Marked());
        Assert.Equal(3, controller.Controls.Count);
        // The driven controls are in the chain; the ignored one is not.
        Assert.Equal(5, WinChainGenerator.WinChain!.Count);

        // The chain has five targets, so both driven controls must be on as well before the last
        // press can win.
        indirectOff.Set(true);
        indirectOn.Set(true);
        foreach (var t in toggles) t.Press();

        Assert.Equal(EventNames.OnWin, recorder.Events[^1]);
        Assert.Equal("off,off,off", Flags());
        Assert.Equal("True False True", Marked());
    }

    [Fact]
    public void A_scene_without_a_generator_is_never_won_by_the_previous_level_s_chain()
    {
        // Leaves a chain of three in the static, two of them satisfied. If the next scene used it,
        // its starting share would not be 0 and its triggers not empty.
        LoadThreeSwitches([true, true, false]);
        host.LoadScene("No generator");
        host.Step();

        Assert.Equal([Nothing, EventNames.OnPowerButtonOn], recorder.Events);
        Assert.Empty(controller.Data!.triggers);
        Assert.True(host.Log.Contains("WinChainGenerator", LogLevel.Warning));
    }
}
