/*
 * Verifies the two displays that follow level progress: a bar with a front and a back layer, and a
 * set of reaction icons for rises and falls. The "Level" scene drives them with real switches, a
 * generated chain and a LevelController, while the "Displays" scene has only a ProgressPoster
 * through which a test sends any share or payload. BuildDisplays creates the same widgets for both
 * and refills the fields, so a scene must be loaded before they are used. Tests usually check once
 * right after an event, for what jumps, and again after Settle, for where the tween ends.
 */
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;
using Knobworks.Game.Tests.Controls.Triggers;

namespace Knobworks.Game.Tests.Presentation.Progress;

/// <summary>Posts the level's events as a level controller would, with a share of the test's choosing.</summary>
public sealed class ProgressPoster : Behaviour
{
    /// <summary>
    /// One object is reused for every post, so a receiver that keeps the reference instead of the
    /// share would see its old value change.
    /// </summary>
    private readonly LevelController.ProgressData data = new();

    public void Post(float share)
    {
        data.Progress = share;
        this.OnEvent(EventNames.OnProgressUpdated, data);
    }

    /// <summary>
    /// The payload is untyped so that tests can also send null or the wrong type.
    /// </summary>
    public void Send(string eventName, object? payload = null) => this.OnEvent(eventName, payload);
}

[Collection("Engine statics")]
public sealed class ProgressDisplayTests : IDisposable
{
    private const float Duration = 0.3f;
    private static readonly Color Main = Color.Hex("#3FA45B");
    private static readonly Color Increase = Color.Hex("#A6DDB3");
    private static readonly Color Decrease = Color.Hex("#E4572E");

    private readonly EngineHost host;
    private readonly List<ProbeToggle> toggles = [];
    private ProgressBar bar = null!;
    private ProgressReact react = null!;
    private ProgressPoster poster = null!;
    private UIImage front = null!, back = null!;
    private UIImage[] rises = [], falls = [];
    /// <summary>
    /// Runs at the end of BuildDisplays, so it has to be assigned before the scene is loaded.
    /// </summary>
    private Action<ProgressReact> configureReact = _ => { };

    public ProgressDisplayTests() => host = new EngineHost(new EngineHostOptions
    {
        Seed = 7,
        BuildList =
        [
            new SceneDefinition("Level", s =>
            {
                // Three switches are few enough for the generator to take them all, so each one is
                // worth a third of the progress. They are created before the generator, which
                // picks among them.
                for (var i = 0; i < 3; i++) toggles.Add(s.Create<ProbeToggle>($"Switch {i}"));
                s.Create<WinChainGenerator>("Generator");
                s.Create<LevelController>("Level");
                BuildDisplays(s);
            }),
            new SceneDefinition("Displays", s =>
            {
                poster = s.Create<ProgressPoster>("Poster");
                BuildDisplays(s);
            }),
        ],
    });

    public void Dispose()
    {
        host.Dispose();
        WinChainGenerator.WinChain = null;
    }

    private void BuildDisplays(SceneBuilder s)
    {
        var canvas = s.Create<Canvas>("Canvas");
        back = s.Create<UIImage>("Back", canvas.Transform);
        front = s.Create<UIImage>("Front", canvas.Transform);
        // Both layers start away from zero, so a test can tell a bar that empties itself from one
        // that leaves its layers alone.
        back.FillAmount = 0.5f;
        front.FillAmount = 0.5f;
        bar = canvas.GameObject.AddComponent<ProgressBar>();
        bar.backgroundFill = back;
        bar.middlegroundFill = front;
        bar.duration = Duration;
        bar.mainColor = Main;
        bar.increaseColor = Increase;
        bar.decreaseColor = Decrease;

        var holder = s.Create("Reaction", canvas.Transform);
        UIImage Icon(string name)
        {
            var icon = s.Create<UIImage>(name, holder.Transform);
            // Icons start hidden, so Shown returns an empty string until a reaction appears.
            icon.GameObject.SetActive(false);
            return icon;
        }
        rises = [Icon("Happy"), Icon("Delighted")];
        falls = [Icon("Unsure"), Icon("Sad")];
        react = holder.AddComponent<ProgressReact>();
        react.progressReact = [.. rises];
        react.regressReact = [.. falls];
        // Called after the default arrays are set, so a test's own arrays win. The rises and falls
        // fields still list all four icons for Shown.
        configureReact(react);
    }

    private void LoadDisplays()
    {
        host.LoadScene("Displays");
        host.Step();
    }

    /// <summary>
    /// Steps 0.1 s beyond the tween's length, so its end and any callback have been handled.
    /// </summary>
    private void Settle() => host.StepSeconds(Duration + 0.1);

    /// <summary>
    /// Two icons visible at once would give a joined text such as "Happy,Sad", which matches none
    /// of the single names expected, so this also checks that only one is shown.
    /// </summary>
    private string Shown() => string.Join(",", rises.Concat(falls).Where(i => i.GameObject.ActiveSelf).Select(i => i.Name));

    private (float Front, float Back, Color BackColor) Bar() => (front.FillAmount, back.FillAmount, back.Color);

    [Fact]
    public void The_bar_follows_a_real_level_by_thirds_each_rise_leading_with_the_back_layer()
    {
        host.LoadScene("Level");
        host.Step();
        // Made empty and in the main colour, whatever the scene left in the layers.
        Assert.Equal((0f, 0f), (front.FillAmount, back.FillAmount));
        Assert.Equal(Main, front.Color);

        // Each press adds one third. Right after it, before any step, the back layer already
        // stands at the new share while the front has not moved; the front then catches up within
        // the tween.
        foreach (var (toggle, share) in new[] { (0, 1f / 3f), (1, 2f / 3f), (2, 1f) })
        {
            var before = front.FillAmount;
            toggles[toggle].Press();
            Assert.Equal((before, share, Increase), Bar());

            host.StepSeconds(Duration / 2);
            Assert.InRange(front.FillAmount, before + 0.01f, share - 0.01f);

            Settle();
            Assert.Equal((share, share, Increase), Bar());
            Assert.Equal(Main, front.Color);
        }
    }

    /// <summary>
    /// Here the roles are reversed: falling from 0.5 to 0.25, the front jumps to 0.25 and the back
    /// drains from 0.5, so the band between them shows the loss.
    /// </summary>
    [Fact]
    public void A_fall_cuts_the_front_layer_at_once_and_drains_a_band_of_the_decrease_colour()
    {
        LoadDisplays();
        poster.Post(0.5f);
        Settle();

        poster.Post(0.25f);
        Assert.Equal((0.25f, 0.5f, Decrease), Bar());
        host.StepSeconds(Duration / 2);
        Assert.InRange(back.FillAmount, 0.26f, 0.49f);
        Assert.Equal(0.25f, front.FillAmount);

        Settle();
        Assert.Equal((0.25f, 0.25f, Decrease), Bar());

        // Rising again turns the band back to the increase colour.
        poster.Post(0.5f);
        Assert.Equal((0.25f, 0.5f, Increase), Bar());
    }

    [Fact]
    public void A_fall_during_a_rise_compares_with_the_front_layer_where_the_rise_left_it()
    {
        LoadDisplays();
        poster.Post(1f);
        host.StepSeconds(Duration / 2);
        // Where the front stands halfway depends on the easing, so the next share is derived from
        // the measured value rather than fixed.
        var midway = front.FillAmount;
        Assert.InRange(midway, 0.05f, 0.95f);

        // Below where the front stands: a fall, although the back layer already shows 1.
        poster.Post(midway / 2);
        Assert.Equal((midway / 2, 1f, Decrease), Bar());
        Settle();
        Assert.Equal(midway / 2, front.FillAmount);
        Assert.Equal(midway / 2, back.FillAmount, 5);
        Assert.Equal(Decrease, back.Color);
    }

    /// <summary>
    /// Rows name the payload instead of holding it, because the callback has to count in a local
    /// variable of the running test.
    /// </summary>
    public static TheoryData<string, int> WinPayloads => new()
    {
        { "callback", 1 },
        { "none", 0 },
        { "not a callback", 0 },
    };

    /// <summary>
    /// A tween that ends at full clears the armed process whatever the payload was, but only an
    /// Action is run. Null or a text counts as nothing to run and logs no error.
    /// </summary>
    [Theory]
    [MemberData(nameof(WinPayloads))]
    public void The_win_process_runs_once_when_a_tween_ends_with_the_bar_full_and_is_cleared_either_way(string payload, int expectedRuns)
    {
        LoadDisplays();
        var runs = 0;
        object? sent = payload switch
        {
            "callback" => new Action(() => runs++),
            "none" => null,
            _ => "a text",
        };
        poster.Post(0.5f);
        Settle();
        poster.Send(EventNames.OnWinProcess, sent);
        Assert.True(bar.IsWinProcess);

        // A tween that ends short of full leaves the process armed.
        poster.Post(0.75f);
        Settle();
        Assert.Equal(0, runs);
        Assert.True(bar.IsWinProcess);

        poster.Post(1f);
        Settle();
        Assert.Equal(expectedRuns, runs);
        Assert.False(bar.IsWinProcess);

        // Disarmed: filling again runs nothing more.
        poster.Post(0.5f);
        poster.Post(1f);
        Settle();
        Assert.Equal(expectedRuns, runs);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_tween_stopped_by_a_newer_update_never_runs_the_win_callback_but_the_next_full_one_does()
    {
        LoadDisplays();
        var runs = 0;
        // Armed while the rise to full is running: its end runs the callback...
        poster.Post(1f);
        poster.Send(EventNames.OnWinProcess, new Action(() => runs++));
        Settle();
        Assert.Equal(1, runs);

        // ...but a rise to full superseded by a fall is stopped where it stood and does not.
        poster.Send(EventNames.OnWinProcess, new Action(() => runs++));
        poster.Post(0.5f);
        Settle();
        poster.Post(1f);
        host.StepSeconds(Duration / 2);
        poster.Post(0.3f);
        Settle();
        Assert.Equal(0.3f, front.FillAmount);
        Assert.Equal(0.3f, back.FillAmount, 5);
        Assert.Equal(1, runs);
        Assert.True(bar.IsWinProcess);

        // A repeated full share tweens the full front to full and so runs it.
        poster.Post(1f);
        Settle();
        // The rise from 0.3 has already run and cleared the callback, so this further full tween
        // leaves the count at 2.
        poster.Post(1f);
        Settle();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void The_reaction_waits_for_power_and_then_changes_on_each_rise_and_fall_of_a_real_level()
    {
        host.LoadScene("Level");
        host.Step();
        // The start's update came before "ON_POWERON".
        Assert.True(react.IsPowerOn);
        Assert.Equal("", Shown());

        toggles[0].Press();
        var first = Shown();
        Assert.Contains(first, new[] { "Happy", "Delighted" });

        // Two rise icons: the next rise shows the other one.
        toggles[1].Press();
        Assert.Equal(first == "Happy" ? "Delighted" : "Happy", Shown());

        // Pressing the same switch again turns it off, so the share drops from two thirds to one
        // third and a fall icon is due.
        toggles[1].Press();
        Assert.Contains(Shown(), new[] { "Unsure", "Sad" });
        Assert.Same(react.CurrentReact, react.regressReact.Single(i => i!.Name == Shown()));
    }

    /// <summary>
    /// The last share starts at 0, so a first post of 0.5 is a rise and a first post of 0 is a
    /// fall. In the second row 0.2 and 0.4 rise, 0.1 falls, the repeated 0.1 counts as a fall, and
    /// 0.3 rises again.
    /// </summary>
    [Theory]
    // An equal share is no rise.
    [InlineData(new[] { 0.5f, 0.5f }, "rise,fall")]
    [InlineData(new[] { 0.2f, 0.4f, 0.1f, 0.1f, 0.3f }, "rise,rise,fall,fall,rise")]
    [InlineData(new[] { 0f, 0f }, "fall,fall")]
    public void Each_powered_update_picks_a_rise_icon_only_above_the_last_share(float[] shares, string kinds)
    {
        LoadDisplays();
        poster.Send(EventNames.OnPowerButtonOn);
        var seen = new List<string>();
        var previous = "";
        foreach (var share in shares)
        {
            poster.Post(share);
            var shown = Shown();
            // Each list holds two icons, so even two reactions of the same kind in a row must show
            // different ones.
            Assert.NotEqual(previous, shown);
            seen.Add(rises.Any(i => i.Name == shown) ? "rise" : "fall");
            previous = shown;
        }
        Assert.Equal(kinds, string.Join(",", seen));
    }

    [Fact]
    public void Updates_while_unpowered_show_nothing_and_leave_the_last_share_where_it_was()
    {
        LoadDisplays();
        poster.Post(0.9f);
        Assert.Equal("", Shown());

        poster.Send(EventNames.OnPowerButtonOn);
        // This is a rise only if the 0.9 posted without power was not remembered; against 0.9 it
        // would be a fall.
        poster.Post(0.5f);
        Assert.Contains(Shown(), new[] { "Happy", "Delighted" });
        var shown = Shown();

        poster.Send(EventNames.OnPowerButtonOff);
        poster.Post(0.9f);
        poster.Post(0.1f);
        Assert.Equal(shown, Shown());

        // Compared with 0.5, the last powered share: 0.6 is a rise.
        poster.Send(EventNames.OnPowerButtonOn);
        poster.Post(0.6f);
        Assert.Contains(Shown(), new[] { "Happy", "Delighted" });
        Assert.NotEqual(shown, Shown());
    }

    [Fact]
    public void A_single_icon_shows_again_and_three_icons_never_repeat_the_one_shown()
    {
        // The arrays are read when the scene is built, since rises and falls are still empty when
        // this is assigned. The fall list borrows a rise icon to reach three entries.
        configureReact = r =>
        {
            r.progressReact = [rises[0]];
            r.regressReact = [falls[0], falls[1], rises[1]];
        };
        LoadDisplays();
        poster.Send(EventNames.OnPowerButtonOn);

        poster.Post(0.5f);
        Assert.Equal("Happy", Shown());
        poster.Post(0.6f);
        Assert.Equal("Happy", Shown());

        var previous = Shown();
        var picked = new HashSet<string>();
        // The first post falls from 0.6 and the later ones repeat 0.1, which also counts as a
        // fall, so all 30 picks come from the three-icon list and each icon must turn up.
        for (var i = 0; i < 30; i++)
        {
            poster.Post(0.1f);
            var shown = Shown();
            Assert.NotEqual(previous, shown);
            picked.Add(shown);
            previous = shown;
        }
        Assert.Equal(["Delighted", "Sad", "Unsure"], picked.Order());
    }

    /// <summary>
    /// The first rise can show "Happy" because nothing is visible yet. The second finds only the
    /// icon already shown, and the fall finds only nulls; each of these two keeps the icon and logs
    /// one warning.
    /// </summary>
    [Fact]
    public void Arrays_that_can_yield_no_pick_keep_the_icon_with_a_warning_instead_of_drawing_for_ever()
    {
        configureReact = r =>
        {
            r.progressReact = [rises[0], rises[0]];
            r.regressReact = [null, null];
        };
        LoadDisplays();
        poster.Send(EventNames.OnPowerButtonOn);

        poster.Post(0.5f);
        Assert.Equal("Happy", Shown());
        poster.Post(0.7f);
        poster.Post(0.2f);
        Assert.Equal("Happy", Shown());
        Assert.Equal(2, host.Log.Lines(LogLevel.Warning).Count(l => l.Contains("ProgressReact")));
    }

    [Fact]
    public void Events_without_progress_data_are_logged_and_change_nothing()
    {
        LoadDisplays();
        poster.Send(EventNames.OnPowerButtonOn);
        poster.Post(0.5f);
        Settle();
        var shown = Shown();

        // A bare number and then no payload at all: each display must log one warning per event,
        // two apiece, and keep both its fill and its icon.
        poster.Send(EventNames.OnProgressUpdated, 0.1f);
        poster.Send(EventNames.OnProgressUpdated);
        Settle();

        Assert.Equal((0.5f, 0.5f), (front.FillAmount, back.FillAmount));
        Assert.Equal(shown, Shown());
        Assert.Equal(2, host.Log.Lines(LogLevel.Warning).Count(l => l.Contains("ProgressBar")));
        Assert.Equal(2, host.Log.Lines(LogLevel.Warning).Count(l => l.Contains("ProgressReact")));
    }
}
