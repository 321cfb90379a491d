using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Content.Art;

/// <summary>
/// Props of the kitchen and the garage: tiles, a kettle, a counter-top oven's case, kitchen scales, jars, a
/// pegboard of tools, a toy car. Positions are world units with the wall facing the camera (−Z); nothing here is
/// a control, and nothing is shaped like one (no loose caps, buttons or knobs).
/// </summary>
public static class HouseholdProps
{
    /// <summary>A tiled panel flat on the wall, its face at <paramref name="centre"/>.z, with grout lines every <paramref name="tile"/>.</summary>
    public static void Tiles(SceneBuilder scene, Vector3 centre, Vector2 size, float tile, Material glaze, Material grout)
    {
        var mesh = new Mesh("Tiles", MeshPart.Box(new Vector3(size.X, size.Y, 0.02f)).At(new Vector3(0, 0, 0.01f)));
        for (var x = -size.X * 0.5f + tile; x < size.X * 0.5f - 0.01f; x += tile)
            mesh.Add(MeshPart.Box(new Vector3(0.012f, size.Y, 0.004f)).At(new Vector3(x, 0, -0.001f)).WithMaterial(1));
        for (var y = -size.Y * 0.5f + tile; y < size.Y * 0.5f - 0.01f; y += tile)
            mesh.Add(MeshPart.Box(new Vector3(size.X, 0.012f, 0.004f)).At(new Vector3(0, y, -0.001f)).WithMaterial(1));
        Furniture.Solid(scene, "Tiles", null, centre, mesh, glaze, grout);
    }

    /// <summary>
    /// A kitchen unit: a worktop whose upper face is at <paramref name="top"/>.y, on a plinth of cupboard doors with
    /// long flat bar pulls (clearly handles, flush with the doors' edges).
    /// </summary>
    public static void Worktop(SceneBuilder scene, Vector3 top, float width, float depth, Material worktop, Material doors, Material pulls)
    {
        const float thick = 0.06f;
        var below = top.Y - thick;
        var mesh = new Mesh("Kitchen Unit",
            MeshPart.RoundedBox(new Vector3(width, thick, depth), 0.015f).At(new Vector3(0, -thick * 0.5f, 0)),
            MeshPart.Box(new Vector3(width - 0.06f, below, depth - 0.1f)).At(new Vector3(0, -thick - below * 0.5f, 0.04f)).WithMaterial(1));
        var doorsAcross = Math.Max(1, (int)MathF.Round(width / 0.6f));
        var w = (width - 0.06f) / doorsAcross;
        for (var i = 0; i < doorsAcross; i++)
        {
            var x = -width * 0.5f + 0.03f + w * (i + 0.5f);
            mesh.Add(MeshPart.Box(new Vector3(w - 0.02f, below - 0.14f, 0.02f)).At(new Vector3(x, -thick - below * 0.5f + 0.04f, -depth * 0.5f + 0.09f)).WithMaterial(1));
            mesh.Add(MeshPart.Box(new Vector3(w * 0.6f, 0.018f, 0.014f)).At(new Vector3(x, -thick - 0.08f, -depth * 0.5f + 0.075f)).WithMaterial(2));
        }
        Furniture.Solid(scene, "Kitchen Unit", null, top, mesh, worktop, doors, pulls);
    }

    /// <summary>A jug kettle standing at <paramref name="foot"/> on its base, spout to the left; returns the base, where its flex leaves.</summary>
    public static Transform Kettle(SceneBuilder scene, Vector3 foot, Material body, Material trim)
    {
        var kettle = Furniture.Solid(scene, "Kettle", null, foot, new Mesh("Kettle",
            MeshPart.Cylinder(0.2f, 0.04f).At(new Vector3(0, 0.02f, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.17f, 0.36f).At(new Vector3(0, 0.22f, 0)),
            MeshPart.Cylinder(0.14f, 0.03f).At(new Vector3(0, 0.41f, 0)),
            MeshPart.Cone(0.05f, 0.2f).Rotated(new Vector3(0, 0, 60)).At(new Vector3(-0.22f, 0.3f, 0)),
            MeshPart.Box(new Vector3(0.05f, 0.3f, 0.06f)).At(new Vector3(0.24f, 0.24f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.1f, 0.05f, 0.06f)).At(new Vector3(0.2f, 0.38f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.1f, 0.05f, 0.06f)).At(new Vector3(0.2f, 0.1f, 0)).WithMaterial(1),
            // A water window down the front.
            MeshPart.Box(new Vector3(0.04f, 0.2f, 0.01f)).At(new Vector3(0, 0.22f, -0.168f)).WithMaterial(2)),
            body, trim, DevicePalette.Paint("Water Window", "#9FC3D6", 0.8f));
        return kettle.Transform;
    }

    /// <summary>
    /// A counter-top oven's case standing at <paramref name="foot"/>: the door with its window and a long bar handle
    /// above, and a plain band below it where the controls go. Returns the band's middle on the front face.
    /// </summary>
    public static Vector3 Oven(SceneBuilder scene, Vector3 foot, Vector3 size, float band, Material body, Material glass, Material trim)
    {
        var front = -size.Z * 0.5f;
        var door = size.Y - band - 0.06f;
        Furniture.Solid(scene, "Oven", null, foot, new Mesh("Oven",
            MeshPart.RoundedBox(new Vector3(size.X, size.Y - 0.04f, size.Z), 0.05f).At(new Vector3(0, 0.04f + (size.Y - 0.04f) * 0.5f, 0)),
            MeshPart.RoundedBox(new Vector3(size.X - 0.16f, door - 0.1f, 0.02f), 0.03f).At(new Vector3(0, 0.04f + band + door * 0.5f, front - 0.005f)).WithMaterial(1),
            // Two shelves of racks seen through the glass.
            MeshPart.Box(new Vector3(size.X - 0.3f, 0.012f, 0.01f)).At(new Vector3(0, 0.04f + band + door * 0.38f, front - 0.016f)).WithMaterial(2),
            MeshPart.Box(new Vector3(size.X - 0.3f, 0.012f, 0.01f)).At(new Vector3(0, 0.04f + band + door * 0.68f, front - 0.016f)).WithMaterial(2),
            MeshPart.Box(new Vector3(size.X - 0.4f, 0.03f, 0.05f)).At(new Vector3(0, size.Y - 0.07f, front - 0.03f)).WithMaterial(2),
            MeshPart.Box(new Vector3(size.X - 0.1f, 0.01f, 0.01f)).At(new Vector3(0, 0.04f + band, front - 0.004f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.1f, 0.04f, 0.1f)).At(new Vector3(-size.X * 0.5f + 0.12f, 0.02f, 0)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.1f, 0.04f, 0.1f)).At(new Vector3(size.X * 0.5f - 0.12f, 0.02f, 0)).WithMaterial(2)),
            body, glass, trim);
        return foot + new Vector3(0, 0.04f + band * 0.5f, front - 0.005f);
    }

    /// <summary>Kitchen scales at <paramref name="foot"/>: a low body with its weighing pan on top, a block at the front for the read-out.</summary>
    public static void Scales(SceneBuilder scene, Vector3 foot, Material body, Material pan)
    {
        Furniture.Solid(scene, "Scales", null, foot, new Mesh("Scales",
            MeshPart.RoundedBox(new Vector3(0.74f, 0.12f, 0.62f), 0.04f).At(new Vector3(0, 0.06f, 0.04f)),
            MeshPart.RoundedBox(new Vector3(0.74f, 0.1f, 0.36f), 0.04f).Rotated(new Vector3(-28, 0, 0)).At(new Vector3(0, 0.1f, -0.16f)),
            MeshPart.Cylinder(0.05f, 0.06f).At(new Vector3(0, 0.15f, 0.12f)).WithMaterial(1),
            MeshPart.Cylinder(0.3f, 0.04f).At(new Vector3(0, 0.2f, 0.12f)).WithMaterial(1),
            MeshPart.Ring(0.3f, 0.26f, 0.06f).At(new Vector3(0, 0.23f, 0.12f)).WithMaterial(1)),
            body, pan);
    }

    /// <summary>Storage jars with flat lids side by side from <paramref name="foot"/> to the right.</summary>
    public static void Jars(SceneBuilder scene, Vector3 foot, Material glass, Material lid, params Material[] contents)
    {
        var mesh = new Mesh("Jars");
        for (var i = 0; i < contents.Length; i++)
        {
            var h = 0.22f + 0.06f * (i % 2);
            var x = i * 0.2f;
            mesh.Add(MeshPart.Cylinder(0.075f, h).At(new Vector3(x, h * 0.5f, 0)).WithMaterial(0));
            mesh.Add(MeshPart.Cylinder(0.068f, h * 0.6f).At(new Vector3(x, h * 0.3f + 0.005f, 0)).WithMaterial(2 + i));
            mesh.Add(MeshPart.Cylinder(0.079f, 0.025f).At(new Vector3(x, h + 0.012f, 0)).WithMaterial(1));
        }
        Furniture.Solid(scene, "Jars", null, foot, mesh, [glass, lid, .. contents]);
    }

    /// <summary>A pegboard flat on the wall with a hammer, a spanner and a saw hung on it.</summary>
    public static void Pegboard(SceneBuilder scene, Vector3 centre, Vector2 size, Material board, Material steel, Material wood)
    {
        var mesh = new Mesh("Pegboard", MeshPart.Box(new Vector3(size.X, size.Y, 0.03f)).At(new Vector3(0, 0, 0.015f)));
        for (var x = -size.X * 0.5f + 0.1f; x < size.X * 0.5f; x += 0.1f)
        for (var y = -size.Y * 0.5f + 0.1f; y < size.Y * 0.5f; y += 0.1f)
            mesh.Add(MeshPart.Box(new Vector3(0.018f, 0.018f, 0.004f)).At(new Vector3(x, y, -0.001f)).WithMaterial(3));
        // The hammer: a wooden shaft under a steel head.
        mesh.Add(MeshPart.Box(new Vector3(0.05f, 0.42f, 0.03f)).At(new Vector3(-size.X * 0.3f, -0.06f, -0.02f)).WithMaterial(2));
        mesh.Add(MeshPart.Box(new Vector3(0.2f, 0.07f, 0.05f)).At(new Vector3(-size.X * 0.3f, 0.17f, -0.03f)).WithMaterial(1));
        // The spanner: a bar with an open jaw at its top.
        mesh.Add(MeshPart.Box(new Vector3(0.04f, 0.4f, 0.015f)).At(new Vector3(0, -0.04f, -0.015f)).WithMaterial(1));
        mesh.Add(MeshPart.Ring(0.055f, 0.03f, 0.015f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, 0.19f, -0.015f)).WithMaterial(1));
        // The saw: a tapering blade and its wooden grip.
        mesh.Add(MeshPart.Box(new Vector3(0.14f, 0.4f, 0.006f)).At(new Vector3(size.X * 0.3f, -0.1f, -0.01f)).WithMaterial(1));
        mesh.Add(MeshPart.RoundedBox(new Vector3(0.16f, 0.12f, 0.04f), 0.03f).At(new Vector3(size.X * 0.3f, 0.16f, -0.025f)).WithMaterial(2));
        Furniture.Solid(scene, "Pegboard", null, centre, mesh, board, steel, wood, DevicePalette.Paint("Peg Hole", "#5C4632", 0.1f));
    }

    /// <summary>A workbench: a thick wooden top whose upper face is at <paramref name="top"/>.y, on a steel frame with a shelf.</summary>
    public static void Workbench(SceneBuilder scene, Vector3 top, float width, float depth, Material wood, Material frame)
    {
        const float thick = 0.1f;
        var legs = top.Y - thick;
        var mesh = new Mesh("Workbench",
            MeshPart.Box(new Vector3(width, thick, depth)).At(new Vector3(0, -thick * 0.5f, 0)),
            MeshPart.Box(new Vector3(width - 0.2f, 0.04f, depth - 0.2f)).At(new Vector3(0, -top.Y + 0.25f, 0)));
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
        foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            mesh.Add(MeshPart.Box(new Vector3(0.06f, legs, 0.06f)).At(new Vector3(sx * (width * 0.5f - 0.08f), -thick - legs * 0.5f, sz * (depth * 0.5f - 0.08f))).WithMaterial(1));
        mesh.Add(MeshPart.Box(new Vector3(width - 0.16f, 0.05f, 0.04f)).At(new Vector3(0, -thick - 0.03f, -depth * 0.5f + 0.08f)).WithMaterial(1));
        Furniture.Solid(scene, "Workbench", null, top, mesh, wood, frame);
    }

    /// <summary>A toy car standing at <paramref name="foot"/>, nose along +X; returns it, so something can drive it.</summary>
    public static Transform ToyCar(SceneBuilder scene, Transform? parent, Vector3 foot, Material paint, Material tyres, Material glass)
    {
        var car = Furniture.Solid(scene, "Toy Car", parent, foot, new Mesh("Toy Car",
            MeshPart.RoundedBox(new Vector3(0.44f, 0.1f, 0.24f), 0.04f).At(new Vector3(0, 0.1f, 0)),
            MeshPart.RoundedBox(new Vector3(0.22f, 0.08f, 0.2f), 0.04f).At(new Vector3(-0.03f, 0.18f, 0)).WithMaterial(2)),
            paint, tyres, glass);
        var wheels = new Mesh("Toy Car Wheels");
        foreach (var x in (ReadOnlySpan<float>)[-0.14f, 0.14f])
        foreach (var z in (ReadOnlySpan<float>)[-0.12f, 0.12f])
            wheels.Add(MeshPart.Cylinder(0.06f, 0.04f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(x, 0.06f, z)));
        Furniture.Solid(scene, "Wheels", car.Transform, Vector3.Zero, wheels, tyres);
        return car.Transform;
    }

    /// <summary>A metal toolbox standing at <paramref name="foot"/>, its carrying handle arched over the lid.</summary>
    public static void Toolbox(SceneBuilder scene, Vector3 foot, Material paint, Material steel)
    {
        Furniture.Solid(scene, "Toolbox", null, foot, new Mesh("Toolbox",
            MeshPart.RoundedBox(new Vector3(0.7f, 0.3f, 0.34f), 0.02f).At(new Vector3(0, 0.15f, 0)),
            MeshPart.Box(new Vector3(0.72f, 0.02f, 0.36f)).At(new Vector3(0, 0.2f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.03f, 0.1f, 0.03f)).At(new Vector3(-0.18f, 0.35f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.03f, 0.1f, 0.03f)).At(new Vector3(0.18f, 0.35f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.39f, 0.03f, 0.03f)).At(new Vector3(0, 0.4f, 0)).WithMaterial(1)),
            paint, steel);
    }

    /// <summary>Paint tins side by side from <paramref name="foot"/> to the right, each with its colour's band and a drip down its side.</summary>
    public static void Tins(SceneBuilder scene, Vector3 foot, Material steel, params Material[] colours)
    {
        var mesh = new Mesh("Paint Tins");
        for (var i = 0; i < colours.Length; i++)
        {
            var x = i * 0.32f;
            mesh.Add(MeshPart.Cylinder(0.13f, 0.26f).At(new Vector3(x, 0.13f, 0)));
            mesh.Add(MeshPart.Cylinder(0.132f, 0.1f).At(new Vector3(x, 0.13f, 0)).WithMaterial(1 + i));
            mesh.Add(MeshPart.Box(new Vector3(0.03f, 0.08f, 0.01f)).At(new Vector3(x - 0.04f, 0.22f, -0.13f)).WithMaterial(1 + i));
        }
        Furniture.Solid(scene, "Paint Tins", null, foot, mesh, [steel, .. colours]);
    }
}
