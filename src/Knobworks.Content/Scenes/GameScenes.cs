using Knobworks.Engine;
using Knobworks.Game.Level;
using VantorSdk.Core;

namespace Knobworks.Content.Scenes;

/// <summary>The game's build list: index 0 is the start-up scene, 1 the menu, then the levels.</summary>
public static class GameScenes
{
    public const string Startup = "Startup";

    public static IReadOnlyList<SceneDefinition> BuildList { get; } =
    [
        new SceneDefinition(Startup, StartupScene.Build),
        new SceneDefinition(MenuScene.Name, MenuScene.Build),
        new SceneDefinition(Household01.Name, Household01.Build),
        new SceneDefinition(Household02.Name, Household02.Build),
        new SceneDefinition(Household03.Name, Household03.Build),
        new SceneDefinition(ShowroomScene.Name, ShowroomScene.Build),
    ];
}

/// <summary>The first scene of a run: the publisher layer starts at its top level, and the scene hands over to the menu.</summary>
internal static class StartupScene
{
    public static void Build(SceneBuilder scene)
    {
        scene.Create<VantorSdkCore>("Vantor");
        scene.Create<LoadMenu>("Startup");
    }
}
