/*
 * Checks rules that every listed level must keep: a clean load with a sensible set of controls and
 * targets, no target met at the start, a win by finger alone, and steady frames without
 * allocation. The level names feed each theory, so a newly listed level is covered without a
 * change here. Each case builds its own LevelPlayer with a set seed, which makes a failure
 * repeatable.
 */
using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Content.Scenes.Household;
using Knobworks.Engine;
using Knobworks.Game.Level;

namespace Knobworks.Content.Tests.Scenes;

[Collection("Engine statics")]
public sealed class LevelSceneTests
{
    public static TheoryData<string> Levels => [.. GameSettings.AllLevels];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_loads_headless_with_five_to_nine_controls_of_mixed_kinds_and_a_fitting_win_chain(string level)
    {
        using var player = new LevelPlayer(seed: 7);
        player.Load(level);
        player.Host.Step(10);

        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
        Assert.Empty(player.Host.Log.Lines(LogLevel.Warning));
        var candidates = SceneControls.Candidates();
        Assert.InRange(candidates.Count, 5, 9);
        Assert.True(candidates.Select(c => c.GetType()).Distinct().Count() >= 3, string.Join(", ", candidates.Select(c => c.GetType().Name)));

        var chain = LevelPlayer.Chain();
        // Household01 uses all its candidates as targets; elsewhere at least three are targets and
        // at least one is left out, so five candidates allow a chain of three or four.
        if (level == Household01.Name) Assert.Equal(candidates.Count, chain.Count);
        else Assert.InRange(chain.Count, 3, candidates.Count - 1);
        Assert.All(chain, t => Assert.Contains(SceneControls.ControlOf(t)!, candidates));
        Assert.All(Objects.FindFirst<LevelController>()!.Controls, c => Assert.True(c.IsInteractable));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_target_holds_when_a_level_starts_over_fifty_seeds(string level)
    {
        // Failures are gathered over all seeds and reported together, so one run shows each seed
        // and control that starts at its target.
        var met = new List<string>();
        for (var seed = 0; seed < 50; seed++)
        {
            // Disposed at the end of each pass, so one seed's host is gone before the next is
            // built.
            using var player = new LevelPlayer(seed);
            player.Load(level);
            foreach (var t in LevelPlayer.Chain())
                if (t.IsTrigged) met.Add($"seed {seed}: {((Component)t).Name} ({SceneControls.ControlOf(t)!.GetType().Name} at {SceneControls.ControlOf(t)!.Value})");
            if (Objects.FindFirst<LevelController>()!.Data!.Progress != 0f) met.Add($"seed {seed}: progress {Objects.FindFirst<LevelController>()!.Data!.Progress}");
        }
        Assert.True(met.Count == 0, string.Join("\n", met));
    }

    public static TheoryData<string, int> LevelsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var level in GameSettings.AllLevels)
            for (var seed = 1; seed <= 4; seed++) data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndSeeds))]
    public void A_level_is_won_by_the_finger_alone_and_shows_the_next_button(string level, int seed)
    {
        using var player = new LevelPlayer(seed);
        player.Load(level);
        Assert.False(player.Screen.IsWinShown);

        player.Solve();

        // Solve gives up quietly after its last pass, so this check comes first: it names the
        // control that missed its target, where the win check alone would not.
        Assert.All(LevelPlayer.Chain(), t => Assert.True(t.IsTrigged, $"{((Component)t).Name} is not at its target"));
        Assert.True(player.Screen.IsWinShown);
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_steady_frame_of_a_level_allocates_nothing(string level)
    {
        using var player = new LevelPlayer(seed: 9);
        player.Load(level);
        // Lets start-up work and its allocations pass before the baseline is taken.
        player.Host.Step(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        player.Host.Step(300);
        // Computed before the assertion, so building the failure message does not add to the
        // count.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"300 steady frames of {level} allocated {allocated} B on the main thread.");
    }
}
