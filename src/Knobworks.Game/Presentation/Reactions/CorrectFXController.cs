using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Game.Presentation.Reactions;

/// <summary>
/// A burst of particles where the finger last touched, lifted towards the viewer, each time one of the scene's
/// targets becomes satisfied.
/// </summary>
public sealed class CorrectFXController : Behaviour
{
    /// <summary>Distance from the touched surface, towards the camera, at which the burst is placed.</summary>
    public float gap = 1f;

    private ParticleSystem? particle;
    private Vector3 storedPoint;
    private readonly List<BaseValueTrigger> watched = [];
    private OnValueTrigger? correctHandler;
    private ConfigWarnings warnings;

    /// <summary>Where the next burst goes; the world origin until a touch has hit something.</summary>
    public Vector3 StoredPoint => storedPoint;

    protected override void Start()
    {
        particle = GetComponent<ParticleSystem>();
        correctHandler ??= HandleCorrect;
        foreach (var trigger in Objects.FindAll<BaseValueTrigger>())
        {
            if (trigger.GetComponent<GeneratorIgnore>() is not null) continue;
            trigger.OnTrigger += correctHandler;
            watched.Add(trigger);
        }
        this.Subscribe(EventNames.OnInput, HandleInput);
    }

    public void HandleInput(Component? sender, object? param)
    {
        if (param is not InputData data) return;
        var point = data.EndPoint == Vector3.Zero ? data.StartPoint : data.EndPoint;
        if (!TouchRaycast.Raycast(point, out var hit) || hit.Transform is not { } touched) return;
        var camera = Camera.Main;
        var towards = camera is null ? Vector3.Zero : camera.Transform.Position - touched.Position;
        if (towards.LengthSquared() > 1e-12f) towards = Vector3.Normalize(towards);
        storedPoint = hit.Point + gap * towards;
    }

    public void HandleCorrect(ValueTriggerData data)
    {
        if (!data.IsTrigged) return;
        if (particle is not { IsAlive: true } burst)
        {
            warnings.Once("particle", $"CorrectFXController on '{Name}' has no particle system on its object; targets met show no burst.");
            return;
        }
        burst.Transform.Position = storedPoint;
        burst.Play();
    }

    protected override void OnDestroy()
    {
        if (correctHandler is null) return;
        foreach (var trigger in watched)
            if (trigger.IsAlive) trigger.OnTrigger -= correctHandler;
    }
}
