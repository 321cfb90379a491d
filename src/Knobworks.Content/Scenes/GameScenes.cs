using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;
using VantorSdk.Ads;
using VantorSdk.Analytics;
using VantorSdk.Core;

namespace Knobworks.Content.Scenes;

/// <summary>The game's build list: index 0 is the start-up scene, 1 the menu, then every setting's levels in play order.</summary>
public static class GameScenes
{
    public const string Startup = "Startup";

    public static IReadOnlyList<SceneDefinition> BuildList { get; } =
    [
        new SceneDefinition(Startup, StartupScene.Build),
        new SceneDefinition(MenuScene.Name, MenuScene.Build),
        .. GameSettings.All.SelectMany(s => s.Scenes),
        new SceneDefinition(ShowroomScene.Name, ShowroomScene.Build),
    ];
}

/// <summary>
/// The first scene of a run: the publisher layer starts at its top level beside the ad policy, the revenue
/// milestones and the save watch (all of them stay for the whole run), and the scene hands over to the menu.
/// </summary>
internal static class StartupScene
{
    /// <summary>No interstitial in the first minute of the first run, then at most one every 45 seconds.</summary>
    public const float InterstitialStartDelay = 60;
    public const float InterstitialGap = 45;

    public static void Build(SceneBuilder scene)
    {
        scene.Create<VantorSdkCore>("Vantor");
        AddAdPolicy(scene);
        scene.Create<ImpressionAchivements>("ImpressionAchivements");
        scene.Create<LoadMenu>("Startup");
        SaveProblemNotice.Ensure(scene);
    }

    /// <summary>
    /// The ad policy, listening for the level buttons' requests. The start-up scene's one stays for the run; a level
    /// scene carries one too, which gives way to it, so a level started on its own (<c>--scene</c>) still goes on.
    /// </summary>
    public static AdController AddAdPolicy(SceneBuilder scene)
    {
        var ads = scene.Create<AdController>("AdController");
        ads.interTriggerEvent = EventNames.OnPrepareComplete;
        ads.rewardedTriggerEvent = EventNames.OnPrepareSkip;
        ads.interStartDelay = InterstitialStartDelay;
        ads.interDelay = InterstitialGap;
        return ads;
    }
}
