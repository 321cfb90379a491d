using System.Collections;
using Knobworks.Engine;

namespace Knobworks.Game.CrossPromo;

/// <summary>Decides what the promo window shows and when: the next entry of the rotation, waiting for the catalogue when it has not come yet.</summary>
public sealed class VideoWindowMediator : Behaviour
{
    public VideoWindowView? videoWindowView;
    public ConfigController? configController;

    /// <summary>A hide was asked for after the last show; it keeps a show that waits for the catalogue from popping up.</summary>
    private static bool shoulBeHidden;

    internal static bool ShoulBeHidden => shoulBeHidden;

    internal static void ResetRun() => shoulBeHidden = false;

    /// <summary>Shows the next promo now, or as soon as the catalogue arrives.</summary>
    public void ShowVideo()
    {
        shoulBeHidden = false;
        if (videoWindowView is null || configController is null)
        {
            Log.Error($"Video window mediator '{Name}' is missing its view or its catalogue; nothing is shown.");
            return;
        }
        var d = configController.GetRandomData;
        if (d is not null)
        {
            videoWindowView.Show(d);
            return;
        }
        StartCoroutine(ShowWhenLoaded());
    }

    /// <summary>Takes the window down, and keeps a waiting show from bringing it up.</summary>
    public void HideVideo()
    {
        shoulBeHidden = true;
        videoWindowView?.Hide();
    }

    private IEnumerator ShowWhenLoaded()
    {
        yield return new WaitWhile(() => configController!.GetRandomData is null);
        if (shoulBeHidden) yield break;
        if (configController!.GetRandomData is { } d) videoWindowView!.Show(d);
    }
}
