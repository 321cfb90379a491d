using System.Numerics;

namespace Knobworks.Engine;

/// <summary>How a camera clears the picture before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>One flat colour.</summary>
    SolidColor,
    /// <summary>A vertical gradient from <c>BackgroundBottom</c> to <c>BackgroundTop</c>.</summary>
    Gradient,
}

/// <summary>The camera a frame is drawn through, as plain numbers.</summary>
public struct CameraView
{
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView;
    public float Near;
    public float Far;
    public bool Orthographic;
    /// <summary>Half the view's height in world units, when orthographic.</summary>
    public float OrthographicSize;
    public CameraClearFlags ClearFlags;
    public Color Background;
    public Color BackgroundTop;
    public Color BackgroundBottom;

    public static CameraView Default => new()
    {
        Position = new Vector3(0, 1, -10),
        Rotation = Quaternion.Identity,
        FieldOfView = 60f,
        Near = 0.1f,
        Far = 100f,
        OrthographicSize = 5f,
        ClearFlags = CameraClearFlags.SolidColor,
        Background = new Color(0.19f, 0.3f, 0.47f),
        BackgroundTop = new Color(0.19f, 0.3f, 0.47f),
        BackgroundBottom = new Color(0.19f, 0.3f, 0.47f),
    };

    /// <summary>World to camera space (left-handed, looking along +Z), for row vectors.</summary>
    public readonly Matrix4x4 View
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
            return Matrix4x4.Invert(world, out var view) ? view : Matrix4x4.Identity;
        }
    }

    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
}

/// <summary>One sub-mesh of a renderer to draw with one material.</summary>
public readonly record struct MeshDraw(Mesh Mesh, int SubMesh, Material Material, Matrix4x4 LocalToWorld, float Depth, Renderer Renderer);

/// <summary>One live particle as the renderer draws it.</summary>
public readonly record struct ParticleDraw(Vector3 Position, float Size, Color Color);

/// <summary>Everything one frame draws, gathered by the engine and handed to the backend.</summary>
public sealed class RenderFrame
{
    /// <summary>The size of the game's picture in pixels.</summary>
    public int Width;
    public int Height;

    public bool HasCamera;
    public CameraView Camera = CameraView.Default;

    public bool HasLight;
    /// <summary>The way the light travels (the light's forward axis), normalised.</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    public Color LightColor = Color.White;
    public float LightIntensity = 1f;
    public Color AmbientSky;
    public Color AmbientGround;

    /// <summary>Opaque surfaces, nearest first.</summary>
    public readonly List<MeshDraw> Opaque = new(256);
    /// <summary>See-through surfaces, farthest first, drawn after every opaque one.</summary>
    public readonly List<MeshDraw> Transparent = new(64);
    public readonly List<ParticleDraw> Particles = new(256);
    /// <summary>UI, bottom to top, drawn over the scene.</summary>
    public readonly List<UIDrawCommand> UI = new(128);

    public void Clear()
    {
        HasCamera = false;
        HasLight = false;
        Opaque.Clear();
        Transparent.Clear();
        Particles.Clear();
        UI.Clear();
    }
}
