/*
 * Ties a transform and other components together as one scene object and finds components on it,
 * below it and above it. The constructor takes a transform from the run's store, then enters the
 * object in the runtime's live objects and among its scene's roots. Adding a component, switching
 * the active flag and destroying are passed on to the runtime's Lifecycle. Searches go through the
 * component list and follow the transform's children or parents, leaving out components that are
 * no longer alive.
 */
using System.Diagnostics.CodeAnalysis;

namespace Knobworks.Engine;

/// <summary>A named object in a scene: a transform, a layer, an active flag and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform goes in first and the rest follow in the order they were added, which decides
    /// what GetComponent returns when several match.
    /// </summary>
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private int layer;
    private string name;

    /// <summary>Creates an object in the scene being built, or else in the active scene.</summary>
    public GameObject(string name = "GameObject")
    {
        this.name = name;
        var runtime = EngineRuntime.Current;
        Transform = runtime.TransformStore.Take();
        // Until this has run, the transform's GameObject property throws.
        Transform.Attach(this);
        components.Add(Transform);
        Scene = runtime.Scenes.SceneForNewObjects();
        // A new object has no parent and its own flag is on, so there is no ancestor to ask.
        ActiveInHierarchy = true;
        runtime.Objects.Add(this);
        // Each object starts as a root; Transform.SetParent takes it off this list when it gets a
        // parent.
        Scene.AddRoot(this);
    }

    public override string Name { get => name; set => name = value ?? ""; }

    public Transform Transform { get; }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Layer number 0–31, used by ray-cast masks.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // The cast turns negative numbers into huge ones (-1 becomes 4294967295), so one
            // compare covers both ends of the range.
            if ((uint)value > 31)
            {
                Log.Error($"Layer {value} of '{name}' is outside 0–31; keeping layer {layer}.");
                return;
            }
            layer = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and all its ancestors.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    internal List<Component> ComponentList => components;

    public void SetActive(bool value)
    {
        if (!IsAlive || activeSelf == value) return;
        // Stored before the call, so Lifecycle already sees the new flag.
        activeSelf = value;
        EngineRuntime.Current.Lifecycle.HierarchyActiveChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponentInstance(new T());

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        // The generic overload needs no such test: its new() constraint rejects abstract types and
        // Transform, whose constructor is internal, at compile time.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} is not a component type that can be added.", nameof(type));
        return AddComponentInstance((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponentInstance(Component component)
    {
        if (!IsAlive) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{name}'.");
        // Attached and listed before Lifecycle hears of it, so the component can already reach its
        // object and be found by GetComponent.
        component.Attach(this);
        components.Add(component);
        EngineRuntime.Current.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Component.DestroyNow calls this last, after the callbacks have run and the component is
    /// marked dead.
    /// </summary>
    internal void RemoveComponent(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        // The constraint on T is only class, so an interface works too. A component is marked dead
        // before it leaves the list, hence the IsAlive test.
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On a miss this is null despite the non-null type, so callers must test the result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Appends this object's components of type T to <paramref name="results"/> without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing, which lets the searches over children and parents gather many
        // objects into one list.
        foreach (var c in components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active in the hierarchy.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        // Own components are added before those of the children, so parents precede their
        // descendants in the result.
        GetComponents(result);
        foreach (var child in Transform.ChildList)
            child.GameObject.CollectInChildren(result, includeInactive);
    }

    /// <summary>The first T on this object or its ancestors, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Skips this level but keeps climbing: for a switched-off child under an active
            // parent, the parent's T is still found.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
            if (includeInactive || t.GameObject.ActiveInHierarchy) t.GameObject.GetComponents(result);
        return result.ToArray();
    }

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        // Passes on the whole hierarchy, so children go with their parent.
        EngineRuntime.Current.Lifecycle.DestroyHierarchy(this);
    }

    internal void MarkDeadObject()
    {
        IsAlive = false;
        // Tolerates a missing runtime, so an object can still be marked dead when none is current.
        EngineRuntime.CurrentOrNull?.Objects.Remove(this);
    }
}
