using System.Numerics;
using Knobworks.Content.Devices;
using Knobworks.Engine;
using Knobworks.Game.Controls.Interactable;

namespace Knobworks.Content.Scenes.MusicRoom;

using Devices = Knobworks.Content.Devices.Devices;

/// <summary>The music room's lamps that a control lights: a glass of the room's furniture, wired to the control with a halo.</summary>
internal static class RoomLamp
{
    /// <summary>A lamp's glass that glows with <paramref name="control"/>, with a soft halo in front of it.</summary>
    public static ControlLamp Follow(SceneBuilder scene, MeshRenderer glass, BaseInteractableObject control, Color glow,
        bool proportional, float halo)
    {
        var lamp = glass.GameObject.AddComponent<ControlLamp>();
        lamp.control = control;
        lamp.glass = glass;
        lamp.glow = glow;
        lamp.proportional = proportional;
        lamp.halo = Devices.Halo(scene, glass.Transform, new Vector3(0, 0, -0.2f), halo, glow);
        lamp.halo.Transform.LocalRotation = Devices.OnWall;
        lamp.haloStrength = 0.55f;
        return lamp;
    }
}
