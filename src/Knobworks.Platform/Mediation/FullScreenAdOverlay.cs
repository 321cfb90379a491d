using System.Globalization;
using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Platform.Mediation;

/// <summary>
/// A full-screen ad: a card over everything with a countdown ("Close in 5"), then a close button; a rewarded
/// ad counts down, says the reward is earned, then offers the close button. It takes every touch, holds Esc,
/// turns the game's sound down while it shows, and runs on the unscaled clock only.
/// </summary>
public sealed class FullScreenAdOverlay : Behaviour
{
    /// <summary>Above the game and the banner, below the consent dialog.</summary>
    public const int SortingOrder = 900;

    /// <summary>The game's volume while an ad shows, as a share of what it was.</summary>
    public const float DuckedVolume = 0.15f;

    private static readonly string[] Products = ["Sprocket Rally", "Moss & Mortar", "Tidy Tiles", "Pocket Orchard"];
    private static readonly Color[] Panels = [Color.Hex("#3D7DD8"), Color.Hex("#3FA46A"), Color.Hex("#8A5CC7"), Color.Hex("#E39B2D")];

    private Action? onReward;
    private Action? onClosed;
    private double closesAt;
    private bool rewardedAd;
    private bool rewardGiven;
    private float volumeBefore;
    private IDisposable? backCapture;
    private int shownSecond = -1;

    public AdInfo Info { get; private set; } = null!;
    public UIText? Countdown { get; private set; }
    public UIButton? CloseButton { get; private set; }
    public bool CanClose => CloseButton is { IsAlive: true } b && b.GameObject.ActiveSelf;

    internal static FullScreenAdOverlay Create(AdInfo info, bool rewarded, double countdown, Action onReward, Action onClosed)
    {
        var canvas = OverlayUI.TopCanvas(rewarded ? "Rewarded Ad" : "Interstitial Ad", SortingOrder);
        var overlay = canvas.GameObject.AddComponent<FullScreenAdOverlay>();
        overlay.Build(info, rewarded, countdown, onReward, onClosed);
        return overlay;
    }

    private void Build(AdInfo info, bool rewarded, double countdown, Action reward, Action closed)
    {
        Info = info;
        rewardedAd = rewarded;
        onReward = reward;
        onClosed = closed;
        closesAt = Time.UnscaledTimeAsDouble + countdown;

        var pick = (int)((uint)HashCode.Combine(info.AdUnitIdentifier, info.Revenue) % (uint)Products.Length);
        var shade = OverlayUI.Shade(Transform, Color.Hex("#15141A"));
        OverlayUI.Label("Header", shade.Transform, rewarded ? "Rewarded ad" : "Advertisement", 44, Color.White.WithAlpha(0.7f))
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(900, 80), new Vector2(0, -60));
        var panel = OverlayUI.Box("Creative", shade.Transform, Panels[pick], 64);
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 1200), new Vector2(0, 40));
        OverlayUI.Label("Product", panel.Transform, Products[pick], 96, Color.White, bold: true)
            .RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(840, 140), new Vector2(0, 160));
        OverlayUI.Label("Pitch", panel.Transform, "A made-up game from the simulated ad network.\nNothing here leaves your computer.", 42, Color.White.WithAlpha(0.85f))
            .RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(800, 200), new Vector2(0, -20));

        Countdown = OverlayUI.Label("Countdown", shade.Transform, "", 52, Color.White, bold: true);
        Countdown.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(900, 90), new Vector2(0, 130));
        CloseButton = OverlayUI.Button("Close Button", shade.Transform, "Close", Color.White, OverlayUI.Ink,
            new Vector2(1f, 1f), new Vector2(260, 110), new Vector2(-50, -50));
        CloseButton.onClick.AddListener(Close);
        CloseButton.GameObject.SetActive(false);
        Tick();

        volumeBefore = Audio.MasterVolume;
        Audio.MasterVolume = volumeBefore * DuckedVolume;
        // Esc closes the ad once it may be closed, and never reaches the game under it.
        backCapture = AppWindow.CaptureBack(() => { if (CanClose) Close(); });
    }

    protected override void Update() => Tick();

    private void Tick()
    {
        var left = closesAt - Time.UnscaledTimeAsDouble;
        if (left > 0)
        {
            var seconds = (int)Math.Ceiling(left);
            if (seconds == shownSecond || Countdown is null) return;
            shownSecond = seconds;
            var text = seconds.ToString(CultureInfo.InvariantCulture);
            Countdown.Text = rewardedAd ? "Reward in " + text : "Close in " + text;
            return;
        }
        if (CloseButton is not { IsAlive: true } close || close.GameObject.ActiveSelf) return;
        if (rewardedAd && !rewardGiven)
        {
            rewardGiven = true;
            if (Countdown is not null) Countdown.Text = "Reward earned!";
            onReward?.Invoke();
        }
        else if (Countdown is not null)
        {
            Countdown.Text = "";
        }
        close.GameObject.SetActive(true);
    }

    /// <summary>Closes the ad (the close button or Esc, once the countdown is over).</summary>
    public void Close()
    {
        var closed = onClosed;
        if (closed is null) return;
        onClosed = null;
        Restore();
        Destroy(GameObject);
        closed();
    }

    protected override void OnDestroy() => Restore();

    private void Restore()
    {
        if (backCapture is null) return;
        backCapture.Dispose();
        backCapture = null;
        Audio.MasterVolume = volumeBefore;
    }
}
