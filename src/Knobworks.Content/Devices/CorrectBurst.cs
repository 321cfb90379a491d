/*
 * Builds the particle effect as a single object holding both the controller and its particle
 * system, set up to stay silent until something plays it.
 */
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Presentation.Reactions;

namespace Knobworks.Content.Devices;

public static partial class Devices
{
    /// <summary>The sparkle that bursts where the finger last touched whenever a target is met.</summary>
    public static CorrectFXController CorrectBurst(SceneBuilder scene)
    {
        GameArt.EnsureRegistered();
        var fx = scene.Create<CorrectFXController>("Correct Burst");
        fx.gap = 0.25f;
        var p = fx.GameObject.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = false;
        p.Duration = 0.3f;
        // With no steady rate, the burst at time zero is the only source: 18 particles per play.
        p.RateOverTime = 0f;
        p.Bursts.Add(new ParticleBurst(0f, 18));
        p.StartLifetime = new FloatRange(0.35f, 0.6f);
        p.StartSpeed = new FloatRange(0.6f, 1.4f);
        p.StartSize = new FloatRange(0.03f, 0.06f);
        p.StartColor = Color.Hex("#FFE28A");
        p.StartColorAlternative = Color.Hex("#FFFFFF");
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0.05f;
        p.GravityModifier = 0.3f;
        // Alpha falls to zero over each particle's 0.35 to 0.6 second life, so none vanishes
        // abruptly.
        p.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        return fx;
    }
}
