using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Autoplay;

/// <summary>Where on the screen a finger must go: projections of world points and the points whose touch reaches a control.</summary>
public static class TouchPoints
{
    /// <summary>Pixels the finger keeps clear of the screen's edges.</summary>
    public const float Margin = 4f;

    /// <summary>Samples per side of the grid laid over a collider's outline when its centre is covered.</summary>
    private const int GridSide = 9;

    /// <summary>The camera the game casts its touch rays through.</summary>
    public static Camera? Camera => TouchRaycast.Cam is { IsAlive: true } cam ? cam : Camera.Main;

    /// <summary>Where a world point shows, in pixels from the bottom-left; false when it lies behind the camera.</summary>
    public static bool TryScreenOf(Vector3 world, out Vector2 screen)
    {
        screen = default;
        if (Camera is not { } cam) return false;
        var p = cam.WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        return p.Z > 0f && float.IsFinite(p.X) && float.IsFinite(p.Y);
    }

    /// <summary>Where a world point shows, in pixels from the bottom-left, wherever it lies; for scenes whose points are known to be in view.</summary>
    public static Vector2 ScreenOf(Vector3 world)
    {
        var cam = Camera ?? throw new InvalidOperationException("the scene has no camera to see the point through");
        var p = cam.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The middle of the face of the control's box that looks out of its surface (local +Y), where a player presses it.</summary>
    public static Vector3 PressPoint(Component control)
    {
        var box = control.GetComponent<BoxCollider>() ?? throw new ArgumentException($"'{control.Name}' has no box collider", nameof(control));
        return control.Transform.TransformPoint(box.Center + new Vector3(0f, box.Size.Y * 0.5f, 0f));
    }

    public static bool OnScreen(Vector2 p, float margin = Margin) =>
        p.X >= margin && p.Y >= margin && p.X <= Screen.Width - margin && p.Y <= Screen.Height - margin;

    public static Vector2 ClampToScreen(Vector2 p, float margin = Margin) =>
        Vector2.Clamp(p, new Vector2(margin), new Vector2(Screen.Width - margin, Screen.Height - margin));

    /// <summary>The layers the game's router picks controls on.</summary>
    public static LayerMask RouterMask => Objects.FindFirst<UserControllHandler>()?.mask ?? (LayerMask)Physics.DefaultRaycastLayers;

    /// <summary>
    /// Whether a touch going down at <paramref name="p"/> is handed to <paramref name="control"/>: on the screen, not
    /// taken by the UI, and the router's ray meeting the control's own collider first (or that of a touch target that
    /// forwards to it).
    /// </summary>
    public static bool RoutesTo(Vector2 p, BaseInteractableObject control)
    {
        if (!OnScreen(p) || UIEvents.IsPointerOverUI(p)) return false;
        if (!TouchRaycast.Raycast<IInteractableObject>(new Vector3(p, 0f), RouterMask, out var picked)) return false;
        return ReferenceEquals(picked, control) || (picked is InteractableResend { to: { } to } && ReferenceEquals(to, control));
    }

    /// <summary>
    /// A point whose touch the router hands to <paramref name="control"/>, as near as possible to
    /// <paramref name="preferred"/> (by default the middle of the control's collider on the screen).
    /// </summary>
    public static bool TryFindTouchPoint(BaseInteractableObject control, out Vector2 point, Vector2? preferred = null)
    {
        point = default;
        var candidates = new List<Vector2>();
        foreach (var collider in TouchColliders(control))
        {
            if (!TryOutline(collider.Bounds, out var min, out var max)) continue;
            if (TryScreenOf(collider.Bounds.Center, out var centre)) candidates.Add(centre);
            for (var i = 0; i < GridSide; i++)
            for (var j = 0; j < GridSide; j++)
            {
                var t = new Vector2((i + 0.5f) / GridSide, (j + 0.5f) / GridSide);
                candidates.Add(min + (max - min) * t);
            }
        }
        if (candidates.Count == 0) return false;

        var aim = preferred ?? candidates[0];
        candidates.Sort((a, b) => Vector2.DistanceSquared(a, aim).CompareTo(Vector2.DistanceSquared(b, aim)));
        foreach (var c in candidates)
        {
            if (!RoutesTo(c, control)) continue;
            point = c;
            return true;
        }
        return false;
    }

    /// <summary>The colliders a touch may land on to reach the control: its own, and those of touch targets forwarding to it.</summary>
    public static List<Collider> TouchColliders(BaseInteractableObject control)
    {
        var list = new List<Collider>(control.GetComponents<Collider>());
        foreach (var resend in Objects.FindAll<InteractableResend>())
            if (ReferenceEquals(resend.to, control)) list.AddRange(resend.GetComponents<Collider>());
        list.RemoveAll(static c => !c.IsActiveAndEnabled);
        return list;
    }

    /// <summary>The screen rectangle around a world box, when all of it lies in front of the camera.</summary>
    private static bool TryOutline(Bounds box, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.PositiveInfinity);
        max = new Vector2(float.NegativeInfinity);
        for (var corner = 0; corner < 8; corner++)
        {
            var e = box.Extents;
            var offset = new Vector3((corner & 1) == 0 ? -e.X : e.X, (corner & 2) == 0 ? -e.Y : e.Y, (corner & 4) == 0 ? -e.Z : e.Z);
            if (!TryScreenOf(box.Center + offset, out var p)) return false;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return true;
    }
}
