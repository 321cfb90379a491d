using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;
using Knobworks.Platform.Haptics;

namespace Knobworks.Game.Presentation.Sound;

/// <summary>
/// Vibrates with the level: a light tick when a finger takes hold of a control, a medium tick when progress rises,
/// the failure pattern when it falls and the success pattern on the win.
/// </summary>
/// <remarks>
/// The remembered share starts at 0, so the update sent at level start ticks only when some targets already hold.
/// </remarks>
public sealed class Haptic : Behaviour
{
    private float lastProgress;
    private IHaptics? haptics;

    protected override void Awake()
    {
        haptics = Haptics.Current;
        if (haptics is null) Log.Info($"Haptic on '{Name}': this run has no haptics; the level does not vibrate.");
        else haptics.Enabled = true;
        this.Subscribe(EventNames.OnInteractStart, HandleInteractStart);
        this.Subscribe(EventNames.OnProgressUpdated, HandleProgress);
        this.Subscribe(EventNames.OnWin, HandleWin);
    }

    public void HandleInteractStart(Component? sender, object? param) => haptics?.Play(HapticKind.LightImpact);

    public void HandleProgress(Component? sender, object? param)
    {
        if (param is not LevelController.ProgressData data)
        {
            Log.Warning($"Haptic on '{Name}' got \"{EventNames.OnProgressUpdated}\" without progress data ({param?.GetType().Name ?? "null"}); ignored.");
            return;
        }
        var p = data.Progress;
        if (p > lastProgress) haptics?.Play(HapticKind.MediumImpact);
        else if (p < lastProgress) haptics?.Play(HapticKind.Failure);
        lastProgress = p;
    }

    public void HandleWin(Component? sender, object? param) => haptics?.Play(HapticKind.Success);
}
