namespace Knobworks.Autoplay.Tests;

public sealed class GameRoundTests
{
    /// <summary>Settings as "A0 A1 | B0 B1 B2"; the round as "counter:scene" in play order.</summary>
    [Theory]
    // One setting: its scenes once, then it comes round again.
    [InlineData("A0 A1 A2", "0:A0 1:A1 2:A2")]
    // Equal counts: every setting entered at its first scene.
    [InlineData("A0 A1 | B0 B1", "0:A0 1:A1 2:B0 3:B1")]
    // Four scenes, then three: the second setting is entered at 4 modulo 3 = 1 and left after its last.
    [InlineData("A0 A1 A2 A3 | B0 B1 B2", "0:A0 1:A1 2:A2 3:A3 4:B1 5:B2")]
    // A setting entered at its last scene plays just that one.
    [InlineData("A0 A1 | B0 B1 B2 | C0 C1", "0:A0 1:A1 2:B2 3:C1")]
    // A setting with no scenes can never be left: no round.
    [InlineData("A0 | ", "")]
    public void A_round_follows_the_counter_through_every_setting_in_order(string settings, string expected)
    {
        IReadOnlyList<IReadOnlyList<string>> lists = [.. settings.Split('|').Select(s => (IReadOnlyList<string>)s.Split(' ', StringSplitOptions.RemoveEmptyEntries))];

        var round = GameRound.Of(lists);

        Assert.Equal(expected, string.Join(" ", round.Select(l => $"{l.Counter}:{l.Scene}")));
        Assert.All(round, l => Assert.Equal(l.Scene[0] - 'A', l.Setting));
    }
}
