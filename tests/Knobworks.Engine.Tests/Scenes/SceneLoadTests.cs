/*
 * Checks when a requested scene load takes effect, what it destroys, what outlives it and how an
 * async load reports its progress. Started gives a test a host with Hall loaded and its first
 * frame already run. The test then asks for a load through SceneManager, from outside a frame or
 * from a hook inside Update, and steps the host, because the change happens at the end of a step
 * and not in the call. The journal and the active scene show the result.
 */
using System.Collections;

namespace Knobworks.Engine.Tests;

public sealed class SceneLoadTests
{
    private static readonly SceneDefinition Hall = new("Hall", b =>
    {
        var keeper = b.Create<Recorder>("Keeper");
        b.Create<Recorder>("KeeperChild", keeper.Transform);
        b.Create<Recorder>("Greeter");
    });

    private static readonly SceneDefinition Cellar = TestScenes.Recorders("Cellar", "Lurker");

    /// <summary>Hall loaded and one frame run; the journal starts empty.</summary>
    private static EngineHost Started(out Journal journal, params SceneDefinition[] extra)
    {
        // The order sets the build indexes: Hall is 0, Cellar 1, and extra scenes follow from 2.
        var host = TestScenes.Host([Hall, Cellar, .. extra]);
        journal = Journal.Attach(host);
        host.LoadScene("Hall");
        // Uses up the Start calls, so that lines written after the clear belong to ordinary
        // frames.
        host.Step();
        journal.Clear();
        return host;
    }

    /// <summary>
    /// Fails at once with a null reference if the object or its Recorder is missing, so it suits
    /// only objects a test knows to be there.
    /// </summary>
    private static Recorder Find(string name) => Objects.FindObject(name)!.GetComponent<Recorder>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_load_asked_for_during_update_replaces_the_scene_at_the_frame_boundary(bool byIndex)
    {
        using var host = Started(out var journal);
        SceneManager.SceneLoaded += (scene, mode) => Journal.Write($"{scene.Name}.SceneLoaded.{mode}");
        var hall = SceneManager.GetActiveScene();
        var greeter = Find("Greeter");
        string? activeAfterRequest = null;
        greeter.WhenUpdate = () =>
        {
            if (byIndex) SceneManager.LoadScene(1);
            else SceneManager.LoadScene("Cellar");
            // Read straight after the request, to show that the call leaves the old scene active
            // for the rest of the frame.
            activeAfterRequest = SceneManager.GetActiveScene().Name;
            greeter.WhenUpdate = null;
        };

        host.Step();

        Assert.Equal("Hall", activeAfterRequest);
        // Lines before the last LateUpdate are skipped. Teardown goes tree by tree: Keeper and its
        // child are both disabled before either is destroyed, and Greeter follows. SceneLoaded is
        // raised after the new scene's objects have woken.
        Assert.Equal(
            ["Greeter.LateUpdate", "Keeper.OnDisable", "KeeperChild.OnDisable", "Keeper.OnDestroy", "KeeperChild.OnDestroy",
             "Greeter.OnDisable", "Greeter.OnDestroy", "Lurker.Awake", "Lurker.OnEnable", "Cellar.SceneLoaded.Single"],
            journal.Entries.SkipWhile(e => e != "Greeter.LateUpdate"));
        Assert.Equal("Cellar", SceneManager.GetActiveScene().Name);
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.False(hall.IsLoaded);
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.False(greeter.GameObject.IsAlive);

        journal.Clear();
        host.Step();

        Assert.Equal(["Lurker.Start", "Lurker.Update", "Lurker.LateUpdate"], journal.Entries);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children_and_keep_running()
    {
        using var host = Started(out var journal);
        var keeper = Find("Keeper");
        var keeperChild = Find("KeeperChild");
        EngineObject.DontDestroyOnLoad(keeperChild); // any part of the tree keeps the whole tree

        // Asked for between frames, so the next step first runs a full frame of the old scene and
        // then swaps it.
        SceneManager.LoadScene("Cellar");
        host.Step();
        SceneManager.LoadScene("Hall");
        host.Step();

        Assert.True(keeper.IsAlive);
        Assert.True(keeperChild.IsAlive);
        Assert.Equal("DontDestroyOnLoad", keeper.GameObject.Scene.Name);
        Assert.Same(keeper.GameObject.Scene, keeperChild.GameObject.Scene);
        Assert.Equal(0, journal.Count("Keeper.OnDestroy") + journal.Count("Keeper.OnDisable"));
        // One update in the frame that ends with Cellar and one in the frame that ends with Hall.
        // The second Keeper, made by loading Hall again, has had no frame yet and adds nothing.
        Assert.Equal(2, journal.Count("Keeper.Update"));
        Assert.Equal(1, journal.Count("Lurker.OnDestroy"));
        // The kept Keeper does not stop Hall from building its own, so there are now two.
        Assert.Equal(2, Objects.FindAll<Recorder>().Count(r => r.Name == "Keeper"));
    }

    [Fact]
    public void An_async_load_holds_at_nine_tenths_until_activation_is_allowed_then_completes_and_wakes_its_waiters()
    {
        using var host = Started(out var journal);
        var keeper = Find("Keeper");
        // The coroutine below runs on Keeper; it must outlive Hall to resume after the load.
        EngineObject.DontDestroyOnLoad(keeper);
        var completions = 0;

        var op = SceneManager.LoadSceneAsync("Cellar")!;
        // Has to be set before the first step, or the load could finish in it.
        op.AllowSceneActivation = false;
        op.Completed += _ => { completions++; Journal.Write("Load.Completed"); };
        keeper.StartCoroutine(WaitFor(op));

        Assert.Equal(0f, op.Progress);
        host.Step(5);

        // Five frames would be ample for the load, so the missing activation is what holds it
        // here.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, completions);
        Assert.Equal("Hall", SceneManager.GetActiveScene().Name);
        Assert.Empty(journal.Of("Lurker"));
        Assert.Empty(journal.Of("Waiter"));

        op.AllowSceneActivation = true;
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completions);
        Assert.Equal("Cellar", SceneManager.GetActiveScene().Name);
        Assert.Null(Objects.FindObject("Greeter"));
        // The load completes at the end of the frame, after coroutines have had their turn, so the
        // waiter resumes one step later.
        Assert.Empty(journal.Of("Waiter"));

        host.Step();

        Assert.Equal(["Waiter.Resumed.Cellar"], journal.Of("Waiter"));
        Assert.True(journal.IndexOf("Load.Completed") < journal.IndexOf("Waiter.Resumed.Cellar"));
        var late = 0;
        // A handler added after completion is called during the subscription, so late subscribers
        // are not left waiting.
        op.Completed += _ => late++;
        Assert.Equal(1, late);
    }

    /// <summary>
    /// Two scenes are listed, with indexes 0 and 1, so 2 is the first index past the end and -1 the
    /// first below the start.
    /// </summary>
    [Theory]
    [InlineData("name", "Scene 'Attic' is not in the build list")]
    [InlineData("index", "Scene index 5 is not in the build list")]
    [InlineData("negative index", "Scene index -1 is not in the build list")]
    [InlineData("async name", "Scene 'Attic' is not in the build list")]
    [InlineData("async index", "Scene index 2 is not in the build list")]
    public void An_unknown_scene_is_logged_and_nothing_is_loaded(string how, string error)
    {
        using var host = Started(out var journal);
        var greeter = Find("Greeter");

        switch (how)
        {
            case "name": SceneManager.LoadScene("Attic"); break;
            case "index": SceneManager.LoadScene(5); break;
            case "negative index": SceneManager.LoadScene(-1); break;
            case "async name": Assert.Null(SceneManager.LoadSceneAsync("Attic")); break;
            default: Assert.Null(SceneManager.LoadSceneAsync(2)); break;
        }
        host.Step(3);

        Assert.True(host.Log.Contains(error, LogLevel.Error), string.Join("\n", host.Log.Lines(LogLevel.Error)));
        Assert.Equal("Hall", SceneManager.GetActiveScene().Name);
        Assert.True(greeter.IsAlive);
        // Three frames have written update lines, so Entries would not be empty; Lifecycle() is
        // checked to show that nothing woke or was destroyed.
        Assert.Empty(journal.Lifecycle());
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_wakes_waits_for_the_next_frame_boundary()
    {
        var relay = new SceneDefinition("Relay", b =>
        {
            var go = b.Create("Relay");
            go.AddComponent<Recorder>();
            go.AddComponent<Forwarder>();
        });
        using var host = Started(out var journal, relay);
        SceneManager.LoadScene("Relay");

        host.Step();

        Assert.Equal("Relay", SceneManager.GetActiveScene().Name);

        // Relay woke at the end of the previous step and asked for Cellar there. Had that request
        // been served at once, Relay would have had no Start, Update or LateUpdate, which the list
        // below requires.
        host.Step();

        Assert.Equal("Cellar", SceneManager.GetActiveScene().Name);
        Assert.Equal(["Relay.Awake", "Relay.OnEnable", "Relay.Start", "Relay.Update", "Relay.LateUpdate", "Relay.OnDisable", "Relay.OnDestroy"],
            journal.Of("Relay"));
    }

    private static IEnumerator WaitFor(AsyncOperation op)
    {
        yield return op;
        // Writes the active scene's name, so the line also shows that the new scene was in place
        // on resuming.
        Journal.Write($"Waiter.Resumed.{SceneManager.GetActiveScene().Name}");
    }

    /// <summary>Asks for the next scene as soon as it wakes, as a start-up scene does.</summary>
    private sealed class Forwarder : Behaviour
    {
        protected override void Awake() => SceneManager.LoadScene("Cellar");
    }
}
