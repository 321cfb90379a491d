using Knobworks.Engine;
using Knobworks.Game.Controls.Triggers;

namespace Knobworks.Autoplay;

/// <summary>Plays one level: works each control of the win chain to its target, in chain order, until the level is won.</summary>
internal static class LevelPlayer
{
    /// <summary>Passes over the chain before the bot gives up; later passes redo what an earlier gesture undid.</summary>
    private const int Passes = 6;

    /// <summary>Frames given to a win that follows the last gesture (a needle settling on its mark).</summary>
    private const int SettleFrames = 120;

    /// <returns>Whether the level was won.</returns>
    public static bool Play(Finger finger, IReadOnlyList<IValueTrigger> chain, Func<bool> won)
    {
        if (chain.Count == 0)
        {
            Log.Warning("Autoplay: this level's win chain is empty; there is nothing to work, and it cannot be won.");
            return false;
        }
        if (!SceneMotion.WaitUntilStill(finger)) Log.Warning("Autoplay: the level kept moving (a camera flight or a shake); playing anyway.");
        for (var pass = 0; pass < Passes && !won(); pass++)
        {
            var outOfView = 0;
            foreach (var trigger in chain)
            {
                if (won()) return true;
                if (IsGone(trigger) || trigger.IsTrigged) continue;
                // A room wider than the screen shows its other part later: what is out of view waits for a later pass.
                if (!SceneMotion.WaitUntilStill(finger) || !SceneMotion.InView(trigger))
                {
                    outOfView++;
                    continue;
                }
                ControlSolvers.Satisfy(finger, trigger);
            }
            if (won()) return true;
            if (outOfView > 0) SceneMotion.WaitForView(finger, won);
            if (finger.WaitUntil(won, 2)) return true;
            if (AllHold(chain)) Unsettle(finger, chain);
        }
        return finger.WaitUntil(won, SettleFrames);
    }

    /// <summary>Every target holds but no win came: they held before the level counted them, so one is undone to be done again.</summary>
    private static void Unsettle(Finger finger, IReadOnlyList<IValueTrigger> chain)
    {
        Log.Info("Autoplay: every target holds but the level was not won; undoing one to report it again.");
        foreach (var trigger in chain)
        {
            if (IsGone(trigger)) continue;
            if (ControlSolvers.Unsettle(finger, trigger)) return;
        }
    }

    private static bool AllHold(IReadOnlyList<IValueTrigger> chain)
    {
        foreach (var trigger in chain)
            if (!IsGone(trigger) && !trigger.IsTrigged) return false;
        return true;
    }

    private static bool IsGone(IValueTrigger trigger) => trigger is EngineObject { IsAlive: false };
}
