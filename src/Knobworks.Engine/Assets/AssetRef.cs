using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Knobworks.Engine.Assets;

/// <summary>A reference from one configuration asset to another by path, loaded when first used.</summary>
/// <remarks>
/// In JSON it is just the path string. <c>null</c> or <c>""</c> there means no reference and
/// leaves the field null.
/// </remarks>
[JsonConverter(typeof(AssetRefConverterFactory))]
public sealed class AssetRef<T> where T : ConfigAsset
{
    // Asset, and the run's asset cache and generation it was resolved in, swapped as one so readers never mix them.
    private Resolution? resolution;

    public AssetRef(string path) : this(path, null) { }

    internal AssetRef(string path, string? referrer)
    {
        Path = path ?? "";
        Referrer = referrer;
    }

    /// <summary>Path of the referenced asset.</summary>
    public string Path { get; }

    /// <summary>Path of the asset whose JSON held this reference, when it came from one.</summary>
    public string? Referrer { get; }

    /// <summary>The referenced asset through <see cref="Resources.Load{T}(string)"/>, or null (logged) when it cannot be loaded.</summary>
    public T? Asset
    {
        get
        {
            var cache = EngineRuntime.Current.Assets;
            var generation = cache.Generation;
            var current = Volatile.Read(ref resolution);
            if (current is not null && ReferenceEquals(current.Cache, cache) && current.Generation == generation) return current.Asset;

            var asset = Resources.Load<T>(Path);
            if (asset is null)
            {
                Log.Error(Referrer is null
                    ? $"Asset '{Path}' ({typeof(T).Name}) could not be loaded."
                    : $"Asset '{Referrer}' refers to '{Path}' ({typeof(T).Name}), which could not be loaded.");
            }
            // A failure is remembered too, so a missing asset read every frame is reported once,
            // until Resources is unloaded or its source changes.
            Volatile.Write(ref resolution, new Resolution(asset, cache, generation));
            return asset;
        }
    }

    public override string ToString() => Path;

    private sealed record Resolution(T? Asset, AssetCache Cache, int Generation);
}

/// <summary>Reads and writes <see cref="AssetRef{T}"/> as its path string.</summary>
// Public so that source-generated JSON contexts of other assemblies can name it.
public sealed class AssetRefConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(AssetRef<>);

    // Every T is a ConfigAsset, a class: an ahead-of-time build serves each such instantiation with the one shared
    // compiled form for reference types, so making the converter's type at run time needs no new code.
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The type argument is always a reference type.")]
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(AssetRefConverter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    private sealed class AssetRefConverter<T> : JsonConverter<AssetRef<T>> where T : ConfigAsset
    {
        public override bool HandleNull => false;

        public override AssetRef<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String)
                throw new JsonException($"a reference to a {typeof(T).Name} must be a path string, not {reader.TokenType}");
            var path = reader.GetString();
            return string.IsNullOrEmpty(path) ? null : new AssetRef<T>(path, Resources.LoadingPath);
        }

        public override void Write(Utf8JsonWriter writer, AssetRef<T> value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.Path);
    }
}
