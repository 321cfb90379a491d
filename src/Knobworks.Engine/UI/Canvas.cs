using System.Numerics;

namespace Knobworks.Engine;

/// <summary>The root of a screen-space UI: its elements are laid out in units of a 1080×1920 reference screen scaled to the window.</summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    /// <summary>The screen size the layout is designed for.</summary>
    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>Higher orders draw on top and take touches first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>The pixel size to lay out for instead of the screen's (tests, off-screen canvases); null follows the screen.</summary>
    public Vector2? PixelSizeOverride { get; set; }

    /// <summary>The size in pixels the canvas covers, from the screen's lower-left corner.</summary>
    public Vector2 PixelSize => PixelSizeOverride ?? UIScreen.PixelSize;

    /// <summary>Pixels per canvas unit: the whole reference screen fits the pixels, so nothing designed for it is cut off.</summary>
    public float ScaleFactor
    {
        get
        {
            var px = PixelSize;
            var reference = ReferenceResolution;
            if (reference.X <= 0 || reference.Y <= 0 || px.X <= 0 || px.Y <= 0) return 1f;
            return MathF.Min(px.X / reference.X, px.Y / reference.Y);
        }
    }

    /// <summary>The canvas size in canvas units (at least the reference resolution along one axis).</summary>
    public Vector2 Size => PixelSize / ScaleFactor;

    protected override void OnEnable() => EngineRuntime.Current.UI.AddCanvas(this);
    protected override void OnDisable() => EngineRuntime.Current.UI.RemoveCanvas(this);
}
