namespace Knobworks.Engine;

/// <summary>What the window tells the game beyond touches: focus, and the player asking to go back (Esc).</summary>
public static class AppWindow
{
    /// <summary>
    /// While the returned handle lives, back requests go only to <paramref name="handler"/> (the latest capture wins),
    /// so a modal on top can swallow Esc instead of the scene under it going back or quitting.
    /// </summary>
    public static IDisposable CaptureBack(Action handler)
    {
        var s = Current();
        if (s is null) return NoCapture.Instance;
        var capture = new BackCapture(s, handler);
        s.Captures.Add(capture);
        return capture;
    }

    /// <summary>Whether a modal holds the back requests now (a dialog or an overlay over the scene).</summary>
    public static bool IsBackCaptured => Current()?.Captures.Count > 0;

    /// <summary>The pointer's look the game asks for (a hand over something that can be worked); the window shows it where it can.</summary>
    public static PointerCursor Cursor
    {
        get => Current()?.Cursor ?? PointerCursor.Arrow;
        set { if (Current() is { } s) s.Cursor = value; }
    }

    /// <summary>Raised when the player asks to go back (Esc on the desktop); the game decides what that means.</summary>
    public static event Action? BackRequested
    {
        add { if (Current() is { } s) s.Back += value; }
        remove { if (Current() is { } s) s.Back -= value; }
    }

    /// <summary>How many back requests this run has had.</summary>
    public static int BackRequestCount => Current()?.BackCount ?? 0;

    /// <summary>Passes a back request to the listeners; with none listening it does nothing (Esc never quits by itself).</summary>
    public static void RequestBack()
    {
        var s = Current();
        if (s is null) return;
        s.BackCount++;
        if (s.Captures.Count > 0)
        {
            try { s.Captures[^1].Handler(); }
            catch (Exception e) { Log.Exception(e, "Back request handler"); }
            return;
        }
        var handlers = s.Back;
        if (handlers is null)
        {
            Log.Info("Back requested; nothing handles it in this scene.");
            return;
        }
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Exception(e, "Back request handler"); }
        }
    }

    /// <summary>The window gained or lost the input focus; <see cref="Application.IsFocused"/> follows.</summary>
    public static void SetFocused(bool focused) => Application.IsFocused = focused;

    private static WindowState? Current() => EngineRuntime.CurrentOrNull?.Window;

    internal sealed class BackCapture(WindowState state, Action handler) : IDisposable
    {
        public readonly Action Handler = handler;
        public void Dispose() => state.Captures.Remove(this);
    }

    private sealed class NoCapture : IDisposable
    {
        public static readonly NoCapture Instance = new();
        public void Dispose() { }
    }
}

/// <summary>The window news of one run: who listens for back requests, who captures them, how many came, and the cursor asked for.</summary>
internal sealed class WindowState
{
    public Action? Back;
    public int BackCount;
    public PointerCursor Cursor;
    public readonly List<AppWindow.BackCapture> Captures = [];
}
