using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Core.Spatial;

namespace Knobworks.Game.Controls.Connectors;

/// <summary>
/// A plug the finger carries across the room and drops into a socket. It is on exactly while it sits in a
/// socket of its kind that counts as correct for it: the one numbered <see cref="fID"/>, or any when that is −1.
/// </summary>
/// <remarks>
/// The plug leaves its socket the moment it is picked up, and a drop anywhere but over a free socket of its kind
/// leaves it loose. Its state changes write <see cref="BaseInteractableToogle.isEnabled"/> directly, so they are
/// announced through <see cref="BaseInteractableObject.OnUpdated"/> only.
/// </remarks>
public sealed class ConnectorController : BaseInteractableToogle
{
    /// <summary>The socket the plug sits in; set in the scene for a plug that starts plugged in.</summary>
    public ConnectorFemale? connectedTo;

    /// <summary>The plug's kind.</summary>
    public EConnectorType connectorType;

    /// <summary>The id of the socket that counts as correct; −1 for any socket of the plug's kind.</summary>
    public int fID = -1;

    /// <summary>Layers sockets are looked for on.</summary>
    public LayerMask fMask;

    /// <summary>Layers of the surfaces the plug is carried over.</summary>
    public LayerMask groundMask;

    /// <summary>The socket the plug sits in, or null; a socket destroyed since counts as none.</summary>
    public ConnectorFemale? ConnectedTo => connectedTo is { IsAlive: true } socket ? socket : null;

    public LayerMask FMask => fMask;

    /// <summary>The world point on the ground under the finger during a drag.</summary>
    public Vector3 HandledPoint { get; private set; }

    /// <summary>The surface normal at <see cref="HandledPoint"/>.</summary>
    public Vector3 HandledNormal { get; private set; }

    /// <summary>A drag of this plug is in progress.</summary>
    public bool IsHandled { get; private set; }

    /// <summary>The free socket of the plug's kind under the finger during a drag, or null.</summary>
    public ConnectorFemale? PointedTo { get; private set; }

    /// <summary>Whether the plug counts as correct in <paramref name="socket"/>.</summary>
    public bool IsCorrectFor(ConnectorFemale socket) => fID == -1 || fID == socket.id;

    protected override void Awake()
    {
        CheckOwnLayer();
        if (connectedTo is null) return;
        if (connectedTo is { IsAlive: true } socket && socket.connectorType == connectorType)
        {
            var correct = IsCorrectFor(socket);
            isEnabled = correct;
            socket.IsConnectionCorrect = correct;
            socket.IsConnected = true;
        }
        else
        {
            connectedTo = null;
            isEnabled = false;
        }
    }

    /// <summary>Seats the plug in <paramref name="socket"/> without a gesture; nothing happens for none or an occupied socket.</summary>
    /// <remarks>A plug already seated elsewhere leaves that socket first, so it is not left marked as taken with nothing in it.</remarks>
    public void Connect(ConnectorFemale? socket)
    {
        if (socket is not { IsAlive: true } || socket.IsConnected) return;
        if (ConnectedTo is { } old && !ReferenceEquals(old, socket))
        {
            old.IsConnected = false;
            old.IsConnectionCorrect = false;
        }
        connectedTo = socket;
        isEnabled = IsCorrectFor(socket);
        socket.IsConnected = true;
    }

    protected override void HandleInteract(InputData data)
    {
        switch (data.State)
        {
            case EInputState.Start:
                if (ConnectedTo is { } socket)
                {
                    socket.IsConnected = false;
                    socket.IsConnectionCorrect = false;
                }
                connectedTo = null;
                isEnabled = false;
                IsHandled = true;
                break;
            case EInputState.Continue:
                if (TouchRaycast.Raycast(data.EndPoint, groundMask, out var ground))
                {
                    HandledPoint = ground.Point;
                    HandledNormal = ground.Normal;
                }
                PointedTo = TouchRaycast.Raycast<ConnectorFemale>(data.EndPoint, fMask, out var pointed)
                    && pointed is { IsAlive: true } && pointed.connectorType == connectorType && !pointed.IsConnected
                    ? pointed
                    : null;
                base.HandleInteract(data);
                break;
            case EInputState.End:
                IsHandled = false;
                if (PointedTo is { IsAlive: true, IsConnected: false } target)
                {
                    connectedTo = target;
                    target.IsConnected = true;
                    var correct = IsCorrectFor(target);
                    isEnabled = correct;
                    target.IsConnectionCorrect = correct;
                }
                else
                {
                    isEnabled = false;
                }
                PointedTo = null;
                base.HandleInteract(data);
                break;
        }
    }

    /// <summary>
    /// A plug on a layer its own rays look at would find itself under the finger; such a layer is taken out of
    /// the masks, and the scene is named so it can be mended.
    /// </summary>
    private void CheckOwnLayer()
    {
        var layer = GameObject.Layer;
        if (!groundMask.Contains(layer) && !fMask.Contains(layer)) return;
        Log.Error($"ConnectorController '{Name}' is on layer {layer}, which its own ground or socket mask includes; that layer is left out of both masks.");
        groundMask = new LayerMask(groundMask.Value & ~(1 << layer));
        fMask = new LayerMask(fMask.Value & ~(1 << layer));
    }
}
