using System.Numerics;
using Knobworks.Engine;

namespace VantorSdk;

/// <summary>Opens the link of its text that was clicked, through the platform's URL allow-list.</summary>
public sealed class OpenHyperlinks : Behaviour, IUIClickHandler
{
    private UIText? text;

    protected override void Awake()
    {
        text = GetComponent<UIText>();
        if (text is null) Log.Error($"OpenHyperlinks on '{Name}' needs a text with links on the same object; clicks open nothing.");
    }

    /// <summary>Opens the link under the click, if any; a click on plain text does nothing.</summary>
    public void OnUIClick(Vector2 screenPoint)
    {
        if (text?.GetLinkAt(screenPoint) is { } link) Application.OpenURL(link);
    }
}
