using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Content.Devices;

/// <summary>Moves a pointer between two local positions as its control's value goes from 0 to 1 (a tuning needle on its scale).</summary>
public sealed class ValueFollower : Behaviour
{
    /// <summary>The control whose value the pointer shows.</summary>
    public BaseInteractableObject? control;

    /// <summary>Local position at value 0.</summary>
    public Vector3 from;

    /// <summary>Local position at value 1.</summary>
    public Vector3 to;

    /// <summary>Seconds of each move.</summary>
    public float duration = 0.1f;

    private InteractableObjectUpdated? follow;

    protected override void Start()
    {
        if (control is not { IsAlive: true })
        {
            Log.Error($"ValueFollower on '{Name}' has no control; it stays put.");
            return;
        }
        Transform.LocalPosition = Target;
        follow = Follow;
        control.OnUpdated += follow;
    }

    protected override void OnDestroy()
    {
        if (follow is not null && control is { IsAlive: true }) control.OnUpdated -= follow;
    }

    private void Follow() => Transform.DoLocalMove(Target, duration);

    private Vector3 Target => Vector3.Lerp(from, to, Math.Clamp(control!.Value, 0f, 1f));
}
