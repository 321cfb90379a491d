using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Presentation.Sound;

namespace Knobworks.Content.Devices;

/// <summary>
/// Gives a control its mechanical sound: a click each time its value changes (switches, buttons, counters), or,
/// with a <see cref="step"/>, a light tick each time the value passes a mark (dials and sliders).
/// </summary>
public sealed class ControlClick : Behaviour
{
    /// <summary>The click; set by the device prefab.</summary>
    public AudioClip? clip;

    /// <summary>Distance between marks in value; 0 clicks on every change.</summary>
    public float step;

    /// <summary>The click's loudness, 0..1.</summary>
    public float volume = 0.8f;

    /// <summary>Puts a click on a device's control object.</summary>
    public static ControlClick Attach(GameObject control, AudioClip clip, float step = 0f, float volume = 0.8f)
    {
        var click = control.AddComponent<ControlClick>();
        click.clip = clip;
        click.step = step;
        click.volume = volume;
        return click;
    }

    private BaseInteractableObject? control;
    private AudioSource? voice;
    private float last;

    /// <summary>How many clicks it has sounded.</summary>
    public int Clicks { get; private set; }

    protected override void Start()
    {
        control = GetComponent<BaseInteractableObject>();
        if (control is null || clip is null)
        {
            Log.Error($"ControlClick on '{Name}' needs a control on its object and a clip; it stays silent.");
            return;
        }
        voice = GameObject.AddComponent<AudioSource>();
        voice.Clip = clip;
        last = Mark(control.Value);
        control.OnUpdated += OnControl;
    }

    private void OnControl()
    {
        var mark = Mark(control!.Value);
        if (mark == last) return;
        last = mark;
        Clicks++;
        if (voice is null) return;
        // Clicks follow the player's effects volume and the mute switch, like the sound manager's effects.
        voice.Volume = volume * SoundVolumes.EffectsGain();
        voice.Play();
    }

    private float Mark(float value) => step > 0f ? MathF.Floor(value / step + 1e-4f) : value;
}
