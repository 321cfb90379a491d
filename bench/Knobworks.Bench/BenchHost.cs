using Knobworks.Engine;

namespace Knobworks.Bench;

/// <summary>A headless host with in-memory prefs and one scene, as the benchmarks' setup needs it.</summary>
internal static class BenchHost
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>Starts a host, loads <paramref name="build"/> as its only scene and runs two frames so every Start has run.</summary>
    public static EngineHost Start(string sceneName, Action<SceneBuilder> build)
    {
        var host = new EngineHost(new EngineHostOptions
        {
            BuildList = [new SceneDefinition(sceneName, build)],
            Seed = 1,
            FrameSeconds = FrameSeconds,
        });
        host.LoadScene(sceneName);
        host.Step(2);
        return host;
    }

    /// <summary>Fails the setup loudly: a benchmark of the wrong scene measures nothing.</summary>
    public static void Require(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException($"Benchmark setup is wrong: {what}");
    }
}
