using Knobworks.Engine;

namespace Knobworks.Game.Presentation.Helpers;

/// <summary>
/// Flies the camera through a list of viewpoints, position, rotation and field of view at once: one point at a
/// time (<see cref="MoveNext"/>) or the whole remaining way (<see cref="Move"/>). A flight never goes back.
/// </summary>
public sealed class CameraMover : Behaviour
{
    /// <summary>One viewpoint: the pose of a transform in the scene and the field of view there.</summary>
    [Serializable]
    public sealed class CameraMoverPoint
    {
        public Transform? point;

        /// <summary>Vertical field of view in degrees.</summary>
        public float foV = 60f;

        public Transform? Point => point;

        public float FoV => foV;
    }

    /// <summary>Seconds of a flight through all the points.</summary>
    public float duration = 0.5f;

    public Ease curve = Ease.InOutElastic;

    public CameraMoverPoint?[] points = [];

    private Camera? cam;
    private float duractionPerPoint;
    private int currentPoint = -1;
    private bool isOnMove;
    private bool ready;
    private Tween moveTween;

    /// <summary>Index of the point last moved to; −1 before the first.</summary>
    public int CurrentPoint => currentPoint;

    public float DurationPerPoint
    {
        get
        {
            EnsureReady();
            return duractionPerPoint;
        }
    }

    /// <summary>A full flight has been started.</summary>
    public bool IsOnMove => isOnMove;

    /// <summary>The camera is on its way to a point.</summary>
    public bool IsMoving => moveTween.IsActive;

    protected override void Start() => EnsureReady();

    /// <summary>Flies through every remaining point, one after another; ignored once a flight has been started.</summary>
    public void Move()
    {
        if (!isOnMove) SecureMove();
        isOnMove = true;
    }

    /// <summary>Moves to the next point only; ignored while and after a full flight.</summary>
    public void MoveNext()
    {
        if (isOnMove) return;
        Step(chain: false);
    }

    private void SecureMove() => Step(chain: true);

    private void Step(bool chain)
    {
        EnsureReady();
        currentPoint++;
        if (currentPoint >= points.Length) return;
        if (points[currentPoint] is not { Point: { IsAlive: true } target } p)
        {
            Log.Error($"CameraMover on '{Name}': point {currentPoint} has no transform; it is passed over.");
            if (chain) SecureMove();
            return;
        }
        if (cam is { IsAlive: true } camera) camera.DoFieldOfView(p.FoV, duractionPerPoint).SetEase(curve);
        Transform.DoRotate(target.EulerAngles, duractionPerPoint).SetEase(curve);
        moveTween = Transform.DoMove(target.Position, duractionPerPoint).SetEase(curve);
        if (chain) moveTween.OnComplete(SecureMove);
    }

    private void EnsureReady()
    {
        if (ready) return;
        ready = true;
        points ??= [];
        cam = GetComponent<Camera>();
        if (cam is null) Log.Error($"CameraMover on '{Name}' has no camera on its object; it moves without changing the field of view.");
        duractionPerPoint = points.Length > 0 ? duration / points.Length : 0f;
    }
}
