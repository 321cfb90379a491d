using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Content.Art;

/// <summary>
/// The rooms the devices live in: walls, desks, shelves and the small things that make a corner look lived in.
/// Positions are world units with the wall facing the camera (−Z); nothing here is a control.
/// </summary>
public static class Furniture
{
    public static MeshRenderer Solid(SceneBuilder scene, string name, Transform? parent, Vector3 position, Mesh mesh, params Material[] materials)
    {
        var r = scene.Create<MeshRenderer>(name, parent);
        r.Transform.LocalPosition = position;
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// A papered wall whose face is at <paramref name="z"/>, with a skirting board, and a box collider over its
    /// face so a drag across it (a switch being flipped) always meets something.
    /// </summary>
    public static void Wall(SceneBuilder scene, float z, float width, float bottom, float height, Material paper, Material stripe, Material skirting)
    {
        var wall = new Mesh("Wall", MeshPart.Box(new Vector3(width, height, 0.1f)).At(new Vector3(0, bottom + height * 0.5f, 0.05f)));
        for (var x = -width * 0.5f + 0.25f; x < width * 0.5f; x += 0.5f)
            wall.Add(MeshPart.Box(new Vector3(0.16f, height, 0.004f)).At(new Vector3(x, bottom + height * 0.5f, -0.002f)).WithMaterial(1));
        wall.Add(MeshPart.Box(new Vector3(width, 0.22f, 0.05f)).At(new Vector3(0, bottom + 0.11f, -0.025f)).WithMaterial(2));
        var r = Solid(scene, "Wall", null, new Vector3(0, 0, z), wall, paper, stripe, skirting);
        var box = r.GameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, 0.1f);
        box.Center = new Vector3(0, bottom + height * 0.5f, 0.05f);
    }

    /// <summary>A floor reaching from the wall towards the camera.</summary>
    public static void Floor(SceneBuilder scene, float y, float wallZ, float width, float depth, Material boards, Material seam)
    {
        var floor = new Mesh("Floor", MeshPart.Box(new Vector3(width, 0.1f, depth)).At(new Vector3(0, -0.05f, -depth * 0.5f)));
        for (var z = -0.3f; z > -depth; z -= 0.3f)
            floor.Add(MeshPart.Box(new Vector3(width, 0.004f, 0.012f)).At(new Vector3(0, 0.001f, z)).WithMaterial(1));
        Solid(scene, "Floor", null, new Vector3(0, y, wallZ), floor, boards, seam);
    }

    /// <summary>A desk whose top's upper face is at <paramref name="top"/>.y, centred on it, with legs and a drawer.</summary>
    public static void Desk(SceneBuilder scene, Vector3 top, float width, float depth, float height, Material wood, Material handle)
    {
        const float thick = 0.08f;
        var legs = height - thick;
        var mesh = new Mesh("Desk",
            MeshPart.RoundedBox(new Vector3(width, thick, depth), 0.025f).At(new Vector3(0, -thick * 0.5f, 0)),
            MeshPart.Box(new Vector3(width * 0.36f, 0.2f, depth * 0.9f)).At(new Vector3(width * 0.28f, -thick - 0.1f, 0)),
            MeshPart.RoundedBox(new Vector3(0.16f, 0.03f, 0.03f), 0.01f).At(new Vector3(width * 0.28f, -thick - 0.1f, -depth * 0.45f - 0.015f)).WithMaterial(1));
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
        foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            mesh.Add(MeshPart.Box(new Vector3(0.07f, legs, 0.07f)).At(new Vector3(sx * (width * 0.5f - 0.07f), -thick - legs * 0.5f, sz * (depth * 0.5f - 0.07f))));
        Solid(scene, "Desk", null, top, mesh, wood, handle);
    }

    /// <summary>A plank on two brackets against the wall; its upper face at <paramref name="top"/>.y.</summary>
    public static void Shelf(SceneBuilder scene, Vector3 top, float width, float depth, Material wood, Material bracket)
    {
        var mesh = new Mesh("Shelf",
            MeshPart.RoundedBox(new Vector3(width, 0.06f, depth), 0.015f).At(new Vector3(0, -0.03f, 0)),
            MeshPart.Box(new Vector3(0.04f, 0.22f, 0.03f)).At(new Vector3(-width * 0.35f, -0.17f, depth * 0.5f - 0.015f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.04f, 0.22f, 0.03f)).At(new Vector3(width * 0.35f, -0.17f, depth * 0.5f - 0.015f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.04f, 0.03f, depth * 0.8f)).At(new Vector3(-width * 0.35f, -0.075f, 0.05f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.04f, 0.03f, depth * 0.8f)).At(new Vector3(width * 0.35f, -0.075f, 0.05f)).WithMaterial(1));
        Solid(scene, "Shelf", null, top, mesh, wood, bracket);
    }

    /// <summary>A potted plant standing at <paramref name="foot"/>.</summary>
    public static void Plant(SceneBuilder scene, Vector3 foot, float size, Material pot, Material leaves, Material soil)
    {
        var mesh = new Mesh("Plant",
            MeshPart.Cylinder(0.13f * size, 0.24f * size).At(new Vector3(0, 0.12f * size, 0)),
            MeshPart.Cylinder(0.145f * size, 0.04f * size).At(new Vector3(0, 0.24f * size, 0)),
            MeshPart.Cylinder(0.12f * size, 0.01f * size).At(new Vector3(0, 0.26f * size, 0)).WithMaterial(2));
        ReadOnlySpan<(float X, float Y, float Z, float R)> blobs =
            [(0, 0.44f, 0, 0.16f), (-0.12f, 0.38f, -0.03f, 0.12f), (0.13f, 0.4f, 0.02f, 0.12f), (0.03f, 0.58f, 0.02f, 0.11f), (-0.07f, 0.52f, -0.07f, 0.1f)];
        foreach (var b in blobs) mesh.Add(MeshPart.Sphere(b.R * size).At(new Vector3(b.X, b.Y, b.Z) * size).WithMaterial(1));
        Solid(scene, "Plant", null, foot, mesh, pot, leaves, soil);
    }

    /// <summary>A framed picture hung flat on the wall (face at <paramref name="centre"/>.z), of a few coloured blocks.</summary>
    public static void Picture(SceneBuilder scene, Vector3 centre, Vector2 size, Material frame, Material canvas, Material a, Material b)
    {
        var mesh = new Mesh("Picture",
            MeshPart.Box(new Vector3(size.X, size.Y, 0.04f)).At(new Vector3(0, 0, 0.02f)),
            MeshPart.Box(new Vector3(size.X - 0.08f, size.Y - 0.08f, 0.01f)).At(new Vector3(0, 0, -0.002f)).WithMaterial(1),
            MeshPart.Sphere(size.Y * 0.16f).At(new Vector3(size.X * 0.18f, size.Y * 0.14f, -0.006f)).WithMaterial(2),
            MeshPart.Box(new Vector3(size.X - 0.08f, size.Y * 0.28f, 0.012f)).At(new Vector3(0, -size.Y * 0.22f, -0.008f)).WithMaterial(3));
        Solid(scene, "Picture", null, centre, mesh, frame, canvas, a, b);
    }

    /// <summary>A few books standing side by side from <paramref name="foot"/> to the right.</summary>
    public static void Books(SceneBuilder scene, Vector3 foot, params Material[] covers)
    {
        var mesh = new Mesh("Books");
        var x = 0f;
        for (var i = 0; i < covers.Length; i++)
        {
            var h = 0.26f + 0.05f * ((i * 7) % 3);
            var w = 0.06f + 0.015f * (i % 2);
            mesh.Add(MeshPart.RoundedBox(new Vector3(w, h, 0.2f), 0.008f).At(new Vector3(x + w * 0.5f, h * 0.5f, 0)).WithMaterial(i));
            x += w + 0.006f;
        }
        Solid(scene, "Books", null, foot, mesh, covers);
    }

    /// <summary>A mug standing at <paramref name="foot"/>.</summary>
    public static void Mug(SceneBuilder scene, Vector3 foot, Material glaze, Material coffee)
    {
        Solid(scene, "Mug", null, foot, new Mesh("Mug",
            MeshPart.Cylinder(0.065f, 0.14f).At(new Vector3(0, 0.07f, 0)),
            MeshPart.Cylinder(0.055f, 0.005f).At(new Vector3(0, 0.13f, 0)).WithMaterial(1),
            MeshPart.Torus(0.035f, 0.012f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.075f, 0.075f, 0))), glaze, coffee);
    }

    /// <summary>A flat rug on the floor with a border.</summary>
    public static void Rug(SceneBuilder scene, Vector3 centre, Vector2 size, Material field, Material border)
    {
        Solid(scene, "Rug", null, centre, new Mesh("Rug",
            MeshPart.RoundedBox(new Vector3(size.X, 0.01f, size.Y), 0.004f).WithMaterial(1),
            MeshPart.Box(new Vector3(size.X - 0.16f, 0.012f, size.Y - 0.16f))), field, border);
    }

    /// <summary>A round wicker basket standing at <paramref name="foot"/>.</summary>
    public static void Basket(SceneBuilder scene, Vector3 foot, Material wicker, Material band)
    {
        var mesh = new Mesh("Basket", MeshPart.Cylinder(0.26f, 0.42f).At(new Vector3(0, 0.21f, 0)));
        for (var i = 0; i < 4; i++) mesh.Add(MeshPart.Torus(0.262f, 0.012f).At(new Vector3(0, 0.07f + i * 0.1f, 0)).WithMaterial(1));
        mesh.Add(MeshPart.Torus(0.25f, 0.03f).At(new Vector3(0, 0.42f, 0)).WithMaterial(1));
        Solid(scene, "Basket", null, foot, mesh, wicker, band);
    }

    /// <summary>A soft dark patch under something standing on a surface, so it sits there rather than floats.</summary>
    public static void Shadow(SceneBuilder scene, Vector3 position, Vector2 size, float strength)
    {
        GameArt.EnsureRegistered();
        var m = new Material("Contact Shadow", new Color(0.16f, 0.1f, 0.08f, strength))
        {
            MainTexture = Sprites.Get(GameArt.Glow)?.Texture,
            Unlit = true,
            RenderMode = RenderMode.Transparent,
        };
        Solid(scene, "Contact Shadow", null, position, Mesh.Plane(size.X, size.Y), m);
    }
}
