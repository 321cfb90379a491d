namespace Knobworks.Engine;

/// <summary>A loaded scene: a name, its place in the build list and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(string name, int buildIndex, int handle)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    /// <summary>Distinguishes two loads of the same scene.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal List<GameObject> RootList => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    public override string ToString() => $"Scene '{Name}' (#{BuildIndex})";
}

/// <summary>How a load treats the scenes already loaded.</summary>
public enum LoadSceneMode { Single, Additive }

/// <summary>A scene written in code: a name and a function that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<SceneBuilder> Build);

/// <summary>Handed to a scene's build function; objects it creates belong to the scene being loaded.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>Creates an object, optionally under a parent, at a local position.</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    /// <summary>Creates an object carrying one component and returns the component.</summary>
    public T Create<T>(string name, Transform? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();
}
