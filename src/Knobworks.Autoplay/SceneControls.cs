using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Triggers;

namespace Knobworks.Autoplay;

/// <summary>Finds the controls of the loaded scenes a finger may work, and the control each target watches.</summary>
public static class SceneControls
{
    /// <summary>The controls the win-chain generator may choose: every control not marked <see cref="GeneratorIgnore"/>.</summary>
    public static List<BaseInteractableObject> Candidates()
    {
        var result = new List<BaseInteractableObject>();
        foreach (var c in Objects.FindAll<BaseInteractableObject>())
            if (c.GetComponent<GeneratorIgnore>() is null) result.Add(c);
        return result;
    }

    /// <summary>The control the trigger watches: the one on its own object, also before the trigger's first frame.</summary>
    public static BaseInteractableObject? ControlOf(IValueTrigger trigger) => trigger switch
    {
        BaseValueTrigger { IsAlive: true, BaseInteractable: { IsAlive: true } watched } => watched,
        BaseValueTrigger { IsAlive: true } t => t.GetComponent<BaseInteractableObject>(),
        _ => null,
    };
}
