using System.Globalization;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Level;

namespace Knobworks.Game.Presentation.Helpers;

/// <summary>
/// A hint pointing at one control: shown on every level with that control until the first time its target is met,
/// and never again, across runs.
/// </summary>
public sealed class MechanicTutorialController : Behaviour
{
    /// <summary>The persisted key is this followed by the tutorial's id.</summary>
    public const string KeyPrefix = "MTUT_";

    public BaseInteractableObject? interactable;
    public int tutorialID;

    private PrefsInt? passed;
    private IValueTrigger? trigger;

    /// <summary>Whether the hint has been passed, as stored.</summary>
    public bool IsPassed => passed?.Value == 1;

    public static string KeyFor(int id) => KeyPrefix + id.ToString(CultureInfo.InvariantCulture);

    protected override void Start()
    {
        passed = new PrefsInt(KeyFor(tutorialID));
        if (passed.Value == 1)
        {
            GameObject.SetActive(false);
            return;
        }
        if (interactable is not { IsAlive: true } control)
        {
            Log.Error($"MechanicTutorialController on '{Name}' has no control to point at; the hint stays shown.");
            return;
        }
        trigger = control.GetComponent<BaseValueTrigger>() ?? WinChainGenerator.Instance?.Generate(control);
        if (trigger is null)
        {
            Log.Error($"MechanicTutorialController on '{Name}': '{control.Name}' ({control.GetType().Name}) can carry no target, so the hint cannot be passed and stays shown.");
            return;
        }
        trigger.OnTrigger += Pass;
    }

    public void Pass(ValueTriggerData data)
    {
        if (!data.IsTrigged || passed is null) return;
        passed.Value = 1;
        PlayerPrefs.Save();
        GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (trigger is EngineObject { IsAlive: true }) trigger.OnTrigger -= Pass;
    }
}
