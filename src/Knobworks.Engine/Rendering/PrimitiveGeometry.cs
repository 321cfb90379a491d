/*
 * Turns a mesh part's shape, size and segment counts into vertices, normals, texture coordinates
 * and triangle indices. Append picks the method for the shape, which writes it around the origin
 * into the MeshBuilder, for the most part as grids whose points come from a callback. AddTriangle
 * settles each triangle's winding from the vertex normals, so the shape methods may list corners
 * in either direction but must supply outward normals. Append then has Place move just the
 * vertices it added, which lets several parts share one builder before ToGeometry packs the
 * result.
 */
using System.Numerics;

namespace Knobworks.Engine;

/// <summary>Collects vertices and triangles while a mesh's parts are turned into geometry.</summary>
internal sealed class MeshBuilder
{
    /// <summary>
    /// The three vertex lists grow together, so one index names the same vertex in each of them;
    /// indices holds three entries per triangle.
    /// </summary>
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<int> indices = [];

    public int VertexCount => positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle wound so that its front faces the way its vertex normals point.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        // The cross product is as long as twice the triangle's area, so its squared length reveals
        // a collapsed triangle without a square root.
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (face.LengthSquared() < 1e-14f) return; // a pole or a collapsed edge: nothing to see
        // The summed normals give the side meant as the front. If the cross product points away
        // from it, swapping b and c reverses the winding.
        var n = normals[a] + normals[b] + normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>
    /// Corners must follow the outline, because the split runs along a to c. Each half is checked
    /// on its own, so a quad with two merged corners, as at a cone's tip, still leaves one
    /// triangle.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A grid of (rows+1)×(cols+1) vertices made by <paramref name="vertex"/> from (row, col), joined into quads.</summary>
    public void AddGrid(int rows, int cols, Func<int, int, (Vector3 Position, Vector3 Normal)> vertex)
    {
        var start = positions.Count;
        for (var r = 0; r <= rows; r++)
        {
            for (var c = 0; c <= cols; c++)
            {
                var (p, n) = vertex(r, c);
                // Needs at least one row and one column, since 0 / 0 would store NaN. The last row
                // and column land on exactly 1.
                AddVertex(p, n, new Vector2((float)c / cols, (float)r / rows));
            }
        }
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < cols; c++)
            {
                // A row holds cols + 1 vertices: with 2 columns and an empty builder, the first
                // cell joins 0, 1, 4 and 3.
                var i = start + r * (cols + 1) + c;
                AddQuad(i, i + 1, i + cols + 2, i + cols + 1);
            }
        }
    }

    /// <summary>Moves and turns the vertices added since <paramref name="from"/> into the part's place.</summary>
    public void Place(int from, Vector3 position, Quaternion rotation)
    {
        if (position == Vector3.Zero && rotation == Quaternion.Identity) return;
        for (var i = from; i < positions.Count; i++)
        {
            // Rotation comes before the offset, so the part turns about its own origin. Normals
            // are directions and only rotate.
            positions[i] = Vector3.Transform(positions[i], rotation) + position;
            normals[i] = Vector3.Transform(normals[i], rotation);
        }
    }

    public MeshGeometry ToGeometry() => new([.. positions], [.. normals], [.. uvs], [.. indices]);
}

/// <summary>Builds the triangles of each primitive shape.</summary>
internal static class PrimitiveGeometry
{
    private const int DefaultSlices = MeshPart.DefaultRoundSegments;

    public static void Append(MeshBuilder b, MeshPart part)
    {
        var start = b.VertexCount;
        // Negative sizes become 0, so half extents never mirror a shape.
        var size = Vector3.Max(part.Size, Vector3.Zero);
        var half = size * 0.5f;
        // Fewer than three slices cannot enclose an area, so 1 and 2 also fall back to the
        // default. The rounded box reads Segments as steps per corner instead, where 1 is enough.
        var slices = part.Segments > 2 ? part.Segments : DefaultSlices;
        switch (part.Shape)
        {
            case PrimitiveShape.Box: RoundedBox(b, half, 0f, 1); break;
            case PrimitiveShape.RoundedBox: RoundedBox(b, half, part.Radius, part.Segments > 0 ? part.Segments : MeshPart.DefaultCornerSegments); break;
            case PrimitiveShape.Cylinder: Cylinder(b, half, slices, cone: false); break;
            case PrimitiveShape.Cone: Cylinder(b, half, slices, cone: true); break;
            case PrimitiveShape.Sphere: Capsule(b, half, 0f, slices); break;
            // Height includes the round ends: size (1, 2, 1) gives half.Y 1 and half.X 0.5, so the
            // hemispheres move 0.5 from the middle and the poles reach 1. A part no taller than it
            // is wide gets 0 and becomes an ellipsoid.
            case PrimitiveShape.Capsule: Capsule(b, half, MathF.Max(0f, half.Y - half.X), slices); break;
            case PrimitiveShape.Plane: Plane(b, half); break;
            case PrimitiveShape.Torus: Torus(b, half, part.Radius, slices); break;
            case PrimitiveShape.Ring: Ring(b, half, part.Radius, slices); break;
        }
        b.Place(start, part.Position, part.EffectiveRotation);
    }

    /// <summary>A box whose edges are rounded with <paramref name="radius"/>; radius 0 gives a plain box.</summary>
    private static void RoundedBox(MeshBuilder b, Vector3 half, float radius, int segments)
    {
        // The radius cannot exceed the smallest half extent, or the inner box would have negative
        // size and the clamps below would get a minimum above their maximum.
        var r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(r);
        var xs = AxisStops(half.X, r, segments);
        var ys = AxisStops(half.Y, r, segments);
        var zs = AxisStops(half.Z, r, segments);

        // Each face is a grid on the plain box's face, pushed onto the rounded surface.
        Vector3 Project(Vector3 p, Vector3 faceNormal)
        {
            if (r <= 0f) return p;
            // The nearest point of the inner box is the centre of the rounding, and the surface
            // lies r away from it. Over the flat middle that direction is the face normal, so the
            // point stays put.
            var core = Vector3.Clamp(p, -inner, inner);
            var d = p - core;
            return d.LengthSquared() < 1e-12f ? core + faceNormal * r : core + Vector3.Normalize(d) * r;
        }

        (Vector3, Vector3) Vertex(Vector3 p, Vector3 faceNormal)
        {
            if (r <= 0f) return (p, faceNormal);
            var surface = Project(p, faceNormal);
            var core = Vector3.Clamp(p, -inner, inner);
            var n = surface - core;
            return (surface, n.LengthSquared() < 1e-12f ? faceNormal : Vector3.Normalize(n));
        }

        // Each face owns its vertices, so a plain box has 24 and keeps hard edges. With rounding,
        // neighbouring faces reach matching positions and normals along their shared edge, which
        // hides the join.
        for (var sign = -1; sign <= 1; sign += 2)
        {
            var s = sign;
            b.AddGrid(ys.Length - 1, zs.Length - 1, (i, j) => Vertex(new Vector3(s * half.X, ys[i], zs[j]), new Vector3(s, 0, 0)));
            b.AddGrid(xs.Length - 1, zs.Length - 1, (i, j) => Vertex(new Vector3(xs[i], s * half.Y, zs[j]), new Vector3(0, s, 0)));
            b.AddGrid(xs.Length - 1, ys.Length - 1, (i, j) => Vertex(new Vector3(xs[i], ys[j], s * half.Z), new Vector3(0, 0, s)));
        }
    }

    /// <summary>Grid coordinates along one axis: the flat middle and, near each end, stops spread by angle over the rounding.</summary>
    private static float[] AxisStops(float half, float r, int segments)
    {
        if (r <= 0f) return [-half, half];
        var stops = new List<float>();
        // The tangent makes equal angles after projection, up to 45 degrees where two faces meet.
        // Half 1, radius 0.25 and 2 segments give 0.75, 0.854 and 1, mirrored on the negative
        // side.
        for (var k = segments; k >= 0; k--) stops.Add(-(half - r) - r * MathF.Tan(k / (float)segments * MathF.PI / 4));
        for (var k = 0; k <= segments; k++)
        {
            var v = (half - r) + r * MathF.Tan(k / (float)segments * MathF.PI / 4);
            // When the radius uses up the whole half extent, both inner stops fall on 0; dropping
            // one avoids an empty strip of cells.
            if (k == 0 && v - stops[^1] < 1e-6f) continue;
            stops.Add(v);
        }
        return [.. stops];
    }

    /// <summary>
    /// Side and caps have separate vertices, because their normals differ at the rim. A cone's
    /// upper row shrinks to a single point, so it needs no top cap.
    /// </summary>
    private static void Cylinder(MeshBuilder b, Vector3 half, int slices, bool cone)
    {
        var top = cone ? 0f : 1f;
        // The side's normal tilts up on a cone by the slope of its side.
        var slope = cone && half.Y > 0 ? half.X / (2 * half.Y) : 0f;
        b.AddGrid(1, slices, (row, col) =>
        {
            var a = col / (float)slices * MathF.Tau;
            var (sin, cos) = MathF.SinCos(a);
            var ring = row == 1 ? top : 1f;
            var p = new Vector3(cos * half.X * ring, row == 1 ? half.Y : -half.Y, sin * half.Z * ring);
            // An ellipse's normal is (cos / half.X, sin / half.Z); multiplying through by both
            // extents swaps them and avoids the division. The minimum keeps a zero extent from
            // producing a zero vector, which would normalize to NaN.
            var flat = Vector2.Normalize(new Vector2(cos * MathF.Max(half.Z, 1e-6f), sin * MathF.Max(half.X, 1e-6f)));
            var n = Vector3.Normalize(new Vector3(flat.X, slope, flat.Y));
            return (p, n);
        });
        Disc(b, half, -half.Y, -1, slices);
        if (!cone) Disc(b, half, half.Y, 1, slices);
    }

    /// <summary>
    /// A fan around a centre vertex. The rim's first point is repeated at the end, so the last
    /// triangle needs no wrap-around index.
    /// </summary>
    private static void Disc(MeshBuilder b, Vector3 half, float y, int facing, int slices)
    {
        var n = new Vector3(0, facing, 0);
        var centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        var first = b.VertexCount;
        for (var i = 0; i <= slices; i++)
        {
            var (sin, cos) = MathF.SinCos(i / (float)slices * MathF.Tau);
            b.AddVertex(new Vector3(cos * half.X, y, sin * half.Z), n, new Vector2(0.5f + cos * 0.5f, 0.5f + sin * 0.5f));
        }
        for (var i = 0; i < slices; i++) b.AddTriangle(centre, first + i, first + i + 1);
    }

    /// <summary>A sphere (straight 0) or a capsule whose hemispheres sit <paramref name="straight"/> above and below the middle.</summary>
    private static void Capsule(MeshBuilder b, Vector3 half, float straight, int slices)
    {
        var radiusY = straight > 0 ? half.X : half.Y;
        var rings = Math.Max(8, slices / 2);
        // An even count puts a row exactly on the equator, where a capsule is split.
        if (rings % 2 == 1) rings++;
        // Two extra rows repeat the equator, so a capsule's straight part is a plain cylinder band.
        var rows = straight > 0 ? rings + 1 : rings;
        b.AddGrid(rows, slices, (row, col) =>
        {
            // With 8 rings, rows 4 and 5 both map to ring 4, one shifted down and the other up;
            // later rows step back by one to stay in sequence.
            var ringIndex = straight > 0 && row > rings / 2 ? row - 1 : row;
            var shift = straight > 0 ? (row > rings / 2 ? straight : -straight) : 0f;
            var lat = -MathF.PI / 2 + ringIndex / (float)rings * MathF.PI;
            var (sinLat, cosLat) = MathF.SinCos(lat);
            var (sinLon, cosLon) = MathF.SinCos(col / (float)slices * MathF.Tau);
            var unit = new Vector3(cosLat * cosLon, sinLat, cosLat * sinLon);
            var scale = new Vector3(half.X, radiusY, half.Z);
            var p = unit * scale + new Vector3(0, shift, 0);
            // Dividing by the scale, not multiplying, keeps normals perpendicular on a stretched
            // sphere; the minimum prevents division by zero.
            var n = Vector3.Normalize(unit / Vector3.Max(scale, new Vector3(1e-6f)));
            return (p, n);
        });
    }

    /// <summary>
    /// Faces up only and ignores the height.
    /// </summary>
    private static void Plane(MeshBuilder b, Vector3 half)
    {
        var n = Vector3.UnitY;
        var i0 = b.AddVertex(new Vector3(-half.X, 0, -half.Z), n, new Vector2(0, 0));
        var i1 = b.AddVertex(new Vector3(half.X, 0, -half.Z), n, new Vector2(1, 0));
        var i2 = b.AddVertex(new Vector3(half.X, 0, half.Z), n, new Vector2(1, 1));
        var i3 = b.AddVertex(new Vector3(-half.X, 0, half.Z), n, new Vector2(0, 1));
        b.AddQuad(i0, i1, i2, i3);
    }

    private static void Torus(MeshBuilder b, Vector3 half, float tube, int slices)
    {
        // The outer edge stays at half.X whatever the tube: half.X 1 and tube 0.25 put the tube's
        // centre at 0.75 and the hole's edge at 0.5. Depth and height in half are not used.
        var t = Math.Clamp(tube, 0f, half.X);
        var ring = half.X - t;
        var sides = Math.Max(12, slices / 2);
        b.AddGrid(slices, sides, (i, j) =>
        {
            var (sinU, cosU) = MathF.SinCos(i / (float)slices * MathF.Tau);
            var (sinV, cosV) = MathF.SinCos(j / (float)sides * MathF.Tau);
            var n = new Vector3(cosV * cosU, sinV, cosV * sinU);
            var p = new Vector3(cosU * ring, 0, sinU * ring) + n * t;
            return (p, n);
        });
    }

    /// <summary>
    /// A flat washer: two faces, then walls joining them if it has thickness. An inner radius of 0
    /// closes the hole.
    /// </summary>
    private static void Ring(MeshBuilder b, Vector3 half, float innerRadius, int slices)
    {
        var outer = half.X;
        var inner = Math.Clamp(innerRadius, 0f, outer);
        var h = half.Y;
        foreach (var facing in (ReadOnlySpan<int>)[1, -1])
        {
            var f = facing;
            b.AddGrid(1, slices, (row, col) =>
            {
                var (sin, cos) = MathF.SinCos(col / (float)slices * MathF.Tau);
                var rr = row == 0 ? inner : outer;
                return (new Vector3(cos * rr, f * h, sin * rr), new Vector3(0, f, 0));
            });
        }
        // Without thickness the two faces coincide, back to back, and walls would have no height.
        if (h <= 0) return;
        foreach (var (radius, outward) in (ReadOnlySpan<(float, float)>)[(outer, 1f), (inner, -1f)])
        {
            if (radius <= 0) continue;
            var rr = radius;
            var o = outward;
            b.AddGrid(1, slices, (row, col) =>
            {
                var (sin, cos) = MathF.SinCos(col / (float)slices * MathF.Tau);
                // The inner wall's normal points at the axis, so it is seen from within the hole.
                return (new Vector3(cos * rr, row == 0 ? -h : h, sin * rr), new Vector3(cos * o, 0, sin * o));
            });
        }
    }
}
