using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;

namespace Knobworks.Game.Level;

/// <summary>
/// Follows the level's win chain: publishes the share of targets that hold after every report, and wins the
/// level, switching the controls off, the moment all of them hold.
/// </summary>
public sealed partial class LevelController : Behaviour
{
    private List<IInteractableObject> iObjects = [];
    private ProgressData? data;
    private OnValueTrigger? triggerHandler;

    /// <summary>The level's progress record; null before the first frame.</summary>
    public ProgressData? Data => data;

    /// <summary>The controls this controller switches on at start and off at the win.</summary>
    public IReadOnlyList<IInteractableObject> Controls => iObjects;

    protected override void Start()
    {
        data = new ProgressData();
        iObjects = SwitchedControls();

        triggerHandler ??= HandleTrigger;
        var chain = WinChainGenerator.WinChain;
        if (chain is null) Log.Warning($"LevelController on '{Name}' found no win chain; is there a WinChainGenerator in '{GameObject.Scene.Name}'? The level cannot be won.");
        else
        {
            var stale = 0;
            foreach (var trigger in chain)
            {
                // A chain left over from an earlier scene refers to destroyed triggers that never report again.
                if (trigger is EngineObject { IsAlive: false })
                {
                    stale++;
                    continue;
                }
                data.UpdateTrigger(trigger.ID, trigger.IsTrigged);
                trigger.OnTrigger += triggerHandler;
            }
            if (stale > 0) Log.Warning($"LevelController on '{Name}': {stale} trigger(s) of the win chain belong to an unloaded scene and are left out; is there a WinChainGenerator in '{GameObject.Scene.Name}'?");
        }

        ToogleInteractable(true);
        this.OnEvent(EventNames.OnProgressUpdated, data);
        this.OnEvent(EventNames.OnPowerButtonOn);
    }

    /// <summary>The scene's controls that carry neither marker, in creation order.</summary>
    private static List<IInteractableObject> SwitchedControls()
    {
        var all = Objects.FindAll<IInteractableObject>();
        var result = new List<IInteractableObject>(all.Length);
        foreach (var control in all)
        {
            var go = ((Component)control).GameObject;
            if (go.GetComponent<GeneratorIgnore>() is null && go.GetComponent<IndirectControll>() is null) result.Add(control);
        }
        return result;
    }

    public void ToogleInteractable(bool value)
    {
        foreach (var control in iObjects)
        {
            // A control destroyed during the level (a device that removes its parts) has nothing left to switch.
            if (control is EngineObject { IsAlive: false }) continue;
            control.IsInteractable = value;
        }
    }

    public void HandleTrigger(ValueTriggerData record)
    {
        if (data is null) return;
        data.UpdateTrigger(record.ID, record.IsTrigged);
        this.OnEvent(EventNames.OnProgressUpdated, data);
        if (data.Progress == 1f) HandleWinProcess();
    }

    /// <summary>True once every target held: the level is won, whether or not the player has gone on yet.</summary>
    public bool IsWon { get; private set; }

    public void HandleWinProcess()
    {
        IsWon = true;
        ToogleInteractable(false);
        this.OnEvent(EventNames.OnWin);
    }
}
