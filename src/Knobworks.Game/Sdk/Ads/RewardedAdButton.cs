using Knobworks.Engine;

namespace VantorSdk.Ads;

/// <summary>Keeps a button that trades a rewarded ad for something usable only while a rewarded ad can be shown.</summary>
public sealed class RewardedAdButton : Behaviour
{
    private UIButton? button;

    protected override void Awake() => button = GetComponent<UIButton>();

    protected override void LateUpdate()
    {
        if (button is null) return;
        var available = AdController.IsRewardedAvailable;
        if (button.Interactable != available) button.Interactable = available;
    }
}
