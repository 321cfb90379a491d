using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Content.Art;

/// <summary>The music room's surfaces: wine and indigo walls, dark stained woods, velvet, and the brass and felt of instruments.</summary>
public static class MusicRoomPalette
{
    public static readonly Material Rosewood = DevicePalette.Paint("Rosewood", "#4A2424", 0.45f);
    public static readonly Material PianoBlack = DevicePalette.Paint("Piano Black", "#17151C", 0.85f);
    public static readonly Material Mahogany = DevicePalette.Paint("Mahogany", "#6B2F26", 0.4f);
    public static readonly Material Velvet = DevicePalette.Paint("Velvet", "#6E1F3A", 0.08f);
    public static readonly Material IndigoVelvet = DevicePalette.Paint("Indigo Velvet", "#2E2A5C", 0.08f);
    public static readonly Material Foam = DevicePalette.Paint("Acoustic Foam", "#3A3450", 0.02f);
    public static readonly Material Tolex = DevicePalette.Paint("Tolex", "#1E1B22", 0.2f);
    public static readonly Material GrilleCloth = DevicePalette.Paint("Amp Grille Cloth", "#8A7A62", 0.05f);
    public static readonly Material Sheet = DevicePalette.Paint("Sheet Music", "#F1EAD8", 0.1f);
    public static readonly Material Lilac = DevicePalette.Paint("Lilac", "#9B8BD6", 0.45f);
    public static readonly Material Rose = DevicePalette.Paint("Rose", "#D9577A", 0.45f);
    public static readonly Material Gold = DevicePalette.Paint("Gold Leaf", "#D8B25C", 0.7f);

    /// <summary>The glow of the rooms' lamps: a cool stage blue, a magenta gel and a warm bulb.</summary>
    public static readonly Color StageBlue = Color.Hex("#8FB4FF");
    public static readonly Color Magenta = Color.Hex("#FF5FA8");
    public static readonly Color Bulb = Color.Hex("#FFD49A");
}

/// <summary>
/// The furniture and instruments of the music room that are props only: nothing here is a control, and nothing
/// has a cap, key or button a finger would try. Positions are world units with the wall facing the camera (−Z).
/// </summary>
public static class MusicRoomProps
{
    /// <summary>
    /// An upright piano's cabinet against the wall, its key bed's top at <paramref name="keyBed"/> above the floor; the keys
    /// themselves are a device laid on that bed. The lid is closed and the front panel plain.
    /// </summary>
    public static void UprightPiano(SceneBuilder scene, Vector3 foot, float width, float height, float keyBed, float bedDepth, Material wood, Material trim)
    {
        const float depth = 0.5f;
        var bedZ = -depth * 0.5f - bedDepth * 0.5f;
        var mesh = new Mesh("Upright Piano",
            // The tall back cabinet and its lid.
            MeshPart.RoundedBox(new Vector3(width, height, depth), 0.03f).At(new Vector3(0, height * 0.5f, 0)),
            MeshPart.RoundedBox(new Vector3(width + 0.06f, 0.05f, depth + 0.06f), 0.02f).At(new Vector3(0, height + 0.02f, 0)),
            // The cheeks either side of the key bed, the bed and the rail under it.
            MeshPart.RoundedBox(new Vector3(0.12f, keyBed + 0.1f, bedDepth), 0.03f).At(new Vector3(-width * 0.5f + 0.06f, (keyBed + 0.1f) * 0.5f, bedZ)),
            MeshPart.RoundedBox(new Vector3(0.12f, keyBed + 0.1f, bedDepth), 0.03f).At(new Vector3(width * 0.5f - 0.06f, (keyBed + 0.1f) * 0.5f, bedZ)),
            MeshPart.Box(new Vector3(width - 0.2f, 0.08f, bedDepth)).At(new Vector3(0, keyBed - 0.04f, bedZ)),
            MeshPart.Box(new Vector3(width - 0.2f, 0.03f, 0.02f)).At(new Vector3(0, keyBed - 0.06f, bedZ - bedDepth * 0.5f - 0.01f)).WithMaterial(1),
            // Two recessed panels on the upper front, a gold line along the fall board.
            MeshPart.Box(new Vector3(width * 0.38f, height - keyBed - 0.55f, 0.01f)).At(new Vector3(-width * 0.22f, (height + keyBed + 0.35f) * 0.5f, -depth * 0.5f - 0.004f)).WithMaterial(2),
            MeshPart.Box(new Vector3(width * 0.38f, height - keyBed - 0.55f, 0.01f)).At(new Vector3(width * 0.22f, (height + keyBed + 0.35f) * 0.5f, -depth * 0.5f - 0.004f)).WithMaterial(2),
            MeshPart.Box(new Vector3(width - 0.3f, 0.012f, 0.01f)).At(new Vector3(0, keyBed + 0.28f, -depth * 0.5f - 0.006f)).WithMaterial(1),
            // The lower board with the pedals' housing.
            MeshPart.Box(new Vector3(width - 0.24f, keyBed - 0.25f, 0.02f)).At(new Vector3(0, (keyBed - 0.25f) * 0.5f + 0.05f, -depth * 0.5f - 0.01f)).WithMaterial(2));
        foreach (var x in (ReadOnlySpan<float>)[-0.09f, 0.09f])
            mesh.Add(MeshPart.RoundedBox(new Vector3(0.05f, 0.02f, 0.12f), 0.008f).At(new Vector3(x, 0.06f, -depth * 0.5f - 0.07f)).WithMaterial(1));
        Furniture.Solid(scene, "Upright Piano", null, foot + new Vector3(0, 0, depth * 0.5f), mesh, wood, trim, MusicRoomPalette.Rosewood);
    }

    /// <summary>A music desk of open sheets leaning back on a ledge at <paramref name="foot"/>.</summary>
    public static void SheetMusic(SceneBuilder scene, Vector3 foot, float width, Material ledge)
    {
        var mesh = new Mesh("Sheet Music",
            MeshPart.Box(new Vector3(width, 0.03f, 0.08f)).At(new Vector3(0, 0.015f, 0)),
            MeshPart.Box(new Vector3(width * 0.46f, 0.4f, 0.006f)).Rotated(new Vector3(-14f, 0, 0)).At(new Vector3(-width * 0.24f, 0.22f, 0.06f)).WithMaterial(1),
            MeshPart.Box(new Vector3(width * 0.46f, 0.4f, 0.006f)).Rotated(new Vector3(-14f, 0, 0)).At(new Vector3(width * 0.24f, 0.22f, 0.06f)).WithMaterial(1));
        // Staves: a few grey lines on each page.
        for (var i = 0; i < 5; i++)
        foreach (var x in (ReadOnlySpan<float>)[-1f, 1f])
            mesh.Add(MeshPart.Box(new Vector3(width * 0.38f, 0.006f, 0.002f)).Rotated(new Vector3(-14f, 0, 0))
                .At(new Vector3(x * width * 0.24f, 0.1f + i * 0.06f, 0.06f + (0.1f + i * 0.06f - 0.22f) * 0.25f - 0.005f)).WithMaterial(2));
        Furniture.Solid(scene, "Sheet Music", null, foot, mesh, ledge, MusicRoomPalette.Sheet, DevicePalette.DarkMarking);
    }

    /// <summary>A wall of acoustic foam tiles, <paramref name="columns"/> by <paramref name="rows"/>, each a low pyramid, face at <paramref name="centre"/>.z.</summary>
    public static void FoamPanel(SceneBuilder scene, Vector3 centre, int columns, int rows, float tile, Material foam)
    {
        var mesh = new Mesh("Acoustic Foam");
        for (var c = 0; c < columns; c++)
        for (var r = 0; r < rows; r++)
        {
            var at = new Vector3((c - (columns - 1) * 0.5f) * tile, (r - (rows - 1) * 0.5f) * tile, 0);
            mesh.Add(MeshPart.Box(new Vector3(tile * 0.98f, tile * 0.98f, 0.03f)).At(at + new Vector3(0, 0, 0.015f)));
            mesh.Add(new MeshPart(PrimitiveShape.Cone, new Vector3(tile * 1.3f, 0.07f, tile * 1.3f)) { Segments = 4 }
                .Rotated(new Vector3(-90f, 45f, 0)).At(at + new Vector3(0, 0, -0.035f)));
        }
        Furniture.Solid(scene, "Acoustic Foam", null, centre, mesh, foam);
    }

    /// <summary>A hanging lamp shade on its cord from above; returns the shade, whose material a lamp may light.</summary>
    public static MeshRenderer PendantLamp(SceneBuilder scene, Vector3 shadeAt, float cord, Material metal, Material glass)
    {
        Furniture.Solid(scene, "Lamp Cord", null, shadeAt, new Mesh("Lamp Cord",
            MeshPart.Cylinder(0.008f, cord).At(new Vector3(0, cord * 0.5f + 0.12f, 0)),
            MeshPart.Cone(0.2f, 0.16f).At(new Vector3(0, 0.06f, 0))), metal);
        return Furniture.Solid(scene, "Lamp Bulb", null, shadeAt + new Vector3(0, -0.04f, 0), new Mesh("Lamp Bulb", MeshPart.Sphere(0.07f)), glass);
    }

    /// <summary>A framed concert poster: a dark field with a coloured band and a round badge.</summary>
    public static void Poster(SceneBuilder scene, Vector3 centre, Vector2 size, Material field, Material band, Material badge) =>
        Furniture.Picture(scene, centre, size, DevicePalette.Ebony, field, badge, band);

    /// <summary>A low stool with a round padded seat.</summary>
    public static void Stool(SceneBuilder scene, Vector3 foot, float height, Material seat, Material legs)
    {
        var mesh = new Mesh("Stool",
            MeshPart.Cylinder(0.26f, 0.09f).At(new Vector3(0, height - 0.045f, 0)),
            MeshPart.Cylinder(0.22f, 0.03f).At(new Vector3(0, height - 0.1f, 0)).WithMaterial(1));
        foreach (var h in (ReadOnlySpan<float>)[45f, 135f, 225f, 315f])
        {
            var rad = h * Quat.Deg2Rad;
            mesh.Add(MeshPart.Cylinder(0.022f, height - 0.1f).At(new Vector3(MathF.Sin(rad) * 0.17f, (height - 0.1f) * 0.5f, MathF.Cos(rad) * 0.17f)).WithMaterial(1));
        }
        Furniture.Solid(scene, "Stool", null, foot, mesh, seat, legs);
    }

    /// <summary>A pair of closed headphones lying on their side at <paramref name="foot"/>, the band arched up.</summary>
    public static void Headphones(SceneBuilder scene, Vector3 foot, float yaw, Material shell, Material pad)
    {
        var mesh = new Mesh("Headphones",
            MeshPart.Torus(0.16f, 0.018f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0, 0.1f, 0)),
            MeshPart.Cylinder(0.075f, 0.05f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(-0.17f, 0.05f, 0)),
            MeshPart.Cylinder(0.075f, 0.05f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.17f, 0.05f, 0)),
            MeshPart.Cylinder(0.06f, 0.02f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(-0.135f, 0.05f, 0)).WithMaterial(1),
            MeshPart.Cylinder(0.06f, 0.02f).Rotated(new Vector3(0, 0, 90)).At(new Vector3(0.135f, 0.05f, 0)).WithMaterial(1));
        var r = Furniture.Solid(scene, "Headphones", null, foot, mesh, shell, pad);
        r.Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
    }

    /// <summary>A neon sign on the wall: a row of glowing level bars, lit for good (it is no lamp of any control).</summary>
    public static void NeonSign(SceneBuilder scene, Vector3 centre, float height, Color glow)
    {
        var tube = new Material("Neon Tube", Color.Lerp(Color.White, glow, 0.5f), glow) { Smoothness = 0.8f };
        var mesh = new Mesh("Neon Sign");
        ReadOnlySpan<float> levels = [0.35f, 0.7f, 1f, 0.55f, 0.85f, 0.4f, 0.6f];
        for (var i = 0; i < levels.Length; i++)
            mesh.Add(MeshPart.Capsule(0.022f, height * levels[i]).At(new Vector3((i - (levels.Length - 1) * 0.5f) * 0.09f, 0, 0)));
        Furniture.Solid(scene, "Neon Sign", null, centre, mesh, tube);
    }

    /// <summary>A small open laptop standing at <paramref name="foot"/>, its screen glowing softly.</summary>
    public static void Laptop(SceneBuilder scene, Vector3 foot, float yaw, Material body, Material screen)
    {
        var r = Furniture.Solid(scene, "Laptop", null, foot, new Mesh("Laptop",
            MeshPart.RoundedBox(new Vector3(0.5f, 0.02f, 0.34f), 0.01f).At(new Vector3(0, 0.01f, 0)),
            MeshPart.RoundedBox(new Vector3(0.5f, 0.34f, 0.015f), 0.01f).Rotated(new Vector3(-12f, 0, 0)).At(new Vector3(0, 0.18f, 0.19f)),
            MeshPart.Box(new Vector3(0.44f, 0.28f, 0.004f)).Rotated(new Vector3(-12f, 0, 0)).At(new Vector3(0, 0.18f, 0.18f)).WithMaterial(1)),
            body, screen);
        r.Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
    }

    /// <summary>A small stack of records in their square sleeves, each turned a little off the one below.</summary>
    public static void RecordSleeves(SceneBuilder scene, Vector3 foot, float yaw)
    {
        var mesh = new Mesh("Record Sleeves");
        for (var i = 0; i < 4; i++)
            mesh.Add(MeshPart.Box(new Vector3(0.44f, 0.012f, 0.44f)).Rotated(new Vector3(0, i * 7f - 10f, 0)).At(new Vector3(0, 0.006f + i * 0.013f, 0)).WithMaterial(i % 3));
        mesh.Add(MeshPart.Cylinder(0.12f, 0.004f).At(new Vector3(0.02f, 0.056f, 0)).WithMaterial(3));
        var r = Furniture.Solid(scene, "Record Sleeves", null, foot, mesh, MusicRoomPalette.Rose, MusicRoomPalette.Lilac, MusicRoomPalette.Sheet, MusicRoomPalette.Gold);
        r.Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
    }

    /// <summary>
    /// An electric guitar leaning back on its stand at <paramref name="foot"/>: a double-cut body, a plain neck
    /// and headstock, strings; no tuning keys or knobs that a finger might try. Returns the body, where its lead starts.
    /// </summary>
    public static Transform GuitarOnStand(SceneBuilder scene, Vector3 foot, Material finish, Material neck)
    {
        Furniture.Solid(scene, "Guitar Stand", null, foot, new Mesh("Guitar Stand",
            MeshPart.Box(new Vector3(0.5f, 0.03f, 0.06f)).At(new Vector3(0, 0.12f, -0.12f)),
            MeshPart.Cylinder(0.02f, 0.3f).Rotated(new Vector3(-20, 0, 0)).At(new Vector3(-0.2f, 0.14f, 0.02f)),
            MeshPart.Cylinder(0.02f, 0.3f).Rotated(new Vector3(-20, 0, 0)).At(new Vector3(0.2f, 0.14f, 0.02f)),
            MeshPart.Cylinder(0.018f, 1.1f).Rotated(new Vector3(12, 0, 0)).At(new Vector3(0, 0.55f, 0.14f))), DevicePalette.Ebony);
        var guitar = Furniture.Solid(scene, "Guitar", null, foot + new Vector3(0, 0.14f, -0.1f), new Mesh("Guitar",
            MeshPart.Cylinder(0.25f, 0.06f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0, 0.27f, 0)),
            MeshPart.Cylinder(0.2f, 0.06f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0.02f, 0.58f, 0)),
            MeshPart.Box(new Vector3(0.08f, 0.9f, 0.04f)).At(new Vector3(0, 1.1f, 0.005f)).WithMaterial(1),
            MeshPart.RoundedBox(new Vector3(0.12f, 0.22f, 0.035f), 0.02f).At(new Vector3(0, 1.64f, 0.01f)).WithMaterial(1),
            // The tailpiece and the pickguard lie flat on the body.
            MeshPart.Box(new Vector3(0.16f, 0.02f, 0.008f)).At(new Vector3(0, 0.3f, -0.032f)).WithMaterial(2),
            MeshPart.Cylinder(0.13f, 0.006f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0.06f, 0.42f, -0.032f)).WithMaterial(3)), finish, neck, DevicePalette.Chrome,
            DevicePalette.Paint("Pickguard", "#F1E6D2", 0.4f));
        guitar.Transform.LocalRotation = Quat.Euler(12f, 0f, 0f);
        for (var i = 0; i < 4; i++)
            Furniture.Solid(scene, "String", guitar.Transform, new Vector3(-0.024f + i * 0.016f, 0.95f, -0.027f),
                new Mesh("Guitar String", MeshPart.Cylinder(0.002f, 1.35f)), DevicePalette.Chrome);
        return guitar.Transform;
    }

    /// <summary>A sign of bent tubes on the wall, dark until a lamp lights it; returns its glass.</summary>
    public static MeshRenderer LampSign(SceneBuilder scene, Vector3 centre, float height, string name)
    {
        var mesh = new Mesh(name);
        ReadOnlySpan<float> levels = [0.4f, 0.75f, 1f, 0.6f, 0.9f, 0.5f];
        for (var i = 0; i < levels.Length; i++)
            mesh.Add(MeshPart.Capsule(0.024f, height * levels[i]).At(new Vector3((i - (levels.Length - 1) * 0.5f) * 0.1f, 0, 0)));
        return Furniture.Solid(scene, name, null, centre, mesh, DevicePalette.Lamp(name, Color.Hex("#6E5B78")));
    }

    /// <summary>A broadcast microphone on a short desk stand at <paramref name="foot"/>, in its shock mount.</summary>
    public static void DeskMic(SceneBuilder scene, Vector3 foot, Material stand, Material mic)
    {
        Furniture.Solid(scene, "Desk Mic", null, foot, new Mesh("Desk Mic",
            MeshPart.Cylinder(0.13f, 0.03f).At(new Vector3(0, 0.015f, 0)),
            MeshPart.Cylinder(0.018f, 0.36f).At(new Vector3(0, 0.2f, 0)),
            MeshPart.Torus(0.075f, 0.01f).Rotated(new Vector3(90, 0, 0)).At(new Vector3(0, 0.46f, 0)),
            MeshPart.Capsule(0.055f, 0.28f).Rotated(new Vector3(-25, 0, 0)).At(new Vector3(0, 0.48f, -0.02f)).WithMaterial(1),
            MeshPart.Torus(0.057f, 0.008f).Rotated(new Vector3(-25, 0, 0)).At(new Vector3(0, 0.5f, -0.03f)).WithMaterial(2)),
            stand, mic, DevicePalette.BrushedSteel);
    }

    /// <summary>An "on air" light box on the wall, dark until lit; returns its glass front.</summary>
    public static MeshRenderer OnAirBox(SceneBuilder scene, Vector3 centre, Vector2 size)
    {
        Furniture.Solid(scene, "On Air Box", null, centre, new Mesh("On Air Box",
            MeshPart.RoundedBox(new Vector3(size.X, size.Y, 0.12f), 0.03f).At(new Vector3(0, 0, 0.02f))), DevicePalette.Ebony);
        return Furniture.Solid(scene, "On Air Glass", null, centre + new Vector3(0, 0, -0.045f), new Mesh("On Air Glass",
            MeshPart.RoundedBox(new Vector3(size.X - 0.08f, size.Y - 0.08f, 0.02f), 0.02f)), DevicePalette.Lamp("On Air Glass", Color.Hex("#5B2A2E")));
    }
}
