using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Engine;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Level;

namespace Knobworks.Content.Scenes;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>How a level scene is seen: where the camera stands and looks, and the colours of the sky behind.</summary>
public sealed record LevelView(Vector3 Camera, Vector3 LookAt, float FieldOfView, Color Top, Color Bottom);

/// <summary>
/// The frame every level scene shares: camera and the setting's light, the level loader, the win-chain generator, the
/// scene's room and devices, the level controller, the touch handler with its router, the level screen, and an
/// ad policy that gives way to the run's own (it only serves a level loaded on its own).
/// </summary>
/// <remarks>
/// The order is part of the contract: the generator is made before the devices' triggers are needed and the
/// level controller after the generator and the devices, so the generated triggers see their first frame
/// before the controller collects them.
/// </remarks>
public static class LevelScenes
{
    public static void Build(SceneBuilder scene, SettingLook look, LevelView view, Action<SceneBuilder> room)
    {
        GameArt.EnsureRegistered();
        GameSettings.EnsureArtRegistered();
        LevelArt.EnsureRegistered();

        var camera = scene.Create<Camera>("Main Camera");
        camera.FieldOfView = view.FieldOfView;
        camera.Transform.Position = view.Camera;
        camera.Transform.LookAt(view.LookAt);
        camera.SetGradientBackground(view.Top, view.Bottom);

        var sun = scene.Create<Light>("Key Light");
        sun.Transform.EulerAngles = look.LightAngles;
        sun.Color = look.LightColor;
        sun.Intensity = look.LightIntensity;
        RenderSettings.AmbientSkyColor = look.AmbientSky;
        RenderSettings.AmbientGroundColor = look.AmbientGround;

        var loader = scene.Create<LevelLoader>("LevelLoader");
        loader.config = GameConfig.Load(MenuScene.ConfigPath, ShowroomScene.Name);
        scene.Create<WinChainGenerator>("WinChainGenerator");

        room(scene);
        // A burst where the finger was, every time a target is met.
        Devices.CorrectBurst(scene);

        scene.Create<LevelController>("LevelController");
        var input = scene.Create<TouchInputHandler>("Touch Input");
        input.receiveUserControll = true;
        var router = input.GameObject.AddComponent<UserControllHandler>();
        router.mask = Devices.TouchLayers;
        input.GameObject.AddComponent<ControlHover>().router = router;

        // Sound and haptics: the scene's own configured sound manager, with the haptic listener beside it.
        SceneSound.Build(scene, haptics: true, look.Music());

        LevelUI.Build(scene);
        StartupScene.AddAdPolicy(scene);
        SaveProblemNotice.Ensure(scene);
    }
}
