using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Content.Devices;

/// <summary>
/// Swings a gauge's needle over its dial as a control's value goes from 0 to 1, easing after it the way a damped
/// needle does. It turns about its own Y axis, the long way round when the scale spans more than half a turn.
/// </summary>
public sealed class GaugeNeedle : Behaviour
{
    /// <summary>How quickly the needle closes on its reading: the share of the gap left after one second is e^−rate.</summary>
    public const float Rate = 9f;

    /// <summary>The control the gauge reads.</summary>
    public BaseInteractableObject? control;

    /// <summary>The needle's pivot.</summary>
    public Transform? needle;

    /// <summary>The needle's heading in degrees at value 0 and at value 1.</summary>
    public float from = -120f;
    public float to = 120f;

    /// <summary>The heading the needle shows now.</summary>
    public float Heading { get; private set; }

    /// <summary>The heading the control's value calls for.</summary>
    public float Reading => control is null ? from : from + (to - from) * Math.Clamp(control.Value, 0f, 1f);

    protected override void Start()
    {
        if (control is not { IsAlive: true } || needle is null)
        {
            Log.Error($"GaugeNeedle on '{Name}' needs a control and a needle; the needle stays put.");
            control = null;
            return;
        }
        Heading = Reading;
        needle.LocalRotation = Quat.Euler(0f, Heading, 0f);
    }

    protected override void Update()
    {
        if (control is not { IsAlive: true } || needle is null) return;
        var reading = Reading;
        if (MathF.Abs(reading - Heading) < 0.05f) return;
        Heading = MathF.Abs(reading - Heading) < 0.1f ? reading : reading + (Heading - reading) * MathF.Exp(-Rate * Time.DeltaTime);
        needle.LocalRotation = Quat.Euler(0f, Heading, 0f);
    }
}
