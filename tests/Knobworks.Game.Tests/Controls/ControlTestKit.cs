using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Core.EventBus;

namespace Knobworks.Game.Tests.Controls;

/// <summary>A control that keeps every gesture step it acts on, in a log shared with the bus recorder.</summary>
public sealed class RecordingControl : BaseInteractableObject
{
    public List<string>? Log;
    public readonly List<InputData> Received = [];
    public int Updates;

    public override float Value => 0.5f;

    protected override void Awake() => OnUpdated += () => Updates++;

    protected override void HandleInteract(InputData data)
    {
        Received.Add(data);
        Log?.Add($"Interact {data.State}");
        base.HandleInteract(data);
    }
}

/// <summary>Writes the bus events of the gesture path into a shared log.</summary>
public sealed class BusRecorder : Behaviour
{
    public List<string> Log = [];
    public readonly List<InputData> Inputs = [];

    protected override void Awake()
    {
        this.Subscribe(EventNames.OnInput, (_, payload) =>
        {
            if (payload is not InputData data) return;
            Inputs.Add(data);
            Log.Add($"{EventNames.OnInput} {data.State}");
        });
        this.Subscribe(EventNames.OnInteractStart, (_, _) => Log.Add(EventNames.OnInteractStart));
    }
}

/// <summary>
/// A level-like scene: a camera at (0, 0, −10) looking along +Z, the touch handler switched on, the router, and a
/// recorder of the gesture events. Controls are boxes added by the test.
/// </summary>
public sealed class GestureScene : IDisposable
{
    public readonly List<string> Log = [];

    public GestureScene()
    {
        Host = new EngineHost(new EngineHostOptions
        {
            BuildList = [new SceneDefinition("Gestures", Build)],
        });
        Host.LoadScene("Gestures");
        Host.Step();
        Finger = new Finger(Host);
    }

    public EngineHost Host { get; }
    public Finger Finger { get; }
    public Camera Camera { get; private set; } = null!;
    public TouchInputHandler Handler { get; private set; } = null!;
    public UserControllHandler Router { get; private set; } = null!;
    public BusRecorder Bus { get; private set; } = null!;

    private void Build(SceneBuilder scene)
    {
        Camera = scene.Create<Camera>("Main Camera");
        Camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Bus = scene.Create<BusRecorder>("Recorder");
        Bus.Log = Log;
        Handler = scene.Create<TouchInputHandler>("Input");
        Handler.receiveUserControll = true;
        Router = scene.Create<UserControllHandler>("Router");
    }

    /// <summary>An interactable control with a unit box collider at <paramref name="position"/>.</summary>
    public RecordingControl AddControl(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        var control = go.AddComponent<RecordingControl>();
        control.isInteractable = true;
        control.Log = Log;
        return control;
    }

    /// <summary>A plain box without a control.</summary>
    public BoxCollider AddBlocker(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        return go.AddComponent<BoxCollider>();
    }

    public void Dispose() => Host.Dispose();
}
