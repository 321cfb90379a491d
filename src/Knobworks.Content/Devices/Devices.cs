using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Content.Devices;

/// <summary>
/// The household devices, each built whole inside a scene builder: its control with the fields set before it
/// wakes, the control's visual on the same object, the colliders a finger needs and the meshes that make it
/// look like the thing it is. Every prefab returns its control.
/// </summary>
/// <remarks>
/// A device is placed by <c>position</c> and <c>facing</c>, local to <c>parent</c> (world when none). The facing is
/// the mounting surface's frame: its +Y points out of the surface towards the player and its +Z "up" along
/// the surface. <see cref="OnWall"/> mounts a device on a wall facing the camera, <see cref="OnDesk"/> lays it
/// on a desk. Nothing is scaled, so sizes are world units.
/// </remarks>
public static partial class Devices
{
    /// <summary>The layer of the record player's hidden mark; only the needle's probe looks at it.</summary>
    public const int MarkLayer = 9;

    /// <summary>Mounted on a wall that faces the camera: +Y towards the camera (−Z), +Z up the screen, +X right.</summary>
    public static readonly Quaternion OnWall = Quat.Euler(-90f, 0f, 0f);

    /// <summary>Lying on a desk: +Y up, +Z away from the camera.</summary>
    public static readonly Quaternion OnDesk = Quaternion.Identity;

    /// <summary>The layers a finger's ray may pick controls on: everything the engine casts against except the hidden mark.</summary>
    public static LayerMask TouchLayers => new(Physics.DefaultRaycastLayers & ~(1 << MarkLayer));

    /// <summary>A surface tilted back by <paramref name="degrees"/> from a wall, towards the ceiling (a sloping console).</summary>
    public static Quaternion Sloped(float degrees) => Quat.Euler(-90f + degrees, 0f, 0f);

    internal static GameObject Node(SceneBuilder scene, string name, Transform? parent, Vector3 position, Quaternion? rotation = null)
    {
        var go = scene.Create(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return go;
    }

    /// <summary>A child drawn with <paramref name="mesh"/>, at the parent's origin unless placed.</summary>
    internal static MeshRenderer Solid(SceneBuilder scene, string name, Transform parent, Mesh mesh, params Material[] materials) =>
        Solid(scene, name, parent, Vector3.Zero, mesh, materials);

    internal static MeshRenderer Solid(SceneBuilder scene, string name, Transform parent, Vector3 position, Mesh mesh, params Material[] materials)
    {
        var r = scene.Create<MeshRenderer>(name, parent);
        r.Transform.LocalPosition = position;
        r.Mesh = mesh;
        r.SharedMaterials = materials;
        return r;
    }

    internal static BoxCollider Box(GameObject go, Vector3 size, Vector3 center)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        return box;
    }

    /// <summary>A round lamp that follows <paramref name="control"/>: its own glass material, dark until the control turns it on.</summary>
    internal static ControlLamp Lamp(SceneBuilder scene, string name, Transform parent, Vector3 position, BaseInteractableObject control,
        Color glow, float radius = 0.035f, bool proportional = false)
    {
        var bezel = Solid(scene, name, parent, position,
            new Mesh(name, MeshPart.Cylinder(radius * 1.6f, 0.014f).At(new Vector3(0, 0.007f, 0))), DevicePalette.Chrome);
        var glass = Solid(scene, name + " Glass", bezel.Transform, new Vector3(0, 0.012f, 0),
            new Mesh(name + " Glass", MeshPart.Sphere(radius)), DevicePalette.Lamp(name + " Glass", Tint(glow)));
        var lamp = bezel.GameObject.AddComponent<ControlLamp>();
        lamp.control = control;
        lamp.glass = glass;
        lamp.glow = glow;
        lamp.proportional = proportional;
        lamp.halo = Halo(scene, bezel.Transform, new Vector3(0, 0.03f, 0), radius * 7f, glow);
        return lamp;
    }

    /// <summary>A soft round glow lying flat on the surface, for a lamp to fade in and out.</summary>
    public static MeshRenderer Halo(SceneBuilder scene, Transform parent, Vector3 position, float size, Color glow)
    {
        GameArt.EnsureRegistered();
        var m = new Material("Halo", glow.WithAlpha(0f))
        {
            MainTexture = Sprites.Get(GameArt.Glow)?.Texture,
            Unlit = true,
            RenderMode = RenderMode.Transparent,
        };
        var halo = Solid(scene, "Halo", parent, position, Mesh.Plane(size, size), m);
        halo.Enabled = false;
        return halo;
    }

    /// <summary>The colour of unlit glass for a lamp that glows <paramref name="glow"/>: the same hue, dim.</summary>
    private static Color Tint(Color glow) => Color.Lerp(Color.Hex("#4A4540"), glow, 0.22f);

    /// <summary>Short marks fanned around a centre at the given headings (degrees, 0 along +Z, growing towards +X).</summary>
    internal static Mesh Ticks(string name, float inner, float outer, float width, float height, ReadOnlySpan<float> headings, int material = 0)
    {
        var mesh = new Mesh(name);
        var length = outer - inner;
        var mid = (inner + outer) * 0.5f;
        foreach (var h in headings)
        {
            var rad = h * Quat.Deg2Rad;
            mesh.Add(MeshPart.Box(new Vector3(width, height, length))
                .Rotated(new Vector3(0, h, 0))
                .At(new Vector3(MathF.Sin(rad) * mid, height * 0.5f, MathF.Cos(rad) * mid))
                .WithMaterial(material));
        }
        return mesh;
    }

    /// <summary><paramref name="count"/> headings evenly from <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal static float[] Spread(float from, float to, int count)
    {
        var result = new float[count];
        for (var i = 0; i < count; i++) result[i] = count == 1 ? from : from + (to - from) * i / (count - 1);
        return result;
    }
}
