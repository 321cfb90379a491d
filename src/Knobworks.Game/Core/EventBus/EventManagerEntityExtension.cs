using Knobworks.Engine;

namespace Knobworks.Game.Core.EventBus;

/// <summary>The one way components reach the event bus: subscribe on behalf of a receiver, post as a sender.</summary>
public static class EventManagerEntityExtension
{
    private static EventManager? eventManager;

    /// <summary>The bus in use, found among the loaded objects or created on first use.</summary>
    public static EventManager EventManager
    {
        get
        {
            // A bus of an earlier run (its objects destroyed) counts as none.
            if (eventManager is { IsAlive: true } bus)
            {
                if (!bus.IsInitialised) bus.Init();
                return bus;
            }
            eventManager = null;
            var found = Objects.FindFirst<EventManager>();
            if (found is not null)
            {
                eventManager = found;
                if (!found.IsInitialised) found.Init();
                return found;
            }
            var go = new GameObject("OrlaneEventSystem");
            var created = go.AddComponent<EventManager>();
            eventManager = created;
            created.Init();
            return created;
        }
        set => eventManager = value;
    }

    /// <summary>The bus in use without acquiring one; what a newly created bus compares itself with.</summary>
    internal static EventManager? BusInUse
    {
        get => eventManager is { IsAlive: true } bus ? bus : null;
        set => eventManager = value;
    }

    public static void Subscribe(this GameObject receiver, string eventName, EventHandler handler) =>
        EventManager.AddListener(eventName, handler, receiver, isServiceMessage: false);

    public static void Subscribe(this Component receiver, string eventName, EventHandler handler) =>
        Subscribe(receiver.GameObject, eventName, handler);

    public static void Unsubscribe(this GameObject receiver, string eventName, EventHandler handler) =>
        EventManager.RemoveListener(eventName, handler, receiver, isServiceMessage: false);

    public static void Unsubscribe(this Component receiver, string eventName, EventHandler handler) =>
        Unsubscribe(receiver.GameObject, eventName, handler);

    public static void OnEvent(this Component sender, string eventName, object? payload = null) =>
        EventManager.PostNotification(eventName, sender, payload);

    public static bool Contains(this GameObject gameObject, Type componentType) => gameObject.GetComponent(componentType) is not null;
}
