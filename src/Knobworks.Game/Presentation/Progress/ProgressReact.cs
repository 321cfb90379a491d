using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;

namespace Knobworks.Game.Presentation.Progress;

/// <summary>
/// Shows a reaction icon for every powered change of progress: one of <see cref="progressReact"/> on a rise, one of
/// <see cref="regressReact"/> on a fall or no rise, never the icon already shown when the array offers another.
/// </summary>
/// <remarks>
/// It starts unpowered, so the update sent at level start (before "ON_POWERON") shows nothing; updates while
/// unpowered do not move the remembered share either.
/// </remarks>
public sealed class ProgressReact : Behaviour
{
    /// <summary>Icons for a rise of progress.</summary>
    public UIImage?[] progressReact = [];

    /// <summary>Icons for a fall, or for an update that is no rise.</summary>
    public UIImage?[] regressReact = [];

    private float lastProgrees;
    private UIImage? currentReact;
    private bool isPowerOn;

    /// <summary>The icon now shown, or null before the first powered update.</summary>
    public UIImage? CurrentReact => currentReact;

    public bool IsPowerOn => isPowerOn;

    protected override void Awake()
    {
        progressReact ??= [];
        regressReact ??= [];
        this.Subscribe(EventNames.OnProgressUpdated, HandleProgress);
        this.Subscribe(EventNames.OnPowerButtonOn, HandlePowerOn);
        this.Subscribe(EventNames.OnPowerButtonOff, HandlePowerOff);
    }

    public void HandlePowerOn(Component? sender, object? param) => isPowerOn = true;

    public void HandlePowerOff(Component? sender, object? param) => isPowerOn = false;

    public void HandleProgress(Component? sender, object? param)
    {
        if (!isPowerOn) return;
        if (param is not LevelController.ProgressData data)
        {
            Log.Warning($"ProgressReact on '{Name}' got \"{EventNames.OnProgressUpdated}\" without progress data ({param?.GetType().Name ?? "null"}); the icon stays as it is.");
            return;
        }
        var p = data.Progress;
        UpdateReact(lastProgrees < p ? progressReact : regressReact);
        lastProgrees = p;
    }

    /// <summary>Hides the icon shown and shows a pick from <paramref name="reacts"/>, a different one whenever the array has one.</summary>
    public void UpdateReact(UIImage?[] reacts)
    {
        UIImage? pick;
        if (reacts.Length < 2)
        {
            pick = reacts.Length == 1 ? reacts[0] : null;
        }
        else if (HasOtherThanCurrent(reacts))
        {
            do pick = reacts[GameRandom.Range(0, reacts.Length)];
            while (!IsPresent(pick) || ReferenceEquals(pick, currentReact));
        }
        else
        {
            // Drawing here would never end: every entry is missing or the icon already shown.
            Log.Warning($"ProgressReact on '{Name}' has no icon to change to (an array's entries are all missing or all the icon shown); the icon stays as it is.");
            return;
        }

        if (!IsPresent(pick))
        {
            Log.Warning($"ProgressReact on '{Name}' has a reaction array whose only entry is missing; the icon stays as it is.");
            return;
        }
        if (currentReact is { IsAlive: true } shown) shown.GameObject.SetActive(false);
        pick!.GameObject.SetActive(true);
        currentReact = pick;
    }

    private bool HasOtherThanCurrent(UIImage?[] reacts)
    {
        foreach (var r in reacts)
            if (IsPresent(r) && !ReferenceEquals(r, currentReact)) return true;
        return false;
    }

    private static bool IsPresent(UIImage? image) => image is { IsAlive: true };
}
