/*
 * Looks for a usable .ttf file by path and file name alone, then reads line metrics straight from
 * a font's bytes. FindRegular tries a fixed list and searches the shared font folders only when
 * that list fails; its result is what FindBold expects, since the bold file's name is built from
 * the regular one's. ReadVerticalMetrics stands apart and takes any path. Nothing is cached, so
 * each call goes back to the disk.
 */
using System.Buffers.Binary;

namespace Knobworks.Desktop.Rendering;

/// <summary>Finds a sans-serif TrueType font on this machine and reads the vertical metrics the text layout needs.</summary>
internal static class FontFiles
{
    /// <summary>
    /// The order is the preference: the first path that exists wins, and its content is not
    /// checked.
    /// </summary>
    private static readonly string[] Regular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    /// <summary>The regular face, or null when none of the usual places has one and no .ttf with "Sans" in its name is found.</summary>
    public static string? FindRegular()
    {
        foreach (var path in Regular)
            if (File.Exists(path)) return path;
        // The second folder is searched only when the first gives no .ttf at all, because
        // SearchFolder settles for any face before it gives up.
        return SearchFolder("/usr/share/fonts") ?? SearchFolder("/usr/local/share/fonts");
    }

    /// <summary>The bold face beside <paramref name="regular"/>, when the family has one.</summary>
    public static string? FindBold(string regular)
    {
        var dir = Path.GetDirectoryName(regular) ?? "";
        var name = Path.GetFileNameWithoutExtension(regular);
        // Naming schemes, tried in turn: LiberationSans-Regular gives LiberationSans-Bold.ttf,
        // DejaVuSans gives DejaVuSans-Bold.ttf, arial gives arialbd.ttf.
        string[] candidates =
        [
            name.Replace("-Regular", "-Bold", StringComparison.Ordinal) + ".ttf",
            name + "-Bold.ttf",
            name + "bd.ttf",
            name.EndsWith('i') ? name[..^1] + "b.ttf" : name + "b.ttf",
            "Arial Bold.ttf",
        ];
        foreach (var c in candidates)
        {
            var p = Path.Combine(dir, c);
            // A name without "-Regular" passes through Replace unchanged, so the first candidate
            // can be the regular file itself; without the comparison it would be returned as its
            // own bold.
            if (!string.Equals(p, regular, StringComparison.Ordinal) && File.Exists(p)) return p;
        }
        return null;
    }

    private static string? SearchFolder(string root)
    {
        if (!Directory.Exists(root)) return null;
        try
        {
            string? any = null;
            foreach (var f in Directory.EnumerateFiles(root, "*.ttf", SearchOption.AllDirectories))
            {
                var n = Path.GetFileName(f);
                if (n.Contains("Sans", StringComparison.OrdinalIgnoreCase) && !n.Contains("Mono", StringComparison.OrdinalIgnoreCase)
                    && !n.Contains("Bold", StringComparison.OrdinalIgnoreCase) && !n.Contains("Oblique", StringComparison.OrdinalIgnoreCase)
                    && !n.Contains("Italic", StringComparison.OrdinalIgnoreCase)) return f;
                // The first .ttf of whatever style is the fallback, so with no plain sans about
                // the result can be a bold or monospaced face.
                any ??= f;
            }
            return any;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Ascender, descender (negative) and line gap from the font's 'hhea' table, in font units; null when unreadable.</summary>
    public static (int Ascender, int Descender, int LineGap)? ReadVerticalMetrics(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            if (data.Length < 12) return null;
            var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
            for (var i = 0; i < tables; i++)
            {
                // A 12-byte header comes before 16-byte table records: the third (i = 2) starts at
                // byte 44 and needs 60 bytes of file.
                var rec = 12 + i * 16;
                if (rec + 16 > data.Length) return null;
                if (data[rec] != 'h' || data[rec + 1] != 'h' || data[rec + 2] != 'e' || data[rec + 3] != 'a') continue;
                // Bytes 8 to 11 of a record hold the table's position, counted from the start of
                // the file.
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
                // The last of the three 16-bit fields read below ends at byte 10 of the table.
                if (offset + 10 > data.Length) return null;
                return (BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset + 4)),
                        BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset + 6)),
                        BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(offset + 8)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }
}
