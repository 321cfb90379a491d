/*
 * Plays small but complete levels with LevelPlayer and checks that the win arrives as the
 * controller's OnWin event. One test lets WinChainGenerator draw the targets from a wall of
 * devices; the other puts its own triggers into the static WinChain. In both, AutoplayScene's
 * constructor builds the scene and steps a frame, then the test subscribes to the win, and after
 * that the play begins.
 */
using System.Numerics;
using Knobworks.Content.Devices;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;
using Knobworks.Game.Tests.Controls;

namespace Knobworks.Autoplay.Tests;

/// <summary>The bot on whole level scenes: the win chain read, every target worked through the pointer, the win seen.</summary>
[Collection("Engine statics")]
public sealed class LevelPlayerTests
{
    /// <summary>
    /// The returned function reads a captured flag that stays true once OnWin has fired, so the
    /// player can poll it at any time. Call this before playing, or a win could pass unheard.
    /// </summary>
    private static Func<bool> WatchWin(LevelController controller)
    {
        var won = false;
        controller.GameObject.Subscribe(EventNames.OnWin, (_, _) => won = true);
        return () => won;
    }

    /// <summary>
    /// Copies the static chain into a list of the test's own. A missing chain becomes an empty
    /// list, which the count check in the test then rejects.
    /// </summary>
    private static List<IValueTrigger> Chain() => [.. WinChainGenerator.WinChain ?? []];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_wall_of_every_kind_of_device_is_played_to_its_win(int seed)
    {
        LevelController controller = null!;
        var wall = Devices.OnWall;
        using var scene = new AutoplayScene(s =>
        {
            s.Create<WinChainGenerator>("Generator");
            DeviceScene.Box(s, "wall", new Vector3(0f, 0f, 0.6f), new Vector3(12f, 12f, 0.2f));
            Devices.Knob(s, null, new Vector3(-1.6f, 2.4f, 0f), wall);
            Devices.Drum(s, null, new Vector3(0f, 2.4f, 0f), wall, value: 0.3f);
            Devices.Slider(s, null, new Vector3(1.6f, 2.2f, 0f), wall, value: 0.9f);
            Devices.Joystick(s, null, new Vector3(-1.6f, 0.6f, 0f), wall);
            Devices.PushButton(s, null, new Vector3(0f, 0.6f, 0f), wall);
            Devices.Tumbler(s, null, new Vector3(1.6f, 0.6f, 0f), wall);
            Devices.Counter(s, null, new Vector3(-1.4f, -1.4f, 0f), wall);
            Devices.RecordPlayer(s, null, new Vector3(1.0f, -1.6f, -0.3f), Devices.Sloped(50f));
            controller = s.Create<LevelController>("Level");
        }, seed, touchLayers: Devices.TouchLayers);
        var won = WatchWin(controller);
        var chain = Chain();
        // Which targets are drawn depends on the seed, so the test accepts a range: at least
        // three, and fewer than the eight devices on the wall.
        Assert.InRange(chain.Count, 3, 7);

        Assert.True(LevelPlayer.Play(scene.Finger, chain, won));
        Assert.Equal(1f, controller.Data!.Progress);
        Assert.All(chain, t => Assert.True(t.IsTrigged));
    }

    [Fact]
    public void A_level_whose_targets_all_held_before_it_started_is_undone_once_and_won()
    {
        LevelController controller = null!;
        var triggers = new List<IValueTrigger>();
        using var scene = new AutoplayScene(s =>
        {
            foreach (var x in (ReadOnlySpan<float>)[-1.5f, 1.5f])
            {
                var knob = DeviceScene.Control<RotaryController>(s, "knob", new Vector3(x, 0f, 0f), new Vector3(1f, 0.2f, 1f), DeviceScene.FacingCamera);
                // 0.5 lies inside the trigger's window of 0.2 to 0.8, so both targets hold without
                // a touch.
                knob.value = 0.5f;
                var trigger = knob.GameObject.AddComponent<ValueTriggerRange>();
                trigger.TriggerRange = new Vector2(0.2f, 0.8f);
                triggers.Add(trigger);
            }
            // No generator: the scene's own targets are the chain, and both hold from the start.
            WinChainGenerator.WinChain = [.. triggers];
            // Created after the chain is assigned, so the chain is in place whenever the
            // controller first reads it.
            controller = s.Create<LevelController>("Level");
        });
        var won = WatchWin(controller);
        // Full progress without a win is the deadlock under test: no target is left to work, so
        // the player has to move one out of its window and bring it back. The log line checked at
        // the end shows that it took this path.
        Assert.Equal(1f, controller.Data!.Progress);
        Assert.False(won());

        Assert.True(LevelPlayer.Play(scene.Finger, triggers, won));
        Assert.All(triggers, t => Assert.True(t.IsTrigged));
        Assert.Contains(scene.Host.Log.Lines(LogLevel.Info), l => l.Contains("every target holds but the level was not won"));
    }
}
