using System.Numerics;
using Knobworks.Engine;

namespace Knobworks.Content.Art;

/// <summary>The office's furniture and clutter: things to look at, none of them with anything to press.</summary>
public static class OfficeProps
{
    public static readonly Material Beige = DevicePalette.Paint("Beige Plastic", "#DCD2BC", 0.35f);
    public static readonly Material DarkBeige = DevicePalette.Paint("Dark Beige", "#BDB198", 0.3f);
    public static readonly Material GreyGreen = DevicePalette.Paint("Grey-Green Metal", "#8E9C8C", 0.45f);
    public static readonly Material Laminate = DevicePalette.Paint("Desk Laminate", "#C9BFA8", 0.3f);
    public static readonly Material Paper = DevicePalette.Paint("Paper", "#F5F3EC", 0.1f);

    /// <summary>A plain brown office carpet, wall to wall (no seams: boards would read as a wooden floor).</summary>
    public static void Carpet(SceneBuilder scene, float wallZ, float width, float depth, string hex = "#5A4333")
    {
        Furniture.Solid(scene, "Carpet", null, new Vector3(0, 0, wallZ), new Mesh("Carpet",
            MeshPart.Box(new Vector3(width, 0.1f, depth)).At(new Vector3(0, -0.05f, -depth * 0.5f))), DevicePalette.Paint("Carpet", hex, 0.02f));
    }

    /// <summary>A painted wall with a grey-green dado rail and a dark skirting.</summary>
    public static void Wall(SceneBuilder scene, float z, float width, string paint, string panel) =>
        Furniture.Wall(scene, z, width, -1f, 7f, DevicePalette.Paint("Office Paint", paint, 0.15f),
            DevicePalette.Paint("Office Panel", panel, 0.15f), DevicePalette.Paint("Office Skirting", "#4B4A45", 0.3f));

    /// <summary>A steel filing cabinet of <paramref name="drawers"/> drawers standing at <paramref name="foot"/>, each with a handle and a card holder.</summary>
    public static void FilingCabinet(SceneBuilder scene, Vector3 foot, int drawers, Material body, float width = 0.5f)
    {
        const float drawer = 0.34f;
        var height = drawers * drawer + 0.04f;
        var mesh = new Mesh("Filing Cabinet", MeshPart.RoundedBox(new Vector3(width, height, 0.6f), 0.02f).At(new Vector3(0, height * 0.5f, 0)));
        for (var i = 0; i < drawers; i++)
        {
            var y = 0.02f + drawer * (i + 0.5f);
            mesh.Add(MeshPart.RoundedBox(new Vector3(width - 0.04f, drawer - 0.03f, 0.02f), 0.01f).At(new Vector3(0, y, -0.3f)));
            mesh.Add(MeshPart.Box(new Vector3(0.16f, 0.025f, 0.03f)).At(new Vector3(0, y + 0.06f, -0.32f)).WithMaterial(1));
            mesh.Add(MeshPart.Box(new Vector3(0.1f, 0.05f, 0.006f)).At(new Vector3(0, y + 0.12f, -0.312f)).WithMaterial(2));
        }
        Furniture.Solid(scene, "Filing Cabinet", null, foot, mesh, body, DevicePalette.Chrome, Paper);
    }

    /// <summary>A loose stack of paper, the top sheets a little askew.</summary>
    public static void PaperStack(SceneBuilder scene, Vector3 foot, int sheets = 6, float yaw = 0f)
    {
        var mesh = new Mesh("Paper Stack");
        for (var i = 0; i < sheets; i++)
            mesh.Add(MeshPart.Box(new Vector3(0.3f, 0.012f, 0.42f)).Rotated(new Vector3(0, (i * 37 % 11 - 5) * 0.9f, 0)).At(new Vector3(0, 0.006f + i * 0.012f, 0)));
        var r = Furniture.Solid(scene, "Paper Stack", null, foot, mesh, Paper);
        r.Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
    }

    /// <summary>A cork board in a frame with a few pinned notes.</summary>
    public static void Noticeboard(SceneBuilder scene, Vector3 centre, Vector2 size, params Material[] notes)
    {
        var mesh = new Mesh("Noticeboard",
            MeshPart.Box(new Vector3(size.X, size.Y, 0.03f)).WithMaterial(1),
            MeshPart.Box(new Vector3(size.X - 0.08f, size.Y - 0.08f, 0.034f)));
        for (var i = 0; i < notes.Length; i++)
        {
            var x = -size.X * 0.32f + size.X * 0.64f * (notes.Length == 1 ? 0.5f : i / (float)(notes.Length - 1));
            var y = (i % 2 == 0 ? 0.12f : -0.1f) * size.Y;
            mesh.Add(MeshPart.Box(new Vector3(0.16f, 0.2f, 0.004f)).Rotated(new Vector3(0, 0, (i * 13 % 7 - 3) * 2.5f)).At(new Vector3(x, y, -0.019f)).WithMaterial(2 + i));
        }
        Furniture.Solid(scene, "Noticeboard", null, centre, mesh,
            [DevicePalette.Paint("Cork", "#B98A5B", 0.05f), DevicePalette.Paint("Board Frame", "#8C8A84", 0.4f), .. notes]);
    }

    /// <summary>A ring binder standing on its end, spine towards the camera: a coloured cover and a label window.</summary>
    public static void Binders(SceneBuilder scene, Vector3 foot, params Material[] covers)
    {
        var mesh = new Mesh("Binders");
        for (var i = 0; i < covers.Length; i++)
        {
            var x = i * 0.095f;
            mesh.Add(MeshPart.RoundedBox(new Vector3(0.085f, 0.34f, 0.3f), 0.01f).At(new Vector3(x, 0.17f, 0)).WithMaterial(i + 1));
            mesh.Add(MeshPart.Box(new Vector3(0.05f, 0.1f, 0.004f)).At(new Vector3(x, 0.22f, -0.151f)));
        }
        Furniture.Solid(scene, "Binders", null, foot, mesh, [Paper, .. covers]);
    }

    /// <summary>A window onto the grey sky beyond: a frame with blinds half down.</summary>
    public static void Window(SceneBuilder scene, Vector3 centre, Vector2 size)
    {
        var mesh = new Mesh("Window",
            MeshPart.Box(new Vector3(size.X, size.Y, 0.02f)).WithMaterial(1),
            MeshPart.Box(new Vector3(size.X + 0.1f, 0.06f, 0.06f)).At(new Vector3(0, size.Y * 0.5f, -0.02f)),
            MeshPart.Box(new Vector3(size.X + 0.1f, 0.06f, 0.08f)).At(new Vector3(0, -size.Y * 0.5f, -0.03f)),
            MeshPart.Box(new Vector3(0.05f, size.Y, 0.05f)).At(new Vector3(-size.X * 0.5f, 0, -0.02f)),
            MeshPart.Box(new Vector3(0.05f, size.Y, 0.05f)).At(new Vector3(size.X * 0.5f, 0, -0.02f)));
        for (var y = size.Y * 0.5f - 0.06f; y > 0f; y -= 0.05f)
            mesh.Add(MeshPart.Box(new Vector3(size.X - 0.04f, 0.035f, 0.008f)).Rotated(new Vector3(20, 0, 0)).At(new Vector3(0, y, -0.03f)).WithMaterial(2));
        Furniture.Solid(scene, "Window", null, centre, mesh, DevicePalette.Paint("Window Frame", "#E9E6DD", 0.4f),
            DevicePalette.Paint("Sky Pane", "#9DBAD3", 0.7f, "#3E5468"), DevicePalette.Paint("Blind", "#E2DCCB", 0.2f));
    }

    /// <summary>A round wire waste-paper bin with a few crumpled sheets in it.</summary>
    public static void WasteBin(SceneBuilder scene, Vector3 foot, Material body)
    {
        var mesh = new Mesh("Waste Bin",
            MeshPart.Cylinder(0.17f, 0.34f).At(new Vector3(0, 0.17f, 0)),
            MeshPart.Torus(0.17f, 0.012f).At(new Vector3(0, 0.34f, 0)).WithMaterial(1),
            MeshPart.Sphere(0.07f).At(new Vector3(0.04f, 0.33f, 0.02f)).WithMaterial(2),
            MeshPart.Sphere(0.06f).At(new Vector3(-0.06f, 0.32f, -0.03f)).WithMaterial(2));
        Furniture.Solid(scene, "Waste Bin", null, foot, mesh, body, DevicePalette.Chrome, Paper);
    }
}
