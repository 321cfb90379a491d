/*
 * Compares two ways of reading configuration JSON, both set up by `Resources.CreateJsonOptions`:
 * one limited to generated contexts and one that may use reflection. One test scans assemblies for
 * asset types the contexts lack, one reads each file in the resources folder both ways, and one
 * tries the spellings of an enum. Since assets are compared as text, both readings go through
 * `Written`, which uses a single set of writer options.
 */
using System.Reflection;
using System.Text.Json;
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Game.CrossPromo;
using Knobworks.Game.Level;
using Knobworks.Platform.Mediation;
using VantorSdk;
using VantorSdk.Settings;

namespace Knobworks.Game.Tests.Core.Config;

/// <summary>
/// The natively compiled game reads configuration through the generated JSON contexts alone: every asset type of
/// the game must be in one, and every shipped asset must read there exactly as the reflection reader reads it.
/// </summary>
public sealed class GeneratedConfigReadingTests
{
    /// <summary>
    /// Asking these options for a type outside the contexts throws instead of falling back to
    /// reflection; `Describes` is built on that.
    /// </summary>
    private static readonly JsonSerializerOptions ContextsOnly = Resources.CreateJsonOptions(allowReflection: false);
    private static readonly JsonSerializerOptions WithReflection = Resources.CreateJsonOptions(allowReflection: true);

    // Every shipped asset with the type the game loads it as.
    private static readonly Dictionary<string, Type> Shipped = new(StringComparer.Ordinal)
    {
        ["Config/InfoPlistConfig"] = typeof(InfoPlistConfig),
        ["CrossPromo/CrossPromoSettings"] = typeof(CrossPromoSettings),
        ["Game/GameConfig"] = typeof(GameConfig),
        ["Settings/Household"] = typeof(SettingConfig),
        ["Settings/MusicRoom"] = typeof(SettingConfig),
        ["Settings/Office"] = typeof(SettingConfig),
        ["Settings/Workshop"] = typeof(SettingConfig),
        ["Vantor/AdNetworkSimulation"] = typeof(AdNetworkSettings),
        ["Vantor/AdjustSettings"] = typeof(VantorAdjustSettings),
        ["Vantor/AdsSettings"] = typeof(VantorAdsSettings),
        ["Vantor/AppmetricaSettings"] = typeof(VantorAppmetricaSettings),
        ["Vantor/PlayerSettings"] = typeof(VantorPlayerSettings),
        ["Vantor/VantorSdkSettings"] = typeof(VantorSdkSettings),
    };

    /// <summary>
    /// The tests read the copy of the assets that lies beside the test binaries.
    /// </summary>
    private static string ResourcesFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void Every_concrete_asset_type_of_the_game_is_in_a_generated_context()
    {
        // Each assembly is reached through one type it contains. An asset type in an assembly that
        // is not listed here goes unchecked, so a new assembly with assets needs an entry.
        Assembly[] game = [typeof(ConfigAsset).Assembly, typeof(AdNetworkSettings).Assembly, typeof(GameConfig).Assembly, typeof(Knobworks.Content.Scenes.MenuScene).Assembly];
        var types = game.SelectMany(a => a.GetTypes()).Where(t => typeof(ConfigAsset).IsAssignableFrom(t) && !t.IsAbstract).ToList();

        // Guards the scan: if it found no types, `missing` would be empty and the test would pass
        // without checking anything.
        Assert.Contains(typeof(CrossPromoSettings), types);
        var missing = types.Where(t => !Describes(t)).Select(t => t.FullName).ToList();
        // The message lists all the missing types, so one run shows everything that has to be
        // added.
        Assert.True(missing.Count == 0, "No generated context describes: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_shipped_asset_reads_through_the_contexts_as_through_reflection()
    {
        // Turns each file into the form of the `Shipped` keys: `Settings/Office.json` becomes
        // `Settings/Office`, with backslashes replaced so that the keys match on Windows too.
        // Sorting is needed because the file system promises no order.
        var files = Directory.GetFiles(ResourcesFolder, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(ResourcesFolder, f), null).Replace('\\', '/'))
            .Order(StringComparer.Ordinal).ToList();
        // Works in both directions: a file without an entry fails, and so does an entry without a
        // file.
        Assert.Equal(Shipped.Keys.Order(StringComparer.Ordinal), files);

        foreach (var (path, type) in Shipped)
        {
            var json = File.ReadAllText(Path.Combine(ResourcesFolder, path + ".json"));
            var generated = JsonSerializer.Deserialize(json, ContextsOnly.GetTypeInfo(type));
            var reflected = JsonSerializer.Deserialize(json, WithReflection.GetTypeInfo(type));
            // Rules out a null reading. A null from reflection alone would be caught below, as it
            // is written as `null` and not as an object.
            Assert.NotNull(generated);
            // Written back by one writer, the two readings must be the same document.
            Assert.Equal(Written(reflected!, type), Written(generated, type));
        }
    }

    /// <summary>
    /// `written` is a raw JSON token, so names carry their own quotes and numbers have none. Having
    /// both enum values among the rows shows that the property is really read, since a skipped one
    /// would leave the same default in each.
    /// </summary>
    [Theory]
    [InlineData("\"Sandbox\"", AdjustEnvironment.Sandbox)]
    [InlineData("\"sandbox\"", AdjustEnvironment.Sandbox)]
    [InlineData("\"Production\"", AdjustEnvironment.Production)]
    [InlineData("0", AdjustEnvironment.Sandbox)]
    [InlineData("1", AdjustEnvironment.Production)]
    public void Enums_read_as_names_or_numbers_without_reflection(string written, AdjustEnvironment expected)
    {
        // The reflection reader brings its own enum converter; the contexts must take the same spellings.
        var json = $$"""{ "environment": {{written}} }""";
        var generated = JsonSerializer.Deserialize(json, ContextsOnly.GetTypeInfo(typeof(VantorAdjustSettings))) as VantorAdjustSettings;
        var reflected = JsonSerializer.Deserialize(json, WithReflection.GetTypeInfo(typeof(VantorAdjustSettings))) as VantorAdjustSettings;
        Assert.Equal(expected, generated!.environment);
        Assert.Equal(expected, reflected!.environment);
    }

    /// <summary>
    /// Only `NotSupportedException` counts as "not described"; any other failure comes through and
    /// fails the test.
    /// </summary>
    private static bool Describes(Type type)
    {
        try
        {
            return ContextsOnly.GetTypeInfo(type) is not null;
        }
        catch (NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// Copies `WithReflection`, so it must stay below that field: static initialisers run in
    /// textual order. A copy is needed because options can no longer be changed once they have been
    /// used. Leaving out read-only properties keeps the comparison to values that can be set.
    /// </summary>
    private static readonly JsonSerializerOptions Writer = new(WithReflection) { IgnoreReadOnlyProperties = true, WriteIndented = true };

    private static string Written(object asset, Type type) => JsonSerializer.Serialize(asset, type, Writer);
}
