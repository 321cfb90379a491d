/*
 * Opens the menu as the first scene, with assets read from the Resources folder beside the test
 * binaries, and checks that each setting's three picture names resolve to sprites. No level is
 * loaded beforehand, so pictures registered only by a level's own build would show up as missing.
 */
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Game.Level;
using Knobworks.Game.Presentation.Progress;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>The menu, opened before any level, has every setting's pictures to show.</summary>
[Collection("Engine statics")]
public sealed class SettingPicturesTests
{
    [Fact]
    public void Every_setting_s_icon_cut_out_and_outline_resolve_in_a_menu_opened_first_and_the_gauge_shows_the_next_one()
    {
        using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList, Assets = new DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources")) });
        host.LoadScene(MenuScene.Name);
        host.Step(2);

        var settings = Objects.FindFirst<LevelLoader>()!.config!.GetSettings();
        Assert.Equal(GameSettings.All.Count, settings.Count);
        // Gathers the failures instead of stopping at the first, so one run names each missing
        // picture with its setting.
        var missing = new List<string>();
        foreach (var setting in settings)
            foreach (var (what, name) in new[] { ("icon", setting!.Icon), ("cut-out", setting.CutoutIcon), ("outline", setting.CutoutOutline) })
                if (Sprites.Get(name) is null) missing.Add($"{setting.Name} {what} '{name}'");
        Assert.True(missing.Count == 0, "not drawn: " + string.Join(", ", missing));

        var gauge = Objects.FindFirst<UINextSettingProgress>()!;
        // No progress is saved in this test, so the gauge is expected to show index 1, the setting
        // after the first.
        Assert.Equal(settings[1]!.CutoutIcon, gauge.fore!.Sprite!.Name);
        Assert.Equal(settings[1]!.CutoutOutline, gauge.outl!.Sprite!.Name);
    }
}
