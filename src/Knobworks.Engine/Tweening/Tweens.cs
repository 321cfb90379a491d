using System.Numerics;

namespace Knobworks.Engine;

/// <summary>The tween facade: generic tweens, kill by target, kill all, the default easing.</summary>
/// <remarks>
/// Tweens run once per frame after Update and the coroutines, on scaled time unless
/// <see cref="Tween.SetUpdate"/> asks otherwise. A tween whose scene object or component is destroyed
/// stops by itself without its completion callback.
/// </remarks>
public static class Tweens
{
    /// <summary>The running engine's tween system.</summary>
    internal static TweenManager Manager => EngineRuntime.Current.Tweens;

    /// <summary>The tween system if an engine is running; killing between runs does nothing.</summary>
    private static TweenManager? Existing => EngineRuntime.CurrentOrNull?.Tweens;

    /// <summary>The easing of tweens that do not set one (shakes excepted): out-quad unless changed.</summary>
    public static Ease DefaultEase
    {
        get => Existing?.DefaultEase ?? Ease.OutQuad;
        set => Manager.DefaultEase = value;
    }

    /// <summary>Tweens waiting, running or paused.</summary>
    public static int ActiveCount => Existing?.ActiveCount ?? 0;

    /// <summary>Tweens a number through a getter and a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        if (!CheckAccessors(getter, setter)) return default;
        var t = Manager.Start(TweenKind.Float, getter, duration);
        ref var r = ref Manager.Record(SlotOf(t));
        Manager.Extra(SlotOf(t)).Setter = setter;
        r.To = new Vector4(endValue, 0f, 0f, 0f);
        return t;
    }

    /// <summary>Tweens a vector through a getter and a setter.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        if (!CheckAccessors(getter, setter)) return default;
        var t = Manager.Start(TweenKind.Vector3, getter, duration);
        ref var r = ref Manager.Record(SlotOf(t));
        Manager.Extra(SlotOf(t)).Setter = setter;
        r.To = new Vector4(endValue, 0f);
        return t;
    }

    /// <summary>Tweens a colour through a getter and a setter.</summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        if (!CheckAccessors(getter, setter)) return default;
        var t = Manager.Start(TweenKind.ColorValue, getter, duration);
        ref var r = ref Manager.Record(SlotOf(t));
        Manager.Extra(SlotOf(t)).Setter = setter;
        r.To = endValue.ToVector4();
        return t;
    }

    /// <summary>Stops every tween of <paramref name="target"/> where it stands (its completion does not run) or, with <paramref name="complete"/>, at its end with its completion; returns how many.</summary>
    public static int Kill(object? target, bool complete = false) =>
        target is null ? 0 : Existing?.KillTarget(target, complete) ?? 0;

    /// <summary>Stops every tween; returns how many.</summary>
    public static int KillAll(bool complete = false) => Existing?.KillAll(complete) ?? 0;

    /// <summary>Whether some tween of <paramref name="target"/> is active.</summary>
    public static bool IsTweening(object? target) => target is not null && (Existing?.IsTweening(target) ?? false);

    private static bool CheckAccessors(Delegate? getter, Delegate? setter)
    {
        if (getter is not null && setter is not null) return true;
        Log.Warning("A tween needs both a getter and a setter; nothing is tweened.");
        return false;
    }

    internal static int SlotOf(Tween t) => t.Slot;
}
