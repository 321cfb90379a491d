namespace Knobworks.Engine;

/// <summary>The kinds of animator parameters.</summary>
public enum AnimatorParameterType : byte { Trigger, Int, Bool, Float }

/// <summary>How a transition tests a parameter.</summary>
public enum AnimatorConditionMode : byte { Trigger, If, IfNot, Equals, NotEqual, Greater, Less }

/// <summary>One test of a transition: a trigger that was set, a bool, or an integer or float compared with a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold = 0f)
{
    public static AnimatorCondition Trigger(string name) => new(AnimatorConditionMode.Trigger, name);
    public static AnimatorCondition If(string name) => new(AnimatorConditionMode.If, name);
    public static AnimatorCondition IfNot(string name) => new(AnimatorConditionMode.IfNot, name);
    public static AnimatorCondition IntEquals(string name, int value) => new(AnimatorConditionMode.Equals, name, value);
    public static AnimatorCondition IntNotEqual(string name, int value) => new(AnimatorConditionMode.NotEqual, name, value);
    public static AnimatorCondition Greater(string name, float value) => new(AnimatorConditionMode.Greater, name, value);
    public static AnimatorCondition Less(string name, float value) => new(AnimatorConditionMode.Less, name, value);
}

/// <summary>A state of an animator: a clip that poses the transform while the state is current.</summary>
public sealed record AnimatorStateDefinition(string Name, AnimationClip? Motion, float Speed);

/// <summary>A way from one state (or any state) to another, taken when all its conditions hold.</summary>
public sealed record AnimatorTransition(string From, string To, float Duration, float? ExitTime, AnimatorCondition[] Conditions)
{
    internal int FromIndex = -1;
    internal int ToIndex = -1;
    internal int[] ParameterIndices = [];
    internal bool HasTrigger;
}

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states with their clips, and transitions.
/// One controller may be shared by many animators; each keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The source of transitions that may be taken from whatever state is current.</summary>
    public const string AnyState = "Any State";

    private readonly List<(string Name, AnimatorParameterType Type, float Default)> parameters = [];
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorStateDefinition> states = [];
    private readonly List<AnimatorTransition> transitions = [];
    private bool resolved;

    public string Name { get; init; } = "Animator";

    public IReadOnlyList<AnimatorStateDefinition> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public int ParameterCount => parameters.Count;

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    /// <summary>Adds a state; the first one added is where every animator starts.</summary>
    public AnimatorController AddState(string name, AnimationClip? motion = null, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name) || name == AnyState || IndexOfState(name) >= 0)
        {
            Log.Warning($"Animator controller '{Name}': state '{name}' is empty, reserved or already there; not added.");
            return this;
        }
        states.Add(new AnimatorStateDefinition(name, motion, float.IsFinite(speed) ? speed : 1f));
        resolved = false;
        return this;
    }

    /// <summary>
    /// Adds a transition. <paramref name="exitTime"/> (normalized time of the source state) must also be reached when given;
    /// <paramref name="duration"/> is the cross-fade in seconds. From <see cref="AnyState"/>, a transition back into the
    /// current state is taken only when it waits for a trigger.
    /// </summary>
    public AnimatorController AddTransition(string from, string to, float duration = 0.1f, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        transitions.Add(new AnimatorTransition(from, to, float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f, exitTime, conditions ?? []));
        resolved = false;
        return this;
    }

    internal int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;
    internal AnimatorParameterType TypeOf(int index) => parameters[index].Type;
    internal float DefaultOf(int index) => parameters[index].Default;

    internal int IndexOfState(string name)
    {
        for (var i = 0; i < states.Count; i++)
            if (states[i].Name == name) return i;
        return -1;
    }

    /// <summary>Ties transitions to state and parameter numbers once, warning about names that do not exist.</summary>
    internal void Resolve()
    {
        if (resolved) return;
        resolved = true;
        foreach (var t in transitions)
        {
            t.FromIndex = t.From == AnyState ? -1 : IndexOfState(t.From);
            t.ToIndex = IndexOfState(t.To);
            if ((t.From != AnyState && t.FromIndex < 0) || t.ToIndex < 0)
                Log.Warning($"Animator controller '{Name}': transition {t.From} → {t.To} names a state that does not exist; it is never taken.");
            t.ParameterIndices = new int[t.Conditions.Length];
            t.HasTrigger = false;
            for (var i = 0; i < t.Conditions.Length; i++)
            {
                var c = t.Conditions[i];
                var p = IndexOfParameter(c.Parameter);
                t.ParameterIndices[i] = p;
                if (p < 0) Log.Warning($"Animator controller '{Name}': transition {t.From} → {t.To} tests unknown parameter '{c.Parameter}'; it is never taken.");
                else if (c.Mode == AnimatorConditionMode.Trigger) t.HasTrigger = true;
            }
        }
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (string.IsNullOrEmpty(name) || parameterIndex.ContainsKey(name))
        {
            Log.Warning($"Animator controller '{Name}': parameter '{name}' is empty or already there; not added.");
            return this;
        }
        parameterIndex[name] = parameters.Count;
        parameters.Add((name, type, value));
        return this;
    }
}
