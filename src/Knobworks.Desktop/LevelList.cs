using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Game.Level;

namespace Knobworks.Desktop;

/// <summary>
/// The <c>--list-levels</c> listing: every level scene of every setting, in the game configuration's order, one
/// "setting&lt;TAB&gt;scene" line each, for scripts that visit every room (tools/contact-sheet).
/// </summary>
internal static class LevelList
{
    /// <returns>0, or 1 (with the configuration's faults on <paramref name="errors"/>) when the configuration is broken.</returns>
    public static int Print(TextWriter output, TextWriter errors)
    {
        // A memory-only run with no data folder: the configuration is read as the game reads it, and nothing is kept.
        using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList });
        var config = GameConfig.Load(MenuScene.ConfigPath, ShowroomScene.Name);
        if (config is null)
        {
            foreach (var line in host.Log.Lines(LogLevel.Error)) errors.WriteLine(line);
            return 1;
        }
        foreach (var setting in config.GetSettings())
            foreach (var scene in setting!.scenes) output.WriteLine($"{setting.Name}\t{scene}");
        return 0;
    }
}
