using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Content.Devices;

/// <summary>
/// Drives a toy car about its parking spot as its remote's stick tips: up the screen sends it back (+Z), right
/// sends it right (+X), and its nose (local +X) leans back or forth the way it goes. It only moves when the stick does.
/// </summary>
public sealed class ToyCarDriver : Behaviour
{
    /// <summary>The remote's stick.</summary>
    public JoystickController? stick;

    /// <summary>How far the car goes along X and Z at the stick's ends.</summary>
    public Vector2 reach = new(0.17f, 0.1f);

    /// <summary>Degrees the nose turns at the stick's up and down ends.</summary>
    public float steer = 25f;

    /// <summary>Seconds of each move.</summary>
    public float duration = 0.25f;

    private Vector3 home;
    private Vector3 homeTurn;
    private Game.Controls.Interactable.InteractableObjectUpdated? follow;

    protected override void Start()
    {
        if (stick is not { IsAlive: true })
        {
            Log.Error($"ToyCarDriver on '{Name}' has no stick; the car stays parked.");
            return;
        }
        home = Transform.LocalPosition;
        homeTurn = Transform.LocalEulerAngles;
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
        Transform.DoLocalMove(home + new Vector3(v.Y * reach.X, 0f, v.X * reach.Y), duration);
        Transform.DoLocalRotate(homeTurn + new Vector3(0f, -v.X * steer, 0f), duration);
    }
}
