/*
 * Drives a test host frame by frame and checks in what order behaviours receive their callbacks,
 * from waking through updates to destruction. Recorder components write a line per callback into a
 * Journal attached to the host, and a test compares those lines with the expected list after one
 * or more calls to Step. The journal has to be attached before the objects under test are made, or
 * their Awake and OnEnable lines would be missed. Tests clear it between steps to look at one
 * frame alone, or leave it to read a whole history.
 */
using System.Collections;

namespace Knobworks.Engine.Tests;

public sealed class LifecycleTests
{
    [Fact]
    public void A_loaded_scene_wakes_every_component_in_creation_order_before_any_starts_and_starts_before_the_first_update()
    {
        // Starts at -1 so that the later check for 0 also proves the builder ran and reached its
        // last line.
        var linesWhileBuilding = -1;
        Recorder? sleeper = null;
        var room = new SceneDefinition("Room", b =>
        {
            var first = b.Create<Recorder>("First");
            b.Create<QuietRecorder>("Second", first.Transform);
            // Switched off while the scene is still being built, so it gets no Awake during the
            // load and first wakes when the test activates it.
            sleeper = b.Create("Sleeper").AddComponent<Recorder>();
            sleeper.GameObject.SetActive(false);
            b.Create<Recorder>("Third");
            // Counted inside the builder, after four components exist: 0 here means waking waits
            // until the whole scene is built, so an Awake can rely on objects created after its
            // own.
            linesWhileBuilding = Journal.OfCurrentRun!.Entries.Count;
        });
        using var host = TestScenes.Host(room);
        var journal = Journal.Attach(host);

        host.LoadScene("Room");

        Assert.Equal(0, linesWhileBuilding);
        Assert.Equal(
            ["First.Awake", "First.OnEnable", "Second.Awake", "Second.OnEnable", "Third.Awake", "Third.OnEnable"],
            journal.Entries);

        journal.Clear();
        host.Step();

        // Start runs for all three before any Update, and Update for all before any LateUpdate.
        // Second adds nothing after its Start because QuietRecorder has no update lines to write.
        Assert.Equal(
            ["First.Start", "Second.Start", "Third.Start", "First.Update", "Third.Update", "First.LateUpdate", "Third.LateUpdate"],
            journal.Entries);

        journal.Clear();
        // Activation outside a step wakes the object within the call itself; Start is absent
        // because it waits for a frame.
        sleeper!.GameObject.SetActive(true);

        Assert.Equal(["Sleeper.Awake", "Sleeper.OnEnable"], journal.Entries);
    }

    [Fact]
    public void One_frame_runs_its_phases_in_order_from_input_to_the_scene_load()
    {
        using var host = TestScenes.Host(
            TestScenes.Recorders("First"),
            TestScenes.Recorders("Next", "Newcomer"));
        var journal = Journal.Attach(host, fixedSteps: true);
        host.LoadScene("First");
        var body = new GameObject("Body").AddComponent<Recorder>();
        var victim = new GameObject("Victim").AddComponent<QuietRecorder>();
        EngineObject.DontDestroyOnLoad(body);
        EngineObject.DontDestroyOnLoad(victim); // so only the end-of-frame destroy, not the load, can end it
        // A warm-up frame that gets the Start of Body and Victim out of the way. Without it Body
        // would miss the FixedUpdate in the measured frame, since fixed steps come before Start.
        host.Step(1, 0.02);

        foreach (var (phase, probe) in new[] { (FramePhase.InputPoll, "Input"), (FramePhase.AfterFixedStep, "Physics"), (FramePhase.AfterUpdate, "Tweens"), (FramePhase.AfterLateUpdate, "Render") })
            host.Runtime.AddSystem(phase, new SystemProbe(probe));
        new GameObject("Fresh").AddComponent<Recorder>();
        body.StartCoroutine(WriteAfterOneFrame("Routine.Resumed"));
        // Posted from another thread and joined before the step, so the work is already queued
        // when the frame begins and its place in the order does not depend on timing.
        var worker = new Thread(() => host.Runtime.MainThread.Post(_ => Journal.Write("Continuation.Run"), null));
        worker.Start();
        worker.Join();
        // Both requests are made in the middle of Update, yet their effects are expected after
        // Render.Run, with the destroy ahead of the load. The hook clears itself so that it acts
        // in one frame.
        body.WhenUpdate = () =>
        {
            EngineObject.Destroy(victim.GameObject);
            SceneManager.LoadScene("Next");
            body.WhenUpdate = null;
        };
        journal.Clear();

        host.Step(1, 0.02); // one frame, one fixed step

        // Fresh has no FixedUpdate line because the fixed step comes before its Start. It is also
        // the one torn down by the load, as Body and Victim are kept across loads.
        Assert.Equal(
            [
                "Input.Run", "Body.FixedUpdate", "Physics.Run", "Fresh.Start", "Body.Update", "Fresh.Update",
                "Routine.Resumed", "Continuation.Run", "Tweens.Run", "Body.LateUpdate", "Fresh.LateUpdate", "Render.Run",
                "Victim.OnDisable", "Victim.OnDestroy", "Fresh.OnDisable", "Fresh.OnDestroy", "Newcomer.Awake", "Newcomer.OnEnable",
            ],
            journal.Entries);
    }

    [Theory]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_component_made_during_a_frame_wakes_at_once_and_starts_on_the_next_frame_before_its_first_update(string madeIn)
    {
        using var host = TestScenes.Host();
        var journal = Journal.Attach(host);
        var spawner = new GameObject("Spawner").AddComponent<Recorder>();
        host.Step();
        Action spawn = () => new GameObject("Spawned").AddComponent<Recorder>();
        if (madeIn == "Update") spawner.WhenUpdate = spawn;
        else spawner.WhenLateUpdate = spawn;

        host.Step();
        // Cleared before the next step, or a second Spawned would be made and its lines would mix
        // with those of the first.
        spawner.WhenUpdate = spawner.WhenLateUpdate = null;

        // Even when made in Update, with LateUpdate still to come, the new component gets no
        // LateUpdate in that frame.
        Assert.Equal(["Spawned.Awake", "Spawned.OnEnable"], journal.Of("Spawned"));

        journal.Clear();
        host.Step();

        Assert.Equal(["Spawned.Start", "Spawned.Update", "Spawned.LateUpdate"], journal.Of("Spawned"));
        // Spawner is older, yet the newcomer's Start comes before its Update: pending starts are
        // dealt with ahead of the whole update pass.
        Assert.True(journal.IndexOf("Spawned.Start") < journal.IndexOf("Spawner.Update"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_added_to_an_inactive_object_wakes_on_its_first_activation(bool parentIsInactive)
    {
        using var host = TestScenes.Host();
        var journal = Journal.Attach(host);
        var parent = new GameObject("Parent");
        var go = new GameObject("Late");
        go.Transform.SetParent(parent.Transform);
        // The object is switched off either through its own flag or through its parent's; both
        // must hold back Awake in the same way.
        var inactive = parentIsInactive ? parent : go;
        inactive.SetActive(false);

        go.AddComponent<Recorder>();
        host.Step(3);

        Assert.Empty(journal.Entries);

        inactive.SetActive(true);

        Assert.Equal(["Late.Awake", "Late.OnEnable"], journal.Entries);

        host.Step();
        inactive.SetActive(false);
        inactive.SetActive(true);

        // The journal was not cleared, so this is the full history: the second activation adds
        // OnEnable alone, with no further Awake or Start.
        Assert.Equal(["Late.Awake", "Late.OnEnable", "Late.Start", "Late.Update", "Late.LateUpdate", "Late.OnDisable", "Late.OnEnable"], journal.Entries);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_frame_calls_and_starts_once_whenever_it_is_first_enabled()
    {
        using var host = TestScenes.Host();
        var journal = Journal.Attach(host);
        var early = new GameObject("Early").AddComponent<Recorder>();
        var late = new GameObject("Late").AddComponent<Recorder>();
        // Disabled after waking but before any frame, so it has had OnEnable and OnDisable while
        // its Start is still owed.
        late.Enabled = false;
        host.Step();

        early.Enabled = false;
        host.Step(2);
        early.Enabled = true;
        late.Enabled = true;
        host.Step();

        // One frame before disabling and one after enabling give two Update lines; the two frames
        // between give none, and Start is not repeated.
        Assert.Equal(["Early.Awake", "Early.OnEnable", "Early.Start", "Early.Update", "Early.LateUpdate", "Early.OnDisable", "Early.OnEnable", "Early.Update", "Early.LateUpdate"],
            journal.Of("Early"));
        Assert.Equal(["Late.Awake", "Late.OnEnable", "Late.OnDisable", "Late.OnEnable", "Late.Start", "Late.Update", "Late.LateUpdate"],
            journal.Of("Late"));
    }

    [Fact]
    public void Only_behaviours_that_override_update_are_in_the_update_list()
    {
        using var host = TestScenes.Host();
        Journal.Attach(host);
        var go = new GameObject("Crowd");
        for (var i = 0; i < 5; i++) go.AddComponent<QuietRecorder>();
        go.AddComponent<RoutineOwner>();
        var recorders = new[] { go.AddComponent<Recorder>(), go.AddComponent<Recorder>() };
        var inherited = go.AddComponent<InheritedRecorder>();
        host.Step();

        // Two Recorders and the InheritedRecorder make 3; the five QuietRecorders and the
        // RoutineOwner are not counted.
        Assert.Equal(3, host.Runtime.UpdateCount);
        Assert.Equal(1, inherited.Updates);

        recorders[0].Enabled = false;
        EngineObject.DestroyImmediate(recorders[1]);
        host.Step();

        // Disabling one Recorder and destroying the other both take an entry off the list, leaving
        // the inherited one: 3 - 2 = 1.
        Assert.Equal(1, host.Runtime.UpdateCount);
        Assert.Equal(2, inherited.Updates);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_callback_that_throws_is_logged_and_every_other_behaviour_still_runs(string failing)
    {
        using var host = TestScenes.Host();
        var journal = Journal.Attach(host);
        var before = new GameObject("Before").AddComponent<Recorder>();
        // The object's name is the callback that is to fail. It is created between the other two,
        // so After shows that a pass goes on beyond the throwing component.
        var thrower = new GameObject(failing).AddComponent<Thrower>();
        var after = new GameObject("After").AddComponent<Recorder>();

        host.Step(3, 0.02);
        // Destroyed by hand so that the OnDisable and OnDestroy cases get their turn to throw; the
        // step after it shows that frames still run.
        EngineObject.DestroyImmediate(thrower.GameObject);
        host.Step();

        Assert.Equal(4, before.Updates);
        Assert.Equal(4, after.Updates);
        // Three frames of 0.02 give two counted steps, and the last Step, called without a time,
        // adds none.
        Assert.Equal(2, after.FixedUpdates); // the first frame's step came before their Start
        Assert.False(thrower.IsAlive);
        // OnDestroy is reached exactly once whichever callback failed, even when the failure was
        // in Awake or in OnDisable just before it.
        Assert.Equal(1, journal.Count($"{failing}.OnDestroy"));
        Assert.True(host.Log.Contains($"{failing} of Thrower on '{failing}': InvalidOperationException: {failing} {Thrower.Message}", LogLevel.Error),
            string.Join("\n", host.Log.Lines(LogLevel.Error)));
    }

    private static IEnumerator WriteAfterOneFrame(string line)
    {
        yield return null;
        Journal.Write(line);
    }
}
