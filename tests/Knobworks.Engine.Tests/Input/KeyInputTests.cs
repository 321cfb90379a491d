/*
 * Checks how reported key presses and releases appear, frame by frame, through the static Input
 * class. Reports go to host.Keyboard, host.Step runs a frame, and State condenses what Input then
 * says into a short code that is compared with the expected text.
 */
namespace Knobworks.Engine.Tests;

public sealed class KeyInputTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Joins D for down, H for held and U for up. The pattern tests the whole joined text, so a key
    /// with none of them reads "-".
    /// </summary>
    private static string State(Key key) =>
        (Input.GetKeyDown(key) ? "D" : "") + (Input.GetKey(key) ? "H" : "") + (Input.GetKeyUp(key) ? "U" : "") is { Length: > 0 } s ? s : "-";

    /// <summary>What each frame shows of Enter after the reports told before it (a "|" separates frames' reports).</summary>
    [Theory]
    [InlineData("press", "DH H H")]
    [InlineData("press release", "DH U -")]
    [InlineData("press|release", "DH U -")]
    [InlineData("press release press", "DH U DH")]
    [InlineData("press press|release release", "DH U -")]
    [InlineData("release", "- - -")]
    public void A_key_changes_once_per_frame_and_a_tap_within_one_frame_is_not_lost(string reports, string expected)
    {
        var frames = reports.Split('|');
        var seen = new List<string>();
        // Three frames run even when fewer have reports, which shows what carries over. "press
        // release press" is told before the first frame but spreads out as DH, U, DH, one change a
        // frame.
        for (var f = 0; f < 3; f++)
        {
            if (f < frames.Length)
                foreach (var word in frames[f].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (word == "press") host.Keyboard.Press(Key.Enter);
                    else host.Keyboard.Release(Key.Enter);
            host.Step();
            seen.Add(State(Key.Enter));
        }
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal("-", State(Key.Space));
    }

    [Fact]
    public void An_unknown_key_is_ignored_with_a_warning()
    {
        host.Keyboard.Press((Key)999);
        host.Step();
        Assert.False(Input.GetKeyDown((Key)999));
        Assert.True(host.Log.Contains("key 999", LogLevel.Warning));
    }
}
