using System.Numerics;

namespace Knobworks.Engine;

/// <summary>
/// The touch list of one runtime, rebuilt at the start of every frame from what its input sources reported.
/// </summary>
/// <remarks>
/// Each finger changes phase at most once per frame: a press and a release reported within one frame give
/// Began on one frame and Ended on the next, so a quick tap is never lost. Moves reported back to back are
/// merged into one. A finger that stays down without news is Stationary.
/// </remarks>
public sealed partial class InputSystem : IFrameSystem
{
    private readonly List<IInputSource> sources = [];
    private List<ContactEvent> queue = [];
    private List<ContactEvent> deferred = [];
    private readonly List<Finger> fingers = [];
    private readonly List<int> handled = [];
    private Touch[] touches = new Touch[4];
    private int touchCount;
    private Vector2 pointerPosition;
    private bool warnedNotFinite;

    internal InputSystem() { }

    /// <summary>The input system of the running engine.</summary>
    public static InputSystem Current => EngineRuntime.Current.Input;

    public int TouchCount => touchCount;

    /// <summary>The pointer in pixels from the bottom-left: touch 0 while a finger is down, else where a finger or the mouse was last seen.</summary>
    public Vector2 PointerPosition => touchCount > 0 ? touches[0].Position : pointerPosition;

    /// <summary>Touch <paramref name="index"/> of this frame's list, fingers in the order they touched down.</summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index < (uint)touchCount) return touches[index];
        Log.Error($"Touch {index} asked for, but {touchCount} touches are down; returning a cancelled touch.");
        return new Touch(-1, TouchPhase.Canceled, Vector2.Zero, Vector2.Zero);
    }

    public void AddSource(IInputSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void RemoveSource(IInputSource source) => sources.Remove(source);

    /// <summary>A finger (or the mouse button) went down at <paramref name="position"/>.</summary>
    public void Press(int fingerId, Vector2 position) => Enqueue(new ContactEvent(ContactKind.Press, fingerId, position));

    /// <summary>A finger moved, or, while it is up, the pointer hovered there.</summary>
    public void Move(int fingerId, Vector2 position) => Enqueue(new ContactEvent(ContactKind.Move, fingerId, position));

    /// <summary>A finger lifted at <paramref name="position"/>.</summary>
    public void Release(int fingerId, Vector2 position) => Enqueue(new ContactEvent(ContactKind.Release, fingerId, position));

    /// <summary>The platform cancelled a finger's touch.</summary>
    public void Cancel(int fingerId) => queue.Add(new ContactEvent(ContactKind.Cancel, fingerId, default));

    private void Enqueue(ContactEvent e)
    {
        if (!float.IsFinite(e.Position.X) || !float.IsFinite(e.Position.Y))
        {
            if (!warnedNotFinite) Log.Warning($"Input: ignored a contact of finger {e.FingerId} at {e.Position}, which is not a finite position.");
            warnedNotFinite = true;
            return;
        }
        queue.Add(e);
    }

    void IFrameSystem.Run()
    {
        for (var i = 0; i < sources.Count; i++)
        {
            try { sources[i].Poll(this); }
            catch (Exception e) { Log.Exception(e, $"Input source {sources[i].GetType().Name}"); }
        }
        Advance();
        AdvanceKeys();
    }

    /// <summary>Turns the reported contacts into this frame's touch list.</summary>
    private void Advance()
    {
        // Touches that ended or were cancelled last frame leave the list now.
        fingers.RemoveAll(static f => !f.Down);
        for (var i = 0; i < fingers.Count; i++) fingers[i] = fingers[i] with { Phase = TouchPhase.Stationary, Delta = Vector2.Zero };

        handled.Clear();
        deferred.Clear();
        for (var i = 0; i < queue.Count; i++)
        {
            var e = queue[i];
            if (handled.Contains(e.FingerId))
            {
                deferred.Add(e);
                continue;
            }
            var index = IndexOf(e.FingerId);
            switch (e.Kind)
            {
                case ContactKind.Press when index < 0:
                    fingers.Add(new Finger(e.FingerId, true, TouchPhase.Began, e.Position, Vector2.Zero));
                    handled.Add(e.FingerId);
                    pointerPosition = e.Position;
                    break;
                case ContactKind.Press:
                case ContactKind.Move when index >= 0:
                    // Moves right behind this one are merged into it: the finger ends up where the last one put it.
                    var to = e.Position;
                    while (i + 1 < queue.Count && queue[i + 1].FingerId == e.FingerId && queue[i + 1].Kind == ContactKind.Move) to = queue[++i].Position;
                    MoveFinger(index, to);
                    handled.Add(e.FingerId);
                    break;
                case ContactKind.Move:
                    pointerPosition = e.Position; // hovering
                    break;
                case ContactKind.Release when index >= 0:
                    var finger = fingers[index];
                    fingers[index] = finger with { Down = false, Phase = TouchPhase.Ended, Position = e.Position, Delta = e.Position - finger.Position };
                    handled.Add(e.FingerId);
                    pointerPosition = e.Position;
                    break;
                case ContactKind.Cancel when index >= 0:
                    fingers[index] = fingers[index] with { Down = false, Phase = TouchPhase.Canceled, Delta = Vector2.Zero };
                    handled.Add(e.FingerId);
                    break;
                default:
                    break; // a release or cancel of a finger that is not down: nothing to end
            }
        }
        (queue, deferred) = (deferred, queue);

        // Fingers join at the end and leave without reordering, so the list is already in touch-down order.
        if (touches.Length < fingers.Count) Array.Resize(ref touches, Math.Max(fingers.Count, touches.Length * 2));
        touchCount = fingers.Count;
        for (var i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            touches[i] = new Touch(f.Id, f.Phase, f.Position, f.Delta);
        }
    }

    private void MoveFinger(int index, Vector2 to)
    {
        var finger = fingers[index];
        var delta = to - finger.Position;
        fingers[index] = finger with
        {
            Phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
            Position = to,
            Delta = delta,
        };
        pointerPosition = to;
    }

    private int IndexOf(int fingerId)
    {
        for (var i = 0; i < fingers.Count; i++)
            if (fingers[i].Id == fingerId) return i;
        return -1;
    }

    private enum ContactKind { Press, Move, Release, Cancel }

    private readonly record struct ContactEvent(ContactKind Kind, int FingerId, Vector2 Position);

    private readonly record struct Finger(int Id, bool Down, TouchPhase Phase, Vector2 Position, Vector2 Delta);
}
