using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Presentation.Helpers;

namespace Knobworks.Content.Scenes;

/// <summary>
/// What a level does to teach a new player: a fingertip that shows a drag on one control until that control's
/// target is first met, and a shake of everything that moves when the level starts.
/// </summary>
/// <remarks>Neither takes touches: the hint's pictures are no ray targets, so the finger works the control through it.</remarks>
public static class LevelTutorial
{
    /// <summary>Seconds after the level's first frame at which its preparation is announced: at once, so the shake is under way before anyone touches.</summary>
    public const float PrepareAfter = 0f;

    /// <summary>A fingertip with a ring round it that slides from <paramref name="from"/> to <paramref name="to"/> (world points) over the control.</summary>
    public static MechanicTutorialController HandHint(SceneBuilder scene, BaseInteractableObject control, int id, Vector3 from, Vector3 to)
    {
        GameArt.EnsureRegistered();
        var canvas = scene.Create<Canvas>("Hint Canvas");
        canvas.SortingOrder = 5;
        var hint = scene.Create("Hand Hint", canvas.Transform);
        hint.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(120, 120)).Pivot = new Vector2(0.5f, 0.5f);
        var ring = UIKit.Picture(scene, hint.Transform, "Ring", GameArt.Ring, Color.White.WithAlpha(0.9f));
        ring.RectTransform.Stretch();
        var tip = UIKit.Picture(scene, hint.Transform, "Fingertip", GameArt.Disc, Color.Hex("#F6D2B8").WithAlpha(0.95f));
        tip.RectTransform.Stretch(26);
        ring.RaycastTarget = false;
        tip.RaycastTarget = false;
        var motion = hint.AddComponent<DragHintMotion>();
        motion.from = from;
        motion.to = to;
        var tutorial = hint.AddComponent<MechanicTutorialController>();
        tutorial.interactable = control;
        tutorial.tutorialID = id;
        return tutorial;
    }

    /// <summary>A shaker of every control, and the announcement of the level's preparation that sets it off.</summary>
    public static TutorialShaker StartShake(SceneBuilder scene)
    {
        var shaker = scene.Create<TutorialShaker>("Tutorial Shaker");
        var sender = scene.Create<EventSender>("Prepare Start");
        var announce = sender.GameObject.AddComponent<DelayedCall>();
        announce.delay = PrepareAfter;
        announce.onCall.AddListener(() => sender.SendEvent(EventNames.OnGamePrepareStart));
        return shaker;
    }
}

/// <summary>
/// Slides its picture between two world points, as seen by the main camera, pausing at each end of the drag. It
/// shows a few drags, then waits at the start of the drag until the next touch (a level left alone stops moving
/// and so stops drawing); it still follows the camera while it waits.
/// </summary>
public sealed class DragHintMotion : Behaviour
{
    public Vector3 from;
    public Vector3 to;

    /// <summary>Seconds of one drag, pause included.</summary>
    public float period = 1.6f;

    /// <summary>Drags shown after the level starts and after each touch.</summary>
    public int demonstrations = 2;

    private RectTransform? rect;
    private Canvas? canvas;
    private float time;

    protected override void Start()
    {
        rect = GetComponent<RectTransform>();
        canvas = rect?.Canvas;
    }

    protected override void LateUpdate()
    {
        if (rect is null || canvas is null || Camera.Main is not { } camera) return;
        if (TouchBegan()) time %= period;
        var shown = period * Math.Max(1, demonstrations);
        time = time < shown ? time + Time.DeltaTime : shown;
        // Resting, the phase is 0: the fingertip waits where the drag starts.
        var phase = time >= shown ? 0f : time % period / period;
        var t = Easing.Evaluate(Ease.InOutQuad, Math.Clamp((phase - 0.15f) / 0.7f, 0f, 1f));
        var screen = camera.WorldToScreenPoint(Vector3.Lerp(from, to, t));
        rect.AnchoredPosition = new Vector2(screen.X, screen.Y) / canvas.ScaleFactor;
    }

    private static bool TouchBegan()
    {
        for (var i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }
}

/// <summary>Runs a scene-wired callback list once, a little after the scene's first frame.</summary>
public sealed class DelayedCall : Behaviour
{
    public float delay;
    public SceneCallback onCall = new();
    private float waited;

    protected override void Update()
    {
        waited += Time.DeltaTime;
        if (waited < delay) return;
        onCall.Invoke();
        Destroy(this);
    }
}
