using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;

namespace Knobworks.Game.Presentation.Reactions;

/// <summary>A drive's lamp: one light while a disk sits in its slot, the other while the slot is empty.</summary>
public sealed class FloppyAdapterVisualController : Behaviour
{
    public GameObject? lightOn;
    public GameObject? lightOff;

    private ConnectorFemale? socket;

    /// <summary>The slot the lamp shows, found on the first frame.</summary>
    public ConnectorFemale? Socket => socket;

    protected override void Start()
    {
        socket = GetComponent<ConnectorFemale>() ?? GetComponentInChildren<ConnectorFemale>();
        if (socket is null)
        {
            Log.Error($"FloppyAdapterVisualController on '{Name}' finds no socket on its object or its active children; its lamp stays as the scene left it.");
            return;
        }
        Show(socket.IsConnected);
        socket.OnConnectionChanged += Show;
    }

    private void Show(bool connected)
    {
        if (lightOn is { IsAlive: true } on) on.SetActive(connected);
        if (lightOff is { IsAlive: true } off) off.SetActive(!connected);
    }

    protected override void OnDestroy()
    {
        if (socket is { IsAlive: true } s) s.OnConnectionChanged -= Show;
    }
}
