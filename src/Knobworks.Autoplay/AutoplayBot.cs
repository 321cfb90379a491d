using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;

namespace Knobworks.Autoplay;

/// <summary>
/// The autoplay bot: from the start-up scene it presses the menu's start button (going on past the finale card
/// first when it is up), plays each level through the simulated pointer, presses the level's next button after
/// the win, and reports every level on one line.
/// </summary>
/// <remarks>
/// It reads the scene (the win chain, the controls' values, where things are on the screen) and acts only
/// through the pointer, the same touch list the mouse feeds. It never sets a control's value or a trigger's state.
/// </remarks>
public static class AutoplayBot
{
    /// <summary>Frames a level may take from its first frame to its win.</summary>
    public const int FramesPerLevel = 3600;

    /// <summary>Frames allowed for reaching a level (start-up, menu, loading) and for its next button to work.</summary>
    public const int FramesToArrive = 1200;

    /// <summary>Frames between two presses of the same button when the first seemed to do nothing.</summary>
    private const int PressPatience = 180;

    /// <summary>Plays <paramref name="levels"/> levels from where the game is, writing one report line per level to <paramref name="output"/>.</summary>
    /// <returns>Whether every level was reached and won.</returns>
    public static bool PlayLevels(EngineHost host, int levels, TextWriter output)
    {
        var finger = new Finger(host);
        LevelController? previous = null;
        for (var i = 0; i < levels; i++)
        {
            var controller = Arrive(finger, previous);
            if (controller is null)
            {
                var scene = SceneManager.GetActiveScene().Name;
                Log.Error($"Autoplay: level {i + 1} of {levels} never started; the game stayed in '{scene}'.");
                output.WriteLine(new LevelReport(CurrentLevel() ?? i, scene, 0, 0, 0, false).ToJson());
                return false;
            }
            previous = controller;

            var report = Play(finger, controller);
            output.WriteLine(report.ToJson());
            output.Flush();
            if (!report.Won)
            {
                Log.Error($"Autoplay: '{report.Scene}' was not won; the bot stopped after {report.Frames} of its {FramesPerLevel} frames.");
                return false;
            }
            if (!PressNext(finger, controller))
            {
                Log.Error($"Autoplay: '{report.Scene}' was won, but its next button could not be pressed.");
                return false;
            }
        }
        return true;
    }

    /// <summary>Steps until a new level has published its progress, pressing the menu's start button when on the menu.</summary>
    private static LevelController? Arrive(Finger finger, LevelController? previous)
    {
        finger.FrameLimit = finger.Frames + FramesToArrive;
        try
        {
            var lastPress = int.MinValue / 2;
            while (true)
            {
                var controller = Objects.FindFirst<LevelController>();
                if (controller is { IsAlive: true, Data: not null } && !ReferenceEquals(controller, previous))
                {
                    // One more frame, so every first-frame wiring of the level has run.
                    finger.Frame();
                    return controller.IsAlive ? controller : null;
                }
                if (controller is null && Objects.FindFirst<FinaleCard>() is { IsShown: true, GoOnButton: { } goOn })
                {
                    // The thank-you card after the last setting lies over the menu: go on past it as a player would.
                    if (ButtonPresser.Press(finger, goOn, PressPatience)) Log.Info("Autoplay: went on past the finale card.");
                    finger.Frame();
                    continue;
                }
                if (controller is null && finger.Frames - lastPress > PressPatience && StartButton() is not null)
                {
                    if (PressStart(finger)) lastPress = finger.Frames;
                    continue;
                }
                finger.Frame();
            }
        }
        catch (FingerOutOfFrames)
        {
            return null;
        }
        finally
        {
            finger.Release();
            finger.FrameLimit = int.MaxValue;
        }
    }

    private static LevelReport Play(Finger finger, LevelController controller)
    {
        var won = false;
        // Registered on the controller's own object, so the subscription ends with the level.
        controller.GameObject.Subscribe(EventNames.OnWin, (_, _) => won = true);

        var chain = new List<IValueTrigger>();
        foreach (var trigger in WinChainGenerator.WinChain ?? [])
            if (trigger is EngineObject { IsAlive: true } && SceneControls.ControlOf(trigger) is { } control && control.GameObject.Scene == controller.GameObject.Scene)
                chain.Add(trigger);

        var scene = controller.GameObject.Scene.Name;
        var level = CurrentLevel() ?? 0;
        var startFrames = finger.Frames;
        var startGestures = finger.Gestures;
        finger.FrameLimit = startFrames + FramesPerLevel;
        try
        {
            LevelPlayer.Play(finger, chain, () => won);
        }
        catch (FingerOutOfFrames)
        {
            // The report says so.
        }
        finally
        {
            finger.Release();
            finger.FrameLimit = int.MaxValue;
        }
        return new LevelReport(level, scene, chain.Count, finger.Frames - startFrames, finger.Gestures - startGestures, won);
    }

    /// <summary>Taps the level's next button until the level scene goes (the next level or the menu loading), closing the ad it may bring.</summary>
    private static bool PressNext(Finger finger, LevelController controller)
    {
        if (NextButton(controller) is not { } next)
        {
            Log.Error($"Autoplay: '{controller.GameObject.Scene.Name}' has no complete-level button.");
            return false;
        }
        AdCloser.WaitForInterstitial(finger);
        finger.FrameLimit = finger.Frames + FramesToArrive;
        try
        {
            while (controller.IsAlive)
            {
                if (next.IsAlive && ButtonPresser.Press(finger, next, PressPatience))
                {
                    // "Next" may show an interstitial first; the level goes on once it is closed.
                    if (!AdCloser.CloseShowing(finger)) return false;
                    if (finger.WaitUntil(() => !controller.IsAlive, PressPatience)) return true;
                }
                if (!next.IsAlive) finger.Frame();
            }
            return true;
        }
        catch (FingerOutOfFrames)
        {
            return false;
        }
        finally
        {
            finger.FrameLimit = int.MaxValue;
        }
    }

    /// <summary>
    /// Presses the menu's start button, first pressing on through a card that lies over it (the finale after the
    /// last setting). False when there is no start button yet or it could not be pressed within a few seconds.
    /// </summary>
    public static bool PressStart(Finger finger)
    {
        if (StartButton() is not { } start) return false;
        if (CoveringCard.Cover(start) is not null)
        {
            // The card's own button may go on to the level by itself; then Play must not start it a second time.
            var started = false;
            start.GameObject.Subscribe(EventNames.OnLevelStart, (_, _) => started = true);
            if (CoveringCard.Dismiss(finger, start, PressPatience))
            {
                finger.Wait(2);
                if (started || !start.IsAlive) return true;
            }
        }
        return ButtonPresser.Press(finger, start, PressPatience);
    }

    /// <summary>The menu's start button, once the loader has published the actions its buttons are bound to.</summary>
    private static UIButton? StartButton()
    {
        if (Objects.FindFirst<LevelLoader>() is not { Actions: not null }) return null;
        foreach (var setuper in Objects.FindAll<ButtonSetuper>())
            if (setuper.startLevelButtons.Count > 0 && setuper.startLevelButtons[0] is { IsAlive: true } button) return button;
        return null;
    }

    /// <summary>The level scene's next button: the first of its complete-level buttons.</summary>
    private static UIButton? NextButton(LevelController controller)
    {
        foreach (var setuper in Objects.FindAll<ButtonSetuper>(includeInactive: true))
        {
            if (setuper.GameObject.Scene != controller.GameObject.Scene) continue;
            if (setuper.completeLevelButtons.Count > 0 && setuper.completeLevelButtons[0] is { IsAlive: true } button) return button;
        }
        return null;
    }

    private static int? CurrentLevel() => Objects.FindFirst<LevelLoader>()?.CurrentLevel;
}
