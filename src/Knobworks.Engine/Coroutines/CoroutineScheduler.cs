/*
 * Runs iterator-based coroutines cooperatively, storing what each one waits for in its own
 * Coroutine object. Start runs a routine at once up to its first unfinished wait; after that,
 * ResumeDue polls the listed routines and steps those that are due. Step turns each yielded value
 * into a wait, and Finish ends a routine and continues the parent that was waiting on it. While a
 * pass runs, ended routines are only flagged by IsDone and stay in the list, so its indices hold
 * until the pass is over.
 */
using System.Collections;

namespace Knobworks.Engine;

/// <summary>A running routine; yield it from another coroutine to wait until it ends.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Behaviour Owner { get; }
    internal IEnumerator Routine { get; }
    /// <summary>
    /// Parent is set at creation, but the parent's Child only once the nested routine has outlived
    /// its first step; Finish relies on that difference.
    /// </summary>
    internal Coroutine? Parent;
    internal Coroutine? Child;
    /// <summary>
    /// Selects which of the fields below counts; the others may still hold values from earlier
    /// waits.
    /// </summary>
    internal WaitKind Wait;
    internal int ResumeFrame;
    internal double Deadline;
    internal Func<bool>? Condition;
    internal Coroutine? Awaited;
    internal AsyncOperation? Operation;

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }
}

internal enum WaitKind { NextFrame, ScaledTime, RealTime, Until, While, Child, Coroutine, Operation }

/// <summary>Resumes coroutines once per frame, after the frame's updates.</summary>
internal sealed class CoroutineScheduler(EngineRuntime runtime)
{
    private readonly List<Coroutine> running = [];
    private bool resuming;

    /// <summary>
    /// During a pass this still includes routines that have ended but are not yet removed.
    /// </summary>
    public int Count => running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine) => Start(owner, routine, null);

    private Coroutine Start(Behaviour owner, IEnumerator routine, Coroutine? parent)
    {
        var c = new Coroutine(owner, routine) { Parent = parent };
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine of {owner.GetType().Name} on '{owner.Name}' could not start: its object is inactive or destroyed.");
            c.IsDone = true;
            return c;
        }
        // Listed before its first step, so that a routine ending within that step can be taken out
        // again by Finish or Stop.
        running.Add(c);
        Step(c);
        return c;
    }

    public void Stop(Coroutine c)
    {
        if (c.IsDone) return;
        // Stopping goes down the chain of nested routines; it bypasses Finish, so no parent is
        // resumed by it.
        if (c.Child is { } child) Stop(child);
        c.IsDone = true;
        if (!resuming) running.Remove(c);
    }

    public void StopAll(Behaviour owner)
    {
        // Nested routines share their parent's owner, so this flat scan reaches them without
        // following Child.
        for (var i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (!c.IsDone && ReferenceEquals(c.Owner, owner)) c.IsDone = true;
        }
        if (!resuming) running.RemoveAll(static c => c.IsDone);
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    public void ResumeDue()
    {
        resuming = true;
        // Routines started during the pass are appended past this index, so they are not visited
        // until the next pass.
        var end = running.Count;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var c = running[i];
                if (!c.IsDone && IsDue(c)) Step(c);
            }
        }
        finally
        {
            // Reset even if an exception escapes, or later stops would go on leaving ended
            // routines in the list.
            resuming = false;
        }
        running.RemoveAll(static c => c.IsDone);
    }

    private bool IsDue(Coroutine c)
    {
        // A routine stepped in frame 7 has ResumeFrame 8, so a pass later in frame 7 skips it even
        // if its wait is already over.
        if (runtime.TimeState.FrameCount < c.ResumeFrame) return false;
        return c.Wait switch
        {
            WaitKind.NextFrame => true,
            WaitKind.ScaledTime => runtime.TimeState.ScaledTime >= c.Deadline,
            WaitKind.RealTime => runtime.TimeState.UnscaledTime >= c.Deadline,
            WaitKind.Until => Evaluate(c, expected: true),
            WaitKind.While => Evaluate(c, expected: false),
            WaitKind.Coroutine => c.Awaited!.IsDone,
            WaitKind.Operation => c.Operation!.IsDone,
            _ => false, // a child routine resumes its parent when it ends
        };
    }

    private bool Evaluate(Coroutine c, bool expected)
    {
        try
        {
            return c.Condition!() == expected;
        }
        catch (Exception e)
        {
            runtime.ReportException(c.Owner, "Coroutine wait condition", e);
            // A throwing condition ends the routine, which also lets a waiting parent continue.
            Finish(c);
            return false;
        }
    }

    private void Step(Coroutine c)
    {
        while (true)
        {
            bool more;
            try
            {
                more = c.Routine.MoveNext();
            }
            catch (Exception e)
            {
                runtime.ReportException(c.Owner, "Coroutine", e);
                // A failed routine is finished like one that ran to its end, so its parent goes
                // on.
                more = false;
            }
            if (c.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                Finish(c);
                return;
            }

            c.ResumeFrame = runtime.TimeState.FrameCount + 1;
            switch (c.Routine.Current)
            {
                case IEnumerator nested:
                    var child = Start(c.Owner, nested, c);
                    // Also taken when the child could not start because the owner is inactive or
                    // destroyed.
                    if (child.IsDone) continue; // finished within its first step: carry on at once
                    c.Child = child;
                    c.Wait = WaitKind.Child;
                    return;
                case WaitForSeconds w:
                    c.Wait = WaitKind.ScaledTime;
                    // With scaled time at 10 and a wait of 0.5, the deadline is 10.5; frames at
                    // 10.4 and 10.6 resume it at 10.6. Zero seconds still waits for the next
                    // frame.
                    c.Deadline = runtime.TimeState.ScaledTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.Wait = WaitKind.RealTime;
                    c.Deadline = runtime.TimeState.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil w:
                    c.Wait = WaitKind.Until;
                    c.Condition = w.Condition;
                    return;
                case WaitWhile w:
                    c.Wait = WaitKind.While;
                    c.Condition = w.Condition;
                    return;
                case Coroutine other:
                    // A stopped or failed routine counts as done too, so waiting on one does not
                    // block.
                    if (other.IsDone) continue;
                    c.Wait = WaitKind.Coroutine;
                    c.Awaited = other;
                    return;
                case AsyncOperation op:
                    if (op.IsDone) continue;
                    c.Wait = WaitKind.Operation;
                    c.Operation = op;
                    return;
                default:
                    // null and anything unknown: wait one frame.
                    c.Wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void Finish(Coroutine c)
    {
        c.IsDone = true;
        if (!resuming) running.Remove(c);
        var parent = c.Parent;
        // A child that ends within its first step is not yet in parent.Child, so the parent is not
        // stepped here; its own Step loop is still running and carries on instead.
        if (parent is { IsDone: false } && ReferenceEquals(parent.Child, c))
        {
            parent.Child = null;
            Step(parent); // the parent goes on in the same frame its child ended
        }
    }
}
