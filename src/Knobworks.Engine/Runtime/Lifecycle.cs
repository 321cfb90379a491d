/*
 * Takes behaviours through Awake, OnEnable, Start, OnDisable and OnDestroy, with flags on each
 * behaviour recording how far it has come. Adding a component or activating its object leads
 * through Activate to Enable, which registers an already started behaviour with the runtime and
 * queues any other for RunPendingStarts. Activation changes and destruction cover a whole subtree,
 * marking its objects before calling back. Callbacks can disable or destroy what is being
 * processed, so state is checked again after them.
 */
namespace Knobworks.Engine;

/// <summary>Calls the lifecycle callbacks as objects are created, (de)activated, enabled and destroyed.</summary>
internal sealed class Lifecycle(EngineRuntime runtime)
{
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<GameObject> changed = [];

    public void ComponentAdded(Component component)
    {
        runtime.Components.Add(component);
        if (component is not Behaviour b) return;
        b.Traits = BehaviourTraits.For(b);
        // During a scene build Awake is put off, so that it can find objects the build function
        // creates later.
        if (runtime.Scenes.IsBuilding) runtime.Scenes.DeferAwake(b);
        else if (b.GameObject.ActiveInHierarchy) Activate(b);
    }

    /// <summary>Awake (once) and OnEnable for a behaviour whose object is active.</summary>
    public void Activate(Behaviour b)
    {
        // SceneSystem.LoadNow clears this flag after the build and calls Activate again, so
        // nothing is lost by returning.
        if (b.AwakeDeferred) return;
        if (!b.Awoken)
        {
            // Set before the call, so an Awake that switches its own object off and on does not
            // run twice.
            b.Awoken = true;
            runtime.Invoke(b, static x => x.InvokeAwake(), "Awake");
            if (!b.IsAlive || !b.GameObject.ActiveInHierarchy) return;
        }
        if (b.Enabled) Enable(b);
    }

    public void Enable(Behaviour b)
    {
        if (b.EnabledState) return;
        b.EnabledState = true;
        runtime.Invoke(b, static x => x.InvokeOnEnable(), "OnEnable");
        // If OnEnable disabled the behaviour, Disable has already unregistered it; going on would
        // register it again.
        if (!b.IsAlive || !b.EnabledState) return;
        if (b.Started) runtime.Register(b);
        else if (!b.StartQueued)
        {
            b.StartQueued = true;
            pendingStarts.Add(b);
        }
    }

    public void Disable(Behaviour b)
    {
        if (!b.EnabledState) return;
        b.EnabledState = false;
        runtime.Unregister(b);
        runtime.Invoke(b, static x => x.InvokeOnDisable(), "OnDisable");
    }

    /// <summary>Start for every behaviour enabled since the last frame; ones enabled by a Start start too.</summary>
    public void RunPendingStarts()
    {
        // Count is read on each pass because a Start may append to the list, which would make a
        // foreach throw.
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.StartQueued = false;
            if (!b.IsAlive || !b.EnabledState || b.Started) continue;
            b.Started = true;
            runtime.Invoke(b, static x => x.InvokeStart(), "Start");
            if (b.IsAlive && b.EnabledState) runtime.Register(b);
        }
        pendingStarts.Clear();
    }

    /// <summary>Re-evaluates the active state of an object and its descendants after its flag or parent changed.</summary>
    public void HierarchyActiveChanged(GameObject go)
    {
        // First settle the new state of the whole subtree, then call back, so every callback sees the final state.
        var start = changed.Count;
        Collect(go, go.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        var end = changed.Count;
        // Copied out before any callback, since a callback that changes another object's active
        // state re-enters this method and uses the same list.
        var items = changed.GetRange(start, end - start);
        changed.RemoveRange(start, end - start);

        foreach (var obj in items)
        {
            if (!obj.IsAlive) continue;
            var active = obj.ActiveInHierarchy;
            foreach (var c in obj.ComponentList.ToArray())
            {
                // If a callback flipped this object again, the nested call has dealt with its
                // components, so the outdated pass skips the rest.
                if (c is not Behaviour b || !b.IsAlive || obj.ActiveInHierarchy != active) continue;
                if (active) Activate(b);
                else
                {
                    Disable(b);
                    runtime.Coroutines.StopAll(b);
                }
            }
        }
    }

    private void Collect(GameObject go, bool parentActive)
    {
        var now = go.ActiveSelf && parentActive;
        // An unchanged result cannot affect descendants: a child with ActiveSelf false stays
        // inactive when its parent turns on, and its subtree is skipped.
        if (now == go.ActiveInHierarchy) return;
        go.ActiveInHierarchy = now;
        changed.Add(go);
        foreach (var child in go.Transform.ChildList) Collect(child.GameObject, now);
    }

    /// <summary>OnDisable for the whole subtree, then OnDestroy, then everything is marked dead and detached.</summary>
    public void DestroyHierarchy(GameObject go)
    {
        var subtree = new List<GameObject>();
        Gather(go, subtree);
        foreach (var obj in subtree) obj.IsPendingDestroy = true;

        foreach (var obj in subtree)
            foreach (var c in obj.ComponentList.ToArray())
                if (c is Behaviour b && b.IsAlive) Disable(b);

        foreach (var obj in subtree)
        {
            foreach (var c in obj.ComponentList.ToArray())
            {
                if (c is not Behaviour b || !b.IsAlive) continue;
                runtime.Coroutines.StopAll(b);
                // A behaviour that never had Awake gets no OnDestroy.
                if (b.Awoken) runtime.Invoke(b, static x => x.InvokeOnDestroy(), "OnDestroy");
            }
        }

        if (go.IsAlive) go.Transform.DetachFromParentForDestroy();
        foreach (var obj in subtree)
        {
            // Marking waits until every OnDestroy has run, so those callbacks still find the rest
            // of the subtree alive.
            foreach (var c in obj.ComponentList) c.MarkDead();
            obj.ActiveInHierarchy = false;
            obj.MarkDeadObject();
        }
    }

    private static void Gather(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.ChildList) Gather(child.GameObject, into);
    }
}
