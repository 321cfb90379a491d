/*
 * Plays a synthesised note when the ButtonController on the same object goes from released to
 * pressed. Start finds the button, adds an audio source holding the note's clip and subscribes to
 * the button's updates; keys with the same note share one cached clip.
 */
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Presentation.Sound;

namespace Knobworks.Content.Devices;

/// <summary>Sounds a piano key's note the moment the finger presses it.</summary>
public sealed class KeyTone : Behaviour
{
    private static readonly Dictionary<string, AudioClip> Clips = [];

    /// <summary>The note, as "C4", "F#4".</summary>
    public string note = "C4";

    private ButtonController? key;
    private AudioSource? voice;
    private InteractableObjectUpdated? onKey;
    /// <summary>
    /// The state at the last update, so that further updates while the key is held do not strike
    /// the note again.
    /// </summary>
    private bool wasPressed;

    protected override void Start()
    {
        key = GetComponent<ButtonController>();
        if (key is null)
        {
            Log.Error($"KeyTone on '{Name}' finds no ButtonController on its object; it stays silent.");
            return;
        }
        voice = GameObject.AddComponent<AudioSource>();
        // The note is read only here, so it must be set before Start.
        voice.Clip = ClipFor(note);
        onKey = OnKey;
        key.OnUpdated += onKey;
    }

    private void OnKey()
    {
        var pressed = key!.IsPressed;
        if (pressed && !wasPressed && voice is not null)
        {
            // Read at each press, so a changed effects volume applies from the next note.
            voice.Volume = 0.55f * SoundVolumes.EffectsGain();
            voice.Play();
        }
        wasPressed = pressed;
    }

    /// <summary>A soft plucked tone per note, made once for the run.</summary>
    private static AudioClip ClipFor(string note)
    {
        lock (Clips)
        {
            if (Clips.TryGetValue(note, out var clip)) return clip;
            clip = Synth.Tone("Key " + note, Synth.NoteFrequency(note), 0.9f, Waveform.Triangle, Envelope.Pluck, volume: 0.6f);
            Clips[note] = clip;
            return clip;
        }
    }
}
