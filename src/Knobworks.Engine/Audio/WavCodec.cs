/*
 * Turns the bytes of a WAVE file into an AudioClip and a clip back into bytes, keeping no state
 * between calls. Decode walks the chunks in file order, remembers what the format chunk says and
 * builds the clip as soon as it meets the data chunk, so whatever follows the samples is not
 * looked at. Its own rejections go through Fail, which logs the reason and supplies the null
 * result. Encode writes a fixed 44-byte header followed by 16-bit samples, whatever sample format
 * the clip was read from.
 */
using System.Buffers.Binary;

namespace Knobworks.Engine;

/// <summary>Reads and writes RIFF WAVE files: 16-bit PCM both ways, 32-bit float on reading.</summary>
internal static class WavCodec
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip? Decode(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            return Fail(name, "it is not a RIFF WAVE file");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        var sampleRate = 0;
        var haveFormat = false;
        var offset = 12;
        // A chunk header takes 8 bytes, so a shorter tail at the end of the file ends the walk.
        while (offset + 8 <= bytes.Length)
        {
            var id = bytes.Slice(offset, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 4, 4));
            var body = offset + 8;
            var available = bytes.Length - body;

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) return Fail(name, "its format chunk is too short");
                var fmt = bytes.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    // The real format is the first two bytes of the sub-format GUID, after cbSize, valid bits and channel mask.
                    if (size < 40 || available < 40) return Fail(name, "its extensible format chunk is too short");
                    // Offset 24 is the 16 basic bytes plus 2 for cbSize, 2 for valid bits and 4
                    // for the mask.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) return Fail(name, "its data comes before its format chunk");
                var supported = (format == FormatPcm && bits == 16) || (format == FormatFloat && bits == 32);
                if (!supported) return Fail(name, $"format {format} with {bits} bits per sample is not supported (16-bit PCM or 32-bit float)");
                if (channels is not (1 or 2)) return Fail(name, $"it has {channels} channels; only mono and stereo are supported");
                if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate) return Fail(name, $"its sample rate {sampleRate} Hz is not usable");
                var bytesPerSample = bits / 8;
                // Stereo 16-bit needs a block of 4 bytes. Passing this check also means blockAlign
                // is not zero, which the division below relies on.
                if (blockAlign != channels * bytesPerSample) return Fail(name, $"its block size {blockAlign} does not match {channels} channels of {bits} bits");

                // Held as a long because a uint size can exceed int; once capped to what is
                // available, the casts below fit.
                var length = (long)size;
                if (length > available)
                {
                    Log.Warning($"WAV '{name}': the data chunk claims {size} bytes but {available} are there; reading what is there.");
                    length = available;
                }
                // Only whole frames count: 10 bytes of 16-bit stereo give 2 frames, and the last 2
                // bytes are dropped.
                var frames = (int)(length / blockAlign);
                if (frames == 0) return Fail(name, "it has no samples");
                var data = bytes.Slice(body, frames * blockAlign);
                var samples = new float[frames * channels];
                if (format == FormatPcm)
                {
                    // Dividing by 32768 maps -32768 to exactly -1 and 32767 to just under 1.
                    for (var i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2)) / 32768f;
                }
                else
                {
                    for (var i = 0; i < samples.Length; i++)
                        samples[i] = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(i * 4, 4));
                }
                return AudioClip.Create(name, samples, channels, sampleRate);
            }

            // Chunks are padded to an even size.
            var next = body + (long)size + (size & 1);
            // The sum is a long, so a huge size cannot wrap round to a negative offset. A chunk of
            // 5 bytes moves the walk on by 8 + 5 + 1 = 14.
            if (next > bytes.Length) break;
            offset = (int)next;
        }
        return Fail(name, haveFormat ? "it has no data chunk" : "it has no format chunk");
    }

    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var span = wav.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz in stereo gives 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping happens on the int, before the cast to short, so a loud sample saturates
            // instead of wrapping: 2.0 gives 65534 and is stored as 32767.
            var v = (int)MathF.Round(samples[i] * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(span.Slice(44 + i * 2, 2), (short)Math.Clamp(v, -32768, 32767));
        }
        return wav;
    }

    /// <summary>
    /// Returns null typed as a clip, so Decode can log and leave in a single return statement.
    /// </summary>
    private static AudioClip? Fail(string name, string why)
    {
        Log.Error($"WAV '{name}' cannot be read: {why}.");
        return null;
    }
}
