using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;

namespace Knobworks.Game.Controls.Toggle;

/// <summary>
/// A record player: on while a short probe from the needle tip meets a collider in <see cref="mask"/>, that is
/// the hidden mark placed on the record at a random angle and distance when the player is made.
/// </summary>
/// <remarks>
/// The player works the tone arm (<see cref="needle"/>) and the record (<see cref="record"/>), two controls of
/// their own; this component only watches them. The probe runs whenever either raises its update and again
/// after each frame's tweens while the tip or the mark is still moving, because their visuals trail the
/// controls' values and the needle comes to rest on the mark only after the finger has stopped.
/// </remarks>
public sealed class VinylController : BaseInteractableToogle
{
    /// <summary>How far, in world units, the probe reaches from the needle tip along its forward.</summary>
    public const float ProbeLength = 2f;

    /// <summary>The control that moves the tone arm.</summary>
    public BaseInteractableObject? needle;

    /// <summary>The needle tip; the probe runs along its forward.</summary>
    public Transform? needlePoint;

    /// <summary>The control that turns the record; the mark is placed about its centre and up axis.</summary>
    public BaseInteractableObject? record;

    /// <summary>The hidden mark; a child of the record's turning disc so that it turns with it.</summary>
    public Transform? correct;

    /// <summary>Layers the probe may hit: the mark's, and nothing the needle could touch otherwise.</summary>
    public LayerMask mask;

    /// <summary>Smallest (x) and largest (y) distance of the mark from the record's centre.</summary>
    public Vector2 offsetLimits = new(0.3f, 0.8f);

    private Vector2 point;
    private bool complete;
    private int needlePointVersion = -1;
    private int markVersion = -1;

    public Vector2 OffsetLimits => offsetLimits;

    /// <summary>The mark: x = angle in degrees about the record's up axis, y = distance from its centre (clamped into <see cref="OffsetLimits"/> when placed, kept as written).</summary>
    public Vector2 Point
    {
        get => point;
        set
        {
            point = value;
            RelocateMark();
        }
    }

    /// <summary>Writing it also switches the needle and the record, whatever this player's own flag was.</summary>
    public override bool IsInteractable
    {
        get => base.IsInteractable;
        set
        {
            base.IsInteractable = value;
            if (needle is { IsAlive: true }) needle.IsInteractable = value;
            if (record is { IsAlive: true }) record.IsInteractable = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        complete = CheckParts();
        if (complete) RandomPoint();
        IsInteractable = isInteractable;
        if (!complete) return;
        needle!.OnUpdated += HandleUpdate;
        record!.OnUpdated += HandleUpdate;
    }

    /// <summary>Places the mark at a new random angle (whole degrees) and distance within <see cref="OffsetLimits"/>.</summary>
    public void RandomPoint()
    {
        point = new Vector2(GameRandom.Range(0, 360), GameRandom.Range(offsetLimits.X, offsetLimits.Y));
        RelocateMark();
    }

    protected override void LateUpdate()
    {
        if (!complete || !isInteractable || !needlePoint!.IsAlive || !correct!.IsAlive) return;
        var tipVersion = needlePoint.Version;
        var version = correct.Version;
        if (tipVersion == needlePointVersion && version == markVersion) return;
        needlePointVersion = tipVersion;
        markVersion = version;
        if (Probe() != isEnabled) HandleUpdate();
    }

    private void RelocateMark()
    {
        if (!complete || !record!.IsAlive || !correct!.IsAlive) return;
        var disc = record.Transform;
        var rotation = disc.Rotation * Quat.Euler(0f, point.X, 0f);
        var offset = RangeMath.Clamp(point.Y, offsetLimits.X, offsetLimits.Y);
        // Placed in the record's frame whatever the mark's parent, so a tilted or offset record carries it right.
        correct.SetPositionAndRotation(disc.Position + Vector3.Transform(new Vector3(0f, 0f, offset), rotation), rotation);
        HandleUpdate();
    }

    private void HandleUpdate()
    {
        if (!complete) return;
        isEnabled = Probe();
        UpdateValue(Value);
    }

    private bool Probe() =>
        needlePoint is { IsAlive: true } tip && Physics.Raycast(tip.Position, tip.Forward, ProbeLength, mask);

    /// <summary>Reports in one line what the scene left unset; without those parts the player never turns on.</summary>
    private bool CheckParts()
    {
        var missing = "";
        if (needle is not { IsAlive: true }) missing += " needle";
        if (needlePoint is not { IsAlive: true }) missing += " needlePoint";
        if (record is not { IsAlive: true }) missing += " record";
        if (correct is not { IsAlive: true }) missing += " correct";
        if (mask.Value == 0) missing += " mask";
        if (missing.Length == 0) return true;
        Log.Error($"VinylController on '{Name}' lacks{missing}; it stays off and its mark is not placed.");
        return false;
    }
}
