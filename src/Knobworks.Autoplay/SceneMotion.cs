using Knobworks.Engine;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Presentation.Helpers;

namespace Knobworks.Autoplay;

/// <summary>Whether the level is still showing itself: a camera flight or a start shake under way, when aiming would miss.</summary>
internal static class SceneMotion
{
    /// <summary>Frames the bot waits at most for the level to hold still.</summary>
    public const int Patience = 900;

    public static bool Busy()
    {
        foreach (var mover in Objects.FindAll<CameraMover>())
            if (mover.IsMoving) return true;
        foreach (var shaker in Objects.FindAll<TutorialShaker>())
            if (shaker.IsShaking) return true;
        return false;
    }

    /// <summary>Steps until nothing moves the view or the controls; false when it never settles.</summary>
    public static bool WaitUntilStill(Finger finger)
    {
        if (!Busy()) return true;
        return finger.WaitUntil(() => !Busy(), Patience);
    }

    /// <summary>Whether the control the target watches shows on the screen now (a target without a control counts as shown).</summary>
    public static bool InView(IValueTrigger trigger)
    {
        if (SceneControls.ControlOf(trigger) is not { } control) return true;
        return TouchPoints.TryScreenOf(control.Transform.Position, out var p) && TouchPoints.OnScreen(p);
    }

    /// <summary>Steps until the camera sets off for another view and arrives there (or the level is won); false when nothing moves.</summary>
    public static bool WaitForView(Finger finger, Func<bool> won)
    {
        if (!finger.WaitUntil(() => won() || Busy(), Patience)) return false;
        return WaitUntilStill(finger);
    }
}
