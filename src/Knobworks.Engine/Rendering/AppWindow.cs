namespace Knobworks.Engine;

/// <summary>What the window tells the game beyond touches: focus, and the player asking to go back (Esc).</summary>
public static class AppWindow
{
    private sealed class State
    {
        public Action? Back;
        public int BackCount;
        public PointerCursor Cursor;
    }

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

    private static State? Current()
    {
        var rt = EngineRuntime.CurrentOrNull;
        if (rt is null) return null;
        var s = rt.GetService<State>();
        if (s is null)
        {
            s = new State();
            rt.SetService(s);
        }
        return s;
    }
}
