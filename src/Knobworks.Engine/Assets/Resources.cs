using System.Text.Json;
using System.Text.Json.Serialization;
using Knobworks.Engine.Assets;

namespace Knobworks.Engine;

/// <summary>Loads configuration assets by path from JSON, keeping one instance per path until unloaded.</summary>
public static class Resources
{
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private static readonly object Gate = new();
    private static readonly Dictionary<string, ConfigAsset> Cache = new(StringComparer.Ordinal);
    private static IAssetSource? source;
    private static int generation;

    // The asset being read on this thread, so references inside it know where they came from.
    [ThreadStatic] private static string? loadingPath;

    /// <summary>Where asset JSON is read from; by default the Resources folder beside the game. Changing it unloads everything.</summary>
    public static IAssetSource Source
    {
        get
        {
            lock (Gate) return source ??= new DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources"));
        }
        set
        {
            if (value is null)
            {
                Log.Warning("Resources.Source was set to null; using the Resources folder beside the game.");
                value = new DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources"));
            }
            lock (Gate)
            {
                source = value;
                Cache.Clear();
                generation++;
            }
        }
    }

    /// <summary>Changes whenever loaded assets are let go, so asset references know to look again.</summary>
    internal static int Generation => Volatile.Read(ref generation);

    internal static string? LoadingPath => loadingPath;

    /// <summary>The asset at <paramref name="path"/> as <typeparamref name="T"/>; null when it is missing (not logged) or cannot be read (logged).</summary>
    public static T? Load<T>(string path) where T : ConfigAsset => Load(path, typeof(T)) as T;

    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/>, a concrete <see cref="ConfigAsset"/> type.</summary>
    public static ConfigAsset? Load(string path, Type type)
    {
        if (type is null || !typeof(ConfigAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error($"Resources.Load('{path}'): {type?.Name ?? "null"} is not a concrete ConfigAsset type.");
            return null;
        }
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning($"Resources.Load<{type.Name}> was given an empty path.");
            return null;
        }

        IAssetSource from;
        int loadGeneration;
        lock (Gate)
        {
            if (Cache.TryGetValue(path, out var cached)) return Compatible(cached, path, type);
            from = source ??= new DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources"));
            loadGeneration = generation;
        }

        string json;
        try
        {
            if (!from.TryRead(path, out json)) return null;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Asset '{path}': the asset source failed");
            return null;
        }

        var asset = Deserialize(json, path, type);
        if (asset is null) return null;

        lock (Gate)
        {
            // Another thread may have loaded it meanwhile; the first one stays the one instance.
            if (Cache.TryGetValue(path, out var cached)) return Compatible(cached, path, type);
            if (generation == loadGeneration) Cache[path] = asset;
        }
        return asset;
    }

    /// <summary>Lets go of every loaded asset; the next load reads the JSON again.</summary>
    public static void UnloadAll()
    {
        lock (Gate)
        {
            Cache.Clear();
            generation++;
        }
    }

    private static ConfigAsset? Compatible(ConfigAsset cached, string path, Type type)
    {
        if (type.IsInstanceOfType(cached)) return cached;
        Log.Error($"Asset '{path}' is already loaded as {cached.GetType().Name} and cannot also be loaded as {type.Name}.");
        return null;
    }

    private static ConfigAsset? Deserialize(string json, string path, Type type)
    {
        var outer = loadingPath;
        loadingPath = path;
        ConfigAsset? asset;
        try
        {
            asset = JsonSerializer.Deserialize(json, type, JsonOptions) as ConfigAsset;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"Asset '{path}' cannot be read as {type.Name}: {ex.Message}");
            return null;
        }
        finally
        {
            loadingPath = outer;
        }

        if (asset is null)
        {
            Log.Error($"Asset '{path}' cannot be read as {type.Name}: the JSON is null.");
            return null;
        }
        asset.AssetPath = path;
        if (asset.UnmatchedMembers is { Count: > 0 } unmatched)
        {
            Log.Warning($"Asset '{path}' has fields {type.Name} does not know, ignored: {string.Join(", ", unmatched.Keys)}.");
            asset.UnmatchedMembers = null;
        }
        return asset;
    }
}
