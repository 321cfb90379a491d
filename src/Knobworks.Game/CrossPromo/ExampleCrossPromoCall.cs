using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;

namespace Knobworks.Game.CrossPromo;

/// <summary>Shows the promo window when its scene starts and hides it as soon as a level starts.</summary>
public sealed class ExampleCrossPromoCall : Behaviour
{
    public VideoWindowMediator? videoMediator;

    protected override void Start()
    {
        videoMediator = Objects.FindFirst<VideoWindowMediator>();
        if (videoMediator is null)
        {
            Log.Warning($"'{Name}' found no video window mediator in the scene; no promo is shown.");
            return;
        }
        videoMediator.ShowVideo();
        this.Subscribe(EventNames.OnLevelStart, (_, _) => videoMediator.HideVideo());
    }
}
