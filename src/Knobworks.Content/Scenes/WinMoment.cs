using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Content.Scenes;

/// <summary>
/// The win's moment on screen: a burst of confetti in front of the camera and the win card sliding up from below.
/// The fanfare and the success vibration come from the sound manager and the haptic listener.
/// </summary>
public sealed class WinMoment : Behaviour
{
    public const float SlideSeconds = 0.45f;

    /// <summary>The card that slides in.</summary>
    public RectTransform? card;

    /// <summary>The confetti; positioned in front of the camera when it bursts.</summary>
    public ParticleSystem? burst;

    /// <summary>Whether the moment has played.</summary>
    public bool Played { get; private set; }

    public void Play()
    {
        if (Played) return;
        Played = true;
        if (burst is { IsAlive: true } fx && Camera.Main is { } cam)
        {
            fx.Transform.Position = cam.Transform.Position + cam.Transform.Forward * 2.2f;
            fx.Play();
        }
        if (card is null) return;
        var rest = card.AnchoredPosition;
        card.AnchoredPosition = rest - new Vector2(0f, 520f);
        Tweens.To(() => card.AnchoredPosition.Y, y => card.AnchoredPosition = new Vector2(rest.X, y), rest.Y, SlideSeconds)
            .SetEase(Ease.OutBack).SetTarget(card);
    }

    /// <summary>A one-shot confetti burst in the game's colours.</summary>
    public static ParticleSystem MakeBurst(SceneBuilder scene)
    {
        var fx = scene.Create<ParticleSystem>("Win Burst");
        fx.PlayOnAwake = false;
        fx.Looping = false;
        fx.Duration = 1.6f;
        fx.RateOverTime = 0f;
        fx.Bursts.Add(new ParticleBurst(0f, 90));
        fx.MaxParticles = 120;
        fx.StartLifetime = new FloatRange(0.9f, 1.5f);
        fx.StartSpeed = new FloatRange(1.6f, 3.2f);
        fx.StartSize = new FloatRange(0.04f, 0.08f);
        fx.StartColor = Color.Hex("#F2C14E");
        fx.StartColorAlternative = Color.Hex("#3FA45B");
        fx.GravityModifier = 0.35f;
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = 0.1f;
        return fx;
    }
}
