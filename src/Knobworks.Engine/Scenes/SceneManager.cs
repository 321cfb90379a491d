namespace Knobworks.Engine;

/// <summary>Loads and unloads scenes of the build list; loads take effect at the end of the current frame.</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => EngineRuntime.Current.Scenes;

    /// <summary>Raised after a scene's objects are built and awake, before any of them starts.</summary>
    public static event Action<Scene, LoadSceneMode> SceneLoaded
    {
        add => Scenes.SceneLoaded += value;
        remove => Scenes.SceneLoaded -= value;
    }

    public static event Action<Scene> SceneUnloaded
    {
        add => Scenes.SceneUnloaded += value;
        remove => Scenes.SceneUnloaded -= value;
    }

    public static int SceneCountInBuildSettings => Scenes.BuildList.Count;
    public static int SceneCount => Scenes.Loaded.Count;
    public static Scene GetSceneAt(int index) => Scenes.Loaded[index];

    /// <summary>The scene new objects go to.</summary>
    public static Scene GetActiveScene() => Scenes.Active ?? Scenes.SceneForNewObjects();

    public static bool SetActiveScene(Scene scene) => Scenes.SetActive(scene);

    public static string? GetSceneNameByBuildIndex(int index) =>
        (uint)index < (uint)Scenes.BuildList.Count ? Scenes.BuildList[index].Name : null;

    public static int GetBuildIndexByName(string name) => Scenes.IndexOf(name);

    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.RequestLoad(name, mode, null);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.RequestLoad(buildIndex, mode, null);

    /// <summary>Starts a load that prepares on the next frame boundary and activates on a later one.</summary>
    /// <returns>The operation, or null (with an error logged) when the scene is not in the build list.</returns>
    public static AsyncOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        return Scenes.RequestLoad(name, mode, op) ? op : null;
    }

    public static AsyncOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        return Scenes.RequestLoad(buildIndex, mode, op) ? op : null;
    }

    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        Scenes.RequestUnload(scene, op);
        return op;
    }
}
