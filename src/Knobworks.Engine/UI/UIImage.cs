namespace Knobworks.Engine;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole picture, stretched to the rectangle.</summary>
    Simple,
    /// <summary>Only the share <see cref="UIImage.FillAmount"/> of it, cut by <see cref="UIImage.FillMethod"/>.</summary>
    Filled,
}

/// <summary>How a filled image is cut.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical,
    /// <summary>A sweep around the centre, starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>A UI picture: a sprite or texture, or a plain colour, optionally with rounded corners and a fill.</summary>
public sealed class UIImage : Graphic, IFillTarget
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws the plain colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>A whole texture to show instead of a sprite (a video's render texture).</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>Radius of the corners in canvas units; for plain colours.</summary>
    public float CornerRadius { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>Where the fill starts; see <see cref="Engine.FillMethod"/>.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills sweep clockwise unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>The share shown, 0 to 1; fill tweens drive it.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keeps the picture's proportions inside the rectangle, centred.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The texture drawn, if any: the explicit texture first, then the sprite's.</summary>
    public Texture2D? ShownTexture => Texture ?? Sprite?.Texture;
}
