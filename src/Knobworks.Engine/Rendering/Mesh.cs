using System.Numerics;

namespace Knobworks.Engine;

/// <summary>The shapes a mesh part can take; every device in the game is built from these.</summary>
public enum PrimitiveShape
{
    Box,
    RoundedBox,
    Cylinder,
    Sphere,
    Capsule,
    Plane,
    Torus,
    Ring,
    Cone,
}

/// <summary>One primitive of a mesh, placed in the mesh's own space and drawn with one of its renderer's materials.</summary>
/// <remarks>
/// <see cref="Size"/> is the full extent along each axis (diameters for round shapes, Y the height or axis).
/// <see cref="Radius"/> is the corner radius of a rounded box, the tube radius of a torus and the hole radius of a ring.
/// </remarks>
public readonly record struct MeshPart(
    PrimitiveShape Shape,
    Vector3 Size,
    float Radius = 0f,
    Vector3 Position = default,
    Quaternion Rotation = default,
    int Material = 0,
    int Segments = 0)
{
    /// <summary>Segments around a round part whose <see cref="Segments"/> is 0.</summary>
    public const int DefaultRoundSegments = 40;

    /// <summary>Segments over each half of a rounded box's corner whose <see cref="Segments"/> is 0.</summary>
    public const int DefaultCornerSegments = 5;

    /// <summary>The rotation, with the default value read as no rotation.</summary>
    public Quaternion EffectiveRotation => Rotation == default ? Quaternion.Identity : Rotation;

    public MeshPart At(Vector3 position) => this with { Position = position };
    public MeshPart Rotated(Vector3 eulerDegrees) => this with { Rotation = Quat.Euler(eulerDegrees) };
    public MeshPart WithMaterial(int material) => this with { Material = material };

    public static MeshPart Box(Vector3 size) => new(PrimitiveShape.Box, size);
    public static MeshPart RoundedBox(Vector3 size, float cornerRadius) => new(PrimitiveShape.RoundedBox, size, cornerRadius);
    public static MeshPart Cylinder(float radius, float height) => new(PrimitiveShape.Cylinder, new Vector3(radius * 2, height, radius * 2));
    public static MeshPart Cone(float radius, float height) => new(PrimitiveShape.Cone, new Vector3(radius * 2, height, radius * 2));
    public static MeshPart Sphere(float radius) => new(PrimitiveShape.Sphere, new Vector3(radius * 2));
    /// <summary>A capsule along Y; <paramref name="height"/> includes both caps.</summary>
    public static MeshPart Capsule(float radius, float height) => new(PrimitiveShape.Capsule, new Vector3(radius * 2, MathF.Max(height, radius * 2), radius * 2));
    /// <summary>A flat rectangle in the XZ plane facing +Y.</summary>
    public static MeshPart Plane(float width, float depth) => new(PrimitiveShape.Plane, new Vector3(width, 0, depth));
    /// <summary>A torus around the Y axis: <paramref name="radius"/> to the middle of the tube.</summary>
    public static MeshPart Torus(float radius, float tubeRadius) => new(PrimitiveShape.Torus, new Vector3((radius + tubeRadius) * 2, tubeRadius * 2, (radius + tubeRadius) * 2), tubeRadius);
    /// <summary>A flat washer around the Y axis.</summary>
    public static MeshPart Ring(float outerRadius, float innerRadius, float thickness) =>
        new(PrimitiveShape.Ring, new Vector3(outerRadius * 2, thickness, outerRadius * 2), Math.Clamp(innerRadius, 0f, outerRadius));
}

/// <summary>A shape made of one or more primitive parts; its triangles are built when first asked for.</summary>
public sealed class Mesh
{
    private readonly List<MeshPart> parts = [];
    private MeshGeometry[]? geometry;

    public Mesh(string name = "Mesh") => Name = name;

    public Mesh(string name, params MeshPart[] parts) : this(name)
    {
        foreach (var p in parts) Add(p);
    }

    public string Name { get; set; }

    public IReadOnlyList<MeshPart> Parts => parts;

    /// <summary>Bumped whenever the parts change; backends rebuild what they uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>How many materials the parts refer to (the highest material index + 1).</summary>
    public int SubMeshCount
    {
        get
        {
            var n = 1;
            foreach (var p in parts) n = Math.Max(n, p.Material + 1);
            return n;
        }
    }

    public Mesh Add(MeshPart part)
    {
        if (part.Material < 0)
        {
            Log.Warning($"Mesh '{Name}': material index {part.Material} is negative; using 0.");
            part = part with { Material = 0 };
        }
        parts.Add(part);
        geometry = null;
        Version++;
        return this;
    }

    public void Clear()
    {
        parts.Clear();
        geometry = null;
        Version++;
    }

    /// <summary>The triangles of the parts drawn with material <paramref name="subMesh"/>.</summary>
    public MeshGeometry GetGeometry(int subMesh)
    {
        geometry ??= Build();
        return (uint)subMesh < (uint)geometry.Length ? geometry[subMesh] : MeshGeometry.Empty;
    }

    /// <summary>The smallest box around every vertex, in mesh space.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            geometry ??= Build();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var g in geometry)
            {
                if (g.VertexCount == 0) continue;
                min = Vector3.Min(min, g.BoundsMin);
                max = Vector3.Max(max, g.BoundsMax);
            }
            return min.X > max.X ? (Vector3.Zero, Vector3.Zero) : (min, max);
        }
    }

    private MeshGeometry[] Build()
    {
        var builders = new MeshBuilder[SubMeshCount];
        for (var i = 0; i < builders.Length; i++) builders[i] = new MeshBuilder();
        foreach (var p in parts) PrimitiveGeometry.Append(builders[p.Material], p);
        var result = new MeshGeometry[builders.Length];
        for (var i = 0; i < result.Length; i++) result[i] = builders[i].ToGeometry();
        return result;
    }

    public static Mesh Box(Vector3 size) => new("Box", MeshPart.Box(size));
    public static Mesh RoundedBox(Vector3 size, float cornerRadius) => new("RoundedBox", MeshPart.RoundedBox(size, cornerRadius));
    public static Mesh Cylinder(float radius, float height) => new("Cylinder", MeshPart.Cylinder(radius, height));
    public static Mesh Cone(float radius, float height) => new("Cone", MeshPart.Cone(radius, height));
    public static Mesh Sphere(float radius) => new("Sphere", MeshPart.Sphere(radius));
    public static Mesh Capsule(float radius, float height) => new("Capsule", MeshPart.Capsule(radius, height));
    public static Mesh Plane(float width, float depth) => new("Plane", MeshPart.Plane(width, depth));
    public static Mesh Torus(float radius, float tubeRadius) => new("Torus", MeshPart.Torus(radius, tubeRadius));
    public static Mesh Ring(float outerRadius, float innerRadius, float thickness) => new("Ring", MeshPart.Ring(outerRadius, innerRadius, thickness));
}

/// <summary>Triangles of one sub-mesh: positions, normals and texture coordinates per vertex, three indices a triangle.</summary>
/// <remarks>Left-handed space; a triangle is seen from its front when its corners run clockwise.</remarks>
public sealed class MeshGeometry
{
    public static readonly MeshGeometry Empty = new([], [], [], []);

    public MeshGeometry(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        Positions = positions;
        Normals = normals;
        UVs = uvs;
        Indices = indices;
        if (positions.Length == 0) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] UVs { get; }
    public int[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
}
