using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Knobworks.Engine;

/// <summary>Which per-frame and application callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTraits
{
    // Facts about types, the same in every run: shared by all runs, concurrent because runs on several threads ask.
    private static readonly ConcurrentDictionary<Type, BehaviourTraits> Cache = new();

    public bool FixedUpdate { get; private init; }
    public bool Update { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool ApplicationPause { get; private init; }
    public bool ApplicationQuit { get; private init; }

    /// <summary>The members a type's callbacks are found among.</summary>
    internal const DynamicallyAccessedMemberTypes Callbacks = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    // Taken as a behaviour, so a trimmed build knows the type's methods are kept (Behaviour asks for it).
    public static BehaviourTraits For(Behaviour behaviour) => For(behaviour.GetType());

    private static BehaviourTraits For([DynamicallyAccessedMembers(Callbacks)] Type type) =>
        Cache.TryGetValue(type, out var known) ? known : Cache.GetOrAdd(type, Find(type));

    private static BehaviourTraits Find([DynamicallyAccessedMembers(Callbacks)] Type t) => new()
    {
        FixedUpdate = Overrides(t, "FixedUpdate"),
        Update = Overrides(t, "Update"),
        LateUpdate = Overrides(t, "LateUpdate"),
        ApplicationPause = Overrides(t, "OnApplicationPause", typeof(bool)),
        ApplicationQuit = Overrides(t, "OnApplicationQuit"),
    };

    private static bool Overrides([DynamicallyAccessedMembers(Callbacks)] Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}

/// <summary>A behaviour's place in each per-frame dispatch list (-1 when absent).</summary>
internal struct DispatchSlots
{
    public int Fixed;
    public int Update;
    public int Late;

    public static DispatchSlots None => new() { Fixed = -1, Update = -1, Late = -1 };
}

internal enum DispatchKind { Fixed, Update, Late }

/// <summary>The behaviours that receive one per-frame callback, in the order they joined.</summary>
/// <remarks>Removal during a walk leaves a hole that is closed after the walk, so order and indices stay stable.</remarks>
internal sealed class DispatchList(DispatchKind kind)
{
    private Behaviour?[] items = new Behaviour?[256];
    private int count;
    private int holes;
    private int walking;
    /// <summary>The callback this list calls, as the log names it.</summary>
    private readonly string callbackName = kind switch { DispatchKind.Fixed => "FixedUpdate", DispatchKind.Update => "Update", _ => "LateUpdate" };

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot >= 0) return;
        if (count == items.Length)
        {
            if (walking == 0 && holes > 0) Compact();
            if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        }
        slot = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        ref var slot = ref SlotOf(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
    }

    /// <summary>Calls every member present when the walk began; members removed meanwhile are skipped.</summary>
    public void Walk(EngineRuntime runtime)
    {
        // One loop per callback, chosen once here, so the loop itself holds no switch.
        switch (kind)
        {
            case DispatchKind.Fixed: Walk<FixedCallback>(runtime); break;
            case DispatchKind.Update: Walk<UpdateCallback>(runtime); break;
            default: Walk<LateCallback>(runtime); break;
        }
    }

    private void Walk<TCallback>(EngineRuntime runtime) where TCallback : struct, ICallback
    {
        walking++;
        var end = count;
        // The array is read once. A member added during the walk may grow it into a new one, and a
        // removal then clears the new one only, so membership is checked by the member's own slot.
        var array = items;
        var next = 0;
        Behaviour? current = null;
        try
        {
            // The handler sits around the loop rather than inside it, which keeps the loop as fast as a
            // plain one; a member that throws is reported and the walk goes on with the one after it.
            // The loop counts in a variable of its own: one the handler reads would live in memory.
            while (next < end)
            {
                try
                {
                    for (var i = next; i < end; i++)
                    {
                        var b = array[i];
                        if (b is null || TCallback.Slot(b) != i) continue;
                        next = i;
                        current = b;
                        TCallback.Call(b);
                    }
                    next = end;
                }
                catch (Exception e)
                {
                    runtime.ReportException(current!, callbackName, e);
                    next++;
                }
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0 && holes > 0) Compact();
    }

    /// <summary>Which slot and callback a walk uses; a struct per kind, so each walk is compiled for its own.</summary>
    private interface ICallback
    {
        static abstract int Slot(Behaviour b);
        static abstract void Call(Behaviour b);
    }

    private struct FixedCallback : ICallback
    {
        public static int Slot(Behaviour b) => b.Slots.Fixed;
        public static void Call(Behaviour b) => b.InvokeFixedUpdate();
    }

    private struct UpdateCallback : ICallback
    {
        public static int Slot(Behaviour b) => b.Slots.Update;
        public static void Call(Behaviour b) => b.InvokeUpdate();
    }

    private struct LateCallback : ICallback
    {
        public static int Slot(Behaviour b) => b.Slots.Late;
        public static void Call(Behaviour b) => b.InvokeLateUpdate();
    }

    private ref int SlotOf(Behaviour b)
    {
        switch (kind)
        {
            case DispatchKind.Fixed: return ref b.Slots.Fixed;
            case DispatchKind.Update: return ref b.Slots.Update;
            default: return ref b.Slots.Late;
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            SlotOf(b) = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
