namespace Knobworks.Engine;

/// <summary>Where a system plugs into the frame.</summary>
public enum FramePhase
{
    /// <summary>Before anything else: the backends' input poll.</summary>
    Input,
    /// <summary>After each fixed step's FixedUpdate calls.</summary>
    Physics,
    /// <summary>After Update and the coroutines, before LateUpdate.</summary>
    Tweens,
    /// <summary>After LateUpdate.</summary>
    Render,
}

/// <summary>An engine service that runs once per frame (or per fixed step) at its phase.</summary>
public interface IFrameSystem
{
    void Run();
}

/// <summary>
/// The world a game lives in: objects, scenes, time and the frame loop.
/// One runtime is current at a time; the static facades (<see cref="Time"/>, <see cref="SceneManager"/>) use it.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    private static EngineRuntime? current;

    private readonly DispatchList fixedList = new(DispatchKind.Fixed);
    private readonly DispatchList updateList = new(DispatchKind.Update);
    private readonly DispatchList lateList = new(DispatchKind.Late);
    private readonly List<EngineObject> destroyQueue = [];
    private readonly Dictionary<FramePhase, IFrameSystem[]> systems = new();
    private readonly Dictionary<Type, object> services = new();
    private readonly SynchronizationContext? previousContext;
    private bool quitNotified;
    private bool disposed;

    public EngineRuntime(IEnumerable<SceneDefinition>? buildList = null)
    {
        if (current is not null && !current.disposed)
            throw new InvalidOperationException("Another engine runtime is still running; dispose it first.");
        current = this;
        TimeState = new TimeState();
        Objects = new ObjectRegistry<GameObject>();
        Components = new ObjectRegistry<Component>();
        Scenes = new SceneSystem(this);
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        MainThread = new MainThreadContext();
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        if (buildList is not null) Scenes.SetBuildList(buildList);
        Application.QuitRequested += OnQuitRequested;
    }

    public static EngineRuntime Current =>
        current is { disposed: false } rt ? rt : throw new InvalidOperationException("No engine runtime is running; create an EngineHost first.");

    /// <summary>The running runtime, or null when none is (for code that must also work between runs).</summary>
    public static EngineRuntime? CurrentOrNull => current is { disposed: false } rt ? rt : null;

    internal TimeState TimeState { get; }
    internal ObjectRegistry<GameObject> Objects { get; }
    internal ObjectRegistry<Component> Components { get; }
    internal SceneSystem Scenes { get; }
    internal Lifecycle Lifecycle { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal MainThreadContext MainThread { get; }

    /// <summary>True once the application asked to quit; the host ends the loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True while a frame is being run.</summary>
    public bool InFrame { get; private set; }

    public int UpdateCount => updateList.Count;

    public IReadOnlyList<SceneDefinition> BuildList => Scenes.BuildList;

    /// <summary>Registers a runtime-wide service (input, physics, tweens…) that static facades look up.</summary>
    public void SetService<T>(T service) where T : class => services[typeof(T)] = service;

    public T? GetService<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(FramePhase phase, IFrameSystem system) =>
        systems[phase] = systems.TryGetValue(phase, out var list) ? [.. list, system] : [system];

    public void RemoveSystem(FramePhase phase, IFrameSystem system)
    {
        if (systems.TryGetValue(phase, out var list)) systems[phase] = list.Where(s => !ReferenceEquals(s, system)).ToArray();
    }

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

    /// <summary>Runs one frame that advanced the clock by <paramref name="unscaledSeconds"/>.</summary>
    public void Frame(double unscaledSeconds)
    {
        if (disposed) throw new ObjectDisposedException(nameof(EngineRuntime));
        var previous = SynchronizationContext.Current;
        if (!ReferenceEquals(previous, MainThread)) SynchronizationContext.SetSynchronizationContext(MainThread);
        InFrame = true;
        try
        {
            var t = TimeState;
            t.BeginFrame(unscaledSeconds);
            RunSystems(FramePhase.Input);

            // Fixed steps: as many as the scaled time that passed asks for, capped so a long frame cannot snowball.
            var steps = 0;
            while (t.FixedAccumulator >= t.FixedDeltaTime && steps < 16)
            {
                t.FixedAccumulator -= t.FixedDeltaTime;
                t.FixedTime += t.FixedDeltaTime;
                t.InFixedStep = true;
                try
                {
                    fixedList.Walk(this);
                    RunSystems(FramePhase.Physics);
                }
                finally
                {
                    t.InFixedStep = false;
                }
                steps++;
            }
            // Still behind after the cap: drop the backlog rather than carry it into every later frame.
            if (t.FixedAccumulator >= t.FixedDeltaTime) t.FixedAccumulator = 0;

            Lifecycle.RunPendingStarts();
            updateList.Walk(this);
            Coroutines.ResumeDue();
            MainThread.Pump();
            RunSystems(FramePhase.Tweens);
            lateList.Walk(this);
            RunSystems(FramePhase.Render);
            FlushDestroys();
            var before = Scenes.Active;
            Scenes.ApplyPending();
            if (!ReferenceEquals(before, Scenes.Active)) t.SceneLoadTime = t.ScaledTime;
        }
        finally
        {
            InFrame = false;
            if (!ReferenceEquals(previous, MainThread)) SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>The application was minimised (true) or restored (false).</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Application.IsPaused = paused;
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
        foreach (var c in Components.Snapshot())
        {
            if (c is Behaviour { Traits.ApplicationQuit: true } b && b.IsAlive && b.GameObject.ActiveInHierarchy)
                Invoke(b, static x => x.InvokeOnApplicationQuit(), "OnApplicationQuit");
        }
    }

    private void OnQuitRequested() => QuitRequested = true;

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

    private void RunSystems(FramePhase phase)
    {
        if (!systems.TryGetValue(phase, out var list)) return;
        foreach (var s in list)
        {
            try { s.Run(); }
            catch (Exception e) { Log.Exception(e, $"{s.GetType().Name} ({phase})"); }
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
            Application.QuitRequested -= OnQuitRequested;
            foreach (var s in services.Values.OfType<IDisposable>())
            {
                try { s.Dispose(); } catch (Exception e) { Log.Exception(e, "Disposing engine service"); }
            }
            disposed = true;
            if (ReferenceEquals(current, this)) current = null;
            if (ReferenceEquals(SynchronizationContext.Current, MainThread)) SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }
}
