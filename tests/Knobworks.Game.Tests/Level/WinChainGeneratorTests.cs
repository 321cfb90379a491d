/*
 * Checks how a level's win chain is drawn: which controls are picked, which trigger each gets, and
 * with what target windows. A test assigns the build delegate, then Load seeds GameRandom and
 * loads a scene; Build runs that delegate and creates the generator last, which leaves its result
 * in the static WinChainGenerator.WinChain. The assertions map the triggers back to the controls
 * list. Some tests replay the same draws by hand, so the order and number of random draws are part
 * of the behaviour they pin down.
 */
using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;
using Knobworks.Game.Tests.Controls.Triggers;
using static Knobworks.Game.Tests.Controls.Triggers.TriggerKit;

namespace Knobworks.Game.Tests.Level;

[Collection("Engine statics")]
public sealed class WinChainGeneratorTests : IDisposable
{
    private readonly EngineHost host;
    /// <summary>
    /// Replaced by a test before Load and run again on every load, so one assignment serves a whole
    /// loop over seeds.
    /// </summary>
    private Action<SceneBuilder> build = _ => { };
    /// <summary>
    /// Describes the latest scene only. Its order is the candidate index that the replayed draws
    /// refer to, so the creation order in a build delegate matters.
    /// </summary>
    private readonly List<BaseInteractableObject> controls = [];

    /// <summary>
    /// Both scenes share one build method, so any difference between their chains comes from the
    /// scene name alone.
    /// </summary>
    public WinChainGeneratorTests() => host = new EngineHost(new EngineHostOptions
    {
        BuildList = [new SceneDefinition("Level", Build), new SceneDefinition(WinChainGenerator.AllChosenScene, Build)],
    });

    public void Dispose()
    {
        host.Dispose();
        // The chain is static and outlives the host, so it is reset here to keep one test's
        // triggers out of the next.
        WinChainGenerator.WinChain = null;
    }

    private void Build(SceneBuilder s)
    {
        // Without this, a test that loads many seeds would pile up controls of earlier scenes and
        // its index lookups would be wrong.
        controls.Clear();
        build(s);
        s.Create<WinChainGenerator>("Generator");
    }

    /// <summary>A control of type T created by the scene being built, remembered in creation order.</summary>
    private T Add<T>(SceneBuilder s, string name) where T : BaseInteractableObject, new()
    {
        var control = s.Create<T>(name);
        controls.Add(control);
        return control;
    }

    private void RangesScene(int n) => build = s =>
    {
        for (var i = 0; i < n; i++) Add<ProbeRange>(s, $"Knob {i}");
    };

    /// <summary>
    /// Seeds directly before the load, so the generator's draws start from the seed's first value.
    /// The chain is read without a Step, so it has to be complete when LoadScene returns.
    /// </summary>
    private List<IValueTrigger> Load(string scene, int seed)
    {
        GameRandom.SetSeed(seed);
        host.LoadScene(scene);
        return WinChainGenerator.WinChain!;
    }

    /// <summary>The controls carrying the chain's triggers, in chain order.</summary>
    private static BaseInteractableObject[] Owners(List<IValueTrigger> chain) =>
        chain.Select(t => ((BaseValueTrigger)t).GetComponent<BaseInteractableObject>()!).ToArray();

    /// <summary>
    /// Two or three candidates are all taken. For six the length is Range(3, 6), whose upper end is
    /// exclusive, giving 3, 4 or 5. The set of lengths must match exactly, so each has to turn up
    /// within the 40 seeds.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(6, new[] { 3, 4, 5 })]
    public void The_chain_takes_every_control_of_a_small_scene_and_leaves_one_out_of_a_larger_one(int candidates, int[] lengths)
    {
        RangesScene(candidates);
        var seen = new SortedSet<int>();
        for (var seed = 0; seed < 40; seed++)
        {
            var chain = Load("Level", seed);
            seen.Add(chain.Count);
            // Each chosen control carries exactly its one new trigger; the others carry none.
            var owners = Owners(chain);
            Assert.Equal(chain.Count, owners.Distinct().Count());
            foreach (var control in controls)
                Assert.Equal(owners.Contains(control) ? 1 : 0, control.GetComponents<BaseValueTrigger>().Length);
        }
        Assert.Equal(lengths, seen);
    }

    /// <summary>
    /// Six controls would yield 3 to 5 triggers in the other scene. Both sides are sorted by
    /// InstanceId because the chain is in pick order, not creation order.
    /// </summary>
    [Fact]
    public void The_first_household_level_chooses_every_candidate()
    {
        RangesScene(6);
        for (var seed = 0; seed < 10; seed++)
        {
            var chain = Load(WinChainGenerator.AllChosenScene, seed);
            Assert.Equal(6, chain.Count);
            Assert.Equal(controls.OrderBy(c => c.InstanceId), Owners(chain).OrderBy(c => c.InstanceId));
        }
    }

    /// <summary>
    /// The window is r plus and minus 0.3, moved as a whole when it crosses an end. For 0.1 that is
    /// -0.2 to 0.4, shifted to 0 to 0.6; for 0.95 it is 0.65 to 1.25, shifted to 0.4 to 1. At 0.3
    /// and 0.7 an edge just touches the end and nothing moves.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0.6f)]
    [InlineData(0.5f, 0.2f, 0.8f)]
    [InlineData(0.95f, 0.4f, 1f)]
    [InlineData(0f, 0f, 0.6f)]
    [InlineData(1f, 0.4f, 1f)]
    [InlineData(0.3f, 0f, 0.6f)]
    [InlineData(0.7f, 0.4f, 1f)]
    public void A_range_window_is_point_six_wide_and_shifted_inside_zero_to_one(float r, float lower, float upper)
    {
        var window = WinChainGenerator.RangeWindow(r);
        Assert.Equal(lower, window.X, 1e-6f);
        Assert.Equal(upper, window.Y, 1e-6f);
    }

    /// <summary>
    /// The outer edge stays 0.3 from r even beyond the axis end, while the inner edge is no farther
    /// from r than r is from that end. For 0.9 the distance to 1 is 0.1, so the window is 0.8 to
    /// 1.2; at 1 the inner edge is 1 itself.
    /// </summary>
    [Theory]
    [InlineData(-0.95f, -1.25f, -0.9f)]
    [InlineData(0.9f, 0.8f, 1.2f)]
    [InlineData(0f, -0.3f, 0.3f)]
    [InlineData(0.5f, 0.2f, 0.8f)]
    [InlineData(-1f, -1.3f, -1f)]
    [InlineData(1f, 1f, 1.3f)]
    public void A_joystick_window_narrows_towards_the_axis_end_instead_of_shifting(float r, float lower, float upper)
    {
        var window = WinChainGenerator.JoystickWindow(r);
        Assert.Equal(lower, window.X, 1e-6f);
        Assert.Equal(upper, window.Y, 1e-6f);
    }

    [Fact]
    public void Each_kind_gets_its_trigger_with_targets_drawn_in_pick_order()
    {
        build = s =>
        {
            Add<ProbeToggle>(s, "Button");
            Add<ProbeRange>(s, "Knob");
            Add<JoystickController>(s, "Stick");
            Add<ProbeRange>(s, "Slider");
            Add<ProbePlain>(s, "Panel");
            Add<JoystickController>(s, "Stick 2");
        };
        // The replay below has no redraw step, so it fits only a seed whose first windows miss the
        // controls' starting values. Keep that in mind when changing it.
        const int seed = 1234;

        // The draws a seeded run must make: the length, then per pick its index draws and that pick's target draws.
        GameRandom.SetSeed(seed);
        var n = 6;
        var length = GameRandom.Range(3, n);
        var chosen = new bool[n];
        var expected = new List<(int Index, Vector2 X, Vector2 Y)>();
        for (var pick = 0; pick < length; pick++)
        {
            int index;
            // A repeated index is thrown away but has used up a draw, so the replay must retry in
            // the same way to stay in step.
            do index = GameRandom.Range(0, n);
            while (chosen[index]);
            chosen[index] = true;
            // Index 4, the plain panel, has no case: it uses up a pick without drawing targets or
            // adding an entry, so the chain can be shorter than length.
            switch (index)
            {
                case 0: expected.Add((index, default, default)); break;
                case 1 or 3: expected.Add((index, WinChainGenerator.RangeWindow(GameRandom.Range(0f, 1f)), default)); break;
                case 2 or 5:
                    var x = WinChainGenerator.JoystickWindow(GameRandom.Range(-1f, 1f));
                    expected.Add((index, x, WinChainGenerator.JoystickWindow(GameRandom.Range(-1f, 1f))));
                    break;
            }
        }

        var chain = Load("Level", seed);

        var actual = chain.Select(t => t switch
        {
            ValueTriggerToogle toggle => (controls.IndexOf(toggle.GetComponent<BaseInteractableObject>()!), default(Vector2), default(Vector2)),
            ValueTriggerRange range => (controls.IndexOf(range.GetComponent<BaseInteractableObject>()!), range.TriggerRange, default),
            ValueTriggerJoystick stick => (controls.IndexOf(stick.GetComponent<BaseInteractableObject>()!), stick.TriggerRangeX, stick.TriggerRangeY),
            _ => throw new InvalidOperationException($"unexpected trigger {t}"),
        }).ToList();
        Assert.Equal(expected, actual);
        Assert.All(chain, t => Assert.Equal(EValueTriggerType.InOut, t.TriggerType));
        Assert.Null(TriggerOf(controls[4]));
        Assert.All(chain.OfType<ValueTriggerToogle>(), t => Assert.Equal(ValueTriggerToogle.Toogle.Enabled, t.TriggerValue));
    }

    /// <summary>
    /// A start of 0.5 lies in every possible window, since the lower edge is at most 0.4 and the
    /// upper at least 0.6. The rows marked true hold for these 30 seeds; the limit on redraws means
    /// the rule itself gives no guarantee.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)] // every window 0.6 wide holds the middle: eight redraws, and the ninth window stays
    [InlineData(0f, true)]
    [InlineData(0.3f, true)]
    [InlineData(1f, true)]
    public void A_range_window_that_holds_the_starting_value_is_drawn_again_at_most_eight_times(float start, bool neverMet)
    {
        build = s => Add<ProbeRange>(s, "Knob").value = start;
        for (var seed = 0; seed < 30; seed++)
        {
            // The Part's draws first (the pick, the window), then a redraw while the window holds the start.
            GameRandom.SetSeed(seed);
            // With one candidate the index can only be 0, but the call is repeated to keep the
            // sequence aligned. There is no length draw, because small scenes take every control.
            GameRandom.Range(0, 1);
            var expected = WinChainGenerator.RangeWindow(GameRandom.Range(0f, 1f));
            for (var i = 0; i < WinChainGenerator.MaxRedraws && expected.X <= start && start <= expected.Y; i++)
                expected = WinChainGenerator.RangeWindow(GameRandom.Range(0f, 1f));
            // Taken before Load, which seeds again; it is the value the first draw after
            // generation must return.
            var next = GameRandom.Range(0f, 1f);

            var trigger = (ValueTriggerRange)Assert.Single(Load("Level", seed));

            Assert.Equal(expected, trigger.TriggerRange);
            Assert.Equal(next, GameRandom.Range(0f, 1f)); // nothing more was drawn: a seed repeats the run
            if (neverMet) Assert.False(trigger.TriggerRange.X <= start && start <= trigger.TriggerRange.Y, $"seed {seed}");
        }
    }

    /// <summary>
    /// The stick rests at zero on both axes, so a target counts as met only if both windows hold 0.
    /// X from -0.3 to 0.3 with Y from 0.2 to 0.8 is acceptable.
    /// </summary>
    [Fact]
    public void A_joystick_target_met_at_rest_is_drawn_again_as_a_pair()
    {
        build = s => Add<JoystickController>(s, "Stick");
        for (var seed = 0; seed < 30; seed++)
        {
            var trigger = (ValueTriggerJoystick)Assert.Single(Load("Level", seed));
            var atRest = trigger.TriggerRangeX.X <= 0 && 0 <= trigger.TriggerRangeX.Y && trigger.TriggerRangeY.X <= 0 && 0 <= trigger.TriggerRangeY.Y;
            Assert.False(atRest, $"seed {seed}: the stick at rest already meets {trigger.TriggerRangeX}, {trigger.TriggerRangeY}");
        }
    }

    /// <summary>
    /// Three controls are all picked whatever the seed, so the two panels are certain to have been
    /// chosen and still carry no trigger.
    /// </summary>
    [Fact]
    public void A_control_of_a_kind_without_targets_is_picked_but_adds_nothing_to_the_chain()
    {
        build = s =>
        {
            Add<ProbePlain>(s, "Panel A");
            Add<ProbeRange>(s, "Knob");
            Add<ProbePlain>(s, "Panel B");
        };

        var chain = Load("Level", 5);

        Assert.Equal([controls[1]], Owners(chain));
        Assert.Null(TriggerOf(controls[0]));
        Assert.Null(TriggerOf(controls[2]));
    }

    [Fact]
    public void A_generated_toggle_trigger_holds_once_the_control_is_on()
    {
        build = s => Add<ProbeToggle>(s, "Button");
        var trigger = Assert.Single(Load("Level", 3));
        host.Step();
        Assert.False(trigger.IsTrigged);

        ((ProbeToggle)controls[0]).Set(true);

        // Checked without another Step: the trigger must hold as soon as the control changes.
        Assert.True(trigger.IsTrigged);
    }

    [Fact]
    public void Ignored_controls_keep_their_scene_trigger_and_unchosen_ones_end_with_none()
    {
        ValueTriggerRange ignoredTrigger = null!;
        var sceneTriggers = new List<ValueTriggerRange>();
        var sceneReports = 0;
        build = s =>
        {
            for (var i = 0; i < 4; i++)
            {
                var knob = Add<ProbeRange>(s, $"Knob {i}");
                if (i == 2) knob.GameObject.AddComponent<IndirectControll>();
                var own = knob.GameObject.AddComponent<ValueTriggerRange>();
                own.triggerRange = new Vector2(0f, 1f); // would hold at once if it ever evaluated
                own.OnTrigger += _ => sceneReports++;
                sceneTriggers.Add(own);
            }
            // Created without Add to stay out of controls; otherwise the search for the single
            // unchosen control would find two.
            var ignored = s.Create<ProbeRange>("Ignored knob");
            ignored.value = 0.5f;
            ignored.GameObject.AddComponent<GeneratorIgnore>();
            ignoredTrigger = ignored.GameObject.AddComponent<ValueTriggerRange>();
            ignoredTrigger.triggerRange = new Vector2(0.4f, 0.6f);
        };

        var chain = Load("Level", 11);
        host.Step();

        // Four candidates give Range(3, 4), which is always 3, so exactly one is left unchosen for
        // any seed.
        Assert.Equal(3, chain.Count); // 4 candidates, the IndirectControll one among them
        Assert.DoesNotContain(ignoredTrigger, chain);
        Assert.True(ignoredTrigger.IsAlive);
        Assert.Same(ignoredTrigger, TriggerOf(ignoredTrigger));
        Assert.Equal(new Vector2(0.4f, 0.6f), ignoredTrigger.TriggerRange);
        Assert.True(ignoredTrigger.IsTrigged);

        Assert.All(sceneTriggers, t => Assert.False(t.IsAlive));
        Assert.Equal(0, sceneReports);
        var owners = Owners(chain);
        var unchosen = Assert.Single(controls, c => !owners.Contains(c));
        Assert.Null(TriggerOf(unchosen));
    }

    [Fact]
    public void The_same_seed_draws_the_same_chain()
    {
        RangesScene(6);
        // Each load creates new trigger objects, so chains are compared as text of names and
        // windows. The cast holds because this scene contains only range controls.
        static string Describe(List<IValueTrigger> chain) =>
            string.Join(";", chain.Select(t => $"{((BaseValueTrigger)t).Name}:{((ValueTriggerRange)t).TriggerRange}"));

        var first = Describe(Load("Level", 77));
        var again = Describe(Load("Level", 77));
        var other = Describe(Load("Level", 78));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }
}
