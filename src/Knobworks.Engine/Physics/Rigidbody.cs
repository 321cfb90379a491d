using System.Numerics;

namespace Knobworks.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over the next physics step: divided by mass.</summary>
    Force,
    /// <summary>An acceleration over the next physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>A change of momentum at once: divided by mass.</summary>
    Impulse,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>
/// Moves its object under gravity and forces at the fixed step, resting and sliding on other colliders.
/// Rotation is frozen: bodies translate only.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float friction = 0.5f;
    private bool isKinematic;
    private Vector3 velocity;

    internal PhysicsWorld? World;
    /// <summary>The colliders that move with this body, as the world last sorted them.</summary>
    internal readonly List<Collider> Colliders = [];
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;

    public Rigidbody()
    {
        if (EngineRuntime.CurrentOrNull is not { } runtime) return;
        World = runtime.Physics;
        World.Register(this);
    }

    /// <summary>Falls under the world's gravity; on unless turned off.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by its owner (transform or tweens), never by the simulation; becoming kinematic stops it.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (value && !isKinematic)
            {
                // A body picked up must not keep the speed it had before, or it would shoot off when let go.
                velocity = Vector3.Zero;
                PendingAcceleration = Vector3.Zero;
                PendingVelocityChange = Vector3.Zero;
            }
            isKinematic = value;
        }
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"Rigid body mass {value} on '{Name}' must be positive; keeping {mass}."); return; }
            mass = value;
        }
    }

    /// <summary>Linear damping per second; 0 for none.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Error($"Rigid body drag {value} on '{Name}' must be 0 or more; keeping {drag}."); return; }
            drag = value;
        }
    }

    /// <summary>Sliding friction against the surfaces it touches (Coulomb coefficient); 0 for ice.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Error($"Rigid body friction {value} on '{Name}' must be 0 or more; keeping {friction}."); return; }
            friction = value;
        }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            if (!IsFinite(value)) { Log.Error($"Rigid body velocity {value} on '{Name}' is not finite; keeping {velocity}."); return; }
            velocity = value;
        }
    }

    /// <summary>Pushes the body at its next physics step: the force modes act over the step, the impulse modes change the velocity at its start.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { Log.Error($"Force {force} on '{Name}' is not finite; ignored."); return; }
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / mass; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
        }
    }

    internal bool IsSimulated => IsAlive && !isKinematic && Enabled && IsAttached && GameObject.ActiveInHierarchy;

    internal void SetVelocityFromStep(Vector3 value) => velocity = value;

    internal void ClearPending()
    {
        PendingAcceleration = Vector3.Zero;
        PendingVelocityChange = Vector3.Zero;
    }

    protected override void OnDestroy() => World?.Unregister(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
