using Knobworks.Engine;
using Knobworks.Engine.Assets;

namespace Knobworks.Game.CrossPromo;

/// <summary>Where the cross-promotion catalogue lives: the publisher's server, or empty when cross-promotion is off.</summary>
public sealed class CrossPromoSettings : ConfigAsset
{
    public const string ResourcesPath = "CrossPromo/CrossPromoSettings";

    /// <summary>The server's base address (scheme, host, optional port), e.g. "https://promo.example.com"; empty turns cross-promotion off.</summary>
    public string host = "";

    /// <summary>The catalogue's address on <see cref="host"/>; empty when no host is set.</summary>
    public string CatalogueUrl => CatalogueUrlOf(host);

    /// <summary>The catalogue's address on <paramref name="host"/>: its path is always "/ads/ads.json".</summary>
    public static string CatalogueUrlOf(string? host) =>
        string.IsNullOrWhiteSpace(host) ? "" : host.Trim().TrimEnd('/') + ConfigController.CataloguePath;

    /// <summary>The settings asset; a missing one means cross-promotion is off.</summary>
    public static CrossPromoSettings? Load() => Resources.Load<CrossPromoSettings>(ResourcesPath);

    /// <summary>Replaces the asset's host for this run (the command line's --promo-host).</summary>
    public static void UseHost(string host)
    {
        var settings = Load();
        if (settings is null)
        {
            Log.Warning($"The cross-promotion settings '{ResourcesPath}' are missing; the host '{host}' is not used.");
            return;
        }
        settings.host = host;
    }
}
