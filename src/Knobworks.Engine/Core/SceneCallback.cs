namespace Knobworks.Engine;

/// <summary>A list of callbacks wired up by a scene (a button's click, a subscriber's reaction).</summary>
/// <remarks>
/// A failing listener is logged and the rest still run. The list is copied on change, not on call,
/// so invoking allocates nothing and listeners may add or remove listeners while it runs.
/// </remarks>
public sealed class SceneCallback
{
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke()
    {
        foreach (var listener in listeners)
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e, "Scene callback listener"); }
        }
    }
}

/// <summary>A scene-wired callback list that passes one argument.</summary>
public sealed class SceneCallback<T>
{
    private Action<T>[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action<T> listener) => listeners = [.. listeners, listener];

    public void RemoveListener(Action<T> listener)
    {
        var i = Array.IndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    public void RemoveAllListeners() => listeners = [];

    public void Invoke(T value)
    {
        foreach (var listener in listeners)
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e, "Scene callback listener"); }
        }
    }
}
