using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Range;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.Singletons;

namespace Knobworks.Game.Level;

/// <summary>
/// Decides, when its level scene is created, which controls carry the puzzle and gives each chosen one a fresh
/// random target, so a level has a new solution on every load.
/// </summary>
public sealed class WinChainGenerator : Singleton<WinChainGenerator>
{
    /// <summary>The smallest chain drawn for a scene with at least this many candidates.</summary>
    public const int MIN_LENGHT = 3;

    /// <summary>Half the width of a target window.</summary>
    public const float VALUE_GAP = 0.3f;

    /// <summary>How many times a window that already holds the control's starting value is drawn again.</summary>
    public const int MaxRedraws = 8;

    /// <summary>The first level shows every control's target, so the player meets each kind at once.</summary>
    public const string AllChosenScene = "Household01";

    /// <summary>The triggers of the level whose generator ran last, in pick order; null until one has run.</summary>
    public static List<IValueTrigger>? WinChain { get; set; }

    protected override void Awake() => GenerateChain();

    private void GenerateChain()
    {
        var candidates = Candidates();
        var n = candidates.Count;

        var length = n;
        if (n >= MIN_LENGHT) length = GameRandom.Range(MIN_LENGHT, n);
        // The draw above still happens here, so a seeded run draws the same sequence whatever the scene.
        if (SceneManager.GetActiveScene().Name == AllChosenScene) length = n;

        var chain = new List<IValueTrigger>(length);
        var chosen = new bool[n];
        for (var pick = 0; pick < length; pick++)
        {
            int index;
            do index = GameRandom.Range(0, n);
            while (chosen[index]);
            chosen[index] = true;
            if (Generate(candidates[index]) is { } trigger) chain.Add(trigger);
        }
        WinChain = chain;
    }

    /// <summary>The scene's controls without <see cref="GeneratorIgnore"/>, in creation order, their scene triggers removed.</summary>
    private static List<BaseInteractableObject> Candidates()
    {
        var all = Objects.FindAll<BaseInteractableObject>();
        var candidates = new List<BaseInteractableObject>(all.Length);
        foreach (var control in all)
        {
            if (control.GetComponent<GeneratorIgnore>() is not null) continue;
            candidates.Add(control);
            // At once, before the scene's first frame: a scene trigger must never evaluate or report.
            if (control.GetComponent<BaseValueTrigger>() is { } sceneTrigger) DestroyImmediate(sceneTrigger);
        }
        return candidates;
    }

    /// <summary>Puts a new trigger with a random target on <paramref name="target"/>'s object; null for a kind without targets.</summary>
    public IValueTrigger? Generate(BaseInteractableObject? target)
    {
        if (target is not { IsAlive: true }) return null;
        switch (target)
        {
            case BaseInteractableToogle:
            {
                var trigger = target.GameObject.AddComponent<ValueTriggerToogle>();
                trigger.TriggerValue = ValueTriggerToogle.Toogle.Enabled;
                return trigger;
            }
            case BaseInteractableRange:
            {
                var trigger = target.GameObject.AddComponent<ValueTriggerRange>();
                // A target met before the player touches anything is no puzzle: draw again (a bounded number of times).
                var start = target.Value;
                var window = RangeWindow(GameRandom.Range(0f, 1f));
                for (var i = 0; i < MaxRedraws && Inside(window, start); i++) window = RangeWindow(GameRandom.Range(0f, 1f));
                trigger.TriggerRange = window;
                return trigger;
            }
            case JoystickController:
            {
                var trigger = target.GameObject.AddComponent<ValueTriggerJoystick>();
                var start = ((JoystickController)target).BaseValue;
                var x = JoystickWindow(GameRandom.Range(-1f, 1f));
                var y = JoystickWindow(GameRandom.Range(-1f, 1f));
                for (var i = 0; i < MaxRedraws && Inside(x, start.X) && Inside(y, start.Y); i++)
                {
                    x = JoystickWindow(GameRandom.Range(-1f, 1f));
                    y = JoystickWindow(GameRandom.Range(-1f, 1f));
                }
                trigger.TriggerRangeX = x;
                trigger.TriggerRangeY = y;
                return trigger;
            }
            default:
                return null;
        }
    }

    private static bool Inside(Vector2 window, float value) => window.X <= value && value <= window.Y;

    /// <summary>A window 0.6 wide around <paramref name="r"/>, shifted inward to stay inside [0, 1].</summary>
    internal static Vector2 RangeWindow(float r)
    {
        var over = r + VALUE_GAP > 1f ? r + VALUE_GAP - 1f : 0f;
        var under = r - VALUE_GAP < 0f ? VALUE_GAP - r : 0f;
        var lower = Math.Clamp(r - over - VALUE_GAP, 0f, 1f);
        var upper = Math.Clamp(r + under + VALUE_GAP, 0f, 1f);
        return new Vector2(lower, upper);
    }

    /// <summary>
    /// A window 0.6 wide around <paramref name="r"/> for one stick axis. Near an end it narrows towards that end
    /// instead of shifting, and reaches past it: the axis stops at exactly ±1, so pushing to the stop satisfies it.
    /// </summary>
    internal static Vector2 JoystickWindow(float r)
    {
        var a = r + VALUE_GAP > 1f ? 1f - (r + VALUE_GAP) : 0f;
        var b = r - VALUE_GAP < -1f ? 1f - MathF.Abs(r - VALUE_GAP) : 0f;
        return new Vector2(r - a - VALUE_GAP, r + b + VALUE_GAP);
    }
}
