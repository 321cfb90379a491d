using System.Numerics;

namespace Knobworks.Engine;

/// <summary>The runtime's canvases: hit tests, the routing of touches to buttons and click handlers, and the UI draw list.</summary>
internal sealed class UIWorld
{
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> sorted = [];
    private bool sortDirty;
    private IUIClickHandler? pressedHandler;
    private UIButton? pressedButton;
    private int pressedTouch = -1;

    public UIWorld(InputSystem input) => Pointer = new UIPointerSystem(this, input);

    /// <summary>Feeds touch 0 of each frame's list to the UI; it runs right after the input poll.</summary>
    public IFrameSystem Pointer { get; }

    public static UIWorld? Find() => EngineRuntime.CurrentOrNull?.UI;

    public IReadOnlyList<Canvas> Canvases => canvases;

    public void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
        sortDirty = true;
    }

    public void RemoveCanvas(Canvas c)
    {
        canvases.Remove(c);
        sortDirty = true;
    }

    /// <summary>Canvases from bottom to top: by sorting order, then creation order.</summary>
    public List<Canvas> SortedCanvases()
    {
        if (sortDirty || sorted.Count != canvases.Count)
        {
            sorted.Clear();
            sorted.AddRange(canvases);
            // Insertion sort: stable, no allocation, and the list is tiny.
            for (var i = 1; i < sorted.Count; i++)
            {
                var c = sorted[i];
                var j = i - 1;
                while (j >= 0 && sorted[j].SortingOrder > c.SortingOrder)
                {
                    sorted[j + 1] = sorted[j];
                    j--;
                }
                sorted[j + 1] = c;
            }
            sortDirty = false;
        }
        else
        {
            // Orders may change at run time (a dialog raised above the rest).
            for (var i = 1; i < sorted.Count; i++)
                if (sorted[i - 1].SortingOrder > sorted[i].SortingOrder) { sortDirty = true; return SortedCanvases(); }
        }
        return sorted;
    }

    /// <summary>The topmost touch-taking graphic under <paramref name="screenPoint"/>, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var list = SortedCanvases();
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            Graphic? hit = null;
            RaycastIn(c.Transform, UINode.ForCanvas(c), screenPoint, c.ScaleFactor, ref hit);
            if (hit is not null) return hit;
        }
        return null;
    }

    // Walks in drawing order, so the last graphic hit is the one drawn on top.
    private static void RaycastIn(Transform t, in UINode node, Vector2 point, float k, ref Graphic? hit)
    {
        var go = t.GameObject;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g)
            {
                var r = node.Rect;
                if (new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k).Contains(point) && g.HitTest(point)) hit = g;
            }
        }
        var layout = go.GetComponent<HorizontalLayout>();
        var children = t.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy) continue;
            var rt = child.GameObject.GetComponent<RectTransform>();
            if (rt is null) continue;
            RaycastIn(child, rt.ComputeIn(node, layout), point, k, ref hit);
        }
    }

    /// <summary>The click handler that would take a touch at the point: the nearest one at or above the graphic hit.</summary>
    public IUIClickHandler? HandlerAt(Vector2 screenPoint)
    {
        var g = Raycast(screenPoint);
        if (g is null) return null;
        for (var t = g.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IUIClickHandler h && comps[i] is Behaviour { IsActiveAndEnabled: true }) return h;
        }
        return null;
    }

    /// <summary>Feeds one touch's state: down, held at a point, or up.</summary>
    public void Feed(int touchId, UIPointerPhase phase, Vector2 screenPoint)
    {
        switch (phase)
        {
            case UIPointerPhase.Down:
                if (pressedTouch >= 0) return; // one finger drives the UI at a time
                pressedTouch = touchId;
                pressedHandler = HandlerAt(screenPoint);
                pressedButton = pressedHandler as UIButton;
                pressedButton?.SetPressed(true);
                break;
            case UIPointerPhase.Move:
                if (touchId != pressedTouch || pressedButton is null) return;
                pressedButton.SetPressed(pressedButton.IsAlive && ReferenceEquals(HandlerAt(screenPoint), pressedButton));
                break;
            case UIPointerPhase.Up:
            case UIPointerPhase.Cancel:
                if (touchId != pressedTouch) return;
                var handler = pressedHandler;
                var button = pressedButton;
                pressedTouch = -1;
                pressedHandler = null;
                pressedButton = null;
                if (button is { IsAlive: true }) button.SetPressed(false);
                if (phase == UIPointerPhase.Up && handler is not null && handler is Component { IsAlive: true } && ReferenceEquals(HandlerAt(screenPoint), handler))
                {
                    try { handler.OnUIClick(screenPoint); }
                    catch (Exception e) { Log.Exception(e, $"UI click on {handler.GetType().Name}"); }
                }
                break;
        }
    }
}

/// <summary>What a touch does, as the UI sees it.</summary>
public enum UIPointerPhase { Down, Move, Up, Cancel }

/// <summary>Hit tests and touch routing of the running engine's UI.</summary>
public static class UIEvents
{
    /// <summary>
    /// True when a gesture starting at the point belongs to the UI rather than to the scene behind it.
    /// The one rule, for the touch reader, the click routing and the bot alike: a gesture belongs to
    /// the UI when it begins on an active graphic whose <see cref="Graphic.RaycastTarget"/> is set, on
    /// any canvas; the whole gesture then stays with the UI. The flag is on by default, because
    /// buttons, link texts and a dialog's backdrop must take touches; every piece of decoration
    /// (cards, labels, pictures, bars) turns it off, so it never swallows a gesture meant for what is
    /// under it.
    /// </summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) => UIWorld.Find()?.Raycast(screenPoint) is not null;

    /// <summary>The topmost touch-taking graphic at the point, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => UIWorld.Find()?.Raycast(screenPoint);

    /// <summary>Feeds a touch to the UI by hand (the engine's touch list does this every frame).</summary>
    public static void Pointer(int touchId, UIPointerPhase phase, Vector2 screenPoint)
    {
        EngineRuntime.CurrentOrNull?.UI.Feed(touchId, phase, screenPoint);
    }
}
