using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Presentation.Visuals;

namespace Knobworks.Game.Tests.Controls.Connectors;

/// <summary>
/// A room for plugs, seen by the <see cref="DeviceScene"/> camera at (0, 0, −10) looking along +Z: a table whose
/// top is at y = −2, a wall at z = 3 with a row of sockets facing the camera (ids 1, 2, 3 of the plug's kind and a
/// fourth, id 4, of another kind), and plugs lying on the table.
/// </summary>
internal sealed class PlugBench : IDisposable
{
    public const int PlugLayer = 10;
    public const int SocketLayer = 11;
    public const float TableTop = -2f;
    public const EConnectorType Kind = EConnectorType.MINIJack;

    public static readonly Vector3 WallSocketsAt = new(0f, 0f, 2.9f);

    public PlugBench(Action<SceneBuilder, PlugBench>? extra = null, int fID = -1, int? startIn = null, float tableWidth = 10f)
    {
        Scene = new DeviceScene(s =>
        {
            DeviceScene.Box(s, "table", new Vector3(0f, TableTop - 0.1f, 0f), new Vector3(tableWidth, 0.2f, 6f));
            DeviceScene.Box(s, "wall", new Vector3(0f, 0f, 3.1f), new Vector3(12f, 8f, 0.2f));
            for (var id = 1; id <= 4; id++)
                Sockets.Add(Socket(s, $"socket {id}", new Vector3(-2.25f + 1.5f * (id - 1), 0f, 2.9f), id, id == 4 ? EConnectorType.USB : Kind));
            Plug = MakePlug(s, "plug", new Vector3(-1f, TableTop + 0.02f, -1f), fID, startIn is { } i ? Sockets[i - 1] : null);
            extra?.Invoke(s, this);
        });
    }

    public DeviceScene Scene { get; }
    public EngineHost Host => Scene.Host;
    public List<ConnectorFemale> Sockets { get; } = [];
    public ConnectorController Plug { get; private set; } = null!;
    public ConnectorVisual Visual => Plug.GetComponent<ConnectorVisual>()!;
    public Rigidbody Body => Plug.GetComponent<Rigidbody>()!;

    public ConnectorFemale SocketById(int id) => Sockets[id - 1];

    /// <summary>A socket facing the camera; a plug seated in it points its +Z into the wall.</summary>
    public static ConnectorFemale Socket(SceneBuilder s, string name, Vector3 position, int id, EConnectorType kind)
    {
        var go = s.Create(name);
        go.Layer = SocketLayer;
        go.Transform.Position = position;
        go.Transform.Rotation = DeviceScene.FacingCamera;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.2f, 0.6f);
        var point = s.Create("connect point", go.Transform);
        point.Transform.Position = position;
        point.Transform.Rotation = Quaternion.Identity;
        var socket = go.AddComponent<ConnectorFemale>();
        socket.id = id;
        socket.connectorType = kind;
        socket.connectPoint = point.Transform;
        return socket;
    }

    /// <summary>A plug with its body and visual; its object sits 0.02 above the bottom of its box.</summary>
    public static ConnectorController MakePlug(SceneBuilder s, string name, Vector3 position, int fID, ConnectorFemale? startIn = null,
        bool withBody = true, int layer = PlugLayer)
    {
        var go = s.Create(name);
        go.Layer = layer;
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.2f, 0.4f);
        box.Center = new Vector3(0f, 0.08f, 0f);
        if (withBody) go.AddComponent<Rigidbody>();
        var plug = go.AddComponent<ConnectorController>();
        plug.isInteractable = true;
        plug.connectorType = Kind;
        plug.fID = fID;
        plug.fMask = LayerMask.OfLayer(SocketLayer);
        plug.groundMask = LayerMask.OfLayer(0);
        plug.connectedTo = startIn;
        var visual = go.AddComponent<ConnectorVisual>();
        visual.groundDist = 0.3f;
        visual.wireDist = 0.5f;
        visual.duration = 0.1f;
        visual.groundMask = LayerMask.OfLayer(0);
        return plug;
    }

    public Vector2 ScreenOf(Vector3 world) => TouchPoints.ScreenOf(world);

    /// <summary>Where the plug shows: the middle of its box.</summary>
    public Vector2 PlugOnScreen(ConnectorController? plug = null) => ScreenOf((plug ?? Plug).GetComponent<BoxCollider>()!.Bounds.Center);

    /// <summary>A point on the table's top, on the screen.</summary>
    public Vector2 TableOnScreen(float x, float z) => ScreenOf(new Vector3(x, TableTop, z));

    /// <summary>Picks the plug up and carries it in short moves to <paramref name="to"/>, holding it there; the finger stays down.</summary>
    public void CarryTo(Vector2 to, ConnectorController? plug = null)
    {
        var from = PlugOnScreen(plug);
        Scene.Finger.Down(from);
        for (var i = 1; i <= 8; i++) Scene.Finger.Move(Vector2.Lerp(from, to, i / 8f));
        Host.StepSeconds(0.3);
    }

    /// <summary>Carries the plug to <paramref name="to"/> and lets go.</summary>
    public void DropAt(Vector2 to, ConnectorController? plug = null)
    {
        CarryTo(to, plug);
        Scene.Finger.Up();
    }

    public void Dispose() => Scene.Dispose();
}
