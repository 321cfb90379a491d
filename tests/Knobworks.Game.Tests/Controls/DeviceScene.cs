using System.Numerics;
using Knobworks.Autoplay;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Game.Tests.Controls;

/// <summary>
/// A level-like scene for driving controls with the simulated pointer: a camera at (0, 0, −10) looking along +Z,
/// the touch handler switched on, the router, and a finger on the host's pointer. The test's devices are built
/// with the scene, so their fields are set before they wake, as a device prefab's are.
/// </summary>
public sealed class DeviceScene : IDisposable
{
    /// <summary>Turns local +Y towards the camera: local +Z points up the screen and local +X right.</summary>
    public static readonly Quaternion FacingCamera = Quat.Euler(-90f, 0f, 0f);

    public DeviceScene(Action<SceneBuilder> devices, int? seed = null)
    {
        Host = new EngineHost(new EngineHostOptions
        {
            Seed = seed,
            BuildList =
            [
                new SceneDefinition("Devices", scene =>
                {
                    Camera = scene.Create<Camera>("Main Camera");
                    Camera.Transform.Position = new Vector3(0f, 0f, -10f);
                    Handler = scene.Create<TouchInputHandler>("Input");
                    Handler.receiveUserControll = true;
                    scene.Create<UserControllHandler>("Router");
                    devices(scene);
                }),
            ],
        });
        Host.LoadScene("Devices");
        Host.Step();
        Finger = new Finger(Host);
    }

    public EngineHost Host { get; }

    /// <summary>The finger the test touches the devices with.</summary>
    public Finger Finger { get; }

    public Camera Camera { get; private set; } = null!;
    public TouchInputHandler Handler { get; private set; } = null!;

    /// <summary>An interactable control of type T on an object with a box collider.</summary>
    public static T Control<T>(SceneBuilder scene, string name, Vector3 position, Vector3 size, Quaternion? rotation = null, Transform? parent = null)
        where T : BaseInteractableObject, new()
    {
        var go = scene.Create(name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().Size = size;
        var control = go.AddComponent<T>();
        control.isInteractable = true;
        return control;
    }

    /// <summary>A plain box with no control: a panel, a blocker.</summary>
    public static BoxCollider Box(SceneBuilder scene, string name, Vector3 position, Vector3 size)
    {
        var go = scene.Create(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Counts a control's update notifications from now on.</summary>
    public static Func<int> CountUpdates(IInteractableObject control)
    {
        var count = 0;
        control.OnUpdated += () => count++;
        return () => count;
    }

    public void Dispose() => Host.Dispose();
}
