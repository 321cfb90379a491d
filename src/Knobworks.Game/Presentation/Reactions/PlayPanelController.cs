using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Toggle;

namespace Knobworks.Game.Presentation.Reactions;

/// <summary>
/// A playback panel: the play button unlocks the wind buttons, and holding one winds the tape (the slider)
/// forwards or back; the slider itself is never touched directly.
/// </summary>
/// <remarks>
/// <see cref="progress"/> is the step of one 60 Hz frame; the wind is scaled by the frame's time, so a fast display
/// winds no faster. The wind buttons and the slider should carry <see cref="IndirectControll"/>, so the level does
/// not unlock them at its start.
/// </remarks>
public sealed class PlayPanelController : Behaviour
{
    /// <summary>The frame rate at which one frame winds by exactly <see cref="progress"/>.</summary>
    public const float ReferenceRate = 60f;

    public ButtonController? playButton;
    public ButtonController? forwardButton;
    public ButtonController? backwardButton;
    public SliderController? progressSlider;

    /// <summary>Share of the slider's range wound per 60 Hz frame while a wind button is held.</summary>
    public float progress = 0.01f;

    private int direction;
    private ConfigWarnings warnings;

    /// <summary>−1 winding back, 0 still, +1 winding forwards.</summary>
    public int Direction => direction;

    protected override void Awake()
    {
        if (progressSlider is { IsAlive: true } slider) slider.IsInteractable = false;
        if (forwardButton is { IsAlive: true } forward)
        {
            forward.IsInteractable = false;
            forward.OnUpdated += HandleForward;
        }
        if (backwardButton is { IsAlive: true } backward)
        {
            backward.IsInteractable = false;
            backward.OnUpdated += HandleBackward;
        }
        if (playButton is { IsAlive: true } play) play.OnUpdated += HandlePlay;
        if (playButton is null || forwardButton is null || backwardButton is null || progressSlider is null)
            warnings.Once("refs", $"PlayPanelController on '{Name}' lacks its play button, a wind button or its slider; the missing parts do nothing.");
    }

    public void HandlePlay()
    {
        var on = playButton is { IsAlive: true, IsEnabled: true };
        if (forwardButton is { IsAlive: true } forward) forward.IsInteractable = on;
        if (backwardButton is { IsAlive: true } backward) backward.IsInteractable = on;
        // A locked wind button never hears its release, so a wind in progress stops here.
        if (!on) direction = 0;
    }

    public void HandleForward() => direction = forwardButton is { IsPressed: true } ? 1 : 0;

    public void HandleBackward() => direction = backwardButton is { IsPressed: true } ? -1 : 0;

    protected override void Update()
    {
        if (direction == 0 || progressSlider is not { IsAlive: true } slider) return;
        slider.UpdateValue(slider.value + progress * direction * Time.DeltaTime * ReferenceRate);
    }
}
