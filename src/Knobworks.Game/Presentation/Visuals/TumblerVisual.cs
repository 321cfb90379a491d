using System.Numerics;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Core.Singletons;
using Knobworks.Game.Core.Spatial;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>Flips a tumbler's lever about its local X axis between its off and on angles.</summary>
public sealed class TumblerVisual : HandlePoseVisual<TumblerController>
{
    /// <summary>Angle in degrees about the local X axis when off (x) and when on (y).</summary>
    public Vector2 xRange = new(-25f, 25f);

    public TumblerVisual() => duration = 0.12f;

    protected override Vector3 Pose => new(Interactable!.IsEnabled ? xRange.Y : xRange.X, 0f, 0f);
}
