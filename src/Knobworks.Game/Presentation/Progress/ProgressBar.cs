using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;

namespace Knobworks.Game.Presentation.Progress;

/// <summary>
/// A two-layer fill bar that follows the level's progress share: a rise shows a band of <see cref="increaseColor"/>
/// that the front layer then grows into, a fall cuts the front layer back at once and leaves a band of
/// <see cref="decreaseColor"/> that drains away.
/// </summary>
/// <remarks>
/// An "ON_WIN_PROCESS" arms a callback that runs when a catch-up tween ends with the bar full; a tween stopped by a
/// newer update never runs it.
/// </remarks>
public sealed class ProgressBar : Behaviour
{
    /// <summary>The front layer, drawn in <see cref="mainColor"/>.</summary>
    public UIImage? middlegroundFill;

    /// <summary>The layer behind the front one, drawn in the colour of the last change's direction.</summary>
    public UIImage? backgroundFill;

    /// <summary>Seconds of the catch-up tween.</summary>
    public float duration = 0.4f;

    public Color mainColor = Color.Hex("#3FA45B");
    public Color increaseColor = Color.Hex("#A8E0B4");
    public Color decreaseColor = Color.Hex("#E4572E");

    private bool isWinProcess;
    private Action? winCallback;

    // The image the running catch-up tween fills; its completion checks that one.
    private UIImage? tweened;
    private Action? onTweenComplete;
    private bool misconfigured;

    /// <summary>Whether a win callback is armed and waits for the bar to fill.</summary>
    public bool IsWinProcess => isWinProcess;

    protected override void Awake()
    {
        onTweenComplete = HandleTweenComplete;
        if (middlegroundFill is not { IsAlive: true } || backgroundFill is not { IsAlive: true })
        {
            misconfigured = true;
            Log.Error($"ProgressBar on '{Name}' needs both middlegroundFill and backgroundFill; it shows nothing.");
        }
        else
        {
            backgroundFill.FillAmount = 0f;
            middlegroundFill.FillAmount = 0f;
            middlegroundFill.Color = mainColor;
        }
        this.Subscribe(EventNames.OnProgressUpdated, HandleProgress);
        this.Subscribe(EventNames.OnWinProcess, HandleWinProcess);
    }

    public void HandleProgress(Component? sender, object? param)
    {
        if (param is not LevelController.ProgressData data)
        {
            Log.Warning($"ProgressBar on '{Name}' got \"{EventNames.OnProgressUpdated}\" without progress data ({param?.GetType().Name ?? "null"}); the bar stays as it is.");
            return;
        }
        if (misconfigured || middlegroundFill is not { IsAlive: true } front || backgroundFill is not { IsAlive: true } back) return;

        var p = data.Progress;
        if (!float.IsFinite(p))
        {
            Log.Warning($"ProgressBar on '{Name}' got a progress share of {p}; it is read as 0.");
            p = 0f;
        }
        p = Math.Clamp(p, 0f, 1f);

        // Stopped where they stand, without their completion: a superseded tween never runs the win callback.
        front.DoKill();
        back.DoKill();

        if (front.FillAmount > p)
        {
            back.Color = decreaseColor;
            front.FillAmount = p;
            tweened = back;
        }
        else
        {
            back.Color = increaseColor;
            back.FillAmount = p;
            tweened = front;
        }
        tweened.DoFillAmount(p, duration).OnComplete(onTweenComplete);
    }

    public void HandleWinProcess(Component? sender, object? param)
    {
        isWinProcess = true;
        winCallback = param as Action;
    }

    private void HandleTweenComplete()
    {
        if (!isWinProcess || tweened is not { IsAlive: true } image || image.FillAmount != 1f) return;
        try
        {
            winCallback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"ProgressBar on '{Name}': win callback");
        }
        isWinProcess = false;
    }
}
