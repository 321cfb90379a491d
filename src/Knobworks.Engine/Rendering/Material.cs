namespace Knobworks.Engine;

/// <summary>How a material blends with what is behind it.</summary>
public enum RenderMode
{
    /// <summary>Opaque, unless its main colour's alpha is below 1.</summary>
    Auto,
    Opaque,
    Transparent,
}

/// <summary>The look of a surface: a main colour, an emission colour and other named colours and numbers for the lit shader.</summary>
/// <remarks>
/// The main colour is the property "_Color", the glow "_EmissionColor". A renderer's
/// <see cref="Renderer.Material"/> is its own copy; <see cref="Renderer.SharedMaterial"/> may be shared.
/// </remarks>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string SmoothnessProperty = "_Glossiness";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(string name = "Material") : this(name, Color.White) { }

    public Material(string name, Color color, Color? emission = null)
    {
        Name = name;
        colors[ColorProperty] = color;
        colors[EmissionColorProperty] = emission ?? Color.Black;
        floats[SmoothnessProperty] = 0.35f;
    }

    /// <summary>A copy with its own property values.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        foreach (var (k, v) in source.colors) colors[k] = v;
        foreach (var (k, v) in source.floats) floats[k] = v;
        MainTexture = source.MainTexture;
        RenderMode = source.RenderMode;
        Unlit = source.Unlit;
    }

    public string Name { get; set; }

    /// <summary>Bumped by every change, so backends can keep what they derived from it.</summary>
    public int Version { get; private set; }

    /// <summary>The main colour ("_Color").</summary>
    public Color Color
    {
        get => colors[ColorProperty];
        set => SetColor(ColorProperty, value);
    }

    /// <summary>The light the surface gives off itself ("_EmissionColor"); black for none.</summary>
    public Color EmissionColor
    {
        get => colors[EmissionColorProperty];
        set => SetColor(EmissionColorProperty, value);
    }

    /// <summary>0 matte, 1 glossy: the size and strength of the highlight.</summary>
    public float Smoothness
    {
        get => floats[SmoothnessProperty];
        set => SetFloat(SmoothnessProperty, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>An image multiplied with the main colour, or null.</summary>
    public Texture2D? MainTexture
    {
        get;
        set { field = value; Version++; }
    }

    public RenderMode RenderMode
    {
        get;
        set { field = value; Version++; }
    }

    /// <summary>Drawn in its colours as they are, ignoring the lights (screens, glowing markers).</summary>
    public bool Unlit
    {
        get;
        set { field = value; Version++; }
    }

    /// <summary>Whether it is drawn in the transparent pass, after every opaque surface.</summary>
    public bool IsTransparent => RenderMode == RenderMode.Transparent || (RenderMode == RenderMode.Auto && Color.A < 0.999f);

    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name);

    public void SetColor(string name, Color value)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Warning($"Material '{Name}': a colour needs a property name.");
            return;
        }
        colors[name] = value;
        Version++;
    }

    /// <summary>The named colour; black (with a warning) when the material has no such property.</summary>
    public Color GetColor(string name)
    {
        if (colors.TryGetValue(name, out var c)) return c;
        Log.Warning($"Material '{Name}' has no colour property '{name}'.");
        return Color.Black;
    }

    public void SetFloat(string name, float value)
    {
        if (string.IsNullOrEmpty(name) || !float.IsFinite(value))
        {
            Log.Warning($"Material '{Name}': ignored float '{name}' = {value}.");
            return;
        }
        floats[name] = value;
        Version++;
    }

    public float GetFloat(string name)
    {
        if (floats.TryGetValue(name, out var f)) return f;
        Log.Warning($"Material '{Name}' has no float property '{name}'.");
        return 0f;
    }

    public override string ToString() => $"Material '{Name}'";
}
