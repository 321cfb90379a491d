using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Helpers;

namespace Knobworks.Content.Scenes;

/// <summary>
/// In a room wider than the screen: flies the camera on to the next part of the room once every target among the
/// controls of the part in view is met (at once when none of them has one), after the player has had a look.
/// </summary>
public sealed class BayPan : Behaviour
{
    /// <summary>Seconds the room's first part is shown before an empty part flies on.</summary>
    public const float FirstLook = 1.5f;

    /// <summary>The middles of a two-part room's halves, one screen width apart (the rooms lay their parts out around them).</summary>
    public const float LeftBay = -1.8f;
    public const float RightBay = 1.8f;

    public CameraMover? mover;

    /// <summary>The controls of the part in view at the start.</summary>
    public List<BaseInteractableObject> firstBay = [];

    private float shown;

    /// <summary>
    /// Gives the scene's camera a flight through <paramref name="points"/> and the pan that sets it off once the
    /// targets among <paramref name="firstBay"/> are met.
    /// </summary>
    public static BayPan Build(SceneBuilder scene, List<BaseInteractableObject> firstBay, float seconds, params CameraMover.CameraMoverPoint[] points)
    {
        var camera = scene.Scene.GetRootGameObjects().First(g => g.GetComponent<Camera>() is not null);
        var mover = camera.AddComponent<CameraMover>();
        mover.duration = seconds;
        mover.curve = Ease.InOutSine;
        mover.points = [.. points];
        var pan = scene.Create<BayPan>("Bay Pan");
        pan.mover = mover;
        pan.firstBay = firstBay;
        return pan;
    }

    /// <summary>A point of a flight that shows the room as <paramref name="view"/> does.</summary>
    public static CameraMover.CameraMoverPoint Viewpoint(SceneBuilder scene, string name, LevelView view) =>
        Viewpoint(scene, name, view.Camera, view.LookAt, view.FieldOfView);

    /// <summary>A point of a flight: a node standing at <paramref name="at"/>, looking at <paramref name="lookAt"/>.</summary>
    public static CameraMover.CameraMoverPoint Viewpoint(SceneBuilder scene, string name, Vector3 at, Vector3 lookAt, float fieldOfView)
    {
        var node = scene.Create(name);
        node.Transform.Position = at;
        node.Transform.LookAt(lookAt);
        return new CameraMover.CameraMoverPoint { point = node.Transform, foV = fieldOfView };
    }

    /// <summary>The flight on has been started.</summary>
    public bool HasFlown { get; private set; }

    protected override void Start()
    {
        if (mover is null) Log.Error($"BayPan on '{Name}' has no camera mover; the camera stays where it starts.");
    }

    protected override void Update()
    {
        if (HasFlown || mover is not { IsAlive: true } camera || WinChainGenerator.WinChain is not { } chain) return;
        shown += Time.DeltaTime;
        if (shown < FirstLook || !FirstBayDone(chain)) return;
        HasFlown = true;
        camera.Move();
    }

    private bool FirstBayDone(List<IValueTrigger> chain)
    {
        foreach (var trigger in chain)
        {
            if (trigger is not BaseValueTrigger { IsAlive: true } t) continue;
            var control = t.BaseInteractable ?? t.GetComponent<BaseInteractableObject>();
            if (control is not null && firstBay.Contains(control) && !t.IsTrigged) return false;
        }
        return true;
    }
}
