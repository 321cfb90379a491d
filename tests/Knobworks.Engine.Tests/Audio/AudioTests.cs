/*
 * Checks the engine's audio from synthesis to final mix: generated clips, WAV reading and writing,
 * sources played through a running host, and the mixer that sums voices into a buffer. Synth and
 * mixer tests call their targets directly and judge the samples by peak, length and the size of
 * jumps. WAV tests build files byte by byte and also read the host's captured log. Source tests
 * load a scene, swap in a backend that records its calls, and advance time with fixed steps, so a
 * gain or playback change is often asserted after a step.
 */
using System.Buffers.Binary;
using System.Text;

namespace Knobworks.Engine.Tests;

public sealed class AudioSynthTests
{
    /// <summary>
    /// Needs a clip of at least five samples. The outermost sample on each side must be zero to
    /// five decimals, while the five at each end may reach 0.02, which leaves room for a fade that
    /// is already rising.
    /// </summary>
    private static void AssertCleanEnds(AudioClip clip)
    {
        var s = clip.Samples;
        Assert.Equal(0f, s[0], 5);
        Assert.Equal(0f, s[^1], 5);
        // A click is a jump at an end: the first and last few samples stay close to silence.
        for (var i = 0; i < 5; i++)
        {
            Assert.InRange(s[i], -0.02f, 0.02f);
            Assert.InRange(s[^(i + 1)], -0.02f, 0.02f);
        }
    }

    /// <summary>
    /// The last row is the tight one: 0.003 s at 44,100 Hz is 132.3 frames, rounded to 132, and the
    /// fades must still fit and reach silence at both ends.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 0.25f, 440f, 44_100)]
    [InlineData(Waveform.Square, 0.5f, 220f, 44_100)]
    [InlineData(Waveform.Sawtooth, 0.1f, 880f, 22_050)]
    [InlineData(Waveform.Triangle, 1.0f, 110f, 48_000)]
    [InlineData(Waveform.Sine, 0.003f, 1000f, 44_100)] // shorter than the envelope's stages
    public void A_tone_has_the_asked_length_never_clips_and_starts_and_ends_silent(Waveform waveform, float seconds, float hz, int rate)
    {
        var clip = Synth.Tone("tone", hz, seconds, waveform, volume: 1f, sampleRate: rate);
        Assert.Equal((int)MathF.Round(seconds * rate), clip.FrameCount);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        // The lower bound matters as much as the upper one, because an all-silent clip would pass
        // every other check here.
        Assert.InRange(clip.Peak, 0.05f, 1f);
        AssertCleanEnds(clip);
    }

    [Fact]
    public void Noise_sweeps_and_chords_stay_within_full_scale()
    {
        var clips = new[]
        {
            Synth.Noise("noise", 0.3f, volume: 1f, seed: 5),
            Synth.Sweep("zap", 1200f, 200f, 0.4f, Waveform.Square, volume: 1f),
            Synth.Chord("chord", [261.63f, 329.63f, 392f, 523.25f], 0.8f, Waveform.Sawtooth, Envelope.Pluck, volume: 1f),
        };
        foreach (var clip in clips)
        {
            Assert.InRange(clip.Peak, 0.1f, 1f);
            AssertCleanEnds(clip);
        }
        // The same seed gives the same noise.
        Assert.Equal(clips[0].Samples.ToArray(), Synth.Noise("again", 0.3f, volume: 1f, seed: 5).Samples.ToArray());
    }

    /// <summary>
    /// Notes start every 0.25 beats and last 2 beats, so up to eight full-volume square waves sound
    /// at once and their plain sum would go far past full scale.
    /// </summary>
    [Fact]
    public void Many_loud_overlapping_notes_are_scaled_under_the_ceiling()
    {
        var song = new SynthSequence(140f);
        for (var i = 0; i < 16; i++) song.Add(i * 0.25f, 2f, 200f + i * 30f, Waveform.Square, Envelope.Pad, volume: 1f);
        var clip = song.Render("loud");
        // The floor of 0.9 shows that the mix is brought down close to the ceiling and not far
        // below it; the 1e-6 allows for float rounding.
        Assert.InRange(clip.Peak, 0.9f, Synth.Ceiling + 1e-6f);
    }

    /// <summary>
    /// At 120 bpm a beat is half a second. The last note starts at beat 7 (3.5 s) and would run to
    /// beat 10 (5 s), so it has to be cut at beat 8, the 4 s loop point.
    /// </summary>
    [Fact]
    public void A_music_loop_is_exactly_its_length_and_ends_where_it_begins()
    {
        var loop = new SynthSequence(120f, lengthBeats: 8f)
            .Add(0f, 1f, "C4", Waveform.Triangle)
            .Add(2f, 1f, "E4")
            .AddChord(4f, 2f, [Synth.NoteFrequency("G3"), Synth.NoteFrequency("B3")], Waveform.Sine, Envelope.Pad)
            .AddHit(6f, 0.5f)
            .Add(7f, 3f, "A4", Waveform.Sawtooth, Envelope.Pad); // runs past the loop point
        var clip = loop.Render("music", loop: true);

        Assert.Equal(4f * Synth.DefaultSampleRate, clip.FrameCount); // 8 beats at 120 bpm
        AssertCleanEnds(clip);
        // The last sample is followed by the first when the clip repeats, so a difference between
        // them would be heard as a click on each lap.
        Assert.InRange(clip.Samples[^1] - clip.Samples[0], -1e-4f, 1e-4f);
        // The note over the loop point was shortened into the loop, not dropped.
        var tail = clip.Samples[(int)(3.6f * Synth.DefaultSampleRate)..(int)(3.9f * Synth.DefaultSampleRate)];
        // The hit ends at beat 6.5, or 3.25 s, which leaves the A4 as the one note between 3.6 s
        // and 3.9 s. Sound there means the note was kept.
        Assert.True(MaxAbs(tail) > 0.05f);
    }

    /// <summary>
    /// With no length given, the end comes from the notes: at 60 bpm a beat is one second, and the
    /// second note covers 1 s to 2.5 s.
    /// </summary>
    [Fact]
    public void A_jingle_lasts_until_its_last_note_ends()
    {
        var clip = new SynthSequence(60f).Add(0f, 0.5f, 440f).Add(1f, 1.5f, 660f).Render("jingle");
        Assert.Equal(2.5f * Synth.DefaultSampleRate, clip.FrameCount);
        AssertCleanEnds(clip);
    }

    /// <summary>
    /// Covers sharps, flats, lower case and a negative octave; in "c-1" the minus sign belongs to
    /// the octave. Frequencies must agree to two decimals.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("F#3", 184.9972f)]
    [InlineData("Bb5", 932.3275f)]
    [InlineData("c-1", 8.175799f)]
    public void Note_names_give_their_frequencies(string note, float hz) =>
        Assert.Equal(hz, Synth.NoteFrequency(note), 2);

    /// <summary>
    /// Takes absolute values so that a wave's negative half counts too; an empty span gives 0.
    /// </summary>
    private static float MaxAbs(ReadOnlySpan<float> samples)
    {
        var m = 0f;
        foreach (var s in samples) m = MathF.Max(m, MathF.Abs(s));
        return m;
    }
}

public sealed class AudioWavTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts with its own
    /// host and log, and exact message counts hold.
    /// </summary>
    private readonly EngineHost host = new();
    private readonly CapturedLog log;

    public AudioWavTests() => log = host.Log;

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1, 22_050)]
    [InlineData(2, 44_100)]
    public void A_clip_survives_a_round_trip_through_16_bit_wav(int channels, int rate)
    {
        var frames = 1000;
        var samples = new float[frames * channels];
        // Even samples are scaled by 0.9 and odd ones by -0.4, so in the stereo case the two sides
        // differ in sign and size and swapped channels would fail.
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 0.9f : -0.4f);
        var clip = AudioClip.Create("wave", samples, channels, rate)!;

        var back = AudioClip.FromWav(clip.ToWav(), "back");

        Assert.NotNull(back);
        Assert.Equal((channels, rate, frames), (back!.Channels, back.SampleRate, back.FrameCount));
        // One 16-bit step is about 0.00003, so a tolerance of 0.0001 allows for rounding but not
        // for a wrong scale.
        for (var i = 0; i < samples.Length; i++) Assert.InRange(back.Samples[i] - samples[i], -1e-4f, 1e-4f);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Eight floats in two channels make four frames, and sample 7, the last right-hand one, must
    /// read back as 0.7. The three-byte LIST chunk ahead of the data is padded to four, so the
    /// reader has to skip the pad byte as well to find the next chunk.
    /// </summary>
    [Fact]
    public void Float_wav_files_and_unknown_chunks_are_read()
    {
        var data = new byte[8 * 4];
        for (var i = 0; i < 8; i++) BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(i * 4), i / 10f);
        var wav = Wav(format: 3, channels: 2, rate: 8000, bits: 32, data, extraChunk: true);
        var clip = AudioClip.FromWav(wav, "float");
        Assert.NotNull(clip);
        Assert.Equal(4, clip!.FrameCount);
        Assert.Equal(0.7f, clip.Samples[7], 5);
    }

    /// <summary>
    /// Rows are built so that the named fault is what stops the reader. The three-channel row, for
    /// example, has 12 data bytes, exactly two frames of three 16-bit samples, so its length is not
    /// at issue. "data first" has two valid chunks and fails on their order alone.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed() => new()
    {
        { "empty", [] },
        { "not RIFF", Encoding.ASCII.GetBytes("RIFX\0\0\0\0WAVEfmt ") },
        { "no format", Chunks(("data", new byte[4])) },
        { "no data", Chunks(("fmt ", Fmt(1, 1, 8000, 16))) },
        { "data first", Chunks(("data", new byte[4]), ("fmt ", Fmt(1, 1, 8000, 16))) },
        { "8-bit", Chunks(("fmt ", Fmt(1, 1, 8000, 8)), ("data", new byte[4])) },
        { "three channels", Chunks(("fmt ", Fmt(1, 3, 8000, 16)), ("data", new byte[12])) },
        { "no sample rate", Chunks(("fmt ", Fmt(1, 1, 0, 16)), ("data", new byte[4])) },
        { "short format", Chunks(("fmt ", new byte[8]), ("data", new byte[4])) },
        { "no samples", Chunks(("fmt ", Fmt(1, 1, 8000, 16)), ("data", [])) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_wav_is_logged_once_and_gives_no_clip(string what, byte[] bytes)
    {
        Assert.Null(AudioClip.FromWav(bytes, what));
        // Exactly one error is allowed, so a reader that reports a fault and then carries on to
        // report another fails. The message has to carry the name passed in, which is how a user
        // finds the bad file.
        var errors = log.Lines(LogLevel.Error).ToArray();
        Assert.Single(errors);
        Assert.Contains($"WAV '{what}'", errors[0]);
    }

    [Fact]
    public void A_truncated_data_chunk_keeps_the_whole_frames_that_are_there()
    {
        // The headers take 44 bytes, so the file is 144 bytes long and the cut leaves 93. The data
        // chunk still claims 100 bytes but has 49, and the odd last byte, half a sample, is
        // dropped.
        var wav = Wav(format: 1, channels: 1, rate: 8000, bits: 16, new byte[100]);
        var cut = wav.AsSpan(0, wav.Length - 51).ToArray(); // 49 bytes of samples left: 24 whole frames
        var clip = AudioClip.FromWav(cut, "cut");
        Assert.Equal(24, clip!.FrameCount);
        Assert.Equal(1, log.Count("claims 100 bytes", LogLevel.Warning));
    }

    [Fact]
    public void Clips_from_samples_clamp_bad_values_and_refuse_bad_layouts()
    {
        // Out-of-range values go to the nearest limit and NaN becomes silence. The three changes
        // share a single warning that gives their count.
        var clip = AudioClip.Create("hot", [0.5f, 2f, float.NaN, -3f], 1, 8000)!;
        Assert.Equal([0.5f, 1f, 0f, -1f], clip.Samples.ToArray());
        Assert.Equal(1, log.Count("3 samples", LogLevel.Warning));

        // Six samples divide evenly into three channels, so the refusal is about the channel count
        // and not a partial frame. Each refusal returns null and logs one error, hence three in
        // total.
        Assert.Null(AudioClip.Create("surround", new float[6], 3, 8000));
        Assert.Null(AudioClip.Create("slow", new float[6], 1, 10));
        Assert.Null(AudioClip.Create("none", [], 2, 8000));
        Assert.Equal(3, log.Lines(LogLevel.Error).Count());
    }

    /// <summary>
    /// Lays out the 16-byte format body, with byte rate and frame size derived from the other
    /// values: 2 channels at 44,100 Hz and 16 bits give 176,400 bytes a second and 4 bytes a frame.
    /// Nothing is validated, so tests can write impossible formats.
    /// </summary>
    private static byte[] Fmt(ushort format, ushort channels, int rate, ushort bits)
    {
        var b = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(14), bits);
        return b;
    }

    /// <summary>
    /// Writes chunks in the order given, which lets tests leave them out or swap them. Ids must be
    /// four ASCII characters, so "fmt " needs its trailing space.
    /// </summary>
    private static byte[] Chunks(params (string Id, byte[] Body)[] chunks)
    {
        var body = new List<byte>(Encoding.ASCII.GetBytes("WAVE"));
        foreach (var (id, data) in chunks)
        {
            body.AddRange(Encoding.ASCII.GetBytes(id));
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, data.Length);
            body.AddRange(size);
            body.AddRange(data);
            // RIFF chunks start on even offsets. The pad byte is not counted in the chunk's own
            // size, but it is in the outer one.
            if (data.Length % 2 == 1) body.Add(0);
        }
        var head = new byte[8];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(head, 0);
        // The RIFF size leaves out the eight bytes of this head but includes the "WAVE" tag, which
        // is why the tag was put into the body first.
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), body.Count);
        return [.. head, .. body];
    }

    private static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data, bool extraChunk = false) =>
        extraChunk
            ? Chunks(("fmt ", Fmt(format, channels, rate, bits)), ("LIST", [1, 2, 3]), ("data", data))
            : Chunks(("fmt ", Fmt(format, channels, rate, bits)), ("data", data));
}

public sealed class AudioSourceTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Remembers what the engine told the sound card.</summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Gain changes go into Gains and not here, so a test can show that a volume change caused
        /// no play, stop or loop call.
        /// </summary>
        public readonly List<string> Calls = [];
        /// <summary>
        /// Keyed by voice number, which is the source's InstanceId. It holds the latest gain, and a
        /// stop does not remove the entry.
        /// </summary>
        public readonly Dictionary<int, float> Gains = [];
        public bool Disposed;
        public string Name => "recording";
        public void Play(int voice, AudioClip clip, bool loop, float gain) { Calls.Add($"play {clip.Name} loop={loop}"); Gains[voice] = gain; }
        public void Stop(int voice) => Calls.Add("stop");
        public void SetGain(int voice, float gain) => Gains[voice] = gain;
        public void SetLoop(int voice, bool loop) => Calls.Add($"loop={loop}");
        public void Update() { }
        public void Dispose() => Disposed = true;
    }

    private static EngineHost Host()
    {
        var host = new EngineHost(new EngineHostOptions { BuildList = [new SceneDefinition("Audio", static _ => { })] });
        host.LoadScene("Audio");
        return host;
    }

    private static AudioSource Source(string name, AudioClip clip)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Half a second is 30 frames. The checks fall after 29 and 31 steps, to keep clear of rounding
    /// on the exact boundary.
    /// </summary>
    [Fact]
    public void A_source_plays_for_its_clips_length_on_unscaled_time_with_no_backend()
    {
        using var host = Host();
        var source = Source("Fx", Synth.Tone("blip", 660f, 0.5f));
        source.Play();
        Assert.True(source.IsPlaying);
        Time.TimeScale = 0f; // the game paused: the sound still ends
        host.Step(29, Frame);
        Assert.True(source.IsPlaying);
        host.Step(2, Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal("none", Audio.BackendName);
    }

    [Fact]
    public void One_clip_at_a_time_a_new_play_cuts_off_the_old_and_loops_never_end()
    {
        using var host = Host();
        var backend = new RecordingBackend();
        Audio.UseBackend(backend);
        var good = Synth.Tone("good", 880f, 1f);
        var win = Synth.Tone("win", 440f, 0.2f);
        var fx = Source("Fx", good);
        fx.Play();
        // Half a second into a one-second clip, so the sound is still going when its clip is
        // replaced.
        host.Step(30, Frame);
        fx.Clip = win; // changing the clip stops the one playing
        Assert.False(fx.IsPlaying);
        fx.Play();
        Assert.True(fx.Time < 0.01f);

        var music = Source("Music", Synth.Tone("music", 220f, 0.25f));
        music.Loop = true;
        music.Play();
        // Two seconds: the music goes round eight times, while the 0.2 s win clip runs out after
        // about 12 frames.
        host.Step(120, Frame);
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0f, 0.25f);
        Assert.False(fx.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
        // The first stop comes from changing the clip, the second from the win clip reaching its
        // end, and the third from the explicit Stop on the music.
        Assert.Equal(["play good loop=False", "stop", "play win loop=False", "play music loop=True", "stop", "stop"], backend.Calls);
    }

    [Fact]
    public void Volume_master_volume_and_the_mute_flags_reach_the_backend_without_restarting()
    {
        using var host = Host();
        var backend = new RecordingBackend();
        Audio.UseBackend(backend);
        var music = Source("Music", Synth.Tone("music", 220f, 1f));
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        var id = music.InstanceId;
        // Play passes the gain along at once; later changes are checked after a step. Halves and
        // quarters are exact in binary, so plain equality works.
        Assert.Equal(0.5f, backend.Gains[id]);

        Audio.MasterVolume = 0.5f;
        host.Step(1, Frame);
        Assert.Equal(0.25f, backend.Gains[id]);

        music.Mute = true;
        host.Step(1, Frame);
        Assert.Equal(0f, backend.Gains[id]);
        music.Mute = false;
        Audio.Muted = true;
        host.Step(1, Frame);
        Assert.Equal(0f, backend.Gains[id]);
        Audio.Muted = false;
        host.Step(1, Frame);
        Assert.Equal(0.25f, backend.Gains[id]);
        Assert.Single(backend.Calls); // muting neither stopped nor restarted the track
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// A lower Priority number wins. The ambient source starts first, so the result cannot come
    /// from start order. It loses its gain but keeps its place in the clip, and is heard again once
    /// the other stops.
    /// </summary>
    [Fact]
    public void Beyond_the_voice_limit_the_least_important_sources_go_quiet()
    {
        using var host = Host();
        var backend = new RecordingBackend();
        Audio.UseBackend(backend);
        Audio.MaxAudibleVoices = 1;
        var clip = Synth.Tone("hum", 100f, 2f);
        var ambient = Source("Ambient", clip);
        ambient.Priority = 200;
        var voice = Source("Voice", clip);
        voice.Priority = 10;
        ambient.Play();
        voice.Play();
        host.Step(1, Frame);
        Assert.Equal(0f, backend.Gains[ambient.InstanceId]);
        Assert.Equal(1f, backend.Gains[voice.InstanceId]);
        voice.Stop();
        host.Step(1, Frame);
        Assert.Equal(1f, backend.Gains[ambient.InstanceId]);
        Assert.True(ambient.IsPlaying);
    }

    [Fact]
    public void Disabled_or_destroyed_sources_do_not_play_and_the_backend_closes_with_the_runtime()
    {
        // Declared outside the using block so that its flag can still be read after the host has
        // been disposed.
        var backend = new RecordingBackend();
        using (var host = Host())
        {
            Audio.UseBackend(backend);
            var source = Source("Fx", Synth.Tone("blip", 500f, 1f));
            source.Enabled = false;
            source.Play();
            Assert.False(source.IsPlaying);
            Assert.Equal(1, host.Log.Count("is disabled", LogLevel.Warning));

            source.Enabled = true;
            source.Play();
            EngineObject.Destroy(source.GameObject);
            host.Step(1, Frame);
            Assert.False(source.IsPlaying);
            Assert.Equal(0, Audio.PlayingCount);

            Source("Silent", null!).Play();
            Assert.Equal(1, host.Log.Count("has no clip", LogLevel.Warning));
        }
        Assert.True(backend.Disposed);
    }
}

public sealed class AudioMixerTests
{
    /// <summary>
    /// A flat signal makes each output sample equal to the value times the current gain, so ramps
    /// can be read straight from the buffer.
    /// </summary>
    private static AudioClip Constant(float value, int frames, int rate = 1000, int channels = 1)
    {
        var samples = new float[frames * channels];
        Array.Fill(samples, value);
        return AudioClip.Create("dc", samples, channels, rate)!;
    }

    /// <summary>
    /// Returns interleaved samples, frames times channels. The mixer keeps its position between
    /// calls, so a second call carries on where the first ended.
    /// </summary>
    private static float[] Render(AudioMixer mixer, int frames)
    {
        var buffer = new float[frames * mixer.Channels];
        mixer.Render(buffer);
        return buffer;
    }

    [Fact]
    public void A_voice_ramps_in_plays_at_its_gain_and_ramps_out_when_stopped()
    {
        var mixer = new AudioMixer(1000);
        mixer.Play(1, Constant(0.5f, 1000), loop: false, gain: 0.8f);
        var start = Render(mixer, 100);
        Assert.Equal(0f, start[0]);
        Assert.Equal(0.4f, start[^1], 4);      // left and right of the last frame
        Assert.Equal(0.4f, start[^2], 4);

        mixer.Stop(1);
        var end = Render(mixer, 100);
        // Compares the left side of neighbouring frames, two entries apart. A fade over
        // RampSeconds at 1000 frames a second may drop by at most this much per frame; a hard cut
        // would drop 0.4 at once.
        for (var i = 2; i < end.Length; i += 2) Assert.True(end[i - 2] - end[i] <= 0.5f / (AudioMixer.RampSeconds * 1000) + 1e-5f);
        Assert.Equal(0f, end[^1]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    /// <summary>
    /// Going straight from 1 to -0.5 would be a jump of 1.5, three times what is allowed here. Once
    /// the fade is over, one active voice remains, so the old sound has been released.
    /// </summary>
    [Fact]
    public void A_restart_fades_the_old_sound_under_the_new_one()
    {
        var mixer = new AudioMixer(1000);
        mixer.Play(7, Constant(1f, 1000), false, 1f);
        Render(mixer, 50);
        mixer.Play(7, Constant(-0.5f, 1000), false, 1f);
        var mix = Render(mixer, 50);
        // Old fades from +1 while new rises to −0.5: no sample jumps from one to the other.
        for (var i = 2; i < mix.Length; i += 2) Assert.InRange(mix[i] - mix[i - 2], -0.5f, 0.5f);
        Assert.Equal(-0.5f, mix[^1], 4);
        Assert.Equal(1, mixer.ActiveVoices);
    }

    [Fact]
    public void Looping_voices_wrap_seamlessly_and_one_shots_end()
    {
        var mixer = new AudioMixer(8000, channels: 1);
        // 100 Hz sine at 8 kHz: 80 samples per period, a whole number of periods in the clip.
        var samples = new float[800];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * i / 80f);
        mixer.Play(1, AudioClip.Create("loop", samples, 1, 8000)!, loop: true, gain: 1f);
        mixer.Play(2, Constant(0.25f, 100, rate: 4000), loop: false, gain: 1f); // 100 frames at 4 kHz: 200 output frames
        var out1 = Render(mixer, 2000);
        var maxStep = 0f;
        // Starts at frame 300, past the 200 frames of the second voice, so its end does not count.
        // The sine itself moves by at most about 0.039 per sample, and the 2000 frames cross the
        // loop point at 800 and 1600.
        for (var i = 300; i < out1.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(out1[i] - out1[i - 1]));
        Assert.True(maxStep < 0.05f, $"a jump of {maxStep} in the loop");
        Assert.Equal(1, mixer.ActiveVoices);
    }

    /// <summary>
    /// Two mono clips at 0.9 plus the stereo one sum to 1.9 on the left and 1.7 on the right, and
    /// both must come out as 1. The stereo clip is then played alone, looped because it is just two
    /// frames long, to show that its sides stay apart.
    /// </summary>
    [Fact]
    public void The_mix_is_clamped_to_full_scale_and_stereo_clips_keep_their_sides()
    {
        var mixer = new AudioMixer(1000);
        mixer.Play(1, Constant(0.9f, 500), false, 1f);
        mixer.Play(2, Constant(0.9f, 500), false, 1f);
        mixer.Play(3, AudioClip.Create("lr", [0.1f, -0.1f, 0.1f, -0.1f], 2, 1000)!, true, 1f);
        var mix = Render(mixer, 200);
        Assert.Equal(1f, mix[^2]);
        Assert.Equal(1f, mix[^1]);

        var lr = new AudioMixer(1000);
        lr.Play(3, AudioClip.Create("lr", [0.1f, -0.1f, 0.1f, -0.1f], 2, 1000)!, true, 1f);
        var sides = Render(lr, 100);
        Assert.Equal((0.1f, -0.1f), (sides[^2], sides[^1]));
    }
}
