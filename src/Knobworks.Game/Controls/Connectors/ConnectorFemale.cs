using Knobworks.Engine;

namespace Knobworks.Game.Controls.Connectors;

/// <summary>A socket: takes plugs of one kind, and tells its listeners whenever a plug goes in or comes out.</summary>
/// <remarks>Only plugs write its state; it never looks for plugs itself.</remarks>
public sealed class ConnectorFemale : Behaviour
{
    /// <summary>The number a plug's <see cref="ConnectorController.fID"/> is matched against.</summary>
    public int id;

    /// <summary>Where a seated plug sits, position and rotation.</summary>
    public Transform? connectPoint;

    /// <summary>The kind of plug it accepts.</summary>
    public EConnectorType connectorType;

    /// <summary>A plug sits in it.</summary>
    public bool isConnected;

    /// <summary>Raised on every write of <see cref="IsConnected"/>, with the written value, whether or not it changed.</summary>
    public event Action<bool>? OnConnectionChanged;

    public int ID => id;

    public Transform? ConnectPoint => connectPoint;

    public EConnectorType ConnectorType
    {
        get => connectorType;
        set => connectorType = value;
    }

    public bool IsConnected
    {
        get => isConnected;
        set
        {
            isConnected = value;
            OnConnectionChanged?.Invoke(value);
        }
    }

    /// <summary>The plug in it counts as correct; written by plugs, announced to nobody.</summary>
    public bool IsConnectionCorrect { get; set; }

    /// <summary>Where a plug seated here sits: the connect point, or the socket itself when the scene gave none.</summary>
    public Transform SeatTransform => connectPoint is { IsAlive: true } point ? point : Transform;

    protected override void Awake()
    {
        if (connectPoint is not { IsAlive: true })
            Log.Error($"ConnectorFemale '{Name}' has no connect point; plugs seated in it sit at the socket itself.");
    }
}
