using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Game.Controls.Range;

/// <summary>A two-axis stick: dragging up moves <see cref="BaseValue"/>.x, dragging right moves .y, each clamped into [-1, 1].</summary>
/// <remarks>
/// Each gesture is relative to the position it started from, and the stick stays where the gesture leaves it.
/// A component moves away from its start value when the finger ends farther from the screen's bottom or left
/// edge than it started, and back when nearer, so the closing record of input switched off (both points at
/// the origin) returns the stick to where the gesture found it.
/// </remarks>
public sealed class JoystickController : BaseInteractableObject
{
    /// <summary>Each packed component is the rounded hundredths plus this offset, so it is never negative.</summary>
    private const int PackOffset = 100;

    /// <summary>The packed x occupies the thousands and up, the packed y the three digits below.</summary>
    private const int PackBase = 1000;

    /// <summary>The stick position, each component in [-1, 1]; set in the scene as the start.</summary>
    public Vector2 value;

    /// <summary>Drag length in pixels for a change of 1 in a component.</summary>
    public float distance = 200f;

    /// <summary>Degrees of tilt the visual shows per unit of <see cref="value"/>.</summary>
    public float range = 30f;

    /// <summary>Direction factor of each component.</summary>
    public Vector2 inverse = Vector2.One;

    private Vector2 startValue;
    private bool reportedBadDistance;

    /// <summary>The stick position, each component in [-1, 1].</summary>
    public Vector2 BaseValue => value;

    /// <summary>Tilt angles in degrees that the visual shows: x about the local X axis, y about the local Z axis.</summary>
    public Vector2 RootValue { get; private set; }

    /// <summary>Both components as one number: see <see cref="PackValue"/>.</summary>
    public override float Value => PackValue(value);

    /// <summary>
    /// Packs a stick position into one whole number, the same on every machine: each component is rounded to
    /// hundredths (halves to even) and offset by 100 into 0..200; the result is x × 1000 + y, from 0 to 200 200,
    /// exact in a float. (0, 0) packs to 100 100, (1, −1) to 200 000, (−0.5, 0.25) to 50 125.
    /// </summary>
    public static float PackValue(Vector2 position) => Pack(position.X) * PackBase + Pack(position.Y);

    /// <summary>The position that <see cref="PackValue"/> packed, to the hundredth.</summary>
    public static Vector2 UnpackValue(float packed)
    {
        var whole = (int)MathF.Round(packed);
        return new Vector2(Unpack(whole / PackBase), Unpack(whole % PackBase));
    }

    protected override void Awake()
    {
        base.Awake();
        OnValidate();
        RootValue = value * range;
    }

    /// <summary>Brings the configured start inside the stick's travel, [-1, 1] per component.</summary>
    public void OnValidate()
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            Log.Warning($"JoystickController on '{Name}' starts at {value}; starting at the centre instead.");
            value = Vector2.Zero;
        }
        value = Vector2.Clamp(value, -Vector2.One, Vector2.One);
    }

    protected override void HandleInteract(InputData data)
    {
        if (data.State == EInputState.Start)
        {
            startValue = value;
            return;
        }
        if (!(distance > 0f))
        {
            ReportBadDistance();
            return;
        }

        var p = data.StartPoint;
        var q = data.EndPoint;
        value = new Vector2(Axis(startValue.X, p.Y, q.Y, inverse.X), Axis(startValue.Y, p.X, q.X, inverse.Y));
        RootValue = value * range;
        base.HandleInteract(data);
    }

    private float Axis(float start, float a, float b, float factor)
    {
        var k = MathF.Abs(a) > MathF.Abs(b) ? -factor : factor;
        return Math.Clamp(start + k * MathF.Abs(a - b) / distance, -1f, 1f);
    }

    private static int Pack(float component) =>
        (int)MathF.Round(Math.Clamp(float.IsFinite(component) ? component : 0f, -1f, 1f) * 100f, MidpointRounding.ToEven) + PackOffset;

    private static float Unpack(int packed) => (packed - PackOffset) / 100f;

    private void ReportBadDistance()
    {
        if (reportedBadDistance) return;
        reportedBadDistance = true;
        Log.Error($"JoystickController on '{Name}' has drag distance {distance}; it must be positive, so drags do not move it.");
    }
}
