namespace Knobworks.Engine;

/// <summary>The runtime's scenes: the build list, what is loaded, and loads waiting for the frame boundary.</summary>
internal sealed class SceneSystem(EngineRuntime runtime)
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly List<SceneDefinition> buildList = [];
    private readonly List<Scene> loaded = [];
    private readonly List<PendingLoad> pending = [];
    private readonly List<Behaviour> deferredAwake = [];
    private Scene? persistent;
    private Scene? building;
    private int nextHandle = 1;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public IReadOnlyList<SceneDefinition> BuildList => buildList;
    public IReadOnlyList<Scene> Loaded => loaded;
    public Scene? Active { get; private set; }
    public bool IsBuilding => building is not null;

    public void SetBuildList(IEnumerable<SceneDefinition> scenes)
    {
        buildList.Clear();
        buildList.AddRange(scenes);
    }

    public int IndexOf(string name) => buildList.FindIndex(d => string.Equals(d.Name, name, StringComparison.Ordinal));

    public Scene SceneForNewObjects()
    {
        if (building is not null) return building;
        if (Active is not null) return Active;
        // Objects made before any scene is loaded live in a scene of their own, like an empty start-up scene.
        var scene = new Scene("Untitled", -1, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        Active = scene;
        return scene;
    }

    public Scene Persistent => persistent ??= new Scene(PersistentSceneName, -1, nextHandle++) { IsLoaded = true };

    public void MoveToPersistentScene(GameObject root)
    {
        if (ReferenceEquals(root.Scene, persistent)) return;
        root.Scene.RemoveRoot(root);
        root.Transform.SetSceneRecursive(Persistent);
        Persistent.AddRoot(root);
    }

    public void DeferAwake(Behaviour b)
    {
        b.AwakeDeferred = true;
        deferredAwake.Add(b);
    }

    /// <summary>Asks for a load at the end of this frame; false (with an error) when the scene is unknown.</summary>
    public bool RequestLoad(int index, LoadSceneMode mode, AsyncOperation? operation)
    {
        if ((uint)index >= (uint)buildList.Count)
        {
            Log.Error($"Scene index {index} is not in the build list ({buildList.Count} scenes).");
            return false;
        }
        pending.Add(new PendingLoad(index, mode, operation, null));
        return true;
    }

    public bool RequestLoad(string name, LoadSceneMode mode, AsyncOperation? operation)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the build list.");
            return false;
        }
        return RequestLoad(index, mode, operation);
    }

    public void RequestUnload(Scene scene, AsyncOperation operation) => pending.Add(new PendingLoad(-1, LoadSceneMode.Additive, operation, scene));

    /// <summary>Carries out the loads and unloads that are due at this frame boundary.</summary>
    public void ApplyPending()
    {
        if (pending.Count == 0) return;
        // Only what was asked for before this boundary: a scene that asks for another while it wakes
        // gets its frame first (and one that reloads itself cannot spin here forever).
        var due = pending.Count;
        var asyncAhead = false;
        for (var i = 0; i < due; i++)
        {
            var p = pending[i];
            if (p.Unload is not null)
            {
                pending.RemoveAt(i--);
                due--;
                Unload(p.Unload);
                p.Operation!.Finish();
                continue;
            }
            if (p.Operation is null)
            {
                pending.RemoveAt(i--);
                due--;
                LoadNow(p.Index, p.Mode);
                continue;
            }
            // Asynchronous loads run one at a time, in request order; a held one holds the ones behind it.
            if (asyncAhead) continue;
            asyncAhead = true;
            if (!p.Prepared)
            {
                pending[i] = p with { Prepared = true };
                p.Operation.Progress = 0.9f;
                continue;
            }
            if (!p.Operation.AllowSceneActivation) continue;
            pending.RemoveAt(i--);
            due--;
            LoadNow(p.Index, p.Mode);
            p.Operation.Finish();
            asyncAhead = false;
        }
    }

    public Scene LoadNow(int index, LoadSceneMode mode)
    {
        var definition = buildList[index];
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in loaded.ToArray()) Unload(old);
        }

        var scene = new Scene(definition.Name, index, nextHandle++);
        loaded.Add(scene);
        building = scene;
        try
        {
            definition.Build(new SceneBuilder(scene));
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{definition.Name}'");
        }
        finally
        {
            building = null;
        }
        scene.IsLoaded = true;
        if (mode == LoadSceneMode.Single || Active is null) Active = scene;

        // Every object of the scene exists now: wake its components in creation order.
        var toWake = deferredAwake.ToArray();
        deferredAwake.Clear();
        foreach (var b in toWake)
        {
            b.AwakeDeferred = false;
            if (b.IsAlive && b.GameObject.ActiveInHierarchy) runtime.Lifecycle.Activate(b);
        }

        var handlers = SceneLoaded;
        if (handlers is not null)
        {
            foreach (var h in handlers.GetInvocationList())
            {
                try { ((Action<Scene, LoadSceneMode>)h)(scene, mode); }
                catch (Exception e) { Log.Exception(e, $"Scene-loaded handler for '{scene.Name}'"); }
            }
        }
        return scene;
    }

    public void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ReferenceEquals(Active, scene)) Active = loaded.Count > 0 ? loaded[^1] : null;
        var handlers = SceneUnloaded;
        if (handlers is null) return;
        try { handlers(scene); }
        catch (Exception e) { Log.Exception(e, $"Scene-unloaded handler for '{scene.Name}'"); }
    }

    public bool SetActive(Scene scene)
    {
        if (!loaded.Contains(scene)) return false;
        Active = scene;
        return true;
    }

    /// <summary>Destroys everything, the persistent scene included; the runtime is shutting down.</summary>
    public void UnloadEverything()
    {
        pending.Clear();
        foreach (var scene in loaded.ToArray()) Unload(scene);
        if (persistent is not null)
        {
            foreach (var root in persistent.GetRootGameObjects()) EngineObject.DestroyImmediate(root);
        }
    }

    private readonly record struct PendingLoad(int Index, LoadSceneMode Mode, AsyncOperation? Operation, Scene? Unload)
    {
        public bool Prepared { get; init; }
    }
}
