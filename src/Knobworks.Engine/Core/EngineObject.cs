namespace Knobworks.Engine;

/// <summary>Base of everything the engine owns: scene objects and their components.</summary>
/// <remarks>
/// A destroyed object stays a valid reference; ask <see cref="IsAlive"/> instead of comparing with null.
/// </remarks>
public abstract class EngineObject
{
    // Process-wide so an id never repeats, even across runs; Interlocked because runs on other threads create objects at the same time.
    private static int lastInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref lastInstanceId);
    }

    /// <summary>A number unique among the objects of this process (never reused).</summary>
    public int InstanceId { get; }

    // The registry slot (plus one, so zero is "none") and the two destroy flags share one int: with the id that is
    // all the state of this base, 8 bytes, which keeps a transform (written thousands of times a frame) a 56-byte
    // record instead of 64. The destroyed flag is the sign bit, so the check on every dispatch is one compare.
    private const int Destroyed = int.MinValue;
    private const int Pending = 1 << 30;
    private const int SlotMask = Pending - 1;
    private int state;

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive
    {
        get => state >= 0;
        private protected set => state = value ? state & ~Destroyed : state | Destroyed;
    }

    /// <summary>True between a deferred <see cref="Destroy"/> and the end of the frame.</summary>
    public bool IsPendingDestroy
    {
        get => (state & Pending) != 0;
        internal set => state = value ? state | Pending : state & ~Pending;
    }

    public abstract string Name { get; set; }

    /// <summary>Slot in the runtime's registry of live objects, which keeps creation order; -1 when in none.</summary>
    internal int RegistryIndex
    {
        get => (state & SlotMask) - 1;
        set => state = (state & ~SlotMask) | ((value + 1) & SlotMask);
    }

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive || obj.IsPendingDestroy) return;
        EngineRuntime.Current.QueueDestroy(obj);
    }

    /// <summary>Destroys the object at once: its disable and destroy callbacks run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        obj.DestroyNow();
    }

    /// <summary>Moves the object's root to the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || !go.IsAlive) return;
        EngineRuntime.Current.Scenes.MoveToPersistentScene(go.Transform.Root.GameObject);
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Looks up live objects across all loaded scenes.</summary>
public static class Objects
{
    /// <summary>Components of type T on active objects (or all, when asked), in creation order.</summary>
    public static T[] FindAll<T>(bool includeInactive = false) where T : class => EngineRuntime.Current.Find<T>(includeInactive).ToArray();

    /// <summary>The first T in creation order, or null.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in EngineRuntime.Current.Components.Live())
            if (c is T t && (includeInactive || c.GameObject.ActiveInHierarchy)) return t;
        return null;
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public static GameObject? FindObject(string name)
    {
        foreach (var go in EngineRuntime.Current.Objects.Live())
            if (go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }
}
