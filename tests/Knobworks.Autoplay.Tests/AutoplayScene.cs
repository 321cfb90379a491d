using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Tests.Controls;

namespace Knobworks.Autoplay.Tests;

/// <summary>
/// A level-like scene for the bot: a camera (by default at (0, 0, −10) looking along +Z), the touch handler switched on, the
/// router, and the test's devices built with the scene (with <see cref="DeviceScene"/>'s builders) so their fields are
/// set before they wake. The shared finger, on a budget of frames, drives the host's simulated pointer.
/// </summary>
internal sealed class AutoplayScene : IDisposable
{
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

    public void Dispose() => Host.Dispose();
}
