using System.Numerics;

namespace Knobworks.Engine;

/// <summary>A perspective camera looking along its object's forward (+Z), with +Y up, through the whole screen.</summary>
/// <remarks>Screen points are pixels from the bottom-left corner, y up; z is the depth along the camera's forward.</remarks>
public sealed class Camera : Behaviour, IFieldOfViewTarget
{
    private float fieldOfView = 60f;
    private float nearClipPlane = 0.3f;
    private float farClipPlane = 1000f;
    private bool isMainCamera = true;

    public Camera()
    {
        EngineRuntime.CurrentOrNull?.Cameras.Add(this);
    }

    /// <summary>
    /// The first camera, in creation order, that is flagged main, enabled and on an active object; null when there is none.
    /// Cached, and looked up again after every scene load and whenever a camera comes, goes or is switched.
    /// </summary>
    public static Camera? Main => EngineRuntime.CurrentOrNull?.Cameras.Main;

    /// <summary>Whether this camera may be <see cref="Main"/>; on unless a scene marks it as a secondary camera.</summary>
    public bool IsMainCamera
    {
        get => isMainCamera;
        set
        {
            isMainCamera = value;
            Invalidate();
        }
    }

    /// <summary>Vertical field of view in degrees, between 0 and 180 exclusive.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!(value > 0f && value < 180f)) { Log.Error($"Field of view {value} of camera '{Name}' is outside (0, 180); keeping {fieldOfView}."); return; }
            fieldOfView = value;
        }
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"Near clip plane {value} of camera '{Name}' must be positive; keeping {nearClipPlane}."); return; }
            nearClipPlane = value;
        }
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"Far clip plane {value} of camera '{Name}' must be positive; keeping {farClipPlane}."); return; }
            farClipPlane = value;
        }
    }

    /// <summary>How the picture is cleared before the scene is drawn: one colour or a vertical gradient.</summary>
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>The clear colour when <see cref="ClearFlags"/> is a solid colour.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The gradient's colour at the top of the picture.</summary>
    public Color BackgroundTop { get; set; } = new(0.32f, 0.45f, 0.62f);

    /// <summary>The gradient's colour at the bottom of the picture.</summary>
    public Color BackgroundBottom { get; set; } = new(0.12f, 0.17f, 0.26f);

    /// <summary>Clears with a vertical gradient from <paramref name="bottom"/> to <paramref name="top"/>.</summary>
    public void SetGradientBackground(Color top, Color bottom)
    {
        ClearFlags = CameraClearFlags.Gradient;
        BackgroundTop = top;
        BackgroundBottom = bottom;
    }

    /// <summary>Width over height, from the screen size.</summary>
    public float Aspect => Screen.Aspect;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom-left; z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        var view = ViewDirection(screenPoint);
        var rotation = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(view * nearClipPlane, rotation);
        return new Ray(origin, Vector3.Transform(view, rotation));
    }

    /// <summary>A world point as screen pixels from the bottom-left, with z its depth along the camera's forward (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var depth = local.Z;
        // Points on the camera's own plane have no projection; nudge them so the result stays finite.
        var w = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * Quat.Deg2Rad);
        var ndcX = local.X / (w * tanHalf * Aspect);
        var ndcY = local.Y / (w * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (ndcY + 1f) * 0.5f * Screen.Height, depth);
    }

    /// <summary>The world point seen at a screen point, <paramref name="screenPoint"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var view = ViewDirection(screenPoint);
        return Transform.Position + Vector3.Transform(view * screenPoint.Z, Transform.Rotation);
    }

    /// <summary>The direction through a screen point in the camera's own space, with z = 1.</summary>
    private Vector3 ViewDirection(Vector3 screenPoint)
    {
        var tanHalf = MathF.Tan(fieldOfView * 0.5f * Quat.Deg2Rad);
        var ndcX = 2f * screenPoint.X / Screen.Width - 1f;
        var ndcY = 2f * screenPoint.Y / Screen.Height - 1f;
        return new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
    }

    protected override void OnEnable() => Invalidate();
    protected override void OnDisable() => Invalidate();
    protected override void OnDestroy() => Invalidate();

    private static void Invalidate() => EngineRuntime.CurrentOrNull?.Cameras.Invalidate();
}

/// <summary>The cameras of one runtime and the cached main camera.</summary>
internal sealed class CameraRegistry
{
    private readonly List<Camera> cameras = [];
    private Camera? main;
    private bool dirty = true;

    public void Add(Camera camera)
    {
        cameras.Add(camera);
        dirty = true;
    }

    public void Invalidate() => dirty = true;

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode) => dirty = true;

    public Camera? Main
    {
        get
        {
            // A cached camera switched off without a callback (disabled before it woke) still counts as stale.
            if (!dirty && (main is null || Qualifies(main))) return main;
            cameras.RemoveAll(static c => !c.IsAlive);
            main = null;
            foreach (var camera in cameras)
            {
                if (!Qualifies(camera)) continue;
                main = camera;
                break;
            }
            dirty = false;
            return main;
        }
    }

    private static bool Qualifies(Camera camera) =>
        camera.IsAlive && camera.IsAttached && camera.IsMainCamera && camera.Enabled && camera.GameObject.ActiveInHierarchy;
}
