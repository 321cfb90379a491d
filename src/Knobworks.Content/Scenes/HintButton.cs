using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Helpers;
using static Knobworks.Content.Scenes.UIKit;

namespace Knobworks.Content.Scenes;

/// <summary>
/// The level screen's round hint button. It gets ready after <see cref="WaitSeconds"/> without progress (no new
/// high of the level's progress share); until then it is dimmed, a ring fills round it towards readiness, and a
/// tap only shakes the button "not yet". A tap when ready shakes one control whose target does not hold yet,
/// preferring those in view, and the wait starts again. The win hides it for good.
/// </summary>
/// <remarks>
/// Progress is the highest share reached in this level: a target lost and found again is no new ground, so a
/// player who keeps wiggling the one control they know still gets the hint for the others.
/// </remarks>
public sealed class HintButton : Behaviour
{
    /// <summary>Seconds without progress before the hint is ready.</summary>
    public const float WaitSeconds = 45f;

    /// <summary>How long and how hard the hinted control shakes: a little longer and stronger than the level's start shake.</summary>
    public const float ShakeSeconds = 1.4f;
    public const float ShakeStrength = 0.25f;

    /// <summary>
    /// The ring fills in this many steps: an unchanged screen is not drawn again, so a ring that grew every frame
    /// would keep an idle level drawing for the whole wait.
    /// </summary>
    public const int RimSteps = 60;

    public static readonly Color Ready = Color.Hex("#E39B1B");
    public static readonly Color Waiting = Color.Hex("#2B2A33").WithAlpha(0.35f);
    public static readonly Color RimWaiting = Color.Hex("#F2C14E").WithAlpha(0.8f);

    public float wait = WaitSeconds;
    public UIButton? button;
    public UIImage? face;
    public UIImage? icon;
    public UIImage? rim;

    private float waited;
    private float best;
    private bool won;
    private bool shownReady;
    private Tween nudge;
    private Tween hint;

    /// <summary>Whether a tap now gives a hint.</summary>
    public bool IsReady => !won && waited >= wait;

    /// <summary>How far the wait has come, 0 to 1.</summary>
    public float Readiness => wait <= 0f ? 1f : Math.Clamp(waited / wait, 0f, 1f);

    /// <summary>The control the last hint shook, or null before the first.</summary>
    public BaseInteractableObject? LastHinted { get; private set; }

    /// <summary>Builds the button at <paramref name="anchor"/> of <paramref name="parent"/>, looking like the level screen's other small round buttons.</summary>
    public static HintButton Build(SceneBuilder scene, Transform parent, Vector2 anchor, Vector2 offset, float size)
    {
        HintArt.EnsureRegistered();
        var body = Box(scene, parent, "Hint Button", new Color(1, 1, 1, 0.9f), size / 2f);
        body.RectTransform.Place(anchor, new Vector2(size, size), offset);
        var hint = body.GameObject.AddComponent<HintButton>();
        hint.face = body;
        hint.button = body.GameObject.AddComponent<UIButton>();
        hint.rim = Picture(scene, body.Transform, "Ready Rim", HintArt.Rim, RimWaiting);
        hint.rim.RectTransform.Stretch(3);
        hint.rim.Type = ImageType.Filled;
        hint.rim.FillMethod = FillMethod.Radial360;
        hint.rim.FillOrigin = 2;
        hint.rim.FillAmount = 0f;
        hint.icon = Picture(scene, body.Transform, "Bulb", HintArt.Bulb, Waiting);
        hint.icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size * 0.6f, size * 0.6f));
        return hint;
    }

    protected override void Awake()
    {
        button?.onClick.AddListener(Press);
        this.Subscribe(EventNames.OnProgressUpdated, HandleProgress);
        this.Subscribe(EventNames.OnWin, HandleWin);
        Show();
    }

    protected override void Update()
    {
        if (won || waited >= wait) return;
        waited += Time.DeltaTime;
        Show();
    }

    public void HandleProgress(Component? sender, object? param)
    {
        if (param is not LevelController.ProgressData data || !(data.Progress > best)) return;
        best = data.Progress;
        Restart();
    }

    public void HandleWin(Component? sender, object? param)
    {
        won = true;
        GameObject.SetActive(false);
    }

    /// <summary>A tap on the button: a hint when ready, a "not yet" shake of the button before, nothing after the win.</summary>
    public void Press()
    {
        if (won) return;
        if (!IsReady)
        {
            NotYet();
            return;
        }
        if (PickControl() is not { } control) return;
        LastHinted = control;
        // A hint given while the last one still shakes ends that one at rest first, so shakes never stack.
        hint.Complete();
        hint = control.Transform.DoShakeScale(ShakeSeconds, ShakeStrength, TutorialShaker.Vibrato, TutorialShaker.Randomness, fadeOut: true);
        Restart();
    }

    private void Restart()
    {
        waited = 0f;
        Show();
    }

    private void NotYet()
    {
        nudge.Complete();
        nudge = Transform.DoShakePosition(0.35f, new Vector3(10f, 0f, 0f), 18, 0f, fadeOut: true);
    }

    /// <summary>A random control of the win chain whose target does not hold, among those in view when there are any.</summary>
    private static BaseInteractableObject? PickControl()
    {
        var open = new List<BaseInteractableObject>();
        foreach (var trigger in WinChainGenerator.WinChain ?? [])
        {
            if (trigger is not BaseValueTrigger { IsAlive: true } t || t.IsTrigged) continue;
            var control = t.BaseInteractable is { IsAlive: true } watched ? watched : t.GetComponent<BaseInteractableObject>();
            if (control is { IsAlive: true }) open.Add(control);
        }
        if (open.Count == 0) return null;
        var inView = open.FindAll(InView);
        var from = inView.Count > 0 ? inView : open;
        return from[GameRandom.Range(0, from.Count)];
    }

    private static bool InView(BaseInteractableObject control)
    {
        if (Camera.Main is not { } camera) return false;
        var p = camera.WorldToScreenPoint(control.Transform.Position);
        return p.Z > 0f && p.X >= 0f && p.Y >= 0f && p.X <= Screen.Width && p.Y <= Screen.Height;
    }

    /// <summary>Dimmed with the ring filling while waiting; bright with a full ring, after a little pop, once ready.</summary>
    private void Show()
    {
        var ready = IsReady;
        if (rim is not null)
        {
            rim.FillAmount = MathF.Floor(Readiness * RimSteps) / RimSteps;
            rim.Color = ready ? Ready : RimWaiting;
        }
        if (icon is not null) icon.Color = ready ? Ready : Waiting;
        if (face is not null) face.Color = new Color(1, 1, 1, ready ? 0.9f : 0.6f);
        if (ready && !shownReady) Transform.DoShakeScale(0.5f, 0.18f, 8, 0f, fadeOut: true);
        shownReady = ready;
    }
}
