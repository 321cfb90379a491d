using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Content.Art;

/// <summary>Seven-segment digits as raised bars on a face: X right, Z up, the bars standing out along +Y.</summary>
public static class DigitMeshes
{
    // Segments in the usual order: top, top right, bottom right, bottom, bottom left, top left, middle.
    private static readonly byte[] Lit =
    [
        0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110,
        0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111,
    ];

    /// <summary>Whether segment <paramref name="segment"/> (0 top … 6 middle) is lit in <paramref name="digit"/>.</summary>
    public static bool IsLit(int digit, int segment) => (Lit[digit] & (1 << segment)) != 0;

    /// <summary>The digit 0–9 as bars <paramref name="width"/> wide and <paramref name="height"/> tall, centred on the origin.</summary>
    public static Mesh Digit(int digit, float width, float height, float bar, float relief = 0.008f)
    {
        var mesh = new Mesh($"Digit {digit}");
        var w = width * 0.5f;
        var h = height * 0.5f;
        var across = new Vector3(width - bar, relief, bar);
        var upright = new Vector3(bar, relief, h - bar);
        var y = relief * 0.5f;
        for (var s = 0; s < 7; s++)
        {
            if (!IsLit(digit, s)) continue;
            mesh.Add(s switch
            {
                0 => MeshPart.Box(across).At(new Vector3(0, y, h - bar * 0.5f)),
                1 => MeshPart.Box(upright).At(new Vector3(w - bar * 0.5f, y, h * 0.5f)),
                2 => MeshPart.Box(upright).At(new Vector3(w - bar * 0.5f, y, -h * 0.5f)),
                3 => MeshPart.Box(across).At(new Vector3(0, y, -h + bar * 0.5f)),
                4 => MeshPart.Box(upright).At(new Vector3(-w + bar * 0.5f, y, -h * 0.5f)),
                5 => MeshPart.Box(upright).At(new Vector3(-w + bar * 0.5f, y, h * 0.5f)),
                _ => MeshPart.Box(across).At(new Vector3(0, y, 0)),
            });
        }
        return mesh;
    }
}
