using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;

namespace Knobworks.Game.Presentation.Reactions;

/// <summary>
/// A character whose mood follows the level: it scrubs a progress clip to the share of targets that hold and
/// plays a happy or a sad reaction for every powered rise or fall, a greeting at power-on and a dance on the win.
/// </summary>
/// <remarks>
/// The progress clip should not stop at its ends by itself (clamp-forever), so it can be scrubbed back from 1.
/// A long frame can carry the clip past its destination; it stops there all the same and is set onto it.
/// </remarks>
public sealed class FlowerController : Behaviour
{
    /// <summary>The names of the animator parameters the flower drives.</summary>
    [Serializable]
    public sealed class AnimSettings
    {
        /// <summary>Trigger set when the device powers on.</summary>
        public string startTrigger = "";

        /// <summary>Trigger set on the win.</summary>
        public string winTrigger = "";

        /// <summary>Integer parameter choosing one of several reaction clips.</summary>
        public string randomClip = "";

        /// <summary>Trigger for a rise of progress.</summary>
        public string goodTrigger = "";

        /// <summary>Number of rise clips; the integer is drawn from 0 to this − 1.</summary>
        public int goodClipsCount;

        /// <summary>Trigger for a fall of progress.</summary>
        public string badTrigger = "";

        /// <summary>Number of fall clips.</summary>
        public int badClipsCount;
    }

    /// <summary>Within this of the target the clip counts as there.</summary>
    public const float Tolerance = 0.01f;

    public Animator? emotionsAnimator;
    public AnimSettings emotionNames = new();
    public Animation? progressAnimation;
    public string progressClipName = "";

    private bool isPowerOn;
    private float lastProgrees;
    private AnimationState? progressClip;
    private float destination;
    private bool progressInit;
    private ConfigWarnings warnings;

    public bool IsPowerOn => isPowerOn;

    /// <summary>The playback state of the progress clip, or null when the scene gave none.</summary>
    public AnimationState? ProgressClip => progressClip;

    public float Destination => destination;

    protected override void Awake()
    {
        emotionNames ??= new AnimSettings();
        this.Subscribe(EventNames.OnProgressUpdated, HandleProgress);
        this.Subscribe(EventNames.OnPowerButtonOn, HandlePowerOn);
        this.Subscribe(EventNames.OnPowerButtonOff, HandlePowerOff);
        this.Subscribe(EventNames.OnWin, HandleWin);

        progressClip = progressAnimation is { IsAlive: true } player && player.StateCount > 0 ? player[progressClipName] : null;
        if (progressClip is null)
        {
            warnings.Once("clip", $"FlowerController on '{Name}' has no progress clip '{progressClipName}'; its pose does not follow progress.");
            return;
        }
        progressClip.Speed = 0f;
        // A state plays only while enabled; with speed 0 it holds where it stands.
        progressClip.Enabled = true;
    }

    public void HandlePowerOn(Component? sender, object? param)
    {
        SetTrigger(emotionNames.startTrigger);
        isPowerOn = true;
    }

    public void HandlePowerOff(Component? sender, object? param) => isPowerOn = false;

    public void HandleWin(Component? sender, object? param) => SetTrigger(emotionNames.winTrigger);

    public void HandleProgress(Component? sender, object? param)
    {
        if (param is not LevelController.ProgressData data)
        {
            Log.Warning($"FlowerController on '{Name}' got \"{EventNames.OnProgressUpdated}\" without progress data ({param?.GetType().Name ?? "null"}); it does not react.");
            return;
        }
        var p = data.Progress;
        if (!isPowerOn)
        {
            if (progressInit) return;
            progressInit = true;
            PlayTo(p);
            return;
        }
        if (p > lastProgrees)
        {
            PlayTo(p);
            React(emotionNames.goodClipsCount, emotionNames.goodTrigger);
        }
        else if (p < lastProgrees)
        {
            PlayTo(p);
            React(emotionNames.badClipsCount, emotionNames.badTrigger);
        }
        lastProgrees = p;
    }

    /// <summary>Starts the progress clip towards <paramref name="percent"/> at normal speed, backwards when it lies behind.</summary>
    public void PlayTo(float percent)
    {
        if (progressClip is null || IsProgressCorrect(percent)) return;
        destination = percent;
        progressClip.Enabled = true;
        progressClip.Speed = percent < progressClip.NormalizedTime ? -1f : 1f;
    }

    /// <summary>Whether the clip stands within <see cref="Tolerance"/> of <paramref name="percent"/>.</summary>
    public bool IsProgressCorrect(float percent) =>
        progressClip is not null && MathF.Abs(progressClip.NormalizedTime - percent) < Tolerance;

    protected override void Update()
    {
        if (progressClip is not { Speed: not 0f } clip) return;
        var t = clip.NormalizedTime;
        var crossed = clip.Speed > 0f ? t >= destination : t <= destination;
        if (!crossed && !IsProgressCorrect(destination)) return;
        clip.Speed = 0f;
        clip.NormalizedTime = destination;
    }

    private void React(int clipsCount, string trigger)
    {
        if (emotionsAnimator is not { IsAlive: true } animator)
        {
            warnings.Once("animator", $"FlowerController on '{Name}' has no emotions animator; it shows no moods.");
            return;
        }
        // Without clips there is nothing to choose among; the trigger alone still plays the mood.
        if (clipsCount > 0) animator.SetInteger(emotionNames.randomClip, GameRandom.Range(0, clipsCount));
        animator.SetTrigger(trigger);
    }

    private void SetTrigger(string trigger)
    {
        if (emotionsAnimator is not { IsAlive: true } animator)
        {
            warnings.Once("animator", $"FlowerController on '{Name}' has no emotions animator; it shows no moods.");
            return;
        }
        animator.SetTrigger(trigger);
    }
}
