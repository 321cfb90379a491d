using System.Text.Json;
using System.Text.Json.Serialization;

namespace Knobworks.Engine.Assets;

/// <summary>Base of the configuration assets that <see cref="Resources"/> loads by path from JSON.</summary>
/// <remarks>
/// Public fields and properties are read from the JSON object, names matched without regard to
/// case. Fields the JSON does not name keep their initial values; names the type does not have
/// are reported as a warning, since they are nearly always typos in the content (so a subclass
/// must not declare a [JsonExtensionData] member of its own).
/// </remarks>
public abstract class ConfigAsset
{
    /// <summary>The path this asset was loaded from; empty for one made in code.</summary>
    [JsonIgnore]
    public string AssetPath { get; internal set; } = "";

    // Collects the JSON names no member matched, so the loader can report them.
    [JsonExtensionData, JsonInclude]
    internal Dictionary<string, JsonElement>? UnmatchedMembers { get; set; }

    public override string ToString() => string.IsNullOrEmpty(AssetPath) ? GetType().Name : $"{GetType().Name} '{AssetPath}'";
}
