using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Content.Devices;

/// <summary>
/// A tape library's picker arm that rides its rails after a joystick: tipping the stick up lifts it, tipping it
/// right carries it right, the middle of the stick the middle of the rack.
/// </summary>
public sealed class TapeArm : Behaviour
{
    /// <summary>The stick that steers the arm.</summary>
    public JoystickController? stick;

    /// <summary>Local position with the stick upright.</summary>
    public Vector3 centre;

    /// <summary>How far the arm goes from the centre at full tilt: sideways (local X) and up (local Y).</summary>
    public Vector2 reach = new(0.5f, 0.2f);

    /// <summary>Seconds of each move.</summary>
    public float duration = 0.12f;

    private Game.Controls.Interactable.InteractableObjectUpdated? follow;

    protected override void Start()
    {
        if (stick is not { IsAlive: true })
        {
            Log.Error($"TapeArm on '{Name}' has no joystick; it stays put.");
            return;
        }
        Transform.LocalPosition = Target;
        follow = Follow;
        stick.OnUpdated += follow;
    }

    protected override void OnDestroy()
    {
        if (follow is not null && stick is { IsAlive: true }) stick.OnUpdated -= follow;
    }

    private void Follow() => Transform.DoLocalMove(Target, duration);

    /// <summary>Where the arm goes for the stick's tilt now; its y runs against the finger, so right is −y.</summary>
    public Vector3 Target
    {
        get
        {
            var tilt = stick!.BaseValue;
            return centre + new Vector3(-Math.Clamp(tilt.Y, -1f, 1f) * reach.X, Math.Clamp(tilt.X, -1f, 1f) * reach.Y, 0f);
        }
    }
}
