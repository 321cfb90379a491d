using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Content.Devices;

public static partial class Devices
{
    /// <summary>The layer of loose and seated plugs; no plug's rays look at it.</summary>
    public const int PlugLayer = 10;

    /// <summary>The layer of sockets; only a carried plug's socket ray looks at it.</summary>
    public const int SocketLayer = 11;

    /// <summary>What a plug is carried over and rests on: walls, furniture tops and device bodies, all on the default layer.</summary>
    public static LayerMask PlugGround => LayerMask.OfLayer(0);

    /// <summary>
    /// Plugs point their nose along their −X, so one carried upright (its rotation zero) shows its side to the
    /// player. Their models are drawn nose along +Z and turned by this.
    /// </summary>
    private static readonly Quaternion ModelTurn = Quat.Euler(0f, -90f, 0f);

    /// <summary>A front socket's seat: the plug's nose goes into the surface, its top (+Y) up the surface.</summary>
    private static readonly Quaternion FrontSeat = Quat.Euler(90f, 0f, 0f) * Quaternion.Inverse(ModelTurn);

    /// <summary>A top slot's seat: the plug's nose goes down into the slot, its face (+Y) towards the player.</summary>
    private static readonly Quaternion TopSeat = Quat.Euler(90f, 180f, 0f) * Quaternion.Inverse(ModelTurn);

    /// <summary>
    /// A loose plug lying on a surface at <paramref name="position"/>, turned by <paramref name="yaw"/>: its own
    /// object on <see cref="PlugLayer"/> with one box collider, a light rigid body, the control and its visual.
    /// The plug's nose points along its −X, its top along +Y; the object sits on the nose's axis. The box and the
    /// model (the object's first child) are given nose along +Z, as the model is drawn.
    /// </summary>
    private static ConnectorController Plug(SceneBuilder scene, string name, Vector3 position, float yaw, EConnectorType kind, int fID,
        Vector3 boxSize, Vector3 boxCentre, float hover)
    {
        var root = Node(scene, name, null, position, Quat.Euler(0f, yaw, 0f));
        root.Layer = PlugLayer;
        Box(root, new Vector3(boxSize.Z, boxSize.Y, boxSize.X), Vector3.Transform(boxCentre, ModelTurn));
        Node(scene, "Model", root.Transform, Vector3.Zero, ModelTurn);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.05f;
        body.Friction = 0.8f;
        body.Drag = 0.3f;
        var plug = root.AddComponent<ConnectorController>();
        plug.connectorType = kind;
        plug.fID = fID;
        plug.fMask = LayerMask.OfLayer(SocketLayer);
        plug.groundMask = PlugGround;
        var visual = root.AddComponent<ConnectorVisual>();
        visual.groundDist = 0.12f;
        visual.wireDist = hover;
        visual.duration = 0.12f;
        visual.groundMask = PlugGround;
        visual.connectionAxis = Game.Core.Spatial.EAxis.Up;
        root.AddComponent<PlugSeatClick>();
        return plug;
    }

    /// <summary>
    /// A socket in the surface of <paramref name="parent"/> (whose +Y points out of it): a box on
    /// <see cref="SocketLayer"/> that a carried plug's ray finds, and the point a seated plug sits at, sunk
    /// <paramref name="depth"/> into the surface.
    /// </summary>
    private static ConnectorFemale Socket(SceneBuilder scene, string name, Transform parent, Vector3 position, EConnectorType kind, int id,
        Vector2 face, float depth, Quaternion seat)
    {
        var node = Node(scene, name, parent, position);
        node.Layer = SocketLayer;
        Box(node, new Vector3(face.X, 0.05f, face.Y), new Vector3(0, 0.025f, 0));
        var point = Node(scene, "Connect Point", node.Transform, new Vector3(0, -depth, 0), seat);
        var socket = node.AddComponent<ConnectorFemale>();
        socket.id = id;
        socket.connectorType = kind;
        socket.connectPoint = point.Transform;
        return socket;
    }

    /// <summary>A 3.5 mm jack socket in a panel: a chrome nut round a dark hole, with a coloured ring that tells it from its neighbours.</summary>
    public static ConnectorFemale JackSocket(SceneBuilder scene, Transform panel, Vector3 position, int id, Material ring, string name = "Jack Socket")
    {
        var socket = Socket(scene, name, panel, position, EConnectorType.MINIJack, id, new Vector2(0.11f, 0.11f), 0f, FrontSeat);
        Solid(scene, "Jack", socket.Transform, new Mesh("Jack Socket",
            MeshPart.Ring(0.045f, 0.032f, 0.006f).At(new Vector3(0, 0.003f, 0)).WithMaterial(2),
            MeshPart.Cylinder(0.03f, 0.014f).At(new Vector3(0, 0.007f, 0)),
            MeshPart.Cylinder(0.014f, 0.016f).At(new Vector3(0, 0.008f, 0)).WithMaterial(1)),
            DevicePalette.Chrome, DevicePalette.Slot, ring);
        return socket;
    }

    /// <summary>
    /// A mini-jack plug on a cable that runs back to <paramref name="anchor"/>: a chrome tip with its black
    /// insulating rings, a moulded barrel and a strain relief.
    /// </summary>
    public static ConnectorController JackPlug(SceneBuilder scene, Vector3 position, float yaw, int fID, Transform anchor, float cableLength,
        float floor, Material? barrel = null, string name = "Jack Plug")
    {
        var plug = Plug(scene, name, position, yaw, EConnectorType.MINIJack, fID, new Vector3(0.08f, 0.07f, 0.3f), new Vector3(0, 0, -0.055f), 0.24f);
        var along = new Vector3(90f, 0f, 0f);
        Solid(scene, "Plug Body", plug.Transform.GetChild(0), new Mesh("Jack Plug",
            MeshPart.Cylinder(0.016f, 0.1f).Rotated(along).At(new Vector3(0, 0, 0.05f)).WithMaterial(1),
            MeshPart.Sphere(0.016f).At(new Vector3(0, 0, 0.1f)).WithMaterial(1),
            MeshPart.Cylinder(0.0165f, 0.006f).Rotated(along).At(new Vector3(0, 0, 0.072f)).WithMaterial(2),
            MeshPart.Cylinder(0.0165f, 0.006f).Rotated(along).At(new Vector3(0, 0, 0.046f)).WithMaterial(2),
            MeshPart.Cylinder(0.023f, 0.016f).Rotated(along).At(new Vector3(0, 0, 0.008f)).WithMaterial(1),
            MeshPart.Cylinder(0.034f, 0.13f).Rotated(along).At(new Vector3(0, 0, -0.065f)),
            MeshPart.Ring(0.035f, 0.03f, 0.02f).Rotated(along).At(new Vector3(0, 0, -0.03f)).WithMaterial(3),
            MeshPart.Cone(0.028f, 0.07f).Rotated(new Vector3(-90f, 0, 0)).At(new Vector3(0, 0, -0.165f))),
            barrel ?? DevicePalette.Ebony, DevicePalette.Chrome, DevicePalette.Slot, DevicePalette.Ivory);
        Cable(scene, name + " Cable", plug.Transform, Vector3.Transform(new Vector3(0, 0, -0.19f), ModelTurn), anchor, cableLength, floor, 0.014f, barrel ?? DevicePalette.Ebony);
        return plug;
    }

    /// <summary>
    /// A flat two-pin mains plug on its flex back to <paramref name="anchor"/>; <paramref name="kind"/> is the
    /// socket standard it fits.
    /// </summary>
    public static ConnectorController MainsPlug(SceneBuilder scene, Vector3 position, float yaw, int fID, Transform anchor, float cableLength,
        float floor, EConnectorType kind = EConnectorType.PlugSocket1, string name = "Mains Plug")
    {
        var plug = Plug(scene, name, position, yaw, kind, fID, new Vector3(0.11f, 0.06f, 0.16f), new Vector3(0, 0, -0.04f), 0.22f);
        var along = new Vector3(90f, 0f, 0f);
        Solid(scene, "Plug Body", plug.Transform.GetChild(0), new Mesh("Mains Plug",
            MeshPart.RoundedBox(new Vector3(0.1f, 0.055f, 0.07f), 0.02f).At(new Vector3(0, 0, -0.035f)),
            MeshPart.RoundedBox(new Vector3(0.07f, 0.04f, 0.04f), 0.015f).At(new Vector3(0, 0, -0.085f)),
            MeshPart.Box(new Vector3(0.1f, 0.004f, 0.03f)).At(new Vector3(0, 0.028f, -0.05f)).WithMaterial(2),
            MeshPart.Cylinder(0.0075f, 0.05f).Rotated(along).At(new Vector3(-0.026f, 0, 0.025f)).WithMaterial(1),
            MeshPart.Cylinder(0.0075f, 0.05f).Rotated(along).At(new Vector3(0.026f, 0, 0.025f)).WithMaterial(1)),
            DevicePalette.Ivory, DevicePalette.Brass, DevicePalette.Cream);
        Cable(scene, name + " Cable", plug.Transform, Vector3.Transform(new Vector3(0, 0, -0.1f), ModelTurn), anchor, cableLength, floor, 0.012f, DevicePalette.Ivory);
        return plug;
    }

    /// <summary>
    /// A wall socket plate with one outlet: a round well with two pin holes for <see cref="EConnectorType.PlugSocket1"/>,
    /// or the three flat slots of another standard, which a two-pin plug does not fit.
    /// </summary>
    public static ConnectorFemale WallSocket(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing, int id,
        EConnectorType kind = EConnectorType.PlugSocket1, string name = "Wall Socket")
    {
        var root = Node(scene, name, parent, position, facing);
        Box(root, new Vector3(0.26f, 0.03f, 0.26f), new Vector3(0, 0.015f, 0));
        var plate = new Mesh("Socket Plate",
            MeshPart.RoundedBox(new Vector3(0.26f, 0.03f, 0.26f), 0.03f).At(new Vector3(0, 0.015f, 0)));
        if (kind == EConnectorType.PlugSocket1)
        {
            plate.Add(MeshPart.Cylinder(0.085f, 0.01f).At(new Vector3(0, 0.028f, 0)).WithMaterial(1));
            plate.Add(MeshPart.Cylinder(0.012f, 0.01f).At(new Vector3(-0.026f, 0.031f, 0)).WithMaterial(2));
            plate.Add(MeshPart.Cylinder(0.012f, 0.01f).At(new Vector3(0.026f, 0.031f, 0)).WithMaterial(2));
        }
        else
        {
            plate.Add(MeshPart.Box(new Vector3(0.016f, 0.01f, 0.05f)).At(new Vector3(0, 0.028f, 0.045f)).WithMaterial(2));
            plate.Add(MeshPart.Box(new Vector3(0.05f, 0.01f, 0.016f)).At(new Vector3(-0.045f, 0.028f, -0.03f)).WithMaterial(2));
            plate.Add(MeshPart.Box(new Vector3(0.05f, 0.01f, 0.016f)).At(new Vector3(0.045f, 0.028f, -0.03f)).WithMaterial(2));
        }
        Solid(scene, "Plate", root.Transform, plate, DevicePalette.Ivory, DevicePalette.Cream, DevicePalette.Slot);
        return Socket(scene, "Outlet", root.Transform, new Vector3(0, 0.03f, 0), kind, id, new Vector2(0.2f, 0.2f), 0.0f, FrontSeat);
    }

    /// <summary>A USB port in a device's face (a USB-C one when <paramref name="typeC"/>): a metal-rimmed slot with its tongue.</summary>
    public static ConnectorFemale UsbPort(SceneBuilder scene, Transform face, Vector3 position, int id, bool typeC = false, string name = "USB Port")
    {
        var socket = Socket(scene, name, face, position, typeC ? EConnectorType.TypeC : EConnectorType.USB, id, new Vector2(0.12f, 0.08f), 0f, FrontSeat);
        var mesh = typeC
            ? new Mesh("USB-C Port",
                MeshPart.RoundedBox(new Vector3(0.04f, 0.008f, 0.016f), 0.007f).At(new Vector3(0, 0.004f, 0)).WithMaterial(1),
                MeshPart.RoundedBox(new Vector3(0.032f, 0.01f, 0.009f), 0.004f).At(new Vector3(0, 0.005f, 0)))
            : new Mesh("USB Port",
                MeshPart.Box(new Vector3(0.056f, 0.008f, 0.026f)).At(new Vector3(0, 0.004f, 0)).WithMaterial(1),
                MeshPart.Box(new Vector3(0.048f, 0.01f, 0.018f)).At(new Vector3(0, 0.005f, 0)),
                MeshPart.Box(new Vector3(0.044f, 0.012f, 0.006f)).At(new Vector3(0, 0.006f, 0.004f)).WithMaterial(2));
        Solid(scene, "Port", socket.Transform, mesh, DevicePalette.Slot, DevicePalette.Chrome, DevicePalette.Sky);
        return socket;
    }

    /// <summary>A USB stick: a coloured body with a lanyard loop at the back and the metal plug at its nose.</summary>
    public static ConnectorController UsbStick(SceneBuilder scene, Vector3 position, float yaw, int fID, Material? body = null, string name = "USB Stick")
    {
        var plug = Plug(scene, name, position, yaw, EConnectorType.USB, fID, new Vector3(0.07f, 0.03f, 0.22f), new Vector3(0, 0, -0.055f), 0.18f);
        Solid(scene, "Stick Body", plug.Transform.GetChild(0), new Mesh("USB Stick",
            MeshPart.RoundedBox(new Vector3(0.065f, 0.026f, 0.15f), 0.012f).At(new Vector3(0, 0, -0.075f)),
            MeshPart.Torus(0.014f, 0.004f).At(new Vector3(0, 0, -0.16f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.046f, 0.016f, 0.05f)).At(new Vector3(0, 0, 0.025f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.012f, 0.002f, 0.012f)).At(new Vector3(-0.01f, 0.009f, 0.03f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.012f, 0.002f, 0.012f)).At(new Vector3(0.01f, 0.009f, 0.03f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.03f, 0.002f, 0.05f)).At(new Vector3(0, 0.0135f, -0.08f)).WithMaterial(3)),
            body ?? DevicePalette.Tomato, DevicePalette.Chrome, DevicePalette.Slot, DevicePalette.Marking);
        return plug;
    }

    /// <summary>A compact cassette: the shell with its label, the window with two spools, the tape opening at its nose.</summary>
    public static ConnectorController Cassette(SceneBuilder scene, Vector3 position, float yaw, int fID, Material? label = null, string name = "Cassette")
    {
        var plug = Plug(scene, name, position, yaw, EConnectorType.Cassette, fID, new Vector3(0.4f, 0.05f, 0.25f), new Vector3(0, 0, -0.125f), 0.34f);
        var shell = new Mesh("Cassette",
            MeshPart.RoundedBox(new Vector3(0.4f, 0.045f, 0.25f), 0.012f).At(new Vector3(0, 0, -0.125f)),
            MeshPart.Box(new Vector3(0.34f, 0.004f, 0.15f)).At(new Vector3(0, 0.023f, -0.14f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.18f, 0.006f, 0.05f)).At(new Vector3(0, 0.026f, -0.13f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.24f, 0.03f, 0.04f)).At(new Vector3(0, 0, -0.02f)).WithMaterial(2));
        foreach (var x in (ReadOnlySpan<float>)[-0.065f, 0.065f])
        {
            shell.Add(MeshPart.Cylinder(0.026f, 0.008f).At(new Vector3(x, 0.026f, -0.13f)).WithMaterial(3));
            shell.Add(MeshPart.Ring(0.016f, 0.008f, 0.01f).At(new Vector3(x, 0.028f, -0.13f)).WithMaterial(4));
        }
        Solid(scene, "Shell", plug.Transform.GetChild(0), shell, DevicePalette.Bakelite, label ?? DevicePalette.Mustard, DevicePalette.Slot,
            DevicePalette.Paint("Tape", "#4A2E22", 0.4f), DevicePalette.Ivory);
        return plug;
    }

    /// <summary>
    /// A cassette deck standing on a surface: a slot in its top that a cassette is dropped into and a pair of level
    /// meters in its front (its transport keys, when it has any, are a panel of their own). Returns the slot.
    /// </summary>
    public static ConnectorFemale TapeDeck(SceneBuilder scene, Transform? parent, Vector3 position, Quaternion facing, int id = 0,
        Material? body = null, string name = "Tape Deck")
    {
        var root = Node(scene, name, parent, position, facing);
        Box(root, new Vector3(0.7f, 0.22f, 0.42f), new Vector3(0, 0.11f, 0));
        var mesh = new Mesh("Tape Deck",
            MeshPart.RoundedBox(new Vector3(0.7f, 0.22f, 0.42f), 0.025f).At(new Vector3(0, 0.11f, 0)),
            MeshPart.Box(new Vector3(0.46f, 0.01f, 0.07f)).At(new Vector3(0, 0.218f, 0)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.64f, 0.12f, 0.01f)).At(new Vector3(0, 0.1f, -0.212f)).WithMaterial(2));
        // Two level meters behind flush glass, each with its needle; the deck is worked through its slot alone.
        foreach (var x in (ReadOnlySpan<float>)[0.19f, 0.28f])
        {
            mesh.Add(MeshPart.Box(new Vector3(0.08f, 0.045f, 0.006f)).At(new Vector3(x, 0.12f, -0.219f)).WithMaterial(4));
            mesh.Add(MeshPart.Box(new Vector3(0.004f, 0.032f, 0.002f)).Rotated(new Vector3(0, 0, -35)).At(new Vector3(x + 0.008f, 0.118f, -0.2225f)).WithMaterial(3));
        }
        Solid(scene, "Body", root.Transform, mesh, body ?? DevicePalette.BrushedSteel, DevicePalette.Slot, DevicePalette.Bakelite,
            DevicePalette.Chrome, DevicePalette.Paint("Meter", "#F2E3B3", 0.3f, "#3A3222"));
        return Socket(scene, "Cassette Slot", root.Transform, new Vector3(0, 0.22f, 0), EConnectorType.Cassette, id, new Vector2(0.5f, 0.14f), 0.14f, TopSeat);
    }

    /// <summary>A 3.5-inch floppy disk: the shell, the sliding metal shutter at its nose, the label at the back.</summary>
    public static ConnectorController Floppy(SceneBuilder scene, Vector3 position, float yaw, int fID, Material? shell = null, string name = "Floppy Disk")
    {
        var plug = Plug(scene, name, position, yaw, EConnectorType.Floppy, fID, new Vector3(0.34f, 0.03f, 0.35f), new Vector3(0, 0, -0.175f), 0.3f);
        Solid(scene, "Disk", plug.Transform.GetChild(0), new Mesh("Floppy Disk",
            MeshPart.RoundedBox(new Vector3(0.34f, 0.014f, 0.35f), 0.008f).At(new Vector3(0, 0, -0.175f)),
            MeshPart.Box(new Vector3(0.13f, 0.018f, 0.11f)).At(new Vector3(0.02f, 0, -0.06f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.03f, 0.02f, 0.06f)).At(new Vector3(0.04f, 0, -0.05f)).WithMaterial(2),
            MeshPart.Box(new Vector3(0.26f, 0.016f, 0.13f)).At(new Vector3(0, 0.001f, -0.26f)).WithMaterial(3),
            MeshPart.Box(new Vector3(0.22f, 0.017f, 0.008f)).At(new Vector3(0, 0.002f, -0.24f)).WithMaterial(2)),
            shell ?? DevicePalette.Sky, DevicePalette.Chrome, DevicePalette.Slot, DevicePalette.Ivory);
        return plug;
    }

    /// <summary>A floppy drive standing on a surface, its slot in the face towards the player. Returns the slot.</summary>
    public static ConnectorFemale FloppyDrive(SceneBuilder scene, Transform? parent, Vector3 position, float yaw = 0f, int id = 0,
        Material? body = null, string name = "Floppy Drive")
    {
        var root = Node(scene, name, parent, position, Quat.Euler(0f, yaw, 0f));
        Box(root, new Vector3(0.5f, 0.13f, 0.5f), new Vector3(0, 0.065f, 0));
        Solid(scene, "Body", root.Transform, new Mesh("Floppy Drive",
            MeshPart.RoundedBox(new Vector3(0.5f, 0.13f, 0.5f), 0.02f).At(new Vector3(0, 0.065f, 0)),
            MeshPart.Box(new Vector3(0.38f, 0.024f, 0.01f)).At(new Vector3(0, 0.07f, -0.25f)).WithMaterial(1),
            MeshPart.Box(new Vector3(0.02f, 0.012f, 0.006f)).At(new Vector3(-0.19f, 0.03f, -0.252f)).WithMaterial(2)),
            body ?? DevicePalette.Cream, DevicePalette.Slot, DevicePalette.Olive);
        var front = Node(scene, "Front", root.Transform, new Vector3(0, 0.07f, -0.25f), OnWall);
        return Socket(scene, "Disk Slot", front.Transform, Vector3.Zero, EConnectorType.Floppy, id, new Vector2(0.42f, 0.12f), 0.25f, FrontSeat);
    }

    /// <summary>A plain box collider on the default layer, for plugs to rest on and be carried over (a desk top, a shelf, a device's case).</summary>
    public static BoxCollider Surface(SceneBuilder scene, string name, Vector3 centre, Vector3 size)
    {
        var go = scene.Create(name);
        go.Transform.Position = centre;
        return Box(go, size, Vector3.Zero);
    }

    /// <summary>
    /// The flexible cable between a plug and its device: a tube of <paramref name="pieces"/> short pieces that
    /// <see cref="PlugCable"/> lays along a sagging curve every frame the plug moves, drawn as one mesh.
    /// </summary>
    public static PlugCable Cable(SceneBuilder scene, string name, Transform plug, Vector3 plugTail, Transform anchor, float length, float floor,
        float radius, Material material, int pieces = 18)
    {
        var root = scene.Create(name);
        var tube = root.AddComponent<MeshRenderer>();
        tube.Mesh = new Mesh(name);
        tube.SharedMaterials = [material];
        var cable = root.AddComponent<PlugCable>();
        cable.tube = tube.Mesh;
        cable.plug = plug;
        cable.plugTail = plugTail;
        cable.anchor = anchor;
        cable.length = length;
        cable.floor = floor;
        cable.radius = radius;
        cable.pieces = new Transform[pieces];
        cable.joints = new Transform[pieces - 1];
        for (var i = 0; i < pieces; i++) cable.pieces[i] = scene.Create("Piece", root.Transform).Transform;
        for (var i = 0; i < pieces - 1; i++) cable.joints[i] = scene.Create("Joint", root.Transform).Transform;
        return cable;
    }
}
