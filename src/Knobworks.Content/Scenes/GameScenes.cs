using Knobworks.Engine;
using Knobworks.Game.Level;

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

/// <summary>The first scene of a run: it sets up what lasts the whole run (the save watch) and hands over to the menu.</summary>
internal static class StartupScene
{
    public static void Build(SceneBuilder scene)
    {
        scene.Create<LoadMenu>("Startup");
        SaveProblemNotice.Ensure(scene);
    }
}
