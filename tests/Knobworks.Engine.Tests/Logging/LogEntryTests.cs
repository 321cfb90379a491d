/*
 * Checks that a LogEntry's text is its time, level tag and message, whatever the date. The
 * expected line is built with the invariant culture and compared whole.
 */
using System.Globalization;

namespace Knobworks.Engine.Tests;

public sealed class LogEntryTests
{
    /// <summary>
    /// The edges are single-digit parts that need padding, a three-digit year written as 0987, and
    /// fractions just short of the next second, where rounding up would change the whole date.
    /// </summary>
    public static TheoryData<DateTime, LogLevel> Times => new()
    {
        { new DateTime(2026, 12, 24, 0, 41, 7, 5, DateTimeKind.Utc), LogLevel.Info },
        { new DateTime(2031, 1, 2, 9, 8, 7, 60, DateTimeKind.Utc), LogLevel.Warning },
        { new DateTime(1999, 12, 31, 23, 59, 59, 999, DateTimeKind.Utc).AddTicks(9_999), LogLevel.Error }, // milliseconds are cut, not rounded
        { new DateTime(987, 10, 11, 12, 0, 0, 0, DateTimeKind.Utc), LogLevel.Info },
        { DateTime.MaxValue, LogLevel.Info },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void A_line_reads_as_the_invariant_date_and_time_then_the_level_and_the_message(DateTime utc, LogLevel level)
    {
        var line = new LogEntry(level, "the message: 1 ok", utc).ToString();

        var expected = utc.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + LogEntry.LevelTag(level) + " the message: 1 ok";
        Assert.Equal(expected, line);
    }
}
