namespace Knobworks.Engine;

/// <summary>The kinds of light the renderer knows.</summary>
public enum LightType { Directional }

/// <summary>A light in the scene; a directional light shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    protected override void OnEnable() => EngineRuntime.Current.RenderWorld.Lights.Add(this);
    protected override void OnDisable() => EngineRuntime.Current.RenderWorld.Lights.Remove(this);
}

/// <summary>Scene-wide lighting: the ambient light, from the sky above and the ground below.</summary>
public static class RenderSettings
{
    private static RenderWorld World => EngineRuntime.Current.RenderWorld;

    /// <summary>The light that reaches surfaces facing up from everywhere at once.</summary>
    public static Color AmbientSkyColor
    {
        get => World.AmbientSky;
        set => World.AmbientSky = value;
    }

    /// <summary>The light that reaches surfaces facing down.</summary>
    public static Color AmbientGroundColor
    {
        get => World.AmbientGround;
        set => World.AmbientGround = value;
    }

    /// <summary>Sets sky and ground ambient to one colour; reads the sky's.</summary>
    public static Color AmbientLight
    {
        get => World.AmbientSky;
        set
        {
            World.AmbientSky = value;
            World.AmbientGround = value;
        }
    }
}
