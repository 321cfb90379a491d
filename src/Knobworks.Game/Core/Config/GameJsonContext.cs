using System.Text.Json;
using System.Text.Json.Serialization;
using Knobworks.Engine.Assets;
using Knobworks.Game.CrossPromo;
using Knobworks.Game.Level;
using VantorSdk;
using VantorSdk.Settings;

[assembly: ConfigJsonContext(typeof(Knobworks.Game.Core.Config.GameJsonContext))]

namespace Knobworks.Game.Core.Config;

/// <summary>
/// The game's configuration assets as source-generated JSON metadata: reading them at start-up then costs no
/// reflection. The asset loader finds this context through the assembly attribute below.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(VantorSdkSettings))]
[JsonSerializable(typeof(VantorAdsSettings))]
[JsonSerializable(typeof(VantorPlayerSettings))]
[JsonSerializable(typeof(VantorAdjustSettings))]
[JsonSerializable(typeof(VantorAppmetricaSettings))]
[JsonSerializable(typeof(InfoPlistConfig))]
[JsonSerializable(typeof(GameConfig))]
[JsonSerializable(typeof(SettingConfig))]
[JsonSerializable(typeof(CrossPromoSettings))]
internal sealed partial class GameJsonContext : JsonSerializerContext;
