using System.Text.Json;
using System.Text.Json.Serialization;

namespace Knobworks.Game.CrossPromo;

/// <summary>
/// The publisher's catalogue as source-generated JSON metadata: read without reflection, so the same reader serves
/// the ordinary and the natively compiled game. The depth limit keeps a hostile catalogue from nesting without end.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16)]
[JsonSerializable(typeof(VideoAds))]
internal sealed partial class CrossPromoJsonContext : JsonSerializerContext;
