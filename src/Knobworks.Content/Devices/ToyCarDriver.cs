using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Content.Devices;

/// <summary>
/// Drives a toy car about its parking spot as its remote's stick tips: up the screen sends it back (+Z), right
/// sends it right (+X), and it turns its nose the way it goes. It only moves when the stick does.
/// </summary>
public sealed class ToyCarDriver : Behaviour
{
    /// <summary>The remote's stick.</summary>
    public JoystickController? stick;

    /// <summary>How far the car goes along X and Z at the stick's ends.</summary>
    public Vector2 reach = new(0.3f, 0.18f);

    /// <summary>Seconds of each move.</summary>
    public float duration = 0.25f;

    private Vector3 home;
    private Game.Controls.Interactable.InteractableObjectUpdated? follow;

    protected override void Start()
    {
        if (stick is not { IsAlive: true })
        {
            Log.Error($"ToyCarDriver on '{Name}' has no stick; the car stays parked.");
            return;
        }
        home = Transform.LocalPosition;
        follow = Follow;
        stick.OnUpdated += follow;
    }

    protected override void OnDestroy()
    {
        if (follow is not null && stick is { IsAlive: true }) stick.OnUpdated -= follow;
    }

    private void Follow()
    {
        // The stick's y runs against the finger (its inverse), so the car goes right as y falls.
        var v = stick!.BaseValue * stick.inverse;
        var offset = new Vector3(v.Y * reach.X, 0f, v.X * reach.Y);
        var target = home + offset;
        var move = target - Transform.LocalPosition;
        Transform.DoLocalMove(target, duration);
        if (new Vector2(move.X, move.Z).LengthSquared() > 1e-4f)
            Transform.DoLocalRotate(new Vector3(0f, MathF.Atan2(-move.Z, move.X) * Quat.Rad2Deg, 0f), duration);
    }
}
