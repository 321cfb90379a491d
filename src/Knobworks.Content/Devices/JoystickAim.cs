using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Content.Devices;

/// <summary>
/// Turns its object (a speaker on a swivel) to where a joystick points, as the player sees it: the stick pushed
/// right turns the front to the right, pushed up tilts it up, each as far as its limit at the stick's stop.
/// </summary>
public sealed class JoystickAim : Behaviour
{
    /// <summary>The stick that aims it.</summary>
    public JoystickController? stick;

    /// <summary>Degrees of turn at the stick's left and right stops.</summary>
    public float maxYaw = 35f;

    /// <summary>Degrees of tilt at the stick's top and bottom stops.</summary>
    public float maxPitch = 20f;

    /// <summary>Seconds of each move.</summary>
    public float duration = 0.12f;

    private Game.Controls.Interactable.InteractableObjectUpdated? follow;

    /// <summary>Where the front faces now, in local Euler degrees (tilt about X, turn about Y).</summary>
    public Vector3 Aim => Target;

    protected override void Start()
    {
        if (stick is not { IsAlive: true })
        {
            Log.Error($"JoystickAim on '{Name}' has no stick; it stays put.");
            return;
        }
        Transform.LocalEulerAngles = Target;
        follow = Follow;
        stick.OnUpdated += follow;
    }

    protected override void OnDestroy()
    {
        if (follow is not null && stick is { IsAlive: true }) stick.OnUpdated -= follow;
    }

    private void Follow() => Transform.DoLocalRotate(Target, duration);

    // The front faces −Z: a positive tilt about X raises it, a negative turn about Y swings it to the player's right.
    // The stick's y falls as the finger goes right, so it turns the front with its own sign.
    private Vector3 Target => stick is null ? Vector3.Zero
        : new Vector3(Math.Clamp(stick.BaseValue.X, -1f, 1f) * maxPitch, Math.Clamp(stick.BaseValue.Y, -1f, 1f) * maxYaw, 0f);
}
