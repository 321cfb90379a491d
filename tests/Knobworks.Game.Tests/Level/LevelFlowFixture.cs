/*
 * Sets up a complete small game on a headless host for the level flow tests. The constructor puts
 * a recording service into the static analytics wrapper and registers scenes that are built on
 * loading from in-memory JSON assets. Tests load a scene, act through the menu's button or the
 * current loader, step until the scene is replaced, then read stored values, log and analytics.
 * Disposing undoes the static set-up, so only one fixture should be alive at a time.
 */
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Game.Level;
using VantorSdk.Analytics;

namespace Knobworks.Game.Tests.Level;

/// <summary>
/// A small game: a start-up scene, a menu, setting "Kitchen" with four level scenes and setting
/// "Garage" with three, all sharing one configuration; every scene carries its own loader.
/// </summary>
internal sealed class LevelFlowFixture : IDisposable
{
    public static readonly string[] Kitchen = ["K0", "K1", "K2", "K3"];
    public static readonly string[] Garage = ["G0", "G1", "G2"];

    public readonly EngineHost Host;
    public readonly RecordingAnalytics Analytics = new();

    public LevelFlowFixture(bool debug = false, string configPath = "Game/Config", IAssetSource? assets = null)
    {
        VantorAnalyticsWrapper.Reset([Analytics]);
        var scenes = new List<SceneDefinition>
        {
            new("Startup", s => s.Create<LoadMenu>("loader")),
            new("Menu", s => BuildMenu(s, configPath)),
        };
        // D0 is registered whether or not debug is on, so the configuration alone decides if it is
        // played.
        foreach (var name in Kitchen.Concat(Garage).Append("D0"))
            scenes.Add(new SceneDefinition(name, s => BuildLevel(s, configPath)));
        Host = new EngineHost(new EngineHostOptions { BuildList = scenes, Assets = assets ?? DefaultAssets(debug) });
    }

    /// <summary>
    /// With $$ the single braces are JSON and the double ones are C#. The flag is spelled out
    /// because a bool would print as "True", which JSON does not accept. Each call returns a new
    /// source, so a test can overwrite entries freely.
    /// </summary>
    public static MemoryAssetSource DefaultAssets(bool debug) => new()
    {
        ["Game/Config"] = $$"""
            { "menuScene": "Menu", "settingsOrder": ["Settings/Kitchen", "Settings/Garage"],
              "debug": {{(debug ? "true" : "false")}}, "debugSetting": "Settings/Debug" }
            """,
        ["Settings/Kitchen"] = """{ "name": "Kitchen", "scenes": ["K0", "K1", "K2", "K3"] }""",
        ["Settings/Garage"] = """{ "name": "Garage", "scenes": ["G0", "G1", "G2"] }""",
        ["Settings/Debug"] = """{ "name": "Debug", "scenes": ["D0"] }""",
    };

    /// <summary>
    /// Replaced each time the menu is built. Read it after the menu has loaded, as an older button
    /// belongs to a scene that is gone.
    /// </summary>
    public static UIButton MenuStartButton = null!;
    public static ButtonSetuper MenuSetuper = null!;

    private static void BuildMenu(SceneBuilder s, string configPath)
    {
        s.Create<LevelLoader>("LevelLoader").config = GameConfig.Load(configPath);
        var setuper = s.Create<ButtonSetuper>("Buttons");
        var start = s.Create<UIButton>("Start");
        setuper.startLevelButtons.Add(start);
        MenuStartButton = start;
        MenuSetuper = setuper;
    }

    private static void BuildLevel(SceneBuilder s, string configPath) =>
        s.Create<LevelLoader>("LevelLoader").config = GameConfig.Load(configPath);

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    /// <summary>
    /// Looked up anew on each use, since a scene change brings another loader.
    /// </summary>
    public LevelLoader Loader => LevelLoader.Instance!;

    /// <summary>Steps until the active scene is another one than now (async loads take a few frames).</summary>
    public void StepUntilSceneChanges()
    {
        // Compared by reference, so a reload of the same scene counts as a change. With no change
        // in 20 steps the assertion fails, so tests that expect none step a fixed number of frames
        // instead.
        var before = SceneManager.GetActiveScene();
        Assert.True(Host.StepUntil(() => !ReferenceEquals(SceneManager.GetActiveScene(), before), 20), $"no scene replaced '{before.Name}'");
        Host.Step(); // let the new scene's loader publish its actions
    }

    public void Dispose()
    {
        Host.Dispose();
        VantorAnalyticsWrapper.Reset();
    }
}

/// <summary>An analytics service that keeps what it is told.</summary>
internal sealed class RecordingAnalytics : IVantorAnalyticsService
{
    /// <summary>
    /// Pauses and resumes land here too, so tests pick events by name.
    /// </summary>
    public readonly List<(string Name, EventValues Values)> Events = [];

    /// <summary>
    /// Calls back at once, so nothing has to wait for the service to start.
    /// </summary>
    public void Initialize(VantorSdk.Settings.VantorSdkSettings settings, Action onEnd) => onEnd();

    public void TrackEvent(string eventName, EventValues values) => Events.Add((eventName, values));
    public void PauseSession() => Events.Add(("pause", new EventValues()));
    public void ResumeSession() => Events.Add(("resume", new EventValues()));
}
