using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;

namespace Knobworks.Game.Controls.TouchInput;

/// <summary>One step of a gesture in screen pixels; a new record per step, never changed once posted as "ON_INPUT".</summary>
public sealed class InputData
{
    /// <summary>Points closer than this in squared pixels (0.1 px apart) make two records equal.</summary>
    public const float COMPARE_GAP = 0.01f;

    private const float ZeroGap = 1e-10f;

    // A record of an earlier engine run must not suppress the first of the next.
    static InputData() => EngineRuntime.Started += _ => lastInput = null;

    public EInputState State { get; set; }
    public Vector3 StartPoint { get; set; }
    public Vector3 EndPoint { get; set; }
    /// <summary>Unit vector from <see cref="StartPoint"/> to <see cref="EndPoint"/>, or zero.</summary>
    public Vector3 Direction { get; set; }
    /// <summary>Length of <see cref="EndPoint"/> − <see cref="StartPoint"/>; 0 on <see cref="EInputState.Start"/>.</summary>
    public float Distance { get; set; }

    /// <summary>The last record posted by any touch handler; none at the start of each run.</summary>
    public static InputData? lastInput { get; set; }

    /// <summary>
    /// Builds the record of the handler's current step and posts it unless it repeats the last one (an
    /// <see cref="EInputState.End"/> is always posted). Returns the new record, or the last one when suppressed.
    /// </summary>
    public static InputData ProcessInput(TouchInputHandler handler)
    {
        var state = handler.State;
        var start = handler.StartPoint;
        var end = handler.EndPoint;
        var delta = state == EInputState.Start ? Vector3.Zero : end - start;
        var distance = delta.Length();
        var direction = delta.LengthSquared() < ZeroGap ? Vector3.Zero : delta / distance;

        // Compared before a record is made, so a finger resting on the screen allocates nothing.
        var last = lastInput;
        if (state != EInputState.End && last is not null && PointsMatch(last, start, end)) return last;

        var record = new InputData
        {
            State = state,
            StartPoint = start,
            EndPoint = end,
            Direction = direction,
            Distance = distance,
        };
        lastInput = record;
        handler.OnEvent(EventNames.OnInput, record);
        return record;
    }

    /// <summary>Equal when both start points and both end points lie within 0.1 px; phase, direction and distance are not compared.</summary>
    public override bool Equals(object? obj) => obj is InputData other && PointsMatch(other, StartPoint, EndPoint);

    /// <summary>Equality has a tolerance, so no hash can separate records that might be equal.</summary>
    public override int GetHashCode() => 0;

    private static bool PointsMatch(InputData other, Vector3 start, Vector3 end) =>
        (other.StartPoint - start).LengthSquared() < COMPARE_GAP && (other.EndPoint - end).LengthSquared() < COMPARE_GAP;

    public override string ToString() => $"{State} {StartPoint} → {EndPoint} (distance {Distance})";
}
