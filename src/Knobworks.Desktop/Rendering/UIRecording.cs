using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Knobworks.Desktop.Rendering;

/// <summary>
/// The raylib calls the UI painter made for one frame, in order, each tagged with the UI command it belongs to;
/// kept so the drawing benchmark's plain loop can draw the same UI with the same calls.
/// </summary>
internal sealed class UIRecording
{
    /// <summary>What one call draws.</summary>
    public enum Shape
    {
        Rectangle,
        Rounded,
        Texture,
        /// <summary>Quads given corner by corner (texture coordinate, position), as a radial fill draws them.</summary>
        Quads,
    }

    /// <summary>One call: <see cref="Rect"/> is raylib's rectangle (y down); <see cref="Source"/> the texture's pixels.</summary>
    public readonly record struct Call(int Command, Shape Shape, Rectangle Rect, float Roundness, int Segments, RlColor Color, RlTexture Texture, Rectangle Source, (Vector2 Uv, Vector2 Position)[]? Corners);

    public List<Call> Calls { get; } = [];

    /// <summary>How many UI commands drew anything.</summary>
    public int Commands { get; private set; }

    private int last = -1;

    internal void Add(Call call)
    {
        if (call.Command != last)
        {
            last = call.Command;
            Commands++;
        }
        Calls.Add(call);
    }
}
