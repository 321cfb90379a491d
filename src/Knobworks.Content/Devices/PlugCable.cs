using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Content.Devices;

/// <summary>
/// A flexible cable from a plug back to its device: a tube of short pieces along a curve that leaves the plug
/// straight out of its tail, leaves the device along the anchor's forward and sags under its own slack in
/// between. It follows the plug every frame the plug or the anchor moved, rewriting the pieces' transforms in
/// place and rebuilding <see cref="tube"/> from them, so a carried plug drags its cable with it and a resting one
/// costs nothing. The whole cable is one mesh, so it is one draw call rather than one for every piece and joint.
/// </summary>
public sealed class PlugCable : Behaviour
{
    /// <summary>The plug the cable hangs from.</summary>
    public Transform? plug;

    /// <summary>Where the cable leaves the plug, in the plug's own space; it leaves straight out, away from the plug's origin.</summary>
    public Vector3 plugTail;

    /// <summary>Where the cable enters its device; it leaves the device along this transform's +Z.</summary>
    public Transform? anchor;

    /// <summary>The cable's length: the slack between its ends is what makes it sag.</summary>
    public float length = 2f;

    /// <summary>No point of the cable goes below this height (the surface it lies on).</summary>
    public float floor = float.NegativeInfinity;

    /// <summary>Radius of the tube.</summary>
    public float radius = 0.012f;

    /// <summary>The tube's pieces, one per span of the curve: at the span's middle, turned along it, Y scaled to its length.</summary>
    public Transform[] pieces = [];

    /// <summary>Round joints between pieces, one per inner point of the curve.</summary>
    public Transform[] joints = [];

    /// <summary>The mesh the cable is drawn as, in this object's space: a cylinder for each piece and a ball for each joint.</summary>
    public Mesh? tube;

    /// <summary>
    /// Segments around the tube's cylinders and balls: what the level of detail gave the pieces and joints when each
    /// was drawn on its own, from a metre and a half away or more (a joint seen closer got a few more).
    /// </summary>
    public const int Segments = 12;

    private Vector3[] points = [];
    private Vector3 lastPlugPosition = new(float.NaN);
    private Quaternion lastPlugRotation;
    private Vector3 lastAnchorPosition = new(float.NaN);

    protected override void Start()
    {
        if (plug is not { IsAlive: true } || anchor is not { IsAlive: true } || pieces.Length == 0)
        {
            Log.Error($"PlugCable '{Name}' needs a plug, an anchor and its pieces; it is not drawn.");
            Enabled = false;
            return;
        }
        points = new Vector3[pieces.Length + 1];
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (plug is not { IsAlive: true } p || anchor is not { IsAlive: true } a) return;
        var plugPosition = p.Position;
        var plugRotation = p.Rotation;
        var anchorPosition = a.Position;
        if (plugPosition == lastPlugPosition && plugRotation == lastPlugRotation && anchorPosition == lastAnchorPosition) return;
        lastPlugPosition = plugPosition;
        lastPlugRotation = plugRotation;
        lastAnchorPosition = anchorPosition;

        var tail = plugTail.LengthSquared() > 1e-10f ? Vector3.Normalize(plugTail) : -Vector3.UnitZ;
        Curve(p.TransformPoint(plugTail), p.TransformDirection(tail), anchorPosition, a.Forward, length, floor + radius, points);
        for (var i = 0; i < pieces.Length; i++)
        {
            var from = points[i];
            var span = points[i + 1] - from;
            var l = span.Length();
            var piece = pieces[i];
            piece.Position = from + span * 0.5f;
            if (l > 1e-6f) piece.Rotation = Quat.FromToRotation(Vector3.UnitY, span / l);
            piece.LocalScale = new Vector3(1f, MathF.Max(l, 1e-4f), 1f);
        }
        for (var i = 0; i < joints.Length && i + 1 < points.Length - 1; i++) joints[i].Position = points[i + 1];
        BuildTube();
    }

    /// <summary>Lays the mesh over the pieces and joints as they now lie.</summary>
    private void BuildTube()
    {
        if (tube is null) return;
        var own = Transform;
        var toLocal = Quaternion.Inverse(own.Rotation);
        tube.Clear();
        foreach (var piece in pieces)
        {
            var part = MeshPart.Cylinder(radius, piece.LocalScale.Y);
            tube.Add(part with { Position = own.InverseTransformPoint(piece.Position), Rotation = toLocal * piece.Rotation, Segments = Segments });
        }
        for (var i = 0; i < joints.Length && i + 1 < points.Length - 1; i++)
            tube.Add(MeshPart.Sphere(radius) with { Position = own.InverseTransformPoint(joints[i].Position), Segments = Segments });
    }

    /// <summary>
    /// Fills <paramref name="into"/> with points from <paramref name="start"/> to <paramref name="end"/>: a cubic
    /// curve leaving each end along its direction, pulled down in the middle by the sag a rope of
    /// <paramref name="ropeLength"/> has over that span, and kept above <paramref name="lowest"/>.
    /// </summary>
    public static void Curve(Vector3 start, Vector3 startDirection, Vector3 end, Vector3 endDirection, float ropeLength, float lowest, Vector3[] into)
    {
        var span = Vector3.Distance(start, end);
        // A shallow rope of length S over a span L sags by about sqrt(3 L (S − L) / 8); a taut one not at all.
        var sag = span > 1e-4f && ropeLength > span ? MathF.Sqrt(3f * span * (ropeLength - span) / 8f) : 0f;
        var reach = MathF.Min(0.3f * span, 0.25f);
        var c1 = start + startDirection * reach;
        var c2 = end + endDirection * reach;
        var last = into.Length - 1;
        for (var i = 0; i <= last; i++)
        {
            var t = (float)i / last;
            var u = 1f - t;
            var point = u * u * u * start + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * end;
            point.Y -= sag * 4f * t * u;
            if (i > 0 && i < last && point.Y < lowest) point.Y = lowest;
            into[i] = point;
        }
    }
}
