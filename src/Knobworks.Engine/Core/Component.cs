namespace Knobworks.Engine;

/// <summary>A piece of data or behaviour attached to one scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    /// <summary>The scene object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => gameObject?.Name ?? GetType().Name;
        set => GameObject.Name = value;
    }

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>False while a component made by a constructor has not been added to an object yet.</summary>
    internal bool IsAttached => gameObject is not null;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInParent<T>(includeInactive);

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        if (this is Transform)
        {
            Log.Error($"The transform of '{Name}' cannot be destroyed on its own; destroy the scene object instead.");
            return;
        }
        BeforeDestroy();
        MarkDead();
        gameObject?.RemoveComponent(this);
    }

    /// <summary>Runs the disable and destroy callbacks; the component is still alive while they run.</summary>
    internal virtual void BeforeDestroy() { }

    internal void MarkDead()
    {
        IsAlive = false;
        EngineRuntime.CurrentOrNull?.Components.Remove(this);
    }
}
