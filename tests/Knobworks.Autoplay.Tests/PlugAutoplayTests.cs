/*
 * Tests PlugSolver on its own and then as part of whole levels. Bench builds a desk and wall with
 * sockets and five plugs, keyed by kind, and one theory carries each plug into its socket and out
 * again. The other theory plays each household room with twenty seeds through LevelPlayer, reading
 * the win chain after the scene has started and checking that the plugs among the targets end in a
 * correct socket. Both work through a Finger, so the plugs are moved by touches alone.
 */
using System.Numerics;
using Knobworks.Content.Art;
using Knobworks.Content.Devices;
using Knobworks.Content.Scenes;
using Knobworks.Content.Scenes.Household;
using Knobworks.Engine;
using Knobworks.Game.Controls.Connectors;
using Knobworks.Game.Controls.Triggers;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;

namespace Knobworks.Autoplay.Tests;

/// <summary>The bot's plug solver on a bench of every plug kind, and on the level scenes that have plugs.</summary>
[Collection("Window")]
public sealed class PlugAutoplayTests
{
    /// <summary>
    /// Height of the desk's top. The desk is 0.1 thick and centred 0.05 below this, and the devices
    /// standing on it are placed relative to it.
    /// </summary>
    private const float Desk = 0f;

    /// <summary>
    /// An omitted rotation arrives as null and becomes the identity, since C# does not accept
    /// Quaternion.Identity as a default parameter value.
    /// </summary>
    private static GameObject Node(SceneBuilder s, string name, Transform? parent, Vector3 position, Quaternion? rotation = null)
    {
        var go = s.Create(name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation ?? Quaternion.Identity;
        return go;
    }

    /// <summary>A desk seen from the front and above, with one device of each plug kind standing on it or hung on the wall behind.</summary>
    private static (AutoplayScene Scene, Dictionary<string, ConnectorController> Plugs) Bench()
    {
        var plugs = new Dictionary<string, ConnectorController>();
        var scene = new AutoplayScene(s =>
        {
            Devices.Surface(s, "Desk", new Vector3(0f, Desk - 0.05f, 0f), new Vector3(6f, 0.1f, 3f));
            // The wall is 0.1 deep and centred at z 1.55, so its front is at z 1.5, where the wall
            // sockets are placed. The amplifier (front at 1.1) and the hub (front at 0.45) are
            // matched to their sockets in the same way, so move a box and its sockets together.
            Devices.Surface(s, "Wall", new Vector3(0f, 1.5f, 1.55f), new Vector3(6f, 3.2f, 0.1f));
            var wall = Devices.OnWall;

            // Three jack inputs on an amplifier's face; the jack counts only in input 3, the farthest from it.
            Devices.Surface(s, "Amplifier", new Vector3(-1.6f, 1.2f, 1.3f), new Vector3(1.2f, 0.4f, 0.4f));
            var inputs = Node(s, "Inputs", null, new Vector3(-1.6f, 1.2f, 1.1f), wall);
            // Ids 1, 2 and 3 land at x −0.2, 0 and 0.2 within the inputs node.
            for (var id = 1; id <= 3; id++) Devices.JackSocket(s, inputs.Transform, new Vector3((id - 2) * 0.2f, 0, 0), id, DevicePalette.Red, $"Input {id}");
            var lead = Node(s, "Lead", null, new Vector3(-2.2f, Desk + 0.05f, 0.4f));
            plugs["jack"] = Devices.JackPlug(s, new Vector3(-1.8f, Desk + 0.03f, -0.6f), 0f, 3, lead.Transform, 2.5f, Desk);

            // Two wall sockets: a two-pin one and one of another standard; the plug fits the first only.
            Devices.WallSocket(s, null, new Vector3(0f, 1.4f, 1.5f), wall, 1, name: "Two-pin Socket");
            Devices.WallSocket(s, null, new Vector3(0.5f, 1.4f, 1.5f), wall, 2, EConnectorType.PlugSocket2, "Three-slot Socket");
            var lamp = Node(s, "Lamp Foot", null, new Vector3(0.3f, Desk + 0.05f, 0.8f));
            plugs["mains"] = Devices.MainsPlug(s, new Vector3(-0.4f, Desk + 0.03f, -0.7f), 30f, -1, lamp.Transform, 2.5f, Desk);

            // A hub's face with two USB ports and a USB-C one.
            Devices.Surface(s, "Hub", new Vector3(1.6f, Desk + 0.08f, 0.6f), new Vector3(0.6f, 0.16f, 0.3f));
            var hub = Node(s, "Hub Face", null, new Vector3(1.6f, Desk + 0.08f, 0.45f), wall);
            Devices.UsbPort(s, hub.Transform, new Vector3(-0.17f, 0, 0), 1);
            Devices.UsbPort(s, hub.Transform, new Vector3(0f, 0, 0), 2, typeC: true);
            // Made like port 1 except for its place and id, yet the theory expects the stick in
            // port 1. Changing the ports' order or spacing can therefore change the expected id.
            Devices.UsbPort(s, hub.Transform, new Vector3(0.17f, 0, 0), 3);
            plugs["usb"] = Devices.UsbStick(s, new Vector3(0.8f, Desk + 0.02f, -0.8f), -60f, -1);

            Devices.TapeDeck(s, null, new Vector3(-1.3f, Desk, 0.2f), Devices.OnDesk, id: 5);
            plugs["cassette"] = Devices.Cassette(s, new Vector3(-0.9f, Desk + 0.03f, -0.9f), 10f, -1);
            Devices.FloppyDrive(s, null, new Vector3(1.5f, Desk, -0.2f), id: 7);
            plugs["floppy"] = Devices.Floppy(s, new Vector3(0.3f, Desk + 0.02f, -0.9f), 0f, 7);
            // This scene has no generator or level controller, so the builder itself makes the
            // plugs movable.
            foreach (var plug in plugs.Values) plug.isInteractable = true;
        }, cameraAt: new Vector3(0f, 3.2f, -6.5f), lookAt: new Vector3(0f, 0.4f, 0.2f), touchLayers: Devices.TouchLayers);
        // AutoplayScene steps a single frame; this lets the bench run for a second more before a
        // plug is touched.
        scene.Host.StepSeconds(1);
        return (scene, plugs);
    }

    /// <summary>
    /// The number is the id of the socket each plug must end in, as given to the sockets in Bench.
    /// </summary>
    [Theory]
    [InlineData("jack", 3)]
    [InlineData("mains", 1)]
    [InlineData("usb", 1)]
    [InlineData("cassette", 5)]
    [InlineData("floppy", 7)]
    public void Every_kind_of_plug_is_carried_into_the_socket_that_counts_for_it_and_pulled_out_again(string kind, int socketId)
    {
        var (scene, plugs) = Bench();
        using var _ = scene;
        var plug = plugs[kind];
        // A plug that was already seated would let the solver succeed without carrying anything.
        Assert.False(plug.IsEnabled);

        Assert.True(PlugSolver.Solve(scene.Finger, plug, new ToggleGoal(true)), $"the {kind} was not seated");
        Assert.True(plug.IsEnabled);
        // Straight to the socket that counts, in one carry.
        Assert.Equal(1, scene.Finger.Gestures);
        Assert.Equal(socketId, plug.ConnectedTo!.ID);
        Assert.True(plug.ConnectedTo.IsConnected && plug.ConnectedTo.IsConnectionCorrect);
        // Gives the plug half a second to come to rest before its position is compared with the
        // seat to within a thousandth of a unit.
        scene.Host.StepSeconds(0.5);
        var seat = plug.ConnectedTo.ConnectPoint!;
        Assert.True(Vector3.Distance(seat.Position, plug.Transform.Position) < 1e-3f, $"{kind} rests at {plug.Transform.Position}, not in its seat at {seat.Position}");
        // Nose first into the socket (a plug's nose is its −X), top side up or towards the player.
        var nose = plug.Transform.TransformDirection(-Vector3.UnitX);
        // The socket's up axis points out of it, so the nose must run against that axis. A dot
        // product above 0.99 allows about 8 degrees of error.
        Assert.True(Vector3.Dot(nose, -plug.ConnectedTo.Transform.Up) > 0.99f, $"the {kind}'s nose points {nose}");

        // Kept because the plug's ConnectedTo is null once it is pulled out, and the socket's own
        // state has to be checked as well.
        var socket = plug.ConnectedTo;
        Assert.True(PlugSolver.Solve(scene.Finger, plug, new ToggleGoal(false)));
        Assert.Null(plug.ConnectedTo);
        Assert.False(socket.IsConnected);
        Assert.Empty(scene.Host.Log.Lines(LogLevel.Error));
    }

    public static TheoryData<string> PlugLevels => [.. HouseholdSetting.Rooms.SceneNames];

    [Theory]
    [MemberData(nameof(PlugLevels))]
    public void The_bot_wins_the_levels_with_plugs_for_twenty_seeds(string level)
    {
        // Counts the seeds that made a plug a target. Without the check at the end, the theory
        // could pass on levels that never asked for a plug.
        var withPlug = 0;
        for (var seed = 1; seed <= 20; seed++)
        {
            // The seed is an option of the host, so each round needs a host of its own, disposed
            // before the next one starts.
            using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList, Seed = seed });
            host.LoadScene(level);
            host.Step(2);
            var controller = Objects.FindFirst<LevelController>()!;
            var won = false;
            controller.GameObject.Subscribe(EventNames.OnWin, (_, _) => won = true);
            var chain = new List<IValueTrigger>(WinChainGenerator.WinChain!);
            // Goes from each target to the control it watches and keeps the plugs; the list is
            // empty when the seed chose none.
            var plugs = chain.Select(SceneControls.ControlOf).OfType<ConnectorController>().ToList();
            if (plugs.Count > 0) withPlug++;

            // Uses the bot's own frame budget per level, so a win here is also one the bot has the
            // frames for.
            var finger = new Finger(host) { FrameLimit = AutoplayBot.FramesPerLevel };
            Assert.True(LevelPlayer.Play(finger, chain, () => won), $"{level} was not won with seed {seed}");
            Assert.All(plugs, p => Assert.True(p.IsEnabled && p.ConnectedTo is { IsConnectionCorrect: true }, $"seed {seed}: '{p.Name}' is not in a socket that counts"));
            Assert.Empty(host.Log.Lines(LogLevel.Error));
        }
        Assert.True(withPlug >= 5, $"only {withPlug} of 20 seeds gave {level}'s plug a target");
    }
}
