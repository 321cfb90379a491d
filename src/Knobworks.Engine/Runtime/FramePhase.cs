namespace Knobworks.Engine;

/// <summary>Where a system plugs into the frame; each name says what has just happened when it runs.</summary>
public enum FramePhase
{
    /// <summary>First thing in the frame: the input sources are polled and the touch list rebuilt.</summary>
    InputPoll,
    /// <summary>After each fixed step's FixedUpdate calls.</summary>
    AfterFixedStep,
    /// <summary>After Update and the coroutines, before LateUpdate.</summary>
    AfterUpdate,
    /// <summary>After LateUpdate, before the end-of-frame destroys.</summary>
    AfterLateUpdate,
}

/// <summary>An engine service that runs once per frame (or per fixed step) at its phase.</summary>
public interface IFrameSystem
{
    void Run();
}
