using System.Numerics;
using Knobworks.Engine;

namespace VantorSdk.Ads;

/// <summary>Lifts a bottom-anchored UI element above the banner band while a banner shows.</summary>
public sealed class KeepClearOfBanner : Behaviour
{
    private RectTransform? rect;
    private Vector2 rest;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        if (rect is not null) rest = rect.AnchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (rect is null) return;
        var inset = AdsManager.Existing?.BannerInset ?? 0;
        var target = rest + new Vector2(0, inset);
        if (rect.AnchoredPosition != target) rect.AnchoredPosition = target;
    }
}
