using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Game.Core.Spatial;

/// <summary>Casts rays from the main camera through screen points (pixels from the bottom-left) into the scene.</summary>
/// <remarks>
/// The camera is taken on first use and again after every scene load, and at no other time: a camera made or
/// replaced later in the same scene is seen from the next load on. Without a camera no ray is cast; that is
/// logged once per scene, and the casts report no hit.
/// </remarks>
public static class TouchRaycast
{
    private static Camera? cam;
    private static bool camTaken;
    private static int reportedSceneHandle = -1;

    // Each run starts with no camera taken; the first run may already be going when this class is first used.
    static TouchRaycast()
    {
        EngineRuntime.Started += BeginRun;
        if (EngineRuntime.CurrentOrNull is { } running) BeginRun(running);
    }

    /// <summary>The camera rays are built through, as last cached.</summary>
    public static Camera? Cam
    {
        get
        {
            Bind();
            return cam;
        }
    }

    /// <summary>The ray from the camera through the screen point (z ignored); a zero ray, which hits nothing, when there is no camera.</summary>
    public static Ray GetRay(Vector3 point)
    {
        Bind();
        if (cam is not { IsAlive: true } camera)
        {
            ReportMissingCamera();
            return default;
        }
        return camera.ScreenPointToRay(new Vector3(point.X, point.Y, 0f));
    }

    public static bool Raycast(Vector3 point, out RaycastHit hit) => Raycast(point, Physics.DefaultRaycastLayers, out hit);

    public static bool Raycast(Vector3 point, LayerMask mask) => Raycast(point, mask, out _);

    public static bool Raycast(Vector3 point, LayerMask mask, out RaycastHit hit) =>
        Physics.Raycast(GetRay(point), out hit, float.PositiveInfinity, mask);

    /// <summary>The component of type T on the nearest hit collider's own object; what lies behind that hit is never looked at.</summary>
    public static bool Raycast<T>(Vector3 point, LayerMask mask, out T? component) where T : class => Raycast(point, mask, out _, out component);

    public static bool Raycast<T>(Vector3 point, out RaycastHit hit, out T? component) where T : class =>
        Raycast(point, Physics.DefaultRaycastLayers, out hit, out component);

    public static bool Raycast<T>(Vector3 point, LayerMask mask, out RaycastHit hit, out T? component) where T : class
    {
        component = null;
        if (!Raycast(point, mask, out hit)) return false;
        component = hit.Collider!.GameObject.GetComponent<T>();
        return component is not null;
    }

    /// <summary>Takes the camera on first use in a run.</summary>
    private static void Bind()
    {
        if (camTaken) return;
        camTaken = true;
        cam = Camera.Main;
    }

    /// <summary>A new run: nothing taken or reported yet, and the refresh after every scene load hooked.</summary>
    private static void BeginRun(EngineRuntime runtime)
    {
        cam = null;
        camTaken = false;
        reportedSceneHandle = -1;
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (camTaken) cam = Camera.Main;
    }

    private static void ReportMissingCamera()
    {
        var scene = SceneManager.GetActiveScene();
        if (scene.Handle == reportedSceneHandle) return;
        reportedSceneHandle = scene.Handle;
        Log.Error($"TouchRaycast: scene '{scene.Name}' has no main camera; screen rays are not cast.");
    }
}
