/*
 * Checks the hint button of the level screen: how long it stays locked, what restarts that wait,
 * which control a ready hint shakes, and that it goes away with the win. Each test builds a
 * LevelPlayer with a fixed seed, loads a Household scene, then moves time on through the host and
 * acts through the shared finger, or publishes progress itself. A shake is detected as a running
 * tween on a transform. The helpers read the process-wide win chain, so a scene must be loaded
 * before they are called.
 */
using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Content.Scenes.Household;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;

namespace Knobworks.Content.Tests.Scenes;

[Collection("Engine statics")]
public sealed class HintButtonTests
{
    private static HintButton Hint(LevelPlayer player) => player.Screen.HintButton!;

    /// <summary>
    /// Built afresh from the current win chain on each call and in the chain's order, so a list
    /// taken before another scene is loaded would go stale.
    /// </summary>
    private static List<BaseInteractableObject> ChainControls() =>
        [.. LevelPlayer.Chain().Select(t => SceneControls.ControlOf(t)!)];

    /// <summary>
    /// Any running tween on a control's own transform counts as a shake, not only one started by
    /// the hint.
    /// </summary>
    private static bool AnyControlShaking() => ChainControls().Any(c => Tweens.IsTweening(c.Transform));

    [Fact]
    public void Locked_before_the_wait_a_tap_then_only_shakes_the_button_and_it_is_ready_after_it()
    {
        using var player = new LevelPlayer(seed: 4);
        player.Load(Household02.Name);
        var hint = Hint(player);

        // One second short of the wait leaves readiness just under 1, so the tap lands while the
        // button is still locked.
        player.Host.StepSeconds(HintButton.WaitSeconds - 1);
        Assert.False(hint.IsReady);
        Assert.InRange(hint.Readiness, 0.9f, 0.99f);
        player.Finger.Tap(hint.button!);
        player.Host.Step();
        Assert.Null(hint.LastHinted);
        Assert.False(AnyControlShaking());
        Assert.True(Tweens.IsTweening(hint.Transform), "the locked button does not shake 'not yet'");

        // Together with the earlier steps this passes the wait by about half a second, which also
        // proves that the locked tap did not start the wait over.
        player.Host.StepSeconds(1.5);
        Assert.True(hint.IsReady);
        Assert.Equal(1f, hint.Readiness);
        Assert.Equal(HintButton.Ready, hint.icon!.Color);
    }

    [Fact]
    public void A_target_met_by_the_finger_restarts_the_wait()
    {
        using var player = new LevelPlayer(seed: 6);
        player.Load(Household03.Name);
        var hint = Hint(player);

        player.Host.StepSeconds(30);
        player.Work(LevelPlayer.Chain()[0]);
        Assert.True(LevelPlayer.Chain()[0].IsTrigged);
        player.Host.StepSeconds(30);
        // Sixty seconds into the level, but only thirty since the rise.
        Assert.False(hint.IsReady);
        // Now about 46 seconds after the rise: enough for a full wait, while the 30 seconds before
        // were not.
        player.Host.StepSeconds(16);
        Assert.True(hint.IsReady);
    }

    /// <summary>Shares published one after another, in thirds; whether the last one restarts the wait.</summary>
    [Theory]
    [InlineData(new[] { 1 }, true)]
    [InlineData(new[] { 1, 2 }, true)]
    [InlineData(new[] { 2, 1 }, false)] // a target lost
    [InlineData(new[] { 2, 1, 2 }, false)] // lost and found again: no new ground
    [InlineData(new[] { 1, 0, 1, 2 }, true)]
    public void Only_a_new_high_of_the_share_restarts_the_wait(int[] thirds, bool restarts)
    {
        using var player = new LevelPlayer(seed: 7);
        player.Load(Household02.Name);
        var hint = Hint(player);
        var sender = Objects.FindFirst<LevelController>()!;
        var data = new LevelController.ProgressData();

        // Writes all three slots each time, so a lower number takes targets back: Publish(2) then
        // Publish(1) leaves only slot 0 held. The event is raised with the level's own controller
        // as sender, and no control has to move.
        void Publish(int held)
        {
            for (var i = 0; i < 3; i++) data.UpdateTrigger(i, i < held);
            sender.OnEvent(EventNames.OnProgressUpdated, data);
        }

        // All but the last share go out with no time between them; for a single share this range
        // is empty and nothing is published early.
        foreach (var held in thirds[..^1]) Publish(held);
        player.Host.StepSeconds(HintButton.WaitSeconds - 5);
        Publish(thirds[^1]);
        // Without a restart the total is one second past the wait and the hint is ready; with one,
        // only six seconds have counted and it is not.
        player.Host.StepSeconds(6);

        Assert.Equal(!restarts, hint.IsReady);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_ready_hint_shakes_a_control_whose_target_does_not_hold_and_waits_again(int seed)
    {
        using var player = new LevelPlayer(seed: seed);
        player.Load(Household03.Name);
        var hint = Hint(player);
        // Some targets met, some not, so the pick has something to get wrong.
        var chain = LevelPlayer.Chain();
        player.Work(chain[0]);
        player.Work(chain[^1]);
        // Meeting a target restarts the wait, so the full wait is stepped after both controls have
        // been worked.
        player.Host.StepSeconds(HintButton.WaitSeconds + 1);
        Assert.True(hint.IsReady);

        player.Finger.Tap(hint.button!);
        player.Host.Step();

        // Fails if no control shakes as well as if several do, so the hint must pick exactly one.
        var shaken = Assert.Single(ChainControls(), c => Tweens.IsTweening(c.Transform));
        Assert.Same(hint.LastHinted, shaken);
        var trigger = shaken.GetComponent<BaseValueTrigger>()!;
        Assert.False(trigger.IsTrigged, $"the hint shook '{shaken.Name}', whose target already holds");
        Assert.False(hint.IsReady);
        // A tolerance is needed because a frame has already run since the tap, and the new wait
        // may have begun to count.
        Assert.Equal(0f, hint.Readiness, 0.01f);

        // The shake ends with the control back at its size.
        player.Host.StepSeconds(HintButton.ShakeSeconds + 0.2);
        Assert.Equal(System.Numerics.Vector3.One, shaken.Transform.LocalScale);
    }

    [Fact]
    public void After_the_win_the_hint_is_gone_and_gives_nothing()
    {
        using var player = new LevelPlayer(seed: 8);
        player.Load(Household02.Name);
        var hint = Hint(player);
        player.Solve();
        Assert.True(Objects.FindFirst<LevelController>()!.IsWon);

        player.Host.StepSeconds(HintButton.WaitSeconds + 5);
        Assert.False(hint.GameObject.ActiveInHierarchy);
        Assert.False(hint.IsReady);
        // Pressed directly, since the button is no longer active in the scene for a finger to tap.
        hint.Press();
        player.Host.Step();
        Assert.Null(hint.LastHinted);
        Assert.False(AnyControlShaking());
    }
}
