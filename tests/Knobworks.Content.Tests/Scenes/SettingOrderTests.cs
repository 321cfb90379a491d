using Knobworks.Autoplay;
using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Game.Level;

namespace Knobworks.Content.Tests.Scenes;

/// <summary>
/// The settings of the game's configuration, one after another: the last level of each unlocks the next, makes it
/// current and brings the menu, whose Play then starts the next setting at the level the counter has reached.
/// </summary>
[Collection("Engine statics")]
public sealed class SettingOrderTests
{
    private static string Active => SceneManager.GetActiveScene().Name;

    public static TheoryData<int> SettingIndices => [.. Enumerable.Range(0, GameSettings.All.Count)];

    [Theory]
    [MemberData(nameof(SettingIndices))]
    public void A_settings_last_level_unlocks_the_next_setting_makes_it_current_and_the_menu_plays_it(int setting)
    {
        using var player = new LevelPlayer(seed: 11 + setting);
        var config = GameConfig.Load(MenuScene.ConfigPath, ShowroomScene.Name)!;
        var round = GameRound.Of(config);
        var last = round.Last(l => l.Setting == setting);
        var next = (setting + 1) % config.SettingCount;
        // What the round leads to after this setting: the next setting's level, or the first setting's again.
        var first = config.GetSetting(0)!;
        var nextScene = next == 0 ? first.scenes[(last.Counter + 1) % first.ScenesCount] : round.Single(l => l.Counter == last.Counter + 1).Scene;

        // The player's place on reaching the setting's last level in a round: this setting current, those before it open.
        PlayerPrefs.SetInt("CUR_SETTING", setting);
        PlayerPrefs.SetInt("CUR_LVL", last.Counter);
        for (var s = 1; s <= setting; s++) PlayerPrefs.SetInt(config.GetSetting(s)!.Name, 1);
        player.Load(MenuScene.Name);
        for (var s = 1; s < config.SettingCount; s++) Assert.Equal(s > setting, config.IsSettingLocked(s));

        PressPlay(player);
        Assert.True(player.Host.StepUntil(() => Active == last.Scene, 30), $"Play led to {Active}, not {last.Scene}");
        player.Host.Step(2);
        player.Solve();
        Assert.True(Objects.FindFirst<LevelController>()!.IsWon, $"{last.Scene} was not won: " + string.Join(", ", LevelPlayer.Chain().Select(t => $"{((Component)t).Name}={t.IsTrigged}")));
        // The win card slides up from below the screen; Next is pressed where it comes to rest.
        player.Host.StepSeconds(WinMoment.SlideSeconds + 0.2);
        player.Finger.Tap(player.Screen.NextButton!);

        Assert.True(player.Host.StepUntil(() => Active == MenuScene.Name, 30), $"after the setting's last level the game is in {Active}");
        Assert.Equal(next, PlayerPrefs.GetInt("CUR_SETTING"));
        Assert.Equal(last.Counter + 1, PlayerPrefs.GetInt("CUR_LVL"));
        if (next != 0) Assert.Equal(1, PlayerPrefs.GetInt(config.GetSetting(next)!.Name));
        Assert.False(config.IsSettingLocked(next));

        player.Host.Step(2);
        PressPlay(player);
        Assert.True(player.Host.StepUntil(() => Active == nextScene, 30), $"Play led to {Active}, not {nextScene}");
        Assert.Empty(player.Host.Log.Lines(LogLevel.Error));
    }

    /// <summary>Taps the menu's start button (the one the level loader's actions are bound to), as the bot does.</summary>
    private static void PressPlay(LevelPlayer player) => Assert.True(AutoplayBot.PressStart(player.Finger), $"no start button could be pressed in {Active}");
}
