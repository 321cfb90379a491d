using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Content.Art;

/// <summary>
/// The workshop's rooms and the things that fill them: block walls, steel benches, pipe runs, pegboards and
/// cabinets. Positions are world units with the wall facing the camera (−Z); nothing here is a control.
/// </summary>
public static class WorkshopProps
{
    public static readonly Material SafetyYellow = DevicePalette.Paint("Safety Yellow", "#F2C230", 0.4f);
    public static readonly Material HazardBlack = DevicePalette.Paint("Hazard Black", "#26262A", 0.3f);
    public static readonly Material SteelBlue = DevicePalette.Paint("Steel Blue", "#4A6F94", 0.45f);
    public static readonly Material Concrete = DevicePalette.Paint("Concrete", "#9C9B96", 0.08f);
    public static readonly Material ConcreteSeam = DevicePalette.Paint("Concrete Seam", "#84837E", 0.05f);
    public static readonly Material MachineGrey = DevicePalette.Paint("Machine Grey", "#7D868E", 0.45f);
    public static readonly Material MachineGreen = DevicePalette.Paint("Machine Green", "#5F7F6C", 0.45f);
    public static readonly Material Gunmetal = DevicePalette.Paint("Gunmetal", "#3D434A", 0.5f);
    public static readonly Material Copper = DevicePalette.Paint("Copper", "#B8703F", 0.6f);
    public static readonly Material Plywood = DevicePalette.Paint("Plywood", "#C9A878", 0.2f);
    public static readonly Material Masonite = DevicePalette.Paint("Pegboard", "#A88A63", 0.15f);
    public static readonly Material SignalRed = DevicePalette.Paint("Signal Red", "#C8382B", 0.45f);

    /// <summary>The glow of a bare work-light bulb.</summary>
    public static readonly Color WorkLight = Color.Hex("#F4F7FF");

    public static MeshRenderer Solid(SceneBuilder scene, string name, Transform? parent, Vector3 position, Mesh mesh, params Material[] materials) =>
        Furniture.Solid(scene, name, parent, position, mesh, materials);

    /// <summary>
    /// A wall of painted blocks whose face is at <paramref name="z"/>: staggered mortar joints, a darker painted
    /// lower band with a yellow line along its top, and a box collider over the face for drags to meet.
    /// </summary>
    public static void BlockWall(SceneBuilder scene, float z, float width, float bottom, float height, Material block, Material mortar,
        Material band, float bandTop = 1.1f)
    {
        const float course = 0.4f;
        const float length = 0.8f;
        var wall = new Mesh("Block Wall", MeshPart.Box(new Vector3(width, height, 0.1f)).At(new Vector3(0, bottom + height * 0.5f, 0.05f)));
        var row = 0;
        for (var y = bottom + course; y < bottom + height; y += course, row++)
        {
            wall.Add(MeshPart.Box(new Vector3(width, 0.018f, 0.004f)).At(new Vector3(0, y, -0.002f)).WithMaterial(1));
            var shift = row % 2 == 0 ? 0f : length * 0.5f;
            for (var x = -width * 0.5f + shift; x < width * 0.5f; x += length)
                wall.Add(MeshPart.Box(new Vector3(0.018f, course, 0.004f)).At(new Vector3(x, y + course * 0.5f, -0.002f)).WithMaterial(1));
        }
        wall.Add(MeshPart.Box(new Vector3(width, bandTop - bottom, 0.006f)).At(new Vector3(0, (bottom + bandTop) * 0.5f, -0.005f)).WithMaterial(2));
        wall.Add(MeshPart.Box(new Vector3(width, 0.05f, 0.008f)).At(new Vector3(0, bandTop, -0.007f)).WithMaterial(3));
        var r = Solid(scene, "Wall", null, new Vector3(0, 0, z), wall, block, mortar, band, SafetyYellow);
        var box = r.GameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(width, height, 0.1f);
        box.Center = new Vector3(0, bottom + height * 0.5f, 0.05f);
    }

    /// <summary>A poured concrete floor with saw-cut joints, from the wall towards the camera.</summary>
    public static void ConcreteFloor(SceneBuilder scene, float wallZ, float width, float depth, Material? slab = null)
    {
        var floor = new Mesh("Concrete Floor", MeshPart.Box(new Vector3(width, 0.1f, depth)).At(new Vector3(0, -0.05f, -depth * 0.5f)));
        for (var z = -1.2f; z > -depth; z -= 1.2f)
            floor.Add(MeshPart.Box(new Vector3(width, 0.004f, 0.016f)).At(new Vector3(0, 0.001f, z)).WithMaterial(1));
        for (var x = -width * 0.5f + 1.5f; x < width * 0.5f; x += 1.5f)
            floor.Add(MeshPart.Box(new Vector3(0.016f, 0.004f, depth)).At(new Vector3(x, 0.001f, -depth * 0.5f)).WithMaterial(1));
        Solid(scene, "Floor", null, new Vector3(0, 0, wallZ), floor, slab ?? Concrete, ConcreteSeam);
    }

    /// <summary>A heavy bench: a thick top (upper face at <paramref name="top"/>.y), a steel frame with a shelf low down.</summary>
    public static void Workbench(SceneBuilder scene, Vector3 top, float width, float depth, float height, Material board, Material frame)
    {
        const float thick = 0.1f;
        var legs = height - thick;
        var mesh = new Mesh("Workbench",
            MeshPart.Box(new Vector3(width, thick, depth)).At(new Vector3(0, -thick * 0.5f, 0)),
            MeshPart.Box(new Vector3(width - 0.1f, 0.04f, depth - 0.12f)).At(new Vector3(0, -height + 0.22f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(width - 0.08f, 0.08f, 0.04f)).At(new Vector3(0, -thick - 0.04f, -depth * 0.5f + 0.04f)).WithMaterial(1));
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
        foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            mesh.Add(MeshPart.Box(new Vector3(0.08f, legs, 0.08f)).At(new Vector3(sx * (width * 0.5f - 0.06f), -thick - legs * 0.5f, sz * (depth * 0.5f - 0.06f))).WithMaterial(1));
        Solid(scene, "Workbench", null, top, mesh, board, frame);
    }

    /// <summary>A yellow and black hazard band, flat on the wall (face at <paramref name="centre"/>.z).</summary>
    public static void HazardBand(SceneBuilder scene, Vector3 centre, float width, float height)
    {
        var mesh = new Mesh("Hazard Band", MeshPart.Box(new Vector3(width, height, 0.01f)).At(new Vector3(0, 0, 0.005f)));
        // Slanted black stripes, each a parallelogram built of short steps so nothing leaves the band.
        var steps = 6;
        var stepHeight = height / steps;
        for (var x = -width * 0.5f; x < width * 0.5f - height * 0.5f; x += height * 1.2f)
        for (var s = 0; s < steps; s++)
            mesh.Add(MeshPart.Box(new Vector3(height * 0.5f, stepHeight, 0.004f))
                .At(new Vector3(x + height * 0.25f + s * stepHeight, -height * 0.5f + stepHeight * (s + 0.5f), -0.001f)).WithMaterial(1));
        Solid(scene, "Hazard Band", null, centre, mesh, SafetyYellow, HazardBlack);
    }

    /// <summary>A straight pipe from <paramref name="from"/> to <paramref name="to"/> (along one axis) with a flange at each end.</summary>
    public static void Pipe(SceneBuilder scene, Vector3 from, Vector3 to, float radius, Material metal, Material? flange = null)
    {
        var along = to - from;
        var length = along.Length();
        var dir = along / length;
        // Cylinders stand along +Y; lay them along the pipe's axis.
        var turn = MathF.Abs(dir.Y) > 0.9f ? Vector3.Zero : MathF.Abs(dir.X) > 0.9f ? new Vector3(0, 0, 90) : new Vector3(90, 0, 0);
        var mesh = new Mesh("Pipe", MeshPart.Cylinder(radius, length).Rotated(turn));
        foreach (var end in (ReadOnlySpan<float>)[-0.5f, 0.5f])
            mesh.Add(MeshPart.Cylinder(radius * 1.45f, 0.05f).Rotated(turn).At(dir * (length * end - MathF.Sign(end) * 0.03f)).WithMaterial(1));
        Solid(scene, "Pipe", null, (from + to) * 0.5f, mesh, metal, flange ?? metal);
    }

    /// <summary>A pegboard on the wall with a few tools hung on it: a spanner, a hammer and a screwdriver.</summary>
    public static void Pegboard(SceneBuilder scene, Vector3 centre, Vector2 size)
    {
        var board = new Mesh("Pegboard", MeshPart.Box(new Vector3(size.X, size.Y, 0.03f)).At(new Vector3(0, 0, 0.015f)));
        for (var x = -size.X * 0.5f + 0.1f; x < size.X * 0.5f - 0.05f; x += 0.1f)
        for (var y = -size.Y * 0.5f + 0.1f; y < size.Y * 0.5f - 0.05f; y += 0.1f)
            board.Add(MeshPart.Box(new Vector3(0.014f, 0.014f, 0.004f)).At(new Vector3(x, y, -0.001f)).WithMaterial(1));
        var r = Solid(scene, "Pegboard", null, centre, board, Masonite, DevicePalette.Slot);
        var tools = new Mesh("Hung Tools",
            // A spanner: the shaft and an open jaw at each end.
            MeshPart.Box(new Vector3(0.05f, 0.42f, 0.02f)).At(new Vector3(-size.X * 0.3f, 0, -0.02f)),
            MeshPart.Ring(0.06f, 0.03f, 0.02f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(-size.X * 0.3f, 0.23f, -0.02f)),
            MeshPart.Ring(0.05f, 0.025f, 0.02f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(-size.X * 0.3f, -0.22f, -0.02f)),
            // A hammer, head up.
            MeshPart.Box(new Vector3(0.04f, 0.36f, 0.03f)).At(new Vector3(0, -0.04f, -0.025f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.2f, 0.07f, 0.06f)).At(new Vector3(0, 0.16f, -0.04f)),
            // A screwdriver, handle up.
            MeshPart.Capsule(0.03f, 0.16f).At(new Vector3(size.X * 0.3f, 0.1f, -0.03f)).WithMaterial(2),
            MeshPart.Cylinder(0.008f, 0.2f).At(new Vector3(size.X * 0.3f, -0.08f, -0.03f)));
        Solid(scene, "Hung Tools", r.Transform, Vector3.Zero, tools, DevicePalette.BrushedSteel, DevicePalette.Walnut, SignalRed);
    }

    /// <summary>A steel toolbox standing at <paramref name="foot"/>, its lid handle folded down.</summary>
    public static void Toolbox(SceneBuilder scene, Vector3 foot, Material body)
    {
        Solid(scene, "Toolbox", null, foot, new Mesh("Toolbox",
            MeshPart.RoundedBox(new Vector3(0.6f, 0.26f, 0.28f), 0.02f).At(new Vector3(0, 0.13f, 0)),
            MeshPart.Box(new Vector3(0.62f, 0.02f, 0.3f)).At(new Vector3(0, 0.2f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.3f, 0.025f, 0.03f)).At(new Vector3(0, 0.275f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.06f, 0.03f, 0.01f)).At(new Vector3(0, 0.17f, -0.145f)).WithMaterial(1)),
            body, DevicePalette.Chrome);
    }

    /// <summary>A tall steel locker against the wall, its back at the wall face, with vents and a handle.</summary>
    public static void Locker(SceneBuilder scene, Vector3 foot, float width, float height, Material paint)
    {
        var mesh = new Mesh("Locker", MeshPart.Box(new Vector3(width, height, 0.5f)).At(new Vector3(0, height * 0.5f, 0.25f)),
            MeshPart.Box(new Vector3(0.012f, height - 0.1f, 0.004f)).At(new Vector3(0, height * 0.5f, -0.002f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.03f, 0.16f, 0.03f)).At(new Vector3(0.07f, height * 0.55f, -0.015f)).WithMaterial(2));
        for (var i = 0; i < 4; i++)
        foreach (var x in (ReadOnlySpan<float>)[-width * 0.25f, width * 0.25f])
            mesh.Add(MeshPart.Box(new Vector3(width * 0.3f, 0.012f, 0.004f)).At(new Vector3(x, height - 0.15f - i * 0.04f, -0.002f)).WithMaterial(1));
        Solid(scene, "Locker", null, foot, mesh, paint, DevicePalette.Slot, DevicePalette.Chrome);
    }

    /// <summary>A caged work lamp hanging from the ceiling on its flex, the bulb lit.</summary>
    public static void HangingLamp(SceneBuilder scene, Vector3 bulb, float drop)
    {
        var lit = new Material("Work Light Bulb", Color.Hex("#FFFFFF"), WorkLight) { Smoothness = 0.9f };
        var mesh = new Mesh("Hanging Lamp",
            MeshPart.Cylinder(0.008f, drop).At(new Vector3(0, 0.1f + drop * 0.5f, 0)).WithMaterial(1),
            MeshPart.Cone(0.22f, 0.14f).At(new Vector3(0, 0.06f, 0)).WithMaterial(2),
            MeshPart.Sphere(0.07f).WithMaterial(0),
            MeshPart.Torus(0.09f, 0.006f).At(new Vector3(0, -0.02f, 0)).WithMaterial(1));
        Solid(scene, "Hanging Lamp", null, bulb, mesh, lit, DevicePalette.Ebony, SteelBlue);
    }

    /// <summary>A flat sign on the wall: a coloured plate with a white band and a dark symbol bar, like a safety notice.</summary>
    public static void Sign(SceneBuilder scene, Vector3 centre, Vector2 size, Material plate)
    {
        Solid(scene, "Sign", null, centre, new Mesh("Sign",
            MeshPart.RoundedBox(new Vector3(size.X, size.Y, 0.015f), 0.02f).At(new Vector3(0, 0, 0.008f)),
            MeshPart.Box(new Vector3(size.X * 0.86f, size.Y * 0.22f, 0.004f)).At(new Vector3(0, -size.Y * 0.28f, -0.002f)).WithMaterial(1),
            MeshPart.Box(new Vector3(size.X * 0.6f, size.Y * 0.06f, 0.004f)).At(new Vector3(0, -size.Y * 0.28f, -0.005f)).WithMaterial(2),
            MeshPart.Ring(size.Y * 0.22f, size.Y * 0.15f, 0.004f).Rotated(new Vector3(-90, 0, 0)).At(new Vector3(0, size.Y * 0.14f, -0.002f)).WithMaterial(1)),
            plate, DevicePalette.Ivory, HazardBlack);
    }
}
