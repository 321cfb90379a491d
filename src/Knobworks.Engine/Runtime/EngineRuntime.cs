using Knobworks.Engine.Storage;

namespace Knobworks.Engine;

/// <summary>
/// The world a game lives in: every system of the engine, its objects, scenes, time and the frame loop.
/// </summary>
/// <remarks>
/// Each thread has at most one current runtime, and the static facades (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="PlayerPrefs"/>, …) reach their system through it; so two runs on two threads never share state.
/// Every system is created in the constructor, in frame order, and listed there in the one schedule the frame follows.
/// </remarks>
public sealed partial class EngineRuntime : IDisposable
{
    // Per thread, not per async flow: the facades read it per component per frame, and a thread-static is a plain load.
    [ThreadStatic] private static EngineRuntime? current;

    private readonly DispatchList fixedList = new(DispatchKind.Fixed);
    private readonly DispatchList updateList = new(DispatchKind.Update);
    private readonly DispatchList lateList = new(DispatchKind.Late);
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<IDisposable> owned = [];
    private readonly IPrefsStore openedStore; // the store this run opened; one a test swaps in belongs to the test
    private readonly SynchronizationContext? previousContext;
    private readonly (FramePhase Phase, IFrameSystem System)[] schedule;
    private readonly IFrameSystem[][] phases = new IFrameSystem[4][];
    private bool quitNotified;
    private bool disposed;

    /// <summary>
    /// Raised on the creating thread once a runtime and all its systems exist, while it is current.
    /// Process-wide on purpose: code that keeps state of its own for a run (the game's) resets it here.
    /// </summary>
    public static event Action<EngineRuntime>? Started;

    internal EngineRuntime(EngineHostOptions options)
    {
        if (current is { disposed: false })
            throw new InvalidOperationException("Another engine runtime is still running on this thread; dispose it first.");
        current = this;
        Options = options;
        var backends = options.Backends;

        // What a run is made of before its first frame: its log, clock, application facts and stores.
        LogSinks = new RunLog();
        LogSinks.FlowIntoWorkStartedHere();
        CapturedLog = new CapturedLog();
        if (options.CaptureLog) LogSinks.Add(CapturedLog);
        if (options.LogToConsole) LogSinks.Add(new ConsoleLogSink(options.InfoToStderr));
        var dataDir = options.DataDir is null ? null : Path.GetFullPath(options.DataDir);
        if (dataDir is not null)
        {
            Directory.CreateDirectory(dataDir);
            var fileSink = Own(new FileLogSink(Path.Combine(dataDir, "logs", options.LogFileName)));
            LogSinks.Add(fileSink);
        }
        TimeState = new TimeState();
        TransformStore = new TransformStore();
        Random = new RandomSource(options.Seed);
        App = new ApplicationState(options, RequestQuit);
        App.Configure(dataDir ?? Path.Combine(Path.GetTempPath(), options.DataFolderName.ToLowerInvariant() + "-headless"));
        openedStore = dataDir is null ? new MemoryPrefsStore() : OpenStore(Path.Combine(dataDir, "prefs.db"), options.OpenPrefsInBackground);
        Storage = openedStore;
        Assets = new AssetCache(options.Assets);
        Sprites = new SpriteRegistry();
        Fonts = backends.Fonts;
        Screen = new ScreenSize();
        Window = new WindowState();
        Cameras = new CameraRegistry();
        RenderWorld = new RenderWorld();
        Particles = new ParticleSources();

        Objects = new ObjectRegistry<GameObject>();
        Components = new ObjectRegistry<Component>();
        Scenes = new SceneSystem(this);
        Lifecycle = new Lifecycle(this);
        previousContext = SynchronizationContext.Current;
        MainThread = new MainThreadContext(previousContext);
        SynchronizationContext.SetSynchronizationContext(MainThread);
        Scenes.SetBuildList(options.BuildList);
        Scenes.SceneLoaded += Cameras.OnSceneLoaded;

        // The systems, in frame order.
        Input = new InputSystem();
        foreach (var source in backends.Input) Input.AddSource(source);
        UI = new UIWorld(Input);
        Physics = new PhysicsWorld(this);
        Coroutines = new CoroutineScheduler(this);
        Tweens = new TweenManager(this);
        Effects = new EffectsSystem(this);
        Video = new VideoSystem(this, backends.Video);
        Audio = new AudioSystem(this, backends.Audio);
        Render = new RenderSystem(this, backends.Render);
        // Not a frame system: its requests complete through the main-thread context, pumped after the coroutines.
        Http = Own(new HttpService(options.Http, MainThread));

        // The frame, at a glance: FixedUpdate, Update, the coroutines and LateUpdate run between these phases (see Frame).
        schedule =
        [
            (FramePhase.InputPoll, Input),          // the backends' touches become this frame's touch list
            (FramePhase.InputPoll, UI.Pointer),     // the UI reads that list: presses, drags and clicks of buttons
            (FramePhase.AfterFixedStep, Physics),   // rigid bodies, after each fixed step's FixedUpdate
            (FramePhase.AfterUpdate, Tweens),       // after Update and the coroutines, so a tween started there moves this frame
            (FramePhase.AfterUpdate, Effects),      // animators, clips, particles
            (FramePhase.AfterUpdate, Video),        // video frames due now
            (FramePhase.AfterLateUpdate, Audio),    // voices and gains, after the frame's last changes
            (FramePhase.AfterLateUpdate, Render),   // gathers the frame and hands it to the backend
        ];
        FillPhases(schedule, phases);

        RaiseStarted();
    }

    // Plain loops: this runs once per run, at start-up, where the generic query code would be compiled first.
    private static void FillPhases((FramePhase Phase, IFrameSystem System)[] schedule, IFrameSystem[][] phases)
    {
        for (var p = 0; p < phases.Length; p++)
        {
            var count = 0;
            foreach (var (phase, _) in schedule)
                if ((int)phase == p) count++;
            var systems = new IFrameSystem[count];
            count = 0;
            foreach (var (phase, system) in schedule)
                if ((int)phase == p) systems[count++] = system;
            phases[p] = systems;
        }
    }

    // After the log sinks exist: the worker's lines (a damaged file moved aside, a locked one) reach this run's log.
    private static IPrefsStore OpenStore(string path, bool inBackground) =>
        inBackground ? new PendingPrefsStore(() => PrefsStores.Open(path)) : PrefsStores.Open(path);

    /// <summary>The runtime current on this thread.</summary>
    public static EngineRuntime Current =>
        current is { disposed: false } rt ? rt : throw new InvalidOperationException("No engine runtime is running on this thread; create an EngineHost first.");

    /// <summary>The runtime current on this thread, or null when none is (for code that must also work between runs).</summary>
    public static EngineRuntime? CurrentOrNull => current is { disposed: false } rt ? rt : null;

    /// <summary>What the run was started with.</summary>
    public EngineHostOptions Options { get; }

    public InputSystem Input { get; }
    internal UIWorld UI { get; }
    public PhysicsWorld Physics { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal TweenManager Tweens { get; }
    internal EffectsSystem Effects { get; }
    internal VideoSystem Video { get; }
    internal AudioSystem Audio { get; }
    public RenderSystem Render { get; }
    /// <summary>The HTTP client of this run; requests complete on the main thread between frames.</summary>
    public HttpService Http { get; }

    internal TimeState TimeState { get; }
    internal TransformStore TransformStore { get; }
    internal RandomSource Random { get; }
    internal ApplicationState App { get; }
    /// <summary>The prefs store of this run (prefs.db in the data folder, or memory); <see cref="PlayerPrefs"/> goes here.</summary>
    internal IPrefsStore Storage { get; set; }
    internal AssetCache Assets { get; }
    internal SpriteRegistry Sprites { get; }
    internal IFontMetrics Fonts { get; }
    internal ScreenSize Screen { get; }
    internal WindowState Window { get; }
    internal CameraRegistry Cameras { get; }
    internal RenderWorld RenderWorld { get; }
    internal ParticleSources Particles { get; }
    internal RunLog LogSinks { get; }
    /// <summary>Every log line of this run, when the options ask for capture.</summary>
    internal CapturedLog CapturedLog { get; }

    internal ObjectRegistry<GameObject> Objects { get; }
    internal ObjectRegistry<Component> Components { get; }
    internal SceneSystem Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal MainThreadContext MainThread { get; }

    /// <summary>True once the application asked to quit; the host ends the loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True while a frame is being run.</summary>
    public bool InFrame { get; private set; }

    public int UpdateCount => updateList.Count;

    public IReadOnlyList<SceneDefinition> BuildList => Scenes.BuildList;

    /// <summary>Adds a system of the game's own at a phase, after the engine's systems of that phase.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system) => phases[(int)phase] = [.. phases[(int)phase], system];

    public void RemoveSystem(FramePhase phase, IFrameSystem system) =>
        phases[(int)phase] = phases[(int)phase].Where(s => !ReferenceEquals(s, system)).ToArray();

    /// <summary>Loads a build-list scene at once, outside the frame (the first scene of a run).</summary>
    public Scene LoadSceneNow(int index)
    {
        if ((uint)index >= (uint)Scenes.BuildList.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"Scene index {index} is not in the build list.");
        var scene = Scenes.LoadNow(index, LoadSceneMode.Single);
        TimeState.SceneLoadTime = TimeState.ScaledTime;
        return scene;
    }

    public Scene LoadSceneNow(string name)
    {
        var index = Scenes.IndexOf(name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' is not in the build list.", nameof(name));
        return LoadSceneNow(index);
    }

    /// <summary>Runs one frame that advanced the clock by <paramref name="unscaledSeconds"/>; the runtime is current on the calling thread meanwhile.</summary>
    public void Frame(double unscaledSeconds)
    {
        if (disposed) throw new ObjectDisposedException(nameof(EngineRuntime));
        var previousRuntime = current;
        current = this;
        var previous = SynchronizationContext.Current;
        if (!ReferenceEquals(previous, MainThread)) SynchronizationContext.SetSynchronizationContext(MainThread);
        InFrame = true;
        try
        {
            var t = TimeState;
            t.BeginFrame(unscaledSeconds);
            RunPhase(FramePhase.InputPoll);
            RunFixedSteps(t);
            Lifecycle.RunPendingStarts();
            updateList.Walk(this);
            Coroutines.ResumeDue();
            MainThread.Pump();
            RunPhase(FramePhase.AfterUpdate);
            lateList.Walk(this);
            RunPhase(FramePhase.AfterLateUpdate);
            FlushDestroys();
            var before = Scenes.Active;
            Scenes.ApplyPending();
            if (!ReferenceEquals(before, Scenes.Active)) t.SceneLoadTime = t.ScaledTime;
        }
        finally
        {
            InFrame = false;
            if (!ReferenceEquals(previous, MainThread)) SynchronizationContext.SetSynchronizationContext(previous);
            current = previousRuntime;
        }
    }

    /// <summary>As many fixed steps as the scaled time that passed asks for, capped so a long frame cannot snowball.</summary>
    private void RunFixedSteps(TimeState t)
    {
        var steps = 0;
        while (t.FixedAccumulator >= t.FixedDeltaTime && steps < 16)
        {
            t.FixedAccumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            t.InFixedStep = true;
            try
            {
                fixedList.Walk(this);
                RunPhase(FramePhase.AfterFixedStep);
            }
            finally
            {
                t.InFixedStep = false;
            }
            steps++;
        }
        // Still behind after the cap: drop the backlog rather than carry it into every later frame.
        if (t.FixedAccumulator >= t.FixedDeltaTime) t.FixedAccumulator = 0;
    }

    /// <summary>The application was minimised (true) or restored (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        App.IsPaused = paused;
        foreach (var c in Components.Snapshot())
        {
            if (c is Behaviour { Traits.ApplicationPause: true } b && b.IsAlive && b.GameObject.ActiveInHierarchy)
                Invoke(b, paused ? static x => x.InvokeOnApplicationPause(true) : static x => x.InvokeOnApplicationPause(false), "OnApplicationPause");
        }
    }

    /// <summary>Tells every behaviour that the application is quitting; runs once.</summary>
    public void NotifyQuit()
    {
        QuitRequested = true;
        if (quitNotified) return;
        quitNotified = true;
        // A clean quit says so, which tells a log that ends here apart from one cut off by a crash.
        Log.Info("Quitting: the quit callbacks run.");
        foreach (var c in Components.Snapshot())
        {
            if (c is Behaviour { Traits.ApplicationQuit: true } b && b.IsAlive && b.GameObject.ActiveInHierarchy)
                Invoke(b, static x => x.InvokeOnApplicationQuit(), "OnApplicationQuit");
        }
    }

    private void RequestQuit() => QuitRequested = true;

    private T Own<T>(T item) where T : IDisposable
    {
        owned.Add(item);
        return item;
    }

    private void RaiseStarted()
    {
        var handlers = Started;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList().Cast<Action<EngineRuntime>>())
        {
            try { handler(this); }
            catch (Exception e) { Log.Exception(e, "EngineRuntime.Started handler"); }
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        obj.IsPendingDestroy = true;
        destroyQueue.Add(obj);
    }

    private void FlushDestroys()
    {
        // A destroy callback may destroy more; those go in this same pass.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.IsAlive) obj.DestroyNow();
        }
        destroyQueue.Clear();
    }

    internal void Register(Behaviour b)
    {
        if (b.Traits.FixedUpdate) fixedList.Add(b);
        if (b.Traits.Update) updateList.Add(b);
        if (b.Traits.LateUpdate) lateList.Add(b);
    }

    internal void Unregister(Behaviour b)
    {
        fixedList.Remove(b);
        updateList.Remove(b);
        lateList.Remove(b);
    }

    internal void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { ReportException(b, what, e); }
    }

    internal void ReportException(Behaviour b, string what, Exception e) =>
        Log.Exception(e, $"{what} of {b.GetType().Name} on '{b.Name}'");

    private void RunPhase(FramePhase phase)
    {
        var list = phases[(int)phase];
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i].Run(); }
            catch (Exception e) { Log.Exception(e, $"{list[i].GetType().Name} ({phase})"); }
        }
    }

    /// <summary>Finds live components of type T on active objects (or all, when asked), in creation order.</summary>
    internal List<T> Find<T>(bool includeInactive) where T : class
    {
        var result = new List<T>();
        foreach (var c in Components.Live())
            if (c is T t && (includeInactive || c.GameObject.ActiveInHierarchy)) result.Add(t);
        return result;
    }

    public void Dispose()
    {
        if (disposed) return;
        try
        {
            Scenes.UnloadEverything();
        }
        finally
        {
            // Systems that hold outside resources (decoder processes, the sound card) let them go, last frame system first.
            foreach (var d in new IDisposable[] { Audio, Video })
            {
                try { d.Dispose(); } catch (Exception e) { Log.Exception(e, $"Disposing {d.GetType().Name}"); }
            }
            // Workers still writing into the data folder finish before it is let go of.
            WaitForBackgroundWork();
            // The store before the log closes: what it could not write is reported while the console and file still listen.
            try { openedStore.Dispose(); } catch (Exception e) { Log.Exception(e, "Closing the prefs store"); }
            disposed = true;
            if (ReferenceEquals(current, this)) current = null;
            if (ReferenceEquals(SynchronizationContext.Current, MainThread)) SynchronizationContext.SetSynchronizationContext(previousContext);
            MainThread.Close();
            LogSinks.Close();
            foreach (var d in Enumerable.Reverse(owned))
            {
                try { d.Dispose(); } catch { /* shutting down: nothing more to report to */ }
            }
        }
    }
}
