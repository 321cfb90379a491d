using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Presentation.Progress;

namespace Knobworks.Content.Scenes;

/// <summary>
/// Shows a calm face beside the bar from the level's first frame, until the reaction face shows its first icon
/// (which it does only at the player's first step).
/// </summary>
public sealed class StartFace : Behaviour
{
    public ProgressReact? react;
    public GameObject? face;

    protected override void Awake()
    {
        face?.SetActive(true);
        // Subscribed after the reaction face, so it sees the icon that update picked.
        this.Subscribe(EventNames.OnProgressUpdated, (_, _) => Refresh());
    }

    private void Refresh()
    {
        if (react?.CurrentReact is not null) face?.SetActive(false);
    }
}
