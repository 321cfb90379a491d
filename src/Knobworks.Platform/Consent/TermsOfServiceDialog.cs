using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Platform.Consent;

/// <summary>
/// The consent dialog: a modal on a top canvas with a title, a short body linking the privacy policy and
/// the terms of service, and Accept / Decline. It survives scene loads, takes every touch while it is up,
/// and reports exactly one answer: Esc or closing the window count as Decline.
/// </summary>
public sealed class TermsOfServiceDialog
{
    /// <summary>Canvases of the game sit below this; ads below the dialog too.</summary>
    public const int SortingOrder = 1000;

    private ConsentModal? modal;

    public string Title { get; set; } = "Your data, your choice";

    /// <summary>The privacy-policy page; none set means the body names it without a link.</summary>
    public string? PrivacyPolicyLink { get; set; }

    public string? TermsOfServiceLink { get; set; }

    /// <summary>Lets the game attach its own link opener to the body text when the dialog is built.</summary>
    public Action<UIText>? PrepareBody { get; set; }

    /// <summary>True while the dialog is on screen.</summary>
    public bool IsShowing => modal is { IsAlive: true };

    /// <summary>The body text as shown, links marked up.</summary>
    public string BodyMarkup() =>
        "Knobworks records which levels you finish and shows ads to stay free. "
        + "Accept to let our analytics and ad partners use this data, including for personalised ads; "
        + "Decline and they may use it only in the limited way the law requires. "
        + "Read the " + Link(PrivacyPolicyLink, "privacy policy") + " and the " + Link(TermsOfServiceLink, "terms of service") + ". "
        + "You can change your answer later under Data & privacy.";

    /// <summary>Shows the dialog; <paramref name="onClosed"/> receives the answer once (true: accepted).</summary>
    public void Show(Action<bool> onClosed)
    {
        if (IsShowing)
        {
            Log.Warning("[Vantor] The consent dialog is already showing; the second request is ignored.");
            return;
        }
        var canvas = OverlayUI.TopCanvas("Consent Dialog", SortingOrder);
        modal = canvas.GameObject.AddComponent<ConsentModal>();
        modal.Build(this, onClosed);
    }

    private static string Link(string? url, string label)
    {
        if (string.IsNullOrWhiteSpace(url)) return label;
        // The address goes inside the markup's quotes: anything that could end the tag is refused.
        if (url.IndexOfAny(['"', '<', '>']) >= 0)
        {
            Log.Warning($"[Vantor] Consent dialog: the link '{url}' cannot be shown as a link; showing '{label}' as plain text.");
            return label;
        }
        return $"<link=\"{url}\">{label}</link>";
    }

    /// <summary>Buttons of the dialog, found by tests and the pointer alike.</summary>
    public UIButton? AcceptButton => modal?.Accept;

    public UIButton? DeclineButton => modal?.Decline;

    public UIText? Body => modal?.BodyText;
}

/// <summary>The dialog's live object: builds the card, holds Esc while it is up, answers once, then goes.</summary>
internal sealed class ConsentModal : Behaviour
{
    private static readonly Color Accent = Color.Hex("#E4572E");

    private Action<bool>? onClosed;
    private IDisposable? backCapture;

    public UIButton? Accept { get; private set; }
    public UIButton? Decline { get; private set; }
    public UIText? BodyText { get; private set; }

    public void Build(TermsOfServiceDialog dialog, Action<bool> closed)
    {
        onClosed = closed;
        var root = Transform;
        var shade = OverlayUI.Shade(root, OverlayUI.Ink.WithAlpha(0.6f));
        var card = OverlayUI.Box("Consent Card", shade.Transform, Color.White, 56);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 980));
        OverlayUI.Label("Title", card.Transform, dialog.Title, 66, OverlayUI.Ink, bold: true)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820, 110), new Vector2(0, -80));

        var body = OverlayUI.Label("Body", card.Transform, dialog.BodyMarkup(), 40, OverlayUI.Ink.WithAlpha(0.85f));
        body.Alignment = TextAnchor.UpperLeft;
        body.LineSpacing = 1.15f;
        body.RaycastTarget = true;
        body.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(800, 540), new Vector2(0, -210));
        BodyText = body;
        dialog.PrepareBody?.Invoke(body);

        Decline = OverlayUI.Button("Decline Button", card.Transform, "Decline", OverlayUI.Ink.WithAlpha(0.1f), OverlayUI.Ink,
            new Vector2(0.5f, 0f), new Vector2(370, 130), new Vector2(-200, 70));
        Accept = OverlayUI.Button("Accept Button", card.Transform, "Accept", Accent, Color.White,
            new Vector2(0.5f, 0f), new Vector2(370, 130), new Vector2(200, 70));
        Accept.onClick.AddListener(() => Finish(true));
        Decline.onClick.AddListener(() => Finish(false));

        // Esc under the dialog neither goes back nor quits: it declines.
        backCapture = AppWindow.CaptureBack(() => Finish(false));
    }

    // Closing the window while asked: the run ends with the restrictive answer rather than none.
    protected override void OnApplicationQuit() => Finish(false);

    protected override void OnDestroy() => ReleaseBack();

    private void Finish(bool accepted)
    {
        var callback = onClosed;
        if (callback is null) return;
        onClosed = null;
        ReleaseBack();
        Destroy(GameObject);
        try { callback(accepted); }
        catch (Exception e) { Log.Exception(e, "Consent answer handler"); }
    }

    private void ReleaseBack()
    {
        backCapture?.Dispose();
        backCapture = null;
    }
}
