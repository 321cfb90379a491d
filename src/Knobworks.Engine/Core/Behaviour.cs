using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Knobworks.Engine;

/// <summary>A component with an enabled flag and the lifecycle callbacks the engine calls.</summary>
/// <remarks>
/// Override only what you need: the engine finds the overridden per-frame methods once per type
/// and calls nothing else, so quiet components cost nothing per frame.
/// </remarks>
// Every behaviour type keeps its methods' descriptions in a trimmed build: the engine looks its callbacks up by name.
[DynamicallyAccessedMembers(BehaviourTraits.Callbacks)]
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    /// <summary>Added while its scene is being built: wakes once every object of the scene exists.</summary>
    internal bool AwakeDeferred;
    /// <summary>True between OnEnable and OnDisable.</summary>
    internal bool EnabledState;
    internal DispatchSlots Slots = DispatchSlots.None;
    internal BehaviourTraits Traits = null!;

    /// <summary>Whether the behaviour takes part in the frame while its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsAlive || !Awoken || !GameObject.ActiveInHierarchy) return;
            if (value) EngineRuntime.Current.Lifecycle.Enable(this);
            else EngineRuntime.Current.Lifecycle.Disable(this);
        }
    }

    /// <summary>Enabled, on an active object, and its OnEnable has run.</summary>
    public bool IsActiveAndEnabled => IsAlive && EnabledState;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();

    /// <summary>Starts a routine that runs until its first yield now and is resumed by the engine on later frames.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) EngineRuntime.Current.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => EngineRuntime.CurrentOrNull?.Coroutines.StopAll(this);

    internal override void BeforeDestroy()
    {
        var runtime = EngineRuntime.Current;
        if (EnabledState) runtime.Lifecycle.Disable(this);
        StopAllCoroutines();
        if (Awoken) runtime.Invoke(this, static b => b.InvokeOnDestroy(), "OnDestroy");
    }
}
