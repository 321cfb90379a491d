using Knobworks.Content.Scenes;
using Knobworks.Engine;
using Knobworks.Engine.Tests;

namespace Knobworks.Content.Tests.Scenes;

[Collection("Engine statics")]
public sealed class SaveProblemNoticeTests
{
    [SmallDiskFact]
    public void A_full_disk_is_told_to_the_player_once_and_the_waiting_changes_are_written_as_soon_as_there_is_room()
    {
        using var disk = new SmallDisk();
        using var host = new EngineHost(new EngineHostOptions { BuildList = GameScenes.BuildList, DataDir = disk.Folder });
        host.LoadScene(GameScenes.Startup);
        host.StepUntil(() => SceneManager.GetActiveScene().Name == MenuScene.Name, 30);
        var notice = Objects.FindFirst<SaveProblemNotice>()!;
        Assert.False(notice.Card!.ActiveInHierarchy);

        disk.Fill();
        var big = new string('x', 64 * 1024);
        for (var i = 0; i < 8 && !PlayerPrefs.HasUnsavedChanges; i++) PlayerPrefs.SetString($"note{i}", big);
        PlayerPrefs.SetInt("CUR_LVL", 4);
        Assert.True(PlayerPrefs.HasUnsavedChanges);

        host.StepSeconds(SaveProblemNotice.RetrySeconds + 0.1);
        Assert.True(notice.Card.ActiveInHierarchy);
        Assert.Contains("cannot be saved", Objects.FindObject("Message")!.GetComponent<UIText>()!.Text);
        // A message, not a wall: the menu under it still takes taps.
        Assert.False(notice.Card.GetComponent<UIImage>()!.RaycastTarget);

        // It goes by itself, and the game keeps trying on its own, without a new change by the player.
        host.StepSeconds(SaveProblemNotice.ShowSeconds);
        Assert.False(notice.Card.ActiveInHierarchy);
        disk.Free();
        host.StepSeconds(SaveProblemNotice.RetrySeconds + 0.1);
        Assert.False(PlayerPrefs.HasUnsavedChanges);
        using (var file = new Engine.Storage.SqlitePrefsStore(Path.Combine(disk.Folder, "prefs.db")))
            Assert.Equal(4, file.GetInt("CUR_LVL"));

        // Once a run: a second refusal is logged by the store but not shown again.
        disk.Fill();
        for (var i = 0; i < 8 && !PlayerPrefs.HasUnsavedChanges; i++) PlayerPrefs.SetString($"late{i}", big);
        host.StepSeconds(SaveProblemNotice.RetrySeconds + 0.1);
        Assert.False(notice.Card.ActiveInHierarchy);
        Assert.Equal(1, host.Log.Count("told on screen", LogLevel.Warning));
        disk.Free();
    }
}
