/*
 * Checks when coroutines start, wait, resume and stop, by stepping a host frame by frame and
 * comparing frame numbers or tick counts. Owner gives a behaviour to run routines on, and the
 * small iterators at the end of the class supply the bodies: a single wait, a wait on a condition,
 * an endless counter and a failure. StartCoroutine runs a routine at once up to its first yield,
 * and later steps carry it on. The expected counts therefore include one tick that happens before
 * any step.
 */
using System.Collections;

namespace Knobworks.Engine.Tests;

public sealed class CoroutineTests
{
    /// <summary>
    /// One frame is stepped after the component is added, so a routine started by a test begins
    /// between frames on an object that has already been through one.
    /// </summary>
    private static RoutineOwner Owner(EngineHost host, string name = "Owner")
    {
        var owner = new GameObject(name).AddComponent<RoutineOwner>();
        host.Step();
        return owner;
    }

    /// <summary>
    /// Each case passes a different object to the same yield. The routine must neither resume early
    /// nor need an extra frame once the wait is over.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("WaitForSeconds")]
    [InlineData("WaitForSecondsRealtime")]
    [InlineData("WaitUntil")]
    [InlineData("WaitWhile")]
    [InlineData("nested routine")]
    [InlineData("other coroutine")]
    public void Each_kind_of_wait_holds_the_routine_until_it_is_over(string kind)
    {
        using var host = TestScenes.Host();
        var owner = Owner(host);
        var open = false;
        // The nested case hands over a bare iterator for the waiting routine to run itself, while
        // the default case waits on a coroutine already started by itself.
        object? wait = kind switch
        {
            "null" => null,
            "WaitForSeconds" => new WaitForSeconds(0.5f),
            "WaitForSecondsRealtime" => new WaitForSecondsRealtime(0.5f),
            "WaitUntil" => new WaitUntil(() => open),
            "WaitWhile" => new WaitWhile(() => !open),
            "nested routine" => FramesUntil(() => open),
            _ => owner.StartCoroutine(FramesUntil(() => open)),
        };
        // No frame has the number -1, so it marks a routine that has not resumed.
        var resumedAt = -1;
        var routine = owner.StartCoroutine(YieldThen(wait, () => resumedAt = Time.FrameCount));
        var startedAt = Time.FrameCount;

        if (kind == "null")
        {
            host.Step();
            Assert.Equal(startedAt + 1, resumedAt);
        }
        else if (kind.StartsWith("WaitFor", StringComparison.Ordinal))
        {
            // Stops just short of the half second, then passes it: 0.45 s must still hold, 0.55 s
            // must not.
            host.StepSeconds(0.45);
            Assert.Equal(-1, resumedAt);
            host.StepSeconds(0.1);
            Assert.NotEqual(-1, resumedAt);
        }
        else
        {
            host.Step(10);
            Assert.Equal(-1, resumedAt);
            open = true;
            host.Step();
            // The routine has to resume in the very frame the condition turns true, even when
            // another coroutine sees the condition first and the waiting one depends on it.
            Assert.Equal(Time.FrameCount, resumedAt);
        }
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_started_during_update_runs_to_its_first_yield_at_once_and_resumes_on_the_next_frame()
    {
        using var host = TestScenes.Host();
        var starter = new GameObject("Starter").AddComponent<Recorder>();
        host.Step();
        var lines = new List<string>();

        IEnumerator Routine()
        {
            lines.Add($"first@{Time.FrameCount}");
            yield return null;
            lines.Add($"resumed@{Time.FrameCount}");
        }

        // The hook clears itself after one call; otherwise frame 3 would start a second routine
        // and add more lines.
        starter.WhenUpdate = () =>
        {
            starter.StartCoroutine(Routine());
            lines.Add($"returned@{Time.FrameCount}");
            starter.WhenUpdate = null;
        };
        host.Step(2);

        // The order shows that StartCoroutine returns only after the first part of the body has
        // run, as "first" comes before "returned" in frame 2.
        Assert.Equal(["first@2", "returned@2", "resumed@3"], lines);
    }

    /// <summary>
    /// Ending a child costs the parent no extra frame. The instant child never yields, so the
    /// parent passes it within the starting frame; the child of two frames ends at start + 2 and
    /// the parent goes on there.
    /// </summary>
    [Fact]
    public void A_nested_routine_runs_inside_its_parent_which_goes_on_in_the_frame_the_child_ends()
    {
        using var host = TestScenes.Host();
        var owner = Owner(host);
        var lines = new List<string>();

        IEnumerator Child(string name, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                lines.Add($"{name}@{Time.FrameCount}");
                yield return null;
            }
            lines.Add($"{name} ends@{Time.FrameCount}");
        }

        IEnumerator Parent()
        {
            lines.Add($"parent@{Time.FrameCount}");
            yield return Child("instant", 0);
            lines.Add($"parent after instant@{Time.FrameCount}");
            yield return Child("two", 2);
            lines.Add($"parent after two@{Time.FrameCount}");
        }

        var start = Time.FrameCount;
        owner.StartCoroutine(Parent());
        // Steps one frame more than the routines need, so a stray late line would show up as well.
        host.Step(3);

        Assert.Equal(
            [
                $"parent@{start}", $"instant ends@{start}", $"parent after instant@{start}", $"two@{start}",
                $"two@{start + 1}", $"two ends@{start + 2}", $"parent after two@{start + 2}",
            ],
            lines);
    }

    /// <summary>
    /// Every way of switching off or destroying the owner must end its routines for good, including
    /// one suspended inside a nested child.
    /// </summary>
    [Theory]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("Destroy object")]
    [InlineData("DestroyImmediate object")]
    [InlineData("Destroy behaviour")]
    public void Routines_stop_with_their_object_and_do_not_come_back(string how)
    {
        using var host = TestScenes.Host();
        var parent = new GameObject("Parent");
        var owner = Owner(host);
        owner.Transform.SetParent(parent.Transform);
        var ticks = new int[2];
        var plain = owner.StartCoroutine(Ticking(ticks, 0));
        var outer = owner.StartCoroutine(Ticking(ticks, 1, nested: true));
        host.Step(2);

        switch (how)
        {
            case "deactivate object": owner.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "Destroy object": EngineObject.Destroy(owner.GameObject); break;
            case "DestroyImmediate object": EngineObject.DestroyImmediate(owner.GameObject); break;
            default: EngineObject.Destroy(owner); break;
        }
        host.Step(); // a deferred destroy lets the routine run out this frame
        // A copy is needed because the routines write to the same array; without it the comparison
        // below would hold the array against itself.
        var seen = (int[])ticks.Clone();
        host.Step(3);
        // Switching the objects back on would revive a routine that was only paused, and its ticks
        // would then move.
        parent.SetActive(true);
        owner.GameObject.SetActive(true);
        host.Step(3);

        // Without this, routines that never ran at all would also pass the comparison of unchanged
        // counts.
        Assert.True(ticks[0] > 0 && ticks[1] > 0);
        Assert.Equal(seen, ticks);
        Assert.True(plain.IsDone);
        Assert.True(outer.IsDone);
    }

    /// <summary>
    /// In the nested routine it is the child that counts in slot 1, so a frozen slot shows that
    /// stopping the outer routine reached the child. Slot 2 must gain exactly one tick for each of
    /// the three steps.
    /// </summary>
    [Fact]
    public void StopCoroutine_ends_that_routine_and_its_nested_child_and_leaves_the_others()
    {
        using var host = TestScenes.Host();
        var owner = Owner(host);
        var ticks = new int[3];
        var stopped = owner.StartCoroutine(Ticking(ticks, 1, nested: true));
        var kept = owner.StartCoroutine(Ticking(ticks, 2));
        host.Step(2);
        var before = (int[])ticks.Clone();

        owner.StopCoroutine(stopped);
        host.Step(3);

        Assert.True(stopped.IsDone);
        Assert.False(kept.IsDone);
        Assert.True(before[1] > 0);
        Assert.Equal(before[1], ticks[1]);
        Assert.Equal(before[2] + 3, ticks[2]);
        owner.StopCoroutine(stopped); // stopping twice, or stopping nothing, is harmless
        owner.StopCoroutine(null);
    }

    /// <summary>
    /// The failure comes from the body before any yield, from the body after a yield, or from the
    /// predicate of a wait. In each case the exception must stay out of the caller and the frame
    /// loop.
    /// </summary>
    [Theory]
    [InlineData("first step")]
    [InlineData("later step")]
    [InlineData("wait condition")]
    public void A_routine_that_throws_is_logged_and_ended_while_the_others_go_on(string where)
    {
        using var host = TestScenes.Host();
        var owner = Owner(host);
        var ticks = new int[1];
        var healthy = owner.StartCoroutine(Ticking(ticks, 0));

        // A failure in the first step happens inside this call, which still returns a handle,
        // already done.
        var failing = owner.StartCoroutine(Failing(where));
        if (where != "first step") host.Step(); // the frame it fails in
        Assert.True(failing.IsDone);
        // Evens out the frames so that each case makes three steps in all: 3, or 1 + 2. The
        // healthy routine then has 1 + 3 = 4 ticks.
        host.Step(where == "first step" ? 3 : 2);

        Assert.False(healthy.IsDone);
        Assert.Equal(4, ticks[0]); // once as it starts, then once a frame
        Assert.True(host.Log.Contains("of RoutineOwner on 'Owner': InvalidOperationException: routine failed", LogLevel.Error),
            string.Join("\n", host.Log.Lines(LogLevel.Error)));
        // A single entry shows that the failed routine is not tried again in later frames.
        Assert.Equal(1, host.Log.Count("routine failed", LogLevel.Error));
    }

    /// <summary>
    /// A refused start still returns a routine that is already done, so callers need no null check.
    /// Activating the object later must not run it after all.
    /// </summary>
    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var host = TestScenes.Host();
        var owner = Owner(host);
        owner.GameObject.SetActive(false);
        var ran = false;

        var routine = owner.StartCoroutine(YieldThen(null, () => ran = true));
        owner.GameObject.SetActive(true);
        host.Step(2);

        Assert.True(routine.IsDone);
        Assert.False(ran);
        Assert.True(host.Log.Contains("could not start", LogLevel.Warning));
    }

    /// <summary>
    /// The action runs only if the routine is resumed, so a routine stopped at its yield leaves no
    /// trace.
    /// </summary>
    private static IEnumerator YieldThen(object? wait, Action after)
    {
        yield return wait;
        after();
    }

    /// <summary>
    /// The condition is tested before the first yield, so one that is already true ends the routine
    /// without costing a frame.
    /// </summary>
    private static IEnumerator FramesUntil(Func<bool> condition)
    {
        while (!condition()) yield return null;
    }

    /// <summary>Counts frames in ticks[slot], itself or (nested) from inside a child routine that never ends.</summary>
    private static IEnumerator Ticking(int[] ticks, int slot, bool nested = false)
    {
        // The child never ends, so the outer routine stays on this yield and its own loop adds
        // nothing to the slot.
        if (nested) yield return Ticking(ticks, slot);
        while (true)
        {
            // Counting before the yield gives the first tick as soon as the routine starts.
            ticks[slot]++;
            yield return null;
        }
    }

    /// <summary>
    /// Calling an iterator method runs none of its body, so even the first throw waits until the
    /// coroutine is stepped. In the wait case it is the predicate that throws, and the lines after
    /// that yield are not reached.
    /// </summary>
    private static IEnumerator Failing(string where)
    {
        if (where == "first step") throw new InvalidOperationException("routine failed");
        if (where == "wait condition") yield return new WaitUntil(() => throw new InvalidOperationException("routine failed"));
        yield return null;
        throw new InvalidOperationException("routine failed");
    }
}
