namespace Knobworks.Engine.Tests;

/// <summary>What the test behaviours did, in order: "Object.Method" lines, one journal per host.</summary>
/// <remarks>Found through the running engine so a behaviour can write to it from Awake, before a test could hand it anything.</remarks>
internal sealed class Journal
{
    // Keyed by run, so tests on parallel threads keep their own journals, and a run's journal goes with it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineRuntime, Journal> ByRun = [];

    private readonly List<string> entries = [];
    private bool fixedSteps;

    /// <param name="fixedSteps">Also keep FixedUpdate lines; 1/60 s frames get 0 or 1 steps, which would blur other sequences.</param>
    public static Journal Attach(EngineHost host, bool fixedSteps = false)
    {
        var journal = new Journal { fixedSteps = fixedSteps };
        ByRun.AddOrUpdate(host.Runtime, journal);
        return journal;
    }

    /// <summary>The journal of the running engine, if its test attached one.</summary>
    public static Journal? OfCurrentRun => ByRun.TryGetValue(EngineRuntime.Current, out var journal) ? journal : null;

    public static void Write(string entry)
    {
        var journal = OfCurrentRun;
        if (journal is null || (!journal.fixedSteps && entry.EndsWith(".FixedUpdate", StringComparison.Ordinal))) return;
        journal.entries.Add(entry);
    }

    public IReadOnlyList<string> Entries => entries;

    public void Clear() => entries.Clear();

    /// <summary>The entries of one object, in order.</summary>
    public string[] Of(string objectName) => entries.Where(e => e.StartsWith(objectName + ".", StringComparison.Ordinal)).ToArray();

    /// <summary>The entries without the per-frame calls, which would drown the lifecycle in a long run.</summary>
    public string[] Lifecycle() => entries.Where(e => !e.EndsWith(".Update", StringComparison.Ordinal)
        && !e.EndsWith(".LateUpdate", StringComparison.Ordinal) && !e.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToArray();

    /// <summary>Where an entry first appears, or -1.</summary>
    public int IndexOf(string entry) => entries.IndexOf(entry);

    public int Count(string entry) => entries.Count(e => e == entry);

    public override string ToString() => string.Join(", ", entries);
}

/// <summary>Writes every lifecycle and per-frame callback to the journal; hooks let a test act inside a callback.</summary>
internal class Recorder : Behaviour
{
    public Action? WhenFixedUpdate;
    public Action? WhenUpdate;
    public Action? WhenLateUpdate;

    public int Updates { get; private set; }
    public int FixedUpdates { get; private set; }

    protected void Record(string method) => Journal.Write($"{Name}.{method}");

    protected override void Awake() => Record("Awake");
    protected override void OnEnable() => Record("OnEnable");
    protected override void Start() => Record("Start");

    protected override void FixedUpdate()
    {
        FixedUpdates++;
        Record("FixedUpdate");
        WhenFixedUpdate?.Invoke();
    }

    protected override void Update()
    {
        Updates++;
        Record("Update");
        WhenUpdate?.Invoke();
    }

    protected override void LateUpdate()
    {
        Record("LateUpdate");
        WhenLateUpdate?.Invoke();
    }

    protected override void OnDisable() => Record("OnDisable");
    protected override void OnDestroy() => Record("OnDestroy");
}

/// <summary>Takes its Update from <see cref="Recorder"/> without declaring one.</summary>
internal sealed class InheritedRecorder : Recorder;

/// <summary>Records the once-only and state-change callbacks and overrides no per-frame method.</summary>
internal sealed class QuietRecorder : Behaviour
{
    private void Record(string method) => Journal.Write($"{Name}.{method}");

    protected override void Awake() => Record("Awake");
    protected override void OnEnable() => Record("OnEnable");
    protected override void Start() => Record("Start");
    protected override void OnDisable() => Record("OnDisable");
    protected override void OnDestroy() => Record("OnDestroy");
}

/// <summary>Records like <see cref="Recorder"/> and throws from the callback its object is named after.</summary>
internal sealed class Thrower : Recorder
{
    public const string Message = "failed on purpose";

    protected override void Awake() { base.Awake(); ThrowIn("Awake"); }
    protected override void OnEnable() { base.OnEnable(); ThrowIn("OnEnable"); }
    protected override void Start() { base.Start(); ThrowIn("Start"); }
    protected override void FixedUpdate() { base.FixedUpdate(); ThrowIn("FixedUpdate"); }
    protected override void Update() { base.Update(); ThrowIn("Update"); }
    protected override void LateUpdate() { base.LateUpdate(); ThrowIn("LateUpdate"); }
    protected override void OnDisable() { base.OnDisable(); ThrowIn("OnDisable"); }
    protected override void OnDestroy() { base.OnDestroy(); ThrowIn("OnDestroy"); }

    private void ThrowIn(string method)
    {
        if (Name == method) throw new InvalidOperationException($"{method} {Message}");
    }
}

/// <summary>A behaviour with no callbacks of its own, for running coroutines and async work.</summary>
internal sealed class RoutineOwner : Behaviour;

/// <summary>A frame system that writes "Name.Run" each time its phase comes round.</summary>
internal sealed class SystemProbe(string name) : IFrameSystem
{
    public void Run() => Journal.Write($"{name}.Run");
}

internal static class TestScenes
{
    /// <summary>A scene of root objects, each carrying one <see cref="Recorder"/>.</summary>
    public static SceneDefinition Recorders(string sceneName, params string[] objectNames) =>
        new(sceneName, b =>
        {
            foreach (var name in objectNames) b.Create<Recorder>(name);
        });

    public static EngineHost Host(params SceneDefinition[] scenes) => new(new EngineHostOptions { BuildList = scenes });
}
