using System.Text.Json;
using System.Text.Json.Serialization;
using Knobworks.Engine.Assets;
using Knobworks.Platform.Mediation;

[assembly: ConfigJsonContext(typeof(Knobworks.Platform.Config.PlatformJsonContext))]

namespace Knobworks.Platform.Config;

/// <summary>The stand-in packages' configuration assets as source-generated JSON metadata, read without reflection.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(AdNetworkSettings))]
internal sealed partial class PlatformJsonContext : JsonSerializerContext;
