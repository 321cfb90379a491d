/*
 * Fills a small disk under a host's prefs and follows the changes through refusal, retry, success
 * and final loss. Changes the disk refuses stay readable in memory until Save succeeds or the host
 * is disposed, so the order of Fill, Free, Save and Dispose is what the test is about.
 */
namespace Knobworks.Engine.Tests;

[Collection("Engine statics")]
public sealed class FullDiskTests
{
    [SmallDiskFact]
    public void A_full_disk_keeps_changes_in_memory_writes_them_once_there_is_room_and_reports_what_is_lost_at_exit()
    {
        using var disk = new SmallDisk();
        var host = new EngineHost(new EngineHostOptions { DataDir = disk.Folder });
        try
        {
            PlayerPrefs.SetInt("CUR_LVL", 1);
            disk.Fill();
            var big = new string('x', 64 * 1024);
            // Writes up to 8 × 64 KB and stops at the first refused change.
            for (var i = 0; i < 8 && !PlayerPrefs.HasUnsavedChanges; i++) PlayerPrefs.SetString($"note{i}", big);
            PlayerPrefs.SetInt("CUR_LVL", 2);

            Assert.True(PlayerPrefs.HasUnsavedChanges);
            Assert.Equal(2, PlayerPrefs.GetInt("CUR_LVL"));
            // CUR_LVL was also changed after the refusal, yet the error is logged once.
            Assert.Equal(1, host.Log.Count("refused a change", LogLevel.Error));

            // Still full: the retry keeps them.
            PlayerPrefs.Save();
            Assert.True(PlayerPrefs.HasUnsavedChanges);

            disk.Free();
            PlayerPrefs.Save();
            Assert.False(PlayerPrefs.HasUnsavedChanges);
            Assert.True(host.Log.Contains("now written", LogLevel.Info));

            disk.Fill();
            for (var i = 0; i < 8 && !PlayerPrefs.HasUnsavedChanges; i++) PlayerPrefs.SetString($"late{i}", big);
            Assert.True(PlayerPrefs.HasUnsavedChanges);
        }
        finally
        {
            host.Dispose();
        }

        // The loss is reported while the host's own sinks still listen.
        Assert.True(host.Log.Contains("could not be written; they are lost", LogLevel.Error));
        disk.Free();
        using var reopened = new Storage.SqlitePrefsStore(Path.Combine(disk.Folder, "prefs.db"));
        // 2 was written by the successful Save, before the second fill, so losing the later notes
        // leaves it intact.
        Assert.Equal(2, reopened.GetInt("CUR_LVL"));
    }
}
