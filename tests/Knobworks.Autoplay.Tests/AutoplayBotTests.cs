/*
 * Runs AutoplayBot against a build list whose one level cannot be won and checks how the loss is
 * told. The test loads the start-up scene and hands the host to PlayLevels, which has to get
 * through the menu to the level by itself. The outcome is then read in three places: the returned
 * bool, the JSON line written to the output, and the host's warning log.
 */
using System.Numerics;
using System.Text.Json;
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Game.Controls.Toggle;
using Knobworks.Game.Controls.TouchInput;
using Knobworks.Game.Level;
using Knobworks.Game.Tests.Controls;

namespace Knobworks.Autoplay.Tests;

/// <summary>The bot on a whole game: from the start-up scene through the menu into levels it may not be able to win.</summary>
[Collection("Engine statics")]
public sealed class AutoplayBotTests
{
    /// <summary>A first level whose only control, a button, sits behind a pane of glass no touch gets through.</summary>
    private static void UnreachableLevel(SceneBuilder scene)
    {
        var camera = scene.Create<Camera>("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        scene.Create<TouchInputHandler>("Input").receiveUserControll = true;
        scene.Create<UserControllHandler>("Router");
        scene.Create<LevelLoader>("LevelLoader").config = GameConfig.Load(MenuScene.ConfigPath);
        scene.Create<WinChainGenerator>("Generator");
        scene.Create<LevelController>("Level");
        DeviceScene.Control<ButtonController>(scene, "button behind glass", Vector3.Zero, Vector3.One);
        // The pane spans x −4 to 4 and y −6 to 6 at z −2, between the camera at z −10 and the
        // unit-sized button at the origin, so a ray from the camera to the button meets the glass
        // first.
        DeviceScene.Box(scene, "glass", new Vector3(0f, 0f, -2f), new Vector3(8f, 12f, 0.1f));
    }

    [Fact]
    public void A_level_the_bot_cannot_win_is_reported_as_lost_and_the_run_fails()
    {
        using var host = new EngineHost(new EngineHostOptions
        {
            Seed = 3,
            BuildList =
            [
                new SceneDefinition("Startup", s => s.Create<LoadMenu>("Startup")),
                new SceneDefinition(MenuScene.Name, MenuScene.Build),
                new SceneDefinition("Household01", UnreachableLevel),
            ],
        });
        host.LoadScene(0);
        var output = new StringWriter();

        var won = AutoplayBot.PlayLevels(host, 3, output);

        Assert.False(won);
        // Three levels are asked for but one line is expected, so the run has to end with the
        // level it lost.
        var line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var json = JsonDocument.Parse(line);
        Assert.Equal("Household01", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(1, json.RootElement.GetProperty("controls").GetInt32());
        Assert.False(json.RootElement.GetProperty("won").GetBoolean());
        Assert.Contains(host.Log.Lines(LogLevel.Warning), l => l.Contains("'button behind glass'"));
    }
}
