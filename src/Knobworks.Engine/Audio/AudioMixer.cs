namespace Knobworks.Engine;

/// <summary>
/// Mixes the voices of an <see cref="IAudioBackend"/> into interleaved float frames, for backends whose sound
/// device pulls samples from its own thread. Every start, stop and change of loudness is ramped over a few
/// milliseconds, so cutting a sound off or restarting it never clicks. Safe to call from any thread.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>How long a change of loudness takes.</summary>
    public const float RampSeconds = 0.004f;

    private struct Voice
    {
        public bool Active;
        /// <summary>The source's voice number; -1 once it fades out after a stop or restart.</summary>
        public int Id;
        public AudioClip Clip;
        public double Position;
        public bool Loop;
        public float Gain;
        public float Target;
    }

    private readonly object gate = new();
    private readonly Voice[] voices;
    private readonly float rampStep;

    public AudioMixer(int sampleRate, int channels = 2, int maxVoices = 64)
    {
        SampleRate = Math.Clamp(sampleRate, AudioClip.MinSampleRate, AudioClip.MaxSampleRate);
        Channels = channels == 1 ? 1 : 2;
        voices = new Voice[Math.Max(1, maxVoices)];
        rampStep = 1f / (RampSeconds * SampleRate);
    }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Voices sounding, fading tails included.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (gate)
            {
                var n = 0;
                foreach (var v in voices)
                    if (v.Active) n++;
                return n;
            }
        }
    }

    public void Play(int id, AudioClip clip, bool loop, float gain)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (gate)
        {
            FadeOut(id);
            var slot = FreeSlot();
            voices[slot] = new Voice
            {
                Active = true,
                Id = id,
                Clip = clip,
                Loop = loop,
                Gain = 0f,
                Target = Level(gain),
            };
        }
    }

    public void Stop(int id)
    {
        lock (gate) FadeOut(id);
    }

    public void SetGain(int id, float gain)
    {
        lock (gate)
        {
            for (var i = 0; i < voices.Length; i++)
                if (voices[i].Active && voices[i].Id == id) voices[i].Target = Level(gain);
        }
    }

    public void SetLoop(int id, bool loop)
    {
        lock (gate)
        {
            for (var i = 0; i < voices.Length; i++)
                if (voices[i].Active && voices[i].Id == id) voices[i].Loop = loop;
        }
    }

    /// <summary>Fills <paramref name="output"/> (whole frames of <see cref="Channels"/> samples) with the mix, clamped to ±1.</summary>
    public void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / Channels;
        lock (gate)
        {
            for (var i = 0; i < voices.Length; i++)
                if (voices[i].Active) Mix(ref voices[i], output, frames);
        }
        for (var i = 0; i < output.Length; i++) output[i] = Math.Clamp(output[i], -1f, 1f);
    }

    private void Mix(ref Voice v, Span<float> output, int frames)
    {
        var data = v.Clip.SampleArray;
        var clipChannels = v.Clip.Channels;
        var clipFrames = v.Clip.FrameCount;
        var step = v.Clip.SampleRate / (double)SampleRate;
        var stereoOut = Channels == 2;
        for (var f = 0; f < frames; f++)
        {
            if (v.Position >= clipFrames)
            {
                if (!v.Loop)
                {
                    v = default;
                    return;
                }
                v.Position -= clipFrames * Math.Floor(v.Position / clipFrames);
            }

            var i0 = (int)v.Position;
            var frac = (float)(v.Position - i0);
            var i1 = i0 + 1;
            if (i1 >= clipFrames) i1 = v.Loop ? 0 : i0;
            float left, right;
            if (clipChannels == 1)
            {
                left = right = data[i0] + (data[i1] - data[i0]) * frac;
            }
            else
            {
                left = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                right = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
            }

            if (stereoOut)
            {
                output[f * 2] += left * v.Gain;
                output[f * 2 + 1] += right * v.Gain;
            }
            else
            {
                output[f] += (left + right) * 0.5f * v.Gain;
            }
            v.Position += step;
            if (v.Gain != v.Target) v.Gain += Math.Clamp(v.Target - v.Gain, -rampStep, rampStep);
            if (v.Id < 0 && v.Gain <= 0f)
            {
                v = default;
                return;
            }
        }
    }

    /// <summary>Detaches the voice from its source and ramps it down; the source may start a new one at once.</summary>
    private void FadeOut(int id)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (!voices[i].Active || voices[i].Id != id) continue;
            voices[i].Id = -1;
            voices[i].Target = 0f;
        }
    }

    /// <summary>An idle voice, else the quietest fading one, else the quietest of all.</summary>
    private int FreeSlot()
    {
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active) return i;
            var score = (v.Id < 0 ? 0f : 2f) + v.Gain;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    private static float Level(float gain) => float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f;
}
