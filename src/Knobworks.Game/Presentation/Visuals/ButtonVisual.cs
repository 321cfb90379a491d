using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Toggle;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>Slides a button's cap between its off and on positions as the button latches.</summary>
public class ButtonVisual : BaseInteractableObjectVisual<ButtonController>
{
    /// <summary>Equality of positions, as the squared distance below which two are the same (0.00001 apart).</summary>
    private const float SamePositionGap = 1e-10f;

    /// <summary>The cap that moves.</summary>
    public Transform? Handle;

    /// <summary>Local position of the cap while off.</summary>
    public Vector3 offPossition;

    /// <summary>Local position of the cap while on.</summary>
    public Vector3 onPossition;

    /// <summary>Seconds of each move.</summary>
    public float duration = 0.15f;

    protected override string? MissingPart() => Require(Handle, "Handle");

    protected override void InitVisual() => Handle!.LocalPosition = Target;

    protected override void HandleUpdate() => Handle!.DoLocalMove(Target, duration);

    /// <summary>True while the cap is not yet at the position of the button's current state.</summary>
    protected bool IsSwitched() => Handle is { IsAlive: true } handle && (handle.LocalPosition - Target).LengthSquared() >= SamePositionGap;

    private Vector3 Target => Interactable!.IsEnabled ? onPossition : offPossition;
}
