/*
 * Decodes a PNG file into one RGBA byte array so that tests can compare pixels. Read is the way
 * in: it walks the chunks, joins the compressed image data, inflates it, undoes each row's filter
 * and widens RGB to RGBA with full alpha. Chunk checksums are skipped over, not compared.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Knobworks.Desktop.Tests;

/// <summary>Reads the 8-bit RGB or RGBA PNG files the game writes, into RGBA pixels (rows from the top).</summary>
internal sealed class PngImage
{
    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Four bytes per pixel, rows from the top: in an image 10 wide, pixel (3, 2) starts at
        // byte (2 * 10 + 3) * 4 = 92.
        var i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, channels = 0;
        // The compressed stream may be cut at any byte between IDAT chunks, so the pieces are
        // joined before inflating.
        using var idat = new MemoryStream();
        for (var p = 8; p + 8 <= data.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p));
            var type = System.Text.Encoding.ASCII.GetString(data, p + 4, 4);
            var body = data.AsSpan(p + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                // Byte 8 is the bit depth and byte 12 the interlace method. The code below counts
                // on one byte per channel and a single pass of rows.
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read here");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {body[9]} is not read here") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // 12 is the length, type and checksum fields, four bytes each.
            p += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by its filter byte.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        var pixels = new byte[width * height * 4];
        // Starts as zeros because the filters treat the row above the first as zero.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // Left, above and above-left. The left byte is already decoded, so the loop must
                // run left to right.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                line[i] = (byte)(line[i] + filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                });
            }
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                pixels[o] = line[x * channels];
                pixels[o + 1] = line[x * channels + 1];
                pixels[o + 2] = line[x * channels + 2];
                pixels[o + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new PngImage(width, height, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b wins. Ties
        // go to a, then b.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
