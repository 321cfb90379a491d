using System.Runtime.InteropServices;
using Knobworks.Engine;

namespace Knobworks.Game.Core.EventBus;

/// <summary>
/// The event bus: named events delivered synchronously, in subscription order, to handlers whose
/// receivers are alive and active. Changes to a name's subscriptions made while that name is being
/// delivered are parked and applied when the delivery ends.
/// </summary>
public sealed class EventManager : Behaviour
{
    internal Dictionary<string, List<EventHandler>>? handlers;
    internal Dictionary<string, bool>? locks;
    internal List<DelayedActionData>? delayedAdd;
    internal List<DelayedActionData>? delayedRemove;

    // Subscriptions kept for inactive receivers with ReceiveWhileDisabled whose records have not woken yet:
    // a record that never woke gets no OnDestroy, so the bus itself drops these once their receiver is gone.
    private readonly List<DelayedActionData> sleepers = [];

    /// <summary>A subscription change parked while its event was being delivered.</summary>
    public sealed class DelayedActionData(string eventName, EventHandler handler, GameObject receiver, bool isService)
    {
        public string eventName = eventName;
        public EventHandler handler = handler;
        public GameObject receiver = receiver;
        public bool isService = isService;
    }

    internal bool IsInitialised => handlers is not null;

    public EventManager Init()
    {
        handlers = new Dictionary<string, List<EventHandler>>(StringComparer.Ordinal);
        locks = new Dictionary<string, bool>(StringComparer.Ordinal);
        delayedAdd = [];
        delayedRemove = [];
        return this;
    }

    protected override void Awake()
    {
        var inUse = EventManagerEntityExtension.BusInUse;
        if (inUse is null) EventManagerEntityExtension.BusInUse = this;
        else if (!ReferenceEquals(inUse, this)) Destroy(this);
        DontDestroyOnLoad(GameObject);
    }

    public void AddListener(string eventName, EventHandler handler, GameObject receiver, bool isServiceMessage)
    {
        EnsureTables();
        if (!handlers!.TryGetValue(eventName, out var list))
        {
            list = [];
            handlers[eventName] = list;
        }
        if (IsLocked(eventName))
        {
            delayedAdd!.Add(new DelayedActionData(eventName, handler, receiver, isServiceMessage));
            return;
        }

        if (isServiceMessage)
        {
            list.Add(handler);
            return;
        }

        // A receiver that is inactive right now is suspended from the start: its record adds the
        // handler when the receiver becomes active, so it is never subscribed twice.
        var inactive = !receiver.ActiveInHierarchy;
        var suspended = inactive && !receiver.Contains(typeof(ReceiveWhileDisabled));
        if (!suspended) list.Add(handler);
        var record = receiver.AddComponent<EventManagerHelper>();
        record.Setup(eventName, handler, this);
        if (inactive && !suspended) sleepers.Add(new DelayedActionData(eventName, handler, receiver, isService: true));
    }

    /// <summary>A record on an inactive receiver woke up: from now on its own OnDestroy unsubscribes it.</summary>
    internal void RecordWoke(EventManagerHelper record)
    {
        for (var i = sleepers.Count - 1; i >= 0; i--)
        {
            var s = sleepers[i];
            if (ReferenceEquals(s.receiver, record.GameObject) && s.eventName == record.EventName && s.handler.Equals(record.handler))
            {
                sleepers.RemoveAt(i);
                return;
            }
        }
    }

    private void DropGoneSleepers()
    {
        for (var i = sleepers.Count - 1; i >= 0; i--)
        {
            var s = sleepers[i];
            if (s.receiver.IsAlive) continue;
            sleepers.RemoveAt(i);
            RemoveListener(s.eventName, s.handler, s.receiver, isServiceMessage: true);
        }
    }

    public void RemoveListener(string eventName, EventHandler handler, GameObject receiver, bool isServiceMessage)
    {
        EnsureTables();
        if (!handlers!.TryGetValue(eventName, out var list) || !list.Contains(handler)) return;
        if (IsLocked(eventName))
        {
            delayedRemove!.Add(new DelayedActionData(eventName, handler, receiver, isServiceMessage));
            return;
        }

        list.Remove(handler);
        if (!isServiceMessage && receiver.IsAlive)
        {
            foreach (var record in receiver.GetComponents<EventManagerHelper>())
            {
                if (record.EventName == eventName)
                {
                    DestroyImmediate(record);
                    break;
                }
            }
        }
        if (list.Count == 0) handlers.Remove(eventName);
    }

    public void PostNotification(string eventName, Component? sender, object? param)
    {
        EnsureTables();
        if (sleepers.Count > 0) DropGoneSleepers();
        if (!handlers!.TryGetValue(eventName, out var list)) return;

        // One lookup for the lock on and off: this is the hottest path of the game's messaging.
        ref var locked = ref CollectionsMarshal.GetValueRefOrAddDefault(locks!, eventName, out _);
        locked = true;
        var lockEntries = locks!.Count;
        try
        {
            // The list cannot change under us: every change to this name is parked while it is locked,
            // so its items can be walked as a span, without the list's per-item checks.
            foreach (var handler in CollectionsMarshal.AsSpan(list)) handler(sender, param);
        }
        catch (Exception e)
        {
            // A failing handler ends this delivery; the lock is released below all the same.
            Log.Exception(e, $"Handler of event \"{eventName}\"");
        }
        finally
        {
            // Lock entries are never removed, so an unchanged count means no insert moved the entry under the ref.
            if (locks.Count == lockEntries) locked = false;
            else locks[eventName] = false;
            if (delayedRemove!.Count > 0) HandleDelayedRemove();
            if (delayedAdd!.Count > 0) HandleDelaydAdd();
        }
    }

    public void UpdateLock(string eventName, bool value)
    {
        EnsureTables();
        locks![eventName] = value;
    }

    public void HandleDelaydAdd() => ApplyParked(delayedAdd!, add: true);

    public void HandleDelayedRemove() => ApplyParked(delayedRemove!, add: false);

    private void ApplyParked(List<DelayedActionData> parked, bool add)
    {
        var i = 0;
        while (i < parked.Count)
        {
            var entry = parked[i];
            if (IsLocked(entry.eventName))
            {
                i++; // its name is still being delivered further up the call stack
                continue;
            }
            parked.RemoveAt(i);
            if (add && !StillWanted(entry)) continue;
            try
            {
                if (add) AddListener(entry.eventName, entry.handler, entry.receiver, entry.isService);
                else RemoveListener(entry.eventName, entry.handler, entry.receiver, entry.isService);
            }
            catch (Exception e)
            {
                // One bad entry must neither reach the poster nor strand the entries after it.
                Log.Exception(e, $"Applying a parked subscription change of event \"{entry.eventName}\"");
            }
        }
    }

    /// <summary>
    /// Whether a subscription parked during a delivery still makes sense once it ends: not for a receiver
    /// destroyed meanwhile, and a record's own re-subscription not for a receiver that is inactive again
    /// (its record subscribes it when it wakes).
    /// </summary>
    private static bool StillWanted(DelayedActionData entry)
    {
        if (!entry.receiver.IsAlive) return false;
        if (!entry.isService || entry.receiver.ActiveInHierarchy) return true;
        return entry.receiver.Contains(typeof(ReceiveWhileDisabled));
    }

    private bool IsLocked(string eventName) => locks!.TryGetValue(eventName, out var locked) && locked;

    private void EnsureTables()
    {
        if (handlers is null) Init();
    }
}
