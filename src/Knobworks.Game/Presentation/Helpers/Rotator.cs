using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Game.Presentation.Helpers;

/// <summary>Spins its object about a local axis at a steady rate, in scaled time.</summary>
public sealed class Rotator : Behaviour
{
    public Vector3 axis = Vector3.UnitY;

    /// <summary>Degrees per second.</summary>
    public float value;

    protected override void Update()
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var radians = value * Time.DeltaTime * (MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians));
    }
}
