using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;
using Knobworks.Game.Controls.TouchInput;

namespace Knobworks.Autoplay.Tests;

/// <summary>
/// A level-like scene for the bot: a camera (by default at (0, 0, −10) looking along +Z), the touch handler switched on, the
/// router, and the test's devices built with the scene so their fields are set before they wake. The shared
/// finger, on a budget of frames, drives the host's simulated pointer.
/// </summary>
internal sealed class AutoplayScene : IDisposable
{
    /// <summary>Turns local +Y towards the camera: local +Z points up the screen and local +X right.</summary>
    public static readonly Quaternion FacingCamera = Quat.Euler(-90f, 0f, 0f);

    public AutoplayScene(Action<SceneBuilder> devices, int? seed = 1, Vector3? cameraAt = null, Vector3? lookAt = null, LayerMask? touchLayers = null)
    {
        Host = new EngineHost(new EngineHostOptions
        {
            Seed = seed,
            BuildList =
            [
                new SceneDefinition("Bench", scene =>
                {
                    var camera = scene.Create<Camera>("Main Camera");
                    camera.Transform.Position = cameraAt ?? new Vector3(0f, 0f, -10f);
                    if (lookAt is { } target) camera.Transform.LookAt(target);
                    Handler = scene.Create<TouchInputHandler>("Input");
                    Handler.receiveUserControll = true;
                    var router = scene.Create<UserControllHandler>("Router");
                    if (touchLayers is { } layers) router.mask = layers;
                    devices(scene);
                }),
            ],
        });
        Host.LoadScene("Bench");
        Host.Step();
        Finger = new Finger(Host) { FrameLimit = 3000 };
    }

    public EngineHost Host { get; }
    public Finger Finger { get; }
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

    /// <summary>A plain box with no control: a panel, a cover.</summary>
    public static BoxCollider Box(SceneBuilder scene, string name, Vector3 position, Vector3 size)
    {
        var go = scene.Create(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public void Dispose() => Host.Dispose();
}
