using System.Numerics;
using System.Runtime.CompilerServices;
using Knobworks.Engine;
using Mesh = Knobworks.Engine.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Knobworks.Desktop.Rendering;

/// <summary>
/// The still parts of a room merged into a few meshes, one per look, so the walls, floor, furniture and props
/// cost a handful of draw calls instead of one (or more) each.
/// </summary>
/// <remarks>
/// A surface is merged when nothing in its object's line up to the scene root could move it — only transforms,
/// renderers and colliders there, no control, animator, tween owner or other script — and its mesh, material
/// values and placement have stayed the same for <see cref="SettleFrames"/> drawn frames. Surfaces are grouped by
/// look (colour, emission, smoothness, texture, lit or not), transformed into world space once, nearest first.
/// If a merged surface later changes anyway (moved, recoloured, its mesh rebuilt, hidden or destroyed), its
/// group is taken apart, that surface is drawn on its own from then on and the rest is merged again. A group
/// whose level of detail needs a finer mesh than it was merged with (the camera came closer) is rebuilt.
/// The GPU side is the renderer's: it uploads <see cref="Batch.Geometry"/> and frees <see cref="Retired"/>.
/// </remarks>
internal sealed class StaticBatches
{
    /// <summary>Drawn frames a surface must stay unchanged before it is merged.</summary>
    public const int SettleFrames = 30;

    private const int UnseenFramesBeforeForget = 600;

    /// <summary>What a merged mesh is drawn with: the material values the renderer reads.</summary>
    internal readonly record struct Look(Color Color, Color Emission, float Smoothness, Texture2D? Texture, bool Unlit)
    {
        public static Look Of(Material m) => new(m.Color, m.EmissionColor, m.Smoothness, m.MainTexture, m.Unlit);
    }

    /// <summary>One merged mesh: its members' triangles in world space, drawn with one material.</summary>
    internal sealed class Batch(Look look, Material material, List<Slot> members, float depth, MeshGeometry geometry)
    {
        public Look Look { get; } = look;
        /// <summary>A member's material: the values it is drawn with.</summary>
        public Material Material { get; } = material;
        public List<Slot> Members { get; } = members;
        /// <summary>The nearest member's view depth when merged, for ordering the draws.</summary>
        public float Depth { get; } = depth;
        /// <summary>World-space triangles in the engine's (left-handed) space.</summary>
        public MeshGeometry Geometry { get; } = geometry;
        /// <summary>The uploaded meshes, set and freed by the renderer.</summary>
        public RlMesh[]? Gpu { get; set; }
        internal int SeenMembers;
        internal bool Live = true;
    }

    /// <summary>What is known of one sub-mesh of one renderer from frame to frame.</summary>
    internal sealed class Slot
    {
        public required Renderer Renderer;
        public int SubMesh;
        public Mesh Mesh = null!;
        public int MeshVersion;
        public Material Material = null!;
        public int MaterialVersion;
        public Matrix4x4 LocalToWorld;
        public bool Still;
        public int StableFrames;
        /// <summary>It changed after it was merged (or went away while merged): it is never merged again.</summary>
        public bool Moved;
        /// <summary>Settled, but nothing else of its look had: waits for a partner in <c>alone</c>.</summary>
        public bool Alone;
        public int SeenFrame;
        public MeshDraw Draw;
        public Batch? Batch;
        /// <summary>The mesh the level of detail chose this frame, and the one it was merged with.</summary>
        public Mesh Chosen = null!;
        public int ChosenStep;
        public int MergedStep;

        public bool Differs(in MeshDraw d) =>
            !ReferenceEquals(Mesh, d.Mesh) || MeshVersion != d.Mesh.Version || !ReferenceEquals(Material, d.Material)
            || MaterialVersion != d.Material.Version || LocalToWorld != d.LocalToWorld;

        public void Take(in MeshDraw d)
        {
            Mesh = d.Mesh;
            MeshVersion = d.Mesh.Version;
            Material = d.Material;
            MaterialVersion = d.Material.Version;
            LocalToWorld = d.LocalToWorld;
        }
    }

    private readonly record struct SlotKey(Renderer Renderer, int SubMesh);

    private sealed class SlotKeyComparer : IEqualityComparer<SlotKey>
    {
        public static readonly SlotKeyComparer Instance = new();
        public bool Equals(SlotKey a, SlotKey b) => ReferenceEquals(a.Renderer, b.Renderer) && a.SubMesh == b.SubMesh;
        public int GetHashCode(SlotKey k) => RuntimeHelpers.GetHashCode(k.Renderer) * 31 + k.SubMesh;
    }

    private readonly Dictionary<SlotKey, Slot> slots = new(SlotKeyComparer.Instance);
    private readonly Dictionary<Look, Batch> byLook = [];
    private readonly List<Batch> batches = [];
    private List<Slot> seen = new(256);
    // Last frame's draws in their order: a room that stays the same lists its draws in the same order every frame.
    private List<Slot> previous = new(256);
    private readonly List<Slot> candidates = [];
    private readonly List<Slot> alone = [];
    private readonly List<Component> components = [];
    private int frame;

    /// <summary>The draws of this frame that are drawn on their own, nearest first.</summary>
    public List<MeshDraw> Loose { get; } = new(256);

    /// <summary>The mesh the level of detail chose for each of <see cref="Loose"/>, at the same index.</summary>
    public List<Mesh> LooseMeshes { get; } = new(256);

    /// <summary>The merged meshes, nearest first.</summary>
    public IReadOnlyList<Batch> Batches => batches;

    /// <summary>Batches taken apart whose uploaded meshes the renderer must free.</summary>
    public List<Batch> Retired { get; } = [];

    /// <summary>The batch a renderer's sub-mesh is merged into, or null when it is drawn on its own.</summary>
    public Batch? BatchOf(Renderer renderer, int subMesh) =>
        slots.TryGetValue(new SlotKey(renderer, subMesh), out var s) ? s.Batch : null;

    /// <summary>
    /// Takes this frame's opaque draws (nearest first): updates what is still, takes apart what changed, merges
    /// what has settled, and fills <see cref="Loose"/> with the rest. <paramref name="lod"/> null draws every mesh
    /// as authored.
    /// </summary>
    public void Update(List<MeshDraw> opaque, MeshLod? lod, in CameraView camera, int viewportHeight)
    {
        frame++;
        Loose.Clear();
        LooseMeshes.Clear();
        (previous, seen) = (seen, previous);
        seen.Clear();
        foreach (var b in batches) b.SeenMembers = 0;

        for (var i = 0; i < opaque.Count; i++)
        {
            var d = opaque[i];
            // The same draw at the same place in the list as last frame needs no look-up.
            var slot = i < previous.Count && ReferenceEquals(previous[i].Renderer, d.Renderer) && previous[i].SubMesh == d.SubMesh ? previous[i] : null;
            var key = new SlotKey(d.Renderer, d.SubMesh);
            if (slot is null && !slots.TryGetValue(key, out slot))
            {
                slot = new Slot { Renderer = d.Renderer, SubMesh = d.SubMesh, Still = NothingCanMove(d.Renderer) };
                slot.Take(d);
                slots.Add(key, slot);
            }
            else if (slot.Differs(d))
            {
                if (slot.Batch is { } merged)
                {
                    slot.Moved = true;
                    Dissolve(merged);
                }
                slot.Take(d);
                slot.StableFrames = 0;
                slot.Alone = false;
            }
            else if (slot.StableFrames < SettleFrames)
            {
                slot.StableFrames++;
            }
            slot.SeenFrame = frame;
            slot.Draw = d;
            var step = MeshLod.FullDetail;
            slot.Chosen = lod is null ? d.Mesh : lod.Choose(d.Mesh, d.LocalToWorld, d.Depth, camera, viewportHeight, out step);
            slot.ChosenStep = step;
            if (slot.Batch is { } batch)
            {
                // A coarser need keeps the finer merged mesh; a finer one merges again.
                if (step > slot.MergedStep) Dissolve(batch);
                else batch.SeenMembers++;
            }
            seen.Add(slot);
        }

        // A merged surface that was not drawn this frame was hidden or destroyed.
        for (var i = batches.Count - 1; i >= 0; i--)
        {
            var b = batches[i];
            if (b.SeenMembers == b.Members.Count) continue;
            foreach (var m in b.Members)
                if (m.SeenFrame != frame) m.Moved = true;
            Dissolve(b);
        }

        candidates.Clear();
        foreach (var slot in seen)
        {
            if (slot.Batch is not null) continue;
            if (!slot.Alone && Mergeable(slot)) candidates.Add(slot);
        }
        if (candidates.Count > 0) Merge();

        foreach (var slot in seen)
        {
            if (slot.Batch is not null) continue;
            Loose.Add(slot.Draw);
            LooseMeshes.Add(slot.Chosen);
        }

        if (frame % UnseenFramesBeforeForget == 0) Forget();
    }

    private bool Mergeable(Slot slot) =>
        slot.Batch is null && slot.Still && !slot.Moved && slot.StableFrames >= SettleFrames && slot.SeenFrame == frame;

    /// <summary>Takes every batch apart and forgets every surface (merging was turned off): all starts afresh.</summary>
    public void Clear()
    {
        for (var i = batches.Count - 1; i >= 0; i--) Dissolve(batches[i]);
        slots.Clear();
        seen.Clear();
        previous.Clear();
        alone.Clear();
        Loose.Clear();
        LooseMeshes.Clear();
    }

    /// <summary>Merges the settled candidates with what is already merged, or waiting, in the same look.</summary>
    private void Merge()
    {
        foreach (var group in candidates.GroupBy(s => Look.Of(s.Material)))
        {
            var members = group.ToList();
            if (byLook.TryGetValue(group.Key, out var old))
            {
                members.AddRange(old.Members);
                Dissolve(old);
            }
            alone.RemoveAll(a => !a.Alone);
            foreach (var a in alone)
            {
                if (Look.Of(a.Material) != group.Key || !Mergeable(a)) continue;
                a.Alone = false;
                members.Add(a);
            }
            // One surface alone gains nothing from merging; it waits for another of its look.
            if (members.Count < 2)
            {
                foreach (var m in members)
                {
                    m.Alone = true;
                    alone.Add(m);
                }
                continue;
            }
            members.Sort(static (a, b) => a.Draw.Depth != b.Draw.Depth ? a.Draw.Depth.CompareTo(b.Draw.Depth) : a.Renderer.InstanceId.CompareTo(b.Renderer.InstanceId));
            var batch = new Batch(group.Key, members[0].Material, members, members[0].Draw.Depth, WorldGeometry(members));
            foreach (var m in members)
            {
                m.Batch = batch;
                m.MergedStep = m.ChosenStep;
            }
            byLook[group.Key] = batch;
            var at = 0;
            while (at < batches.Count && batches[at].Depth <= batch.Depth) at++;
            batches.Insert(at, batch);
        }
    }

    private void Dissolve(Batch b)
    {
        if (!b.Live) return;
        b.Live = false;
        foreach (var m in b.Members)
            if (ReferenceEquals(m.Batch, b)) m.Batch = null;
        batches.Remove(b);
        if (byLook.TryGetValue(b.Look, out var current) && ReferenceEquals(current, b)) byLook.Remove(b.Look);
        Retired.Add(b);
    }

    /// <summary>Drops what is known of renderers nobody drew for a while (their scene was unloaded).</summary>
    private void Forget()
    {
        // Removing while enumerating is allowed for a dictionary and needs no list.
        foreach (var (key, slot) in slots)
        {
            if (frame - slot.SeenFrame <= UnseenFramesBeforeForget || slot.Batch is not null) continue;
            slot.Alone = false;
            slots.Remove(key);
        }
    }

    /// <summary>Whether only transforms, renderers and colliders stand between this renderer and the scene root.</summary>
    private bool NothingCanMove(Renderer renderer)
    {
        for (var t = renderer.Transform; t is not null; t = t.Parent)
        {
            components.Clear();
            t.GameObject.GetComponents(components);
            foreach (var c in components)
                if (c is Behaviour and not Renderer and not Collider) return false;
        }
        return true;
    }

    /// <summary>The members' triangles placed in the world: positions by their matrices, normals by the inverse transpose.</summary>
    private static MeshGeometry WorldGeometry(List<Slot> members)
    {
        var vertices = 0;
        var indices = 0;
        foreach (var m in members)
        {
            var g = m.Chosen.GetGeometry(m.SubMesh);
            vertices += g.VertexCount;
            indices += g.Indices.Length;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var tris = new int[indices];
        var v = 0;
        var n = 0;
        foreach (var m in members)
        {
            var g = m.Chosen.GetGeometry(m.SubMesh);
            var matrix = m.LocalToWorld;
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
            for (var i = 0; i < g.VertexCount; i++)
            {
                positions[v + i] = Vector3.Transform(g.Positions[i], matrix);
                var normal = Vector3.TransformNormal(g.Normals[i], normalMatrix);
                var length = normal.Length();
                normals[v + i] = length > 0 ? normal / length : normal;
                uvs[v + i] = g.UVs[i];
            }
            for (var i = 0; i < g.Indices.Length; i++) tris[n + i] = g.Indices[i] + v;
            v += g.VertexCount;
            n += g.Indices.Length;
        }
        return new MeshGeometry(positions, normals, uvs, tris);
    }
}
