using System.Text.Json.Serialization;
using Knobworks.Game.Core.Singletons;

namespace VantorSdk;

/// <summary>Key/value lines for the platform's application manifest; the running game does not read them.</summary>
[AssetSingletonFolder("Config")]
public sealed class InfoPlistConfig : ConfigAssetSingleton<InfoPlistConfig>
{
    public InfoPlistLine[] lines = [];

    // A view of the field above, not a second member: read without regard to case, the two names would collide
    // and the asset could not be read at all.
    [JsonIgnore]
    public IReadOnlyList<InfoPlistLine> Lines => lines;
}

/// <summary>One manifest line.</summary>
public sealed class InfoPlistLine
{
    public string Key = "";
    public string Value = "";

    public InfoPlistLine() { }

    public InfoPlistLine(string key, string value)
    {
        Key = key;
        Value = value;
    }
}
