using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Core.EventBus;

namespace Knobworks.Game.Presentation.Helpers;

/// <summary>
/// When a level's preparation starts, waits a moment and then shakes every control of the scene (and a few extra
/// things), so a new player sees what moves.
/// </summary>
/// <remarks>
/// The wait is a shake of the shaker's own object, so it belongs on an empty object. A second start while shaking
/// first brings every shaken thing back to rest, so shakes never stack.
/// </remarks>
public sealed class TutorialShaker : Behaviour
{
    public const int Vibrato = 10;
    public const float Randomness = 90f;

    public Transform?[] shake = [];
    public float delay = 1f;
    public float strenght = 0.2f;
    public float duration = 2f;

    private List<BaseInteractableObject> iObjects = [];
    private readonly List<Tween> running = [];
    private Tween wait;
    private int generation;

    /// <summary>The controls shaken, found when created.</summary>
    public IReadOnlyList<BaseInteractableObject> Controls => iObjects;

    /// <summary>Waiting to shake, or shaking.</summary>
    public bool IsShaking
    {
        get
        {
            if (wait.IsActive) return true;
            foreach (var t in running)
                if (t.IsActive) return true;
            return false;
        }
    }

    protected override void Awake()
    {
        shake ??= [];
        iObjects = [.. Objects.FindAll<BaseInteractableObject>()];
        this.Subscribe(EventNames.OnGamePrepareStart, HandlePrepareStart);
    }

    public void HandlePrepareStart(Component? sender, object? param)
    {
        FinishRunning();
        var mine = ++generation;
        wait = Transform.DoShakeScale(delay, 1f, Vibrato, Randomness, fadeOut: true)
            .OnComplete(() =>
            {
                if (mine == generation) ShakeAll();
            });
    }

    private void ShakeAll()
    {
        foreach (var control in iObjects)
            if (control.IsAlive) Shake(control.Transform);
        foreach (var extra in shake)
            if (extra is { IsAlive: true }) Shake(extra);
    }

    private void Shake(Transform target) =>
        running.Add(target.DoShakeScale(duration, strenght, Vibrato, Randomness, fadeOut: true));

    /// <summary>Ends the wait and every shake at their end, which is their rest scale.</summary>
    private void FinishRunning()
    {
        generation++;
        wait.Complete();
        foreach (var t in running) t.Complete();
        running.Clear();
    }
}
