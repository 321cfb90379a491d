using System.Diagnostics;

namespace Knobworks.Engine.Tests;

/// <summary>A test that needs a small file system of its own: skipped, saying why, where mounting one is not allowed.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Problem() is { } problem) Skip = $"Needs a small tmpfs to fill up ({problem}); run as root on Linux.";
    }
}

/// <summary>A 1 MB tmpfs at a fresh folder, filled and freed on demand.</summary>
internal sealed class SmallDisk : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "knobworks-disk-" + Guid.NewGuid().ToString("N"));
    private string Filler => Path.Combine(Folder, "filler.bin");

    public SmallDisk()
    {
        Directory.CreateDirectory(Folder);
        if (Mount(Folder) is { } error) throw new InvalidOperationException(error);
    }

    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return "not Linux";
        var probe = Path.Combine(Path.GetTempPath(), "knobworks-disk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            var error = Mount(probe);
            if (error is null) Run("umount", probe);
            return error;
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    /// <summary>Writes until the disk refuses another byte.</summary>
    public void Fill()
    {
        using var stream = new FileStream(Filler, FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                stream.Write(block);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // full
        }
        try { stream.Dispose(); } catch (IOException) { /* the last buffered bytes did not fit */ }
    }

    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }

    private static string? Mount(string folder) => Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", folder);

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{program} failed: {error.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return $"{program} cannot run: {ex.Message}";
        }
    }
}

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
            for (var i = 0; i < 8 && !PlayerPrefs.HasUnsavedChanges; i++) PlayerPrefs.SetString($"note{i}", big);
            PlayerPrefs.SetInt("CUR_LVL", 2);

            Assert.True(PlayerPrefs.HasUnsavedChanges);
            Assert.Equal(2, PlayerPrefs.GetInt("CUR_LVL"));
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
        Assert.Equal(2, reopened.GetInt("CUR_LVL"));
    }
}
