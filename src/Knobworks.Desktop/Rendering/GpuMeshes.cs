using Knobworks.Engine;
using Raylib_cs;
using Mesh = Knobworks.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Knobworks.Desktop.Rendering;

/// <summary>Engine meshes uploaded to the GPU, rebuilt when a mesh's version moves on.</summary>
/// <remarks>
/// Vertices are mirrored in Z on the way (the engine is left-handed, raylib right-handed) and each
/// triangle's corners are swapped, so fronts stay fronts. Raylib indexes with 16 bits, so a large
/// sub-mesh is split into chunks.
/// </remarks>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private sealed class Entry
    {
        public int Version;
        public RlMesh[][] SubMeshes = [];
        public int LastUsedFrame;
    }

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private int frame;

    public int Count => entries.Count;

    /// <summary>The raylib meshes of sub-mesh <paramref name="subMesh"/>, uploading them first when needed.</summary>
    public RlMesh[] Get(Mesh mesh, int subMesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = -1 };
            entries[mesh] = e;
        }
        if (e.Version != mesh.Version)
        {
            Release(e);
            var count = mesh.SubMeshCount;
            e.SubMeshes = new RlMesh[count][];
            for (var s = 0; s < count; s++) e.SubMeshes[s] = Upload(mesh.GetGeometry(s));
            e.Version = mesh.Version;
        }
        e.LastUsedFrame = frame;
        return (uint)subMesh < (uint)e.SubMeshes.Length ? e.SubMeshes[subMesh] : [];
    }

    /// <summary>Frees meshes nobody drew for a while (their scene was unloaded).</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        // Removing while enumerating is allowed for a dictionary and needs no list: the sweep after a scene change allocates nothing.
        foreach (var (mesh, e) in entries)
        {
            if (frame - e.LastUsedFrame <= 600) continue;
            Release(e);
            entries.Remove(mesh);
        }
    }

    /// <summary>Uploads triangles in the engine's space (mirrored on the way), split into chunks that 16-bit indices can address.</summary>
    public static RlMesh[] Upload(MeshGeometry g)
    {
        if (g.VertexCount == 0 || g.Indices.Length == 0) return [];
        if (g.VertexCount <= ushort.MaxValue) return [UploadRange(g, 0, g.Indices.Length)];
        // Split by triangles into chunks that each use few enough vertices.
        var chunks = new List<RlMesh>();
        const int trianglesPerChunk = 20000;
        for (var start = 0; start < g.Indices.Length; start += trianglesPerChunk * 3)
            chunks.Add(UploadRange(g, start, Math.Min(trianglesPerChunk * 3, g.Indices.Length - start)));
        return [.. chunks];
    }

    private static RlMesh UploadRange(MeshGeometry g, int firstIndex, int indexCount)
    {
        // Renumber the vertices this range uses.
        var remap = new Dictionary<int, ushort>();
        var order = new List<int>();
        for (var i = 0; i < indexCount; i++)
        {
            var v = g.Indices[firstIndex + i];
            if (!remap.ContainsKey(v))
            {
                remap[v] = (ushort)order.Count;
                order.Add(v);
            }
        }
        var mesh = new RlMesh
        {
            VertexCount = order.Count,
            TriangleCount = indexCount / 3,
        };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(order.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(order.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(order.Count * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
        for (var i = 0; i < order.Count; i++)
        {
            var p = g.Positions[order[i]];
            var n = g.Normals[order[i]];
            var uv = g.UVs[order[i]];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = -p.Z;
            mesh.Normals[i * 3] = n.X;
            mesh.Normals[i * 3 + 1] = n.Y;
            mesh.Normals[i * 3 + 2] = -n.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (var t = 0; t < indexCount; t += 3)
        {
            mesh.Indices[t] = remap[g.Indices[firstIndex + t]];
            mesh.Indices[t + 1] = remap[g.Indices[firstIndex + t + 2]];
            mesh.Indices[t + 2] = remap[g.Indices[firstIndex + t + 1]];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void Release(Entry e)
    {
        foreach (var sub in e.SubMeshes) Release(sub);
        e.SubMeshes = [];
    }

    /// <summary>Frees meshes made by <see cref="Upload"/>.</summary>
    public static void Release(RlMesh[] uploaded)
    {
        foreach (var m in uploaded) Raylib.UnloadMesh(m);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
    }
}
