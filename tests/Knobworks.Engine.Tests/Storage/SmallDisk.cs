using System.Diagnostics;

namespace Knobworks.Engine.Tests;

// Shared with the content and desktop tests (linked there), which put a small disk under the whole game.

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

    /// <param name="readOnly">Mount it read-only: a folder that exists and refuses every new file.</param>
    public SmallDisk(bool readOnly = false)
    {
        Directory.CreateDirectory(Folder);
        if (Mount(Folder, readOnly ? "ro,size=1m" : "size=1m") is { } error) throw new InvalidOperationException(error);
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

    private static string? Mount(string folder, string options = "size=1m") => Run("mount", "-t", "tmpfs", "-o", options, "tmpfs", folder);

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
