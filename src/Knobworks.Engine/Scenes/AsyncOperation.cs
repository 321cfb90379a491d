namespace Knobworks.Engine;

/// <summary>A scene load or unload that completes on a later frame; a coroutine can yield it.</summary>
public sealed class AsyncOperation
{
    private Action<AsyncOperation>? completed;

    /// <summary>0 when requested, 0.9 once loaded and waiting for activation, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    /// <summary>While false a finished load waits at 0.9 and its scene does not replace the current ones.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once when the operation is done; a handler added afterwards is called at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Finish()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<AsyncOperation>)h)(this); }
            catch (Exception e) { Log.Exception(e, "Scene operation completion handler"); }
        }
    }
}
