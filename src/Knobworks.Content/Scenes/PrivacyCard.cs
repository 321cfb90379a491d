/*
 * Builds the menu's privacy button with its hidden card and runs that card. Build creates the
 * widgets and hands them to a PrivacyView through its properties; the view's Awake reads those
 * once to attach the click handlers, so they must be filled before it runs. From then on a click
 * changes a preference or a field, and Refresh rewrites the texts from PlayerPrefs, the running
 * settings and the chosen service's journal. A tab's position in the list is also its index into
 * Services.
 */
using System.Numerics;
using System.Text;
using Knobworks.Engine;
using Knobworks.Platform.Analytics;
using VantorSdk.Ads;
using VantorSdk.Core;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>
/// "Data & privacy" on the menu: the consent answer, the player id and the last lines each analytics service
/// recorded on this computer, with buttons to change the answer (from the next start) and reset the id.
/// Nothing of it is sent anywhere.
/// </summary>
public static class PrivacyCard
{
    /// <summary>
    /// Upper limit for the journal's tail. The card's heading prints the count really returned, so
    /// a short journal shows a smaller number.
    /// </summary>
    public const int LinesShown = 20;
    /// <summary>
    /// Each name serves as tab caption and as the journal name opened in Refresh, so renaming one
    /// changes which journal is read.
    /// </summary>
    public static readonly string[] Services = ["events", "attribution", "metrics"];

    private static readonly Color Ink = Color.Hex("#2B2A33");
    private static readonly Color Accent = Color.Hex("#E4572E");

    /// <summary>Adds the menu's button and the (hidden) card to <paramref name="root"/>.</summary>
    public static PrivacyView Build(SceneBuilder scene, Transform root)
    {
        var open = Box(scene, root, "Privacy Button", new Color(1, 1, 1, 0.85f), 40);
        // Top centre, between the sound and settings buttons: the bottom belongs to the setting's gauge and the banner.
        open.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(420, 96), new Vector2(0, -64));
        Label(scene, open.Transform, "Label", "Data & privacy", 40, Ink, bold: true).RectTransform.Stretch();

        var shade = Box(scene, root, "Privacy Card", Ink.WithAlpha(0.6f), 0);
        shade.RectTransform.Stretch();
        var card = Box(scene, shade.Transform, "Card", Color.White, 48);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000, 1700), new Vector2(0, 50));
        // The view sits on the button, which is always active, so it is wired before the card first opens.
        var view = open.GameObject.AddComponent<PrivacyView>();
        view.OpenButton = open.GameObject.AddComponent<UIButton>();
        // The shade is the card's parent, so switching this one object shows or hides both.
        view.Card = shade.GameObject;

        Label(scene, card.Transform, "Title", "Data & privacy", 64, Ink, bold: true)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 100), new Vector2(0, -40));
        view.Summary = Label(scene, card.Transform, "Summary", "", 34, Ink);
        view.Summary.Alignment = TextAnchor.UpperLeft;
        view.Summary.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 170), new Vector2(0, -150));

        for (var i = 0; i < Services.Length; i++)
        {
            var tab = Box(scene, card.Transform, "Tab " + Services[i], Ink.WithAlpha(0.08f), 30);
            // Centred on index 1: the three tabs land at -305, 0 and 305, with 15 units between
            // them. A fourth would land at 610, beyond the edge of the 1000-wide card.
            tab.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(290, 76), new Vector2((i - 1) * 305, -330));
            Label(scene, tab.Transform, "Label", Services[i], 34, Ink, bold: true).RectTransform.Stretch();
            // The order of adding matters: Awake turns the list position into the service index.
            view.Tabs.Add(tab.GameObject.AddComponent<UIButton>());
        }
        view.Journal = Label(scene, card.Transform, "Journal", "", 22, Ink.WithAlpha(0.85f));
        view.Journal.Alignment = TextAnchor.UpperLeft;
        // One journal entry stays one row; Refresh shortens long entries instead.
        view.Journal.Wrap = false;
        view.Journal.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(920, 820), new Vector2(0, -430));

        view.AcceptButton = CardButton(scene, card.Transform, "Accept Next Start", "Accept from next start", new Vector2(-235, 200), Ink.WithAlpha(0.1f), Ink);
        view.DeclineButton = CardButton(scene, card.Transform, "Decline Next Start", "Decline from next start", new Vector2(235, 200), Ink.WithAlpha(0.1f), Ink);
        view.ResetIdButton = CardButton(scene, card.Transform, "Reset Player Id", "Reset player id", new Vector2(-235, 60), Ink.WithAlpha(0.1f), Ink);
        view.SampleAdButton = CardButton(scene, card.Transform, "Sample Ad", "Show a sample ad", new Vector2(0, 330), Ink.WithAlpha(0.1f), Ink);
        view.CloseButton = CardButton(scene, card.Transform, "Close", "Close", new Vector2(235, 60), Accent, Color.White);
        shade.GameObject.SetActive(false);
        return view;
    }

    /// <summary>
    /// The offset is measured from the card's bottom centre. Buttons 440 wide at -235 and 235 leave
    /// 30 units between them.
    /// </summary>
    private static UIButton CardButton(SceneBuilder scene, Transform parent, string name, string label, Vector2 offset, Color face, Color ink)
    {
        var box = Box(scene, parent, name, face, 40);
        box.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(440, 110), offset);
        Label(scene, box.Transform, "Label", label, 36, ink, bold: true).RectTransform.Stretch();
        return box.GameObject.AddComponent<UIButton>();
    }
}

/// <summary>The card's live part: fills the texts when opened, stores the player's changes, holds Esc while open.</summary>
public sealed class PrivacyView : Behaviour
{
    public UIButton? OpenButton { get; set; }
    public GameObject? Card { get; set; }
    public UIText? Summary { get; set; }
    public UIText? Journal { get; set; }
    public List<UIButton> Tabs { get; } = [];
    public UIButton? AcceptButton { get; set; }
    public UIButton? DeclineButton { get; set; }
    public UIButton? ResetIdButton { get; set; }
    public UIButton? CloseButton { get; set; }
    public UIButton? SampleAdButton { get; set; }

    /// <summary>
    /// Index into both Services and Tabs. Close leaves it alone, so the card reopens on the tab
    /// last chosen.
    /// </summary>
    private int service;
    /// <summary>
    /// Replaces the summary's last line after an action. It outlives a tab change and is cleared by
    /// Open.
    /// </summary>
    private string note = "";
    /// <summary>
    /// Held from Open to Close; null means that the card does not hold Esc.
    /// </summary>
    private IDisposable? backCapture;

    /// <summary>
    /// A missing or destroyed card counts as closed, and is ruled out before its active state is
    /// read.
    /// </summary>
    public bool IsOpen => Card is { IsAlive: true } card && card.ActiveSelf;

    protected override void Awake()
    {
        OpenButton?.onClick.AddListener(Open);
        CloseButton?.onClick.AddListener(Close);
        AcceptButton?.onClick.AddListener(() => StoreConsent(1));
        DeclineButton?.onClick.AddListener(() => StoreConsent(0));
        ResetIdButton?.onClick.AddListener(ResetId);
        SampleAdButton?.onClick.AddListener(ShowSampleAd);
        for (var i = 0; i < Tabs.Count; i++)
        {
            // The handler needs its own copy: a for loop has a single i, so every tab would
            // otherwise select index 3 after the loop.
            var index = i;
            Tabs[i].onClick.AddListener(() =>
            {
                service = index;
                Refresh();
            });
        }
    }

    /// <summary>
    /// Calling this while the card is open clears the note and refreshes, but keeps the capture
    /// already held, so no second one is left without an owner.
    /// </summary>
    public void Open()
    {
        note = "";
        Card?.SetActive(true);
        // Esc closes the card and does not reach the menu's quit question.
        backCapture ??= AppWindow.CaptureBack(Close);
        Refresh();
    }

    /// <summary>
    /// Reached from the Close button and from Esc. Clearing the field lets the next Open take a new
    /// capture.
    /// </summary>
    public void Close()
    {
        backCapture?.Dispose();
        backCapture = null;
        Card?.SetActive(false);
    }

    /// <summary>
    /// Covers a scene change with the card still open, when Close has not released Esc.
    /// </summary>
    protected override void OnDestroy() => backCapture?.Dispose();

    /// <summary>
    /// Writes only the stored answer. Declining during an accepted run therefore shows "declined
    /// (this run: accepted)".
    /// </summary>
    private void StoreConsent(int value)
    {
        PlayerPrefs.SetInt(VantorSdkCore.ConsentKey, value);
        note = value == 1 ? "Consent will be given from the next start." : "Consent will be refused from the next start.";
        Refresh();
    }

    /// <summary>
    /// The key is deleted, not replaced, so Refresh reads the empty default and shows "none".
    /// </summary>
    private void ResetId()
    {
        PlayerPrefs.DeleteKey(VantorSdkCore.UserIdKey);
        note = "A new player id will be made at the next start.";
        Refresh();
    }

    // Shows what an interstitial looks like and what it records, through the same ad service the game uses.
    private void ShowSampleAd()
    {
        if (AdsManager.Existing is not { isInitialized: true } ads || !ads.IsInterstitialReady)
        {
            note = "No ad is loaded yet; try again in a moment.";
            Refresh();
            return;
        }
        // The note is set in the callback, so the card keeps its old text until the ad service
        // reports the outcome.
        ads.ShowInterstitial("privacy_card", shown =>
        {
            note = shown ? "The sample ad was shown and closed." : "The sample ad could not be shown.";
            Refresh();
        });
    }

    /// <summary>Rebuilds the texts from the store and the journals.</summary>
    public void Refresh()
    {
        // -1 marks a missing answer. Any value other than 1, 0 or -1 reads as a refusal: 7 gives
        // "declined (stored 7)".
        var stored = PlayerPrefs.GetInt(VantorSdkCore.ConsentKey, -1);
        var answer = stored switch { 1 => "accepted", 0 => "declined", -1 => "not answered yet", _ => $"declined (stored {stored})" };
        // Comes from the running settings, not the store, so it can differ from the answer above.
        var thisRun = VantorSdkCore.Settings?.isConsent is { } c ? (c ? "accepted" : "declined") : "not yet asked";
        var id = PlayerPrefs.GetString(VantorSdkCore.UserIdKey, "");
        if (Summary is not null)
        {
            Summary.Text = $"Consent: {answer} (this run: {thisRun})\nPlayer id: {(id.Length == 0 ? "none" : id)}\n"
                + (note.Length > 0 ? note : "Recorded on this computer only; nothing is sent anywhere.");
        }
        for (var i = 0; i < Tabs.Count; i++)
            if (Tabs[i].TargetGraphic is { } g) g.Color = i == service ? Color.Hex("#F2C14E") : Color.Hex("#2B2A33").WithAlpha(0.08f);
        if (Journal is null) return;
        var name = PrivacyCard.Services[Math.Clamp(service, 0, PrivacyCard.Services.Length - 1)];
        // Read again on each refresh; nothing polls, so entries written while the card is open
        // appear at the next click that refreshes.
        var lines = new JsonLinesJournal(name).Tail(PrivacyCard.LinesShown);
        var text = new StringBuilder();
        text.Append(name).Append(".jsonl, last ").Append(lines.Count).Append(" lines:\n");
        // Entries of up to 84 characters stay whole; one of 85 becomes its first 81 plus three
        // dots, again 84.
        foreach (var line in lines) text.Append(line.Length > 84 ? line[..81] + "..." : line).Append('\n');
        if (lines.Count == 0) text.Append("(nothing recorded yet)");
        Journal.Text = text.ToString();
    }
}
