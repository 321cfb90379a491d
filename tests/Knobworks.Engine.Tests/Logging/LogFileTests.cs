/*
 * Checks that FileLogSink keeps its log within a size by rolling it to a ".1" file, both while
 * writing and when opening a log that is already too large. Sinks are disposed before the files
 * are read, and each test has its own temporary folder.
 */
namespace Knobworks.Engine.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "knobworks-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The number is padded to five digits so that the test can cut it back out of the line by
    /// position.
    /// </summary>
    private static LogEntry Line(int i) => new(LogLevel.Info, $"line {i:D5} " + new string('.', 80), DateTime.UtcNow);

    [Fact]
    public void The_log_rolls_at_its_size_keeping_one_previous_file_and_loses_no_recent_line()
    {
        var path = Path.Combine(folder, "logs", "knobworks.log");
        const long max = 16 * 1024;
        using (var sink = new FileLogSink(path, max))
        {
            // The messages alone come to about 91,000 characters against a cap of 16,384 bytes, so
            // the log rolls several times and older lines are dropped.
            for (var i = 0; i < 1000; i++) sink.Write(Line(i));
        }

        Assert.Equal([path, path + ".1"], Directory.GetFiles(Path.GetDirectoryName(path)!).Order());
        Assert.InRange(new FileInfo(path).Length, 1, max);
        Assert.InRange(new FileInfo(path + ".1").Length, max / 2, max);
        // The two files hold the newest lines, in order, with no gap at the roll.
        var lines = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).ToArray();
        var numbers = lines.Select(l => int.Parse(l.Split("line ")[1][..5])).ToArray();
        Assert.Equal(999, numbers[^1]);
        // Counting up from the first number kept must give the same list, so a lost, repeated or
        // misplaced line fails here.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
    }

    [Fact]
    public void A_log_already_past_its_size_is_rolled_when_the_next_run_opens_it()
    {
        var path = Path.Combine(folder, "knobworks.log");
        Directory.CreateDirectory(folder);
        File.WriteAllText(path, new string('x', 20_000));

        using (var sink = new FileLogSink(path, 16 * 1024)) sink.Write(Line(1));

        // The old file is moved whole, even though its 20,000 bytes exceed the cap of 16,384.
        Assert.Equal(20_000, new FileInfo(path + ".1").Length);
        Assert.Single(File.ReadAllLines(path));
    }
}
