using System.Numerics;
using Knobworks.Engine;
using Mesh = Knobworks.Engine.Mesh;

namespace Knobworks.Desktop.Rendering;

/// <summary>
/// Level of detail for round meshes: the segment counts of a mesh's round parts (and rounded corners) follow
/// their size on screen, so a basket a few dozen pixels wide is not drawn with thousands of triangles. A
/// silhouette stays within <see cref="ToleranceInPixels"/> of the authored one, so the picture looks the same.
/// </summary>
/// <remarks>
/// The scale on screen is rounded up to a step of √2, and one variant is built per mesh and step when first
/// needed; a mesh whose parts already use few enough segments is drawn as it is.
/// </remarks>
internal sealed class MeshLod
{
    /// <summary>How far a chord of a reduced circle may sag inside the true circle, in pixels.</summary>
    public const float ToleranceInPixels = 0.3f;

    /// <summary>The fewest segments a round part is ever drawn with.</summary>
    public const int MinimumSegments = 12;

    private const int Steps = 64;

    /// <summary>The detail step of a mesh drawn as authored.</summary>
    public const int FullDetail = Steps;
    private const int UnusedFramesBeforeRelease = 600;

    private sealed class Entry
    {
        public int Version = -1;
        public readonly Mesh?[] Variants = new Mesh?[Steps];
        public readonly bool[] Built = new bool[Steps];
        public float Radius;
        public int LastUsedFrame;
    }

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    /// <summary>The mesh to draw for <paramref name="mesh"/> placed by <paramref name="localToWorld"/> at view depth <paramref name="depth"/>.</summary>
    public Mesh Choose(Mesh mesh, in Matrix4x4 localToWorld, float depth, in CameraView camera, int viewportHeight) =>
        Choose(mesh, localToWorld, depth, camera, viewportHeight, out _);

    /// <summary>
    /// As <see cref="Choose(Mesh, in Matrix4x4, float, in CameraView, int)"/>, with the detail step chosen: a higher
    /// step is a finer variant, <see cref="FullDetail"/> the mesh as authored.
    /// </summary>
    public Mesh Choose(Mesh mesh, in Matrix4x4 localToWorld, float depth, in CameraView camera, int viewportHeight, out int step)
    {
        step = FullDetail;
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Array.Clear(e.Variants);
            Array.Clear(e.Built);
            var (min, max) = mesh.Bounds;
            e.Radius = Vector3.Max(Vector3.Abs(min), Vector3.Abs(max)).Length();
            e.Version = mesh.Version;
        }
        e.LastUsedFrame = frame;
        var pixelsPerUnit = PixelsPerUnit(localToWorld, depth, e.Radius, camera, viewportHeight);
        if (!float.IsFinite(pixelsPerUnit) || pixelsPerUnit <= 0) return mesh;
        var chosen = Step(pixelsPerUnit);
        if (chosen >= Steps) return mesh;
        step = chosen;
        if (!e.Built[chosen])
        {
            e.Variants[chosen] = Reduce(mesh, StepScale(chosen));
            e.Built[chosen] = true;
        }
        return e.Variants[chosen] ?? mesh;
    }

    /// <summary>
    /// Pixels per mesh unit of a mesh drawn with <paramref name="localToWorld"/>, at the nearest point within
    /// <paramref name="reach"/> (mesh units) of its origin.
    /// </summary>
    public static float PixelsPerUnit(in Matrix4x4 localToWorld, float depth, float reach, in CameraView camera, int viewportHeight)
    {
        var scale = MathF.Sqrt(MathF.Max(
            new Vector3(localToWorld.M11, localToWorld.M12, localToWorld.M13).LengthSquared(),
            MathF.Max(new Vector3(localToWorld.M21, localToWorld.M22, localToWorld.M23).LengthSquared(),
                new Vector3(localToWorld.M31, localToWorld.M32, localToWorld.M33).LengthSquared())));
        if (camera.Orthographic) return scale * viewportHeight / (2f * MathF.Max(1e-6f, camera.OrthographicSize));
        var focal = viewportHeight / (2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var nearest = MathF.Max(MathF.Max(camera.Near, 1e-3f), depth - reach * scale);
        return scale * focal / nearest;
    }

    /// <summary>Segments a circle of <paramref name="radiusInPixels"/> needs so no chord sags more than the tolerance.</summary>
    public static int SegmentsFor(float radiusInPixels, float turn = MathF.Tau)
    {
        if (radiusInPixels <= ToleranceInPixels) return 1;
        var angle = 2f * MathF.Acos(1f - ToleranceInPixels / radiusInPixels);
        return (int)MathF.Ceiling(turn / angle);
    }

    /// <summary>Frees variants of meshes nobody drew for a while (their scene was unloaded).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % UnusedFramesBeforeRelease != 0) return;
        // Removing while enumerating is allowed for a dictionary and needs no list: the sweep after a scene change allocates nothing.
        foreach (var (mesh, e) in entries)
            if (frame - e.LastUsedFrame > UnusedFramesBeforeRelease) entries.Remove(mesh);
    }

    // Steps of √2 in pixels per unit, rounded up so a variant is never coarser than its scale needs.
    private static int Step(float pixelsPerUnit) => Math.Max(0, (int)MathF.Ceiling(2f * MathF.Log2(pixelsPerUnit)) + 8);

    private static float StepScale(int step) => MathF.Pow(2f, (step - 8) / 2f);

    /// <summary>The mesh with every part at the segments its size needs at <paramref name="pixelsPerUnit"/>; null when nothing would change.</summary>
    internal static Mesh? Reduce(Mesh mesh, float pixelsPerUnit)
    {
        var parts = mesh.Parts;
        MeshPart[]? reduced = null;
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var segments = SegmentsOf(p, pixelsPerUnit);
            if (segments is not { } s) continue;
            reduced ??= [.. parts];
            reduced[i] = p with { Segments = s };
        }
        return reduced is null ? null : new Mesh(mesh.Name + " (lod)", reduced);
    }

    /// <summary>The reduced segment count of a part, or null when it keeps its own.</summary>
    private static int? SegmentsOf(in MeshPart p, float pixelsPerUnit)
    {
        switch (p.Shape)
        {
            case PrimitiveShape.Cylinder or PrimitiveShape.Cone or PrimitiveShape.Sphere or PrimitiveShape.Capsule or PrimitiveShape.Torus or PrimitiveShape.Ring:
            {
                var authored = p.Segments > 2 ? p.Segments : MeshPart.DefaultRoundSegments;
                var radius = MathF.Max(p.Size.X, p.Size.Z) * 0.5f * pixelsPerUnit;
                var needed = SegmentsFor(radius);
                // Multiples of four keep the poles, equator and quarter lines where the authored mesh has them.
                needed = Math.Max(MinimumSegments, (needed + 3) / 4 * 4);
                return needed < authored ? needed : null;
            }
            case PrimitiveShape.RoundedBox when p.Radius > 0:
            {
                var authored = p.Segments > 0 ? p.Segments : MeshPart.DefaultCornerSegments;
                // Segments cover an eighth of a turn on each side of a corner's diagonal.
                var needed = Math.Max(1, SegmentsFor(p.Radius * pixelsPerUnit, MathF.PI / 4));
                return needed < authored ? needed : null;
            }
            default:
                return null;
        }
    }
}
