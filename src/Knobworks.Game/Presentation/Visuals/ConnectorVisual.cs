using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>
/// Moves a plug on screen: carries it with the finger a little above the ground, holds it off in front of a
/// socket that would take it, seats it there on release, or lets it drop under physics and nudges it back into
/// the camera's view when it lands hidden behind something.
/// </summary>
/// <remarks>
/// Sits on the plug's object with the plug and its rigid body. A loose plug that leaves the playing area (falls
/// below the lowest ground, or stays out of the camera's view, or hidden where the nudge cannot push it clear,
/// for <see cref="OutOfViewSeconds"/>) is put back where it started, so a level that needs it can still be won.
/// </remarks>
public sealed class ConnectorVisual : BaseInteractableObjectVisual<ConnectorController>
{
    /// <summary>Length of the probe under a dropped plug that tells it has landed.</summary>
    private const float LandingProbe = 0.05f;

    /// <summary>Sideways acceleration that pushes a hidden plug out from behind what hides it.</summary>
    private const float NudgeAcceleration = 30f;

    /// <summary>Seconds a loose plug may stay out of the camera's view, or hidden, before it is put back.</summary>
    public const float OutOfViewSeconds = 3f;

    /// <summary>How far below the lowest ground a falling plug counts as lost.</summary>
    public const float FallMargin = 0.5f;

    /// <summary>Distance from the ground point towards the camera at which a carried plug is held.</summary>
    public float groundDist = 0.1f;

    /// <summary>Distance from a pointed socket, along its <see cref="connectionAxis"/>, at which a hovering plug is held.</summary>
    public float wireDist = 0.15f;

    /// <summary>Seconds of every move and turn.</summary>
    public float duration = 0.12f;

    /// <summary>Layers of the ground the landing probe looks for.</summary>
    public LayerMask groundMask;

    /// <summary>The socket's local axis along which a hovering plug is held off.</summary>
    public EAxis connectionAxis = EAxis.Up;

    /// <summary>The dropped plug has been seen by the camera since its last release.</summary>
    public bool isVisibleChecked;

    /// <summary>The plug's rigid body, found on its object when created.</summary>
    public Rigidbody? physics;

    private Vector3 startPosition;
    private Quaternion startRotation;
    private float lowestGround = float.NegativeInfinity;
    private float outOfViewTime;
    private float hiddenTime;
    private bool startsInView;
    private Action? seated;

    /// <summary>Raised when a released plug has slid home into its socket: the moment it clicks.</summary>
    public event Action? OnSeated;

    /// <summary>Raised when a lost plug is put back where it started.</summary>
    public event Action? OnReturned;

    protected override void Awake() => physics = GetComponent<Rigidbody>();

    protected override string? MissingPart() => Require(physics, "rigid body");

    protected override void InitVisual()
    {
        startPosition = Transform.Position;
        startRotation = Transform.Rotation;
        lowestGround = LowestGround();
        // A plug the scene put out of sight would be put back out of sight for ever: only its fall counts then.
        startsInView = Camera.Main is not { IsAlive: true } view || InView(view, startPosition);
        var plug = Interactable!;
        if (plug.ConnectedTo is { } socket)
        {
            physics!.IsKinematic = true;
            var seat = socket.SeatTransform;
            Transform.SetPositionAndRotation(seat.Position, seat.Rotation);
        }
        else
        {
            physics!.IsKinematic = false;
        }
    }

    protected override void HandleUpdate()
    {
        var plug = Interactable!;
        var body = physics!;
        if (plug.IsHandled)
        {
            body.IsKinematic = true;
            var pointed = plug.PointedTo is { IsAlive: true } p ? p : null;
            if (pointed is not null)
            {
                var seatRotation = pointed.SeatTransform.Rotation;
                if (Quat.Angle(Transform.Rotation, seatRotation) > 0.01f) Transform.DoRotateQuaternion(seatRotation, duration);
            }
            else if (Transform.EulerAngles != Vector3.Zero)
            {
                Transform.DoRotate(Vector3.Zero, duration);
            }

            var target = pointed is null
                ? plug.HandledPoint + Vector3Math.Direction(plug.HandledPoint, CameraPosition(plug.HandledPoint)) * groundDist
                : pointed.Transform.Position + TransformHelper.GetAxis(pointed.Transform, connectionAxis) * wireDist;
            Transform.DoMove(target, duration);
            return;
        }

        Transform.DoKill();
        if (plug.ConnectedTo is { } socket)
        {
            var seat = socket.SeatTransform;
            seated ??= () => OnSeated?.Invoke();
            Transform.DoMove(seat.Position, duration).OnComplete(seated);
            Transform.DoRotateQuaternion(seat.Rotation, duration);
        }
        else
        {
            isVisibleChecked = false;
            outOfViewTime = 0f;
            hiddenTime = 0f;
            body.IsKinematic = false;
        }
    }

    protected override void FixedUpdate()
    {
        if (Interactable is not { } plug || physics is not { } body || body.IsKinematic || plug.IsHandled) return;
        if (LeftPlayingArea())
        {
            ReturnToStart();
            return;
        }
        if (!plug.IsInteractable || isVisibleChecked) return;

        var position = Transform.Position;
        if (!Physics.Raycast(position, -Vector3.UnitY, LandingProbe, groundMask)) return;
        if (Camera.Main is not { IsAlive: true } cam) return;
        var eye = cam.Transform.Position;
        if (!Physics.Raycast(eye, position - eye, out var hit)) return;
        if (ReferenceEquals(hit.Transform, Transform))
        {
            isVisibleChecked = true;
            hiddenTime = 0f;
            return;
        }
        hiddenTime += Time.FixedDeltaTime;
        var away = position - hit.Transform!.Position;
        away.Y = 0f;
        body.AddForce(HorizontalDirection(away, cam) * NudgeAcceleration, ForceMode.Acceleration);
    }

    /// <summary>
    /// The unit horizontal direction of <paramref name="away"/>; for a plug right above or below the middle of
    /// what hides it, where that has no direction, the camera's horizontal right: away from its line of sight.
    /// </summary>
    internal static Vector3 HorizontalDirection(Vector3 away, Camera cam)
    {
        if (away.LengthSquared() > 1e-8f) return Vector3.Normalize(away);
        var right = cam.Transform.Right;
        right.Y = 0f;
        return right.LengthSquared() > 1e-8f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    private bool LeftPlayingArea()
    {
        var position = Transform.Position;
        if (position.Y < lowestGround - FallMargin) return true;
        // Only while its starting place is in view: after the camera has flown on, a plug left behind in the room's
        // other part is out of view where it lies and where it started alike, and putting it back would change nothing.
        if (startsInView && Camera.Main is { IsAlive: true } cam && !InView(cam, position) && InView(cam, startPosition)) outOfViewTime += Time.FixedDeltaTime;
        else outOfViewTime = 0f;
        return outOfViewTime >= OutOfViewSeconds || hiddenTime >= OutOfViewSeconds;
    }

    private static bool InView(Camera cam, Vector3 position)
    {
        var p = cam.WorldToScreenPoint(position);
        return p.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X <= cam.PixelWidth && p.Y <= cam.PixelHeight;
    }

    private void ReturnToStart()
    {
        Log.Warning($"ConnectorVisual: plug '{Name}' left the playing area; it is put back where it started.");
        var body = physics!;
        body.IsKinematic = true; // stops it
        Transform.DoKill();
        Transform.SetPositionAndRotation(startPosition, startRotation);
        body.IsKinematic = false;
        isVisibleChecked = false;
        outOfViewTime = 0f;
        hiddenTime = 0f;
        OnReturned?.Invoke();
    }

    /// <summary>The bottom of the lowest collider on the ground layers; minus infinity when there is none.</summary>
    private float LowestGround()
    {
        var lowest = float.PositiveInfinity;
        foreach (var collider in Objects.FindAll<Collider>())
        {
            if (!groundMask.Contains(collider.GameObject.Layer) || collider.AttachedRigidbody is not null) continue;
            lowest = MathF.Min(lowest, collider.Bounds.Min.Y);
        }
        return float.IsFinite(lowest) ? lowest : float.NegativeInfinity;
    }

    private static Vector3 CameraPosition(Vector3 fallback) => Camera.Main is { IsAlive: true } cam ? cam.Transform.Position : fallback;
}
