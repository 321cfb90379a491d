using Knobworks.Engine;

namespace Knobworks.Game.Core.EventBus;

/// <summary>
/// A subscription record on the receiver's object: it suspends the subscription while the object is
/// inactive and removes it when the object is destroyed.
/// </summary>
public sealed class EventManagerHelper : Behaviour
{
    internal EventHandler? handler;
    internal EventManager? eventManager;
    internal bool isInitialized;
    internal ReceiveWhileDisabled? receiveWhileDisabled;

    public string EventName { get; set; } = "";

    public void Setup(string name, EventHandler handler, EventManager eventManager)
    {
        EventName = name;
        this.handler = handler;
        this.eventManager = eventManager;
        isInitialized = true;
        receiveWhileDisabled = GameObject.GetComponent<ReceiveWhileDisabled>();
    }

    protected override void Awake()
    {
        if (isInitialized && Bus is { } bus) bus.RecordWoke(this);
    }

    protected override void OnEnable()
    {
        if (isInitialized && receiveWhileDisabled is null && Bus is { } bus)
            bus.AddListener(EventName, handler!, GameObject, isServiceMessage: true);
    }

    protected override void OnDisable()
    {
        if (isInitialized && receiveWhileDisabled is null && Bus is { } bus)
            bus.RemoveListener(EventName, handler!, GameObject, isServiceMessage: true);
    }

    protected override void OnDestroy()
    {
        if (isInitialized && Bus is { } bus)
            bus.RemoveListener(EventName, handler!, GameObject, isServiceMessage: true);
    }

    private EventManager? Bus => eventManager is { IsAlive: true } bus ? bus : null;
}

/// <summary>Marker: a receiver object carrying it keeps its subscriptions while inactive.</summary>
public sealed class ReceiveWhileDisabled : Component;
