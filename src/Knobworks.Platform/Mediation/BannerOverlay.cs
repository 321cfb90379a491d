/*
 * Builds the simulated network's banner in a single call, as a coloured band with an ad tag and a
 * line of text on its own canvas, which outlives scene loads until the network destroys it.
 */
using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Platform.Mediation;

/// <summary>The banner: a fixed band across the bottom of the screen, above the game's canvases; touches on it stay on it.</summary>
public sealed class BannerOverlay : Behaviour
{
    /// <summary>
    /// Full-screen ads (900) and the consent dialog (1000) sort higher, so both cover the banner.
    /// </summary>
    public const int SortingOrder = 800;

    public string AdUnit { get; private set; } = "";
    public UIImage? Band { get; private set; }

    /// <summary>
    /// Colour and height are applied only here; a colour set on the network later waits for the
    /// next banner created.
    /// </summary>
    internal static BannerOverlay Create(string adUnit, Color background, float height)
    {
        var canvas = OverlayUI.TopCanvas("Banner Ad", SortingOrder);
        var banner = canvas.GameObject.AddComponent<BannerOverlay>();
        banner.AdUnit = adUnit;
        var band = OverlayUI.Box("Band", canvas.Transform, background, 0);
        var rect = band.RectTransform;
        rect.AnchorMin = new Vector2(0, 0);
        // With anchors spanning the bottom edge, a SizeDelta of (0, 150) gives full canvas width
        // and 150 units of height, growing upwards from the pivot.
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(0, height);
        rect.AnchoredPosition = Vector2.Zero;
        banner.Band = band;
        var tag = OverlayUI.Box("Ad Tag", band.Transform, Color.Hex("#F2C14E"), 10);
        tag.RaycastTarget = false;
        tag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70, 44), new Vector2(30, 0));
        OverlayUI.Label("Ad", tag.Transform, "Ad", 28, OverlayUI.Ink, bold: true).RectTransform.Stretch();
        OverlayUI.Label("Text", band.Transform, "Tidy Tiles — a simulated banner ad", 38, OverlayUI.Ink.WithAlpha(0.8f))
            .RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(820, height), new Vector2(40, 0));
        return banner;
    }
}
