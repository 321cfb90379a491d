namespace Knobworks.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/>: named triggers, integer, bool and float parameters choose the state,
/// and the current state's clip poses the transform. A disabled animator holds its pose and takes no transitions;
/// triggers set meanwhile wait for it.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;
    private float[] values = [];
    private HashSet<string>? reportedUnknown;
    private Transform? target;
    private RestPose rest;
    private bool restTaken;
    private int current = -1;
    private float currentTime;
    private int previous = -1;
    private float previousTime;
    private float fadeElapsed;
    private float fadeDuration;

    internal int EffectsIndex = -1;

    /// <summary>The state machine; setting it starts it in its first state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            values = new float[value?.ParameterCount ?? 0];
            for (var i = 0; i < values.Length; i++) values[i] = value!.DefaultOf(i);
            value?.Resolve();
            current = value is { States.Count: > 0 } ? 0 : -1;
            currentTime = 0f;
            previous = -1;
            fadeDuration = 0f;
        }
    }

    /// <summary>The transform the states pose; this object's own unless set.</summary>
    public Transform Target
    {
        get => target ?? Transform;
        set
        {
            target = value;
            restTaken = false;
        }
    }

    /// <summary>How fast every state plays.</summary>
    public float Speed
    {
        get;
        set => field = float.IsFinite(value) ? value : 1f;
    } = 1f;

    /// <summary>The current state's name, or null without a controller.</summary>
    public string? CurrentStateName => controller is not null && current >= 0 ? controller.States[current].Name : null;

    /// <summary>How far the current state's clip has played: 0 at its start, 1 at its end.</summary>
    public float CurrentStateNormalizedTime
    {
        get
        {
            var motion = current >= 0 ? controller!.States[current].Motion : null;
            return motion is null ? currentTime : currentTime / motion.Length;
        }
    }

    public bool IsInTransition => previous >= 0;

    public bool IsInState(string name) => CurrentStateName == name;

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, float.IsFinite(value) ? value : 0f);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    /// <summary>Whether the trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Jumps to a state at once, without a transition.</summary>
    public void Play(string stateName)
    {
        var index = controller?.IndexOfState(stateName) ?? -1;
        if (index < 0)
        {
            Log.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        Enter(index, 0f);
    }

    protected override void OnEnable()
    {
        TakeRest();
        EngineRuntime.Current.Effects.Add(this);
    }

    protected override void OnDisable() => EngineRuntime.Current.Effects.Remove(this);

    internal void Evaluate(float dt)
    {
        if (controller is null || current < 0) return;
        dt *= Speed;
        var states = controller.States;
        currentTime += dt * states[current].Speed;
        if (previous >= 0)
        {
            previousTime += dt * states[previous].Speed;
            fadeElapsed += dt;
            if (fadeElapsed >= fadeDuration) previous = -1;
        }
        if (previous < 0) TakeTransition();

        var pose = PoseOf(current, currentTime);
        if (previous >= 0) pose = TransformPose.Lerp(PoseOf(previous, previousTime), pose, Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f));
        TakeRest();
        var t = Target;
        if (t.IsAlive) pose.ApplyTo(t, rest);
    }

    private void TakeTransition()
    {
        var transitions = controller!.Transitions;
        // Transitions from any state go first, then the current state's own, each in the order they were added.
        for (var pass = 0; pass < 2; pass++)
        {
            // Indexed: a foreach over the read-only list would box its enumerator every frame.
            for (var k = 0; k < transitions.Count; k++)
            {
                var t = transitions[k];
                if (t.ToIndex < 0) continue;
                if (pass == 0 ? t.From != AnimatorController.AnyState : t.FromIndex != current) continue;
                if (pass == 0 && t.ToIndex == current && !t.HasTrigger) continue;
                if (t.ExitTime is { } exit && CurrentStateNormalizedTime < exit) continue;
                if (!Holds(t)) continue;
                for (var i = 0; i < t.Conditions.Length; i++)
                    if (t.Conditions[i].Mode == AnimatorConditionMode.Trigger) values[t.ParameterIndices[i]] = 0f;
                if (t.Duration > 0f)
                {
                    previous = current;
                    previousTime = currentTime;
                    fadeElapsed = 0f;
                    fadeDuration = t.Duration;
                }
                current = t.ToIndex;
                currentTime = 0f;
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        for (var i = 0; i < t.Conditions.Length; i++)
        {
            var p = t.ParameterIndices[i];
            if (p < 0) return false;
            var v = values[p];
            var c = t.Conditions[i];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.Trigger or AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                AnimatorConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private TransformPose PoseOf(int state, float time)
    {
        var motion = controller!.States[state].Motion;
        return motion is null ? TransformPose.Identity : motion.Sample(motion.WrapTime(time, motion.WrapMode));
    }

    private void Enter(int state, float time)
    {
        current = state;
        currentTime = time;
        previous = -1;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var index = Find(name, type);
        if (index >= 0) values[index] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var index = Find(name, type);
        return index >= 0 ? values[index] : 0f;
    }

    /// <summary>The parameter's number; a missing or mistyped name warns once per name and is ignored.</summary>
    private int Find(string name, AnimatorParameterType type)
    {
        var index = controller?.IndexOfParameter(name) ?? -1;
        if (index >= 0 && controller!.TypeOf(index) == type) return index;
        reportedUnknown ??= new HashSet<string>(StringComparer.Ordinal);
        if (reportedUnknown.Add(name ?? ""))
        {
            var why = controller is null ? "has no controller" : index < 0 ? "has no such parameter" : $"has it as a {controller.TypeOf(index)}, not a {type}";
            Log.Warning($"Animator on '{Name}': parameter '{name}' ignored; the animator {why}.");
        }
        return -1;
    }

    private void TakeRest()
    {
        if (restTaken) return;
        rest = RestPose.Capture(Target);
        restTaken = true;
    }
}
