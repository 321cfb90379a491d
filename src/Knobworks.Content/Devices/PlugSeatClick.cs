using Knobworks.Content.Sound;
using Knobworks.Engine;
using Knobworks.Game.Presentation.Sound;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Content.Devices;

/// <summary>The click a plug makes the moment it slides home in a socket.</summary>
public sealed class PlugSeatClick : Behaviour
{
    private AudioSource? voice;

    /// <summary>How many times it has clicked.</summary>
    public int Clicks { get; private set; }

    protected override void Awake()
    {
        if (GetComponent<ConnectorVisual>() is not { } visual)
        {
            Log.Error($"PlugSeatClick on '{Name}' has no plug visual on its object; it stays silent.");
            return;
        }
        voice = GameObject.AddComponent<AudioSource>();
        voice.Clip = GameSounds.PlugClick;
        visual.OnSeated += Click;
    }

    private void Click()
    {
        Clicks++;
        if (voice is null) return;
        voice.Volume = SoundVolumes.EffectsGain();
        voice.Play();
    }
}
