/*
 * Checks the typed preference values that cache a `PlayerPrefs` entry: making one reads its key,
 * and assigning to it updates the store and raises the change event.
 */
using Knobworks.Engine;
using Knobworks.Game.Core.Prefs;

namespace Knobworks.Game.Tests.Core.Prefs;

[Collection("Engine statics")]
public sealed class PrefsValueTests : IDisposable
{
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Making_a_value_for_an_absent_key_writes_the_default_back()
    {
        // Shows that the key below comes from making the value, not from earlier state.
        Assert.False(PlayerPrefs.HasKey("K"));

        var i = new PrefsInt("K");
        var f = new PrefsFloat("F");
        var s = new PrefsString("S");

        Assert.Equal(0, i.Value);
        Assert.Equal(0f, f.Value);
        Assert.Equal("", s.Value);
        Assert.True(PlayerPrefs.HasKey("K"));
        Assert.True(PlayerPrefs.HasKey("F"));
        Assert.True(PlayerPrefs.HasKey("S"));
    }

    [Fact]
    public void A_value_keeps_what_the_store_held()
    {
        PlayerPrefs.SetInt("CUR_LVL", 12);
        PlayerPrefs.SetString("NAME", "knob");

        Assert.Equal(12, new PrefsInt("CUR_LVL").Value);
        Assert.Equal("knob", (string)new PrefsString("NAME"));
    }

    [Fact]
    public void Every_write_goes_to_the_store_and_notifies_even_when_unchanged()
    {
        var v = new PrefsInt("K");
        var seen = new List<int>();
        v.OnValueChanged += seen.Add;

        v.Value = 3;
        // Assigns the same number again on purpose: a setter that skipped equal values would
        // report 3 only once.
        v.Value = 3;

        Assert.Equal([3, 3], seen);
        Assert.Equal(3, PlayerPrefs.GetInt("K"));
    }

    [Fact]
    public void Two_values_on_one_key_are_independent_caches()
    {
        var first = new PrefsInt("K");
        var second = new PrefsInt("K");

        first.Value = 5;

        // `second` read its 0 when it was made and does not hear of writes through `first`; only a
        // value made afterwards reads 5.
        Assert.Equal(0, second.Value);
        Assert.Equal(0, (int)second);
        Assert.Equal(5, new PrefsInt("K").Value);
    }
}
