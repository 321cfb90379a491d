namespace Knobworks.Engine;

/// <summary>A list of callbacks wired up by a scene (a button's click, a subscriber's reaction).</summary>
/// <remarks>A failing listener is logged and the rest still run.</remarks>
public sealed class SceneCallback
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray())
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e, "Scene callback listener"); }
        }
    }
}

/// <summary>A scene-wired callback list that passes one argument.</summary>
public sealed class SceneCallback<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var listener in listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e, "Scene callback listener"); }
        }
    }
}
