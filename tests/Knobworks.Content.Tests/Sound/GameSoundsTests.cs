using Knobworks.Content.Scenes;
using Knobworks.Content.Sound;
using Knobworks.Engine;

namespace Knobworks.Content.Tests.Sound;

/// <summary>The synthesized sounds as rendered: loops that close on themselves, headroom, effects over the music, and effects that sound different.</summary>
public sealed class GameSoundsTests
{
    /// <summary>Where the effects are written as WAV files for a listen: beside the test assembly.</summary>
    public static readonly string WavFolder = Path.Combine(AppContext.BaseDirectory, "sounds");

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void Each_music_track_is_at_least_30_s_and_loops_without_a_gap_or_a_click()
    {
        Assert.True(GameMusic.All.Length >= 3);
        foreach (var track in GameMusic.All)
        {
            var s = track.Samples;
            Assert.True(track.Length >= 30f, $"{track.Name} lasts {track.Length} s");

            // The jump across the loop point is no bigger than the steepest step inside the track.
            var steepest = 0f;
            for (var i = 1; i < s.Length; i++) steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
            var seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= steepest, $"{track.Name}: the loop point jumps {seam}, the track's steepest step is {steepest}");

            // No silent gap: the sound just before and just after the loop point is as full as the track's average.
            var tenth = track.SampleRate / 10;
            var whole = Rms(s);
            Assert.True(Rms(s[..tenth]) > 0.3f * whole, $"{track.Name} starts near silence");
            Assert.True(Rms(s[^tenth..]) > 0.3f * whole, $"{track.Name} ends near silence");
        }
        Assert.Equal(GameMusic.All.Length, GameMusic.All.Select(t => t.Name).Distinct().Count());
    }

    [Fact]
    public void Every_sound_peaks_at_or_under_minus_1_dBFS_and_is_not_silent()
    {
        foreach (var clip in GameSounds.All.Concat(GameMusic.All))
        {
            var db = SoundShaping.ToDecibels(clip.Peak);
            Assert.True(db <= -1f, $"{clip.Name} peaks at {db:0.00} dBFS");
            Assert.True(db > -30f, $"{clip.Name} is nearly silent ({db:0.0} dBFS)");
        }
    }

    [Fact]
    public void The_progress_effects_sit_at_least_6_dB_above_the_music_as_the_scenes_mix_them()
    {
        var music = GameMusic.All.Max(t => Rms(t.Samples)) * SceneSound.MusicVolume;
        foreach (var fx in new[] { GameSounds.Good, GameSounds.Bad, GameSounds.Win })
        {
            // The effect's loudest tenth of a second against the music's average.
            var s = fx.Samples;
            var window = fx.SampleRate / 10;
            var loudest = 0f;
            for (var i = 0; i + window <= s.Length; i += window / 4) loudest = MathF.Max(loudest, Rms(s.Slice(i, window)));
            var lift = SoundShaping.ToDecibels(loudest * SceneSound.EffectsVolume) - SoundShaping.ToDecibels(music);
            Assert.True(lift >= 6f, $"{fx.Name} is only {lift:0.0} dB above the music");
        }
    }

    [Fact]
    public void The_effects_are_distinct_their_spectra_differ()
    {
        var effects = GameSounds.All;
        var spectra = effects.Select(Spectrum).ToArray();
        for (var a = 0; a < effects.Count; a++)
            for (var b = a + 1; b < effects.Count; b++)
            {
                var similarity = Cosine(spectra[a], spectra[b]);
                Assert.True(similarity < 0.9, $"{effects[a].Name} and {effects[b].Name} sound alike (spectral similarity {similarity:0.000})");
            }
        // The chime rises and the falling tone falls: the bad effect's energy sits lower.
        Assert.True(Centroid(spectra[1]) < Centroid(spectra[0]));
    }

    [Fact]
    public void Every_effect_and_track_is_written_as_a_wav_beside_the_tests_and_reads_back()
    {
        Directory.CreateDirectory(WavFolder);
        foreach (var clip in GameSounds.All.Concat(GameMusic.All))
        {
            var file = Path.Combine(WavFolder, clip.Name.ToLowerInvariant().Replace(' ', '-') + ".wav");
            File.WriteAllBytes(file, clip.ToWav());
            var back = AudioClip.FromWav(File.ReadAllBytes(file), clip.Name);
            Assert.NotNull(back);
            Assert.Equal(clip.FrameCount, back.FrameCount);
            Assert.True(SoundShaping.ToDecibels(back.Peak) <= -1f);
        }
    }

    /// <summary>Energy in 40 log-spaced bands from 80 Hz to 12 kHz (Goertzel filters over the whole clip).</summary>
    private static double[] Spectrum(AudioClip clip)
    {
        const int bands = 40;
        var s = clip.Samples;
        var result = new double[bands];
        for (var b = 0; b < bands; b++)
        {
            var f = 80.0 * Math.Pow(12000.0 / 80.0, b / (double)(bands - 1));
            var w = 2 * Math.PI * f / clip.SampleRate;
            var coeff = 2 * Math.Cos(w);
            double q1 = 0, q2 = 0;
            foreach (var x in s)
            {
                var q0 = coeff * q1 - q2 + x;
                q2 = q1;
                q1 = q0;
            }
            result[b] = Math.Sqrt(Math.Max(0, q1 * q1 + q2 * q2 - q1 * q2 * coeff)) / s.Length;
        }
        return result;
    }

    private static double Cosine(double[] a, double[] b)
    {
        double dot = 0, na = 0, nb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            dot += a[i] * b[i];
            na += a[i] * a[i];
            nb += b[i] * b[i];
        }
        return dot / Math.Sqrt(na * nb);
    }

    private static double Centroid(double[] spectrum)
    {
        double sum = 0, weighted = 0;
        for (var i = 0; i < spectrum.Length; i++)
        {
            sum += spectrum[i];
            weighted += spectrum[i] * i;
        }
        return weighted / sum;
    }
}
