using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Knobworks.Engine.Assets;

namespace Knobworks.Engine;

/// <summary>The configuration assets of one run: where their JSON comes from and the one instance per path loaded so far.</summary>
/// <remarks>Locked, so two loads of one path never give two instances whatever thread they come from.</remarks>
internal sealed class AssetCache(IAssetSource? initial)
{
    private readonly object gate = new();
    private readonly Dictionary<string, ConfigAsset> cache = new(StringComparer.Ordinal);
    private IAssetSource source = initial ?? BesideTheProgram();
    private int generation;

    internal static IAssetSource BesideTheProgram() => new DirectoryAssetSource(Path.Combine(AppContext.BaseDirectory, "Resources"));

    public IAssetSource Source
    {
        get
        {
            lock (gate) return source;
        }
        set
        {
            lock (gate)
            {
                source = value;
                cache.Clear();
                generation++;
            }
        }
    }

    /// <summary>Changes whenever loaded assets are let go, so asset references know to look again.</summary>
    public int Generation => Volatile.Read(ref generation);

    public ConfigAsset? Load(string path, Type type)
    {
        IAssetSource from;
        int loadGeneration;
        lock (gate)
        {
            if (cache.TryGetValue(path, out var cached)) return Resources.Compatible(cached, path, type);
            from = source;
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

        var asset = Resources.Deserialize(json, path, type);
        if (asset is null) return null;

        lock (gate)
        {
            // Another thread may have loaded it meanwhile; the first one stays the one instance.
            if (cache.TryGetValue(path, out var cached)) return Resources.Compatible(cached, path, type);
            if (generation == loadGeneration) cache[path] = asset;
        }
        return asset;
    }

    public void UnloadAll()
    {
        lock (gate)
        {
            cache.Clear();
            generation++;
        }
    }
}

/// <summary>Loads configuration assets by path from JSON, keeping one instance per path until unloaded.</summary>
public static class Resources
{
    // Settings, not state: made once and never changed.
    internal static readonly JsonSerializerOptions JsonOptions = CreateJsonOptions(allowReflection: true);

    /// <summary>The asset reader's settings; without <paramref name="allowReflection"/>, as a native build reads: through the generated contexts only.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Reflection is used only where the build allows it; a native build leaves that branch out.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Reflection is used only where the build allows it; a native build leaves that branch out.")]
    internal static JsonSerializerOptions CreateJsonOptions(bool allowReflection)
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        // Source-generated metadata where an assembly names a context (no reflection at start-up; the contexts write
        // enums as names themselves), reflection otherwise where the build allows it.
        if (allowReflection && JsonReflection.IsEnabled)
        {
            options.Converters.Add(new JsonStringEnumConverter());
            options.TypeInfoResolver = JsonTypeInfoResolver.Combine(new ConfigJsonContexts(), new DefaultJsonTypeInfoResolver());
        }
        else
        {
            options.TypeInfoResolver = new ConfigJsonContexts();
        }
        return options;
    }

    // The asset being read on this thread, so references inside it know where they came from; per thread because
    // the JSON reader calls back on the thread that reads.
    [ThreadStatic] private static string? loadingPath;

    private static AssetCache Cache => EngineRuntime.Current.Assets;

    /// <summary>Where asset JSON is read from; by default the Resources folder beside the game. Changing it unloads everything.</summary>
    public static IAssetSource Source
    {
        get => Cache.Source;
        set
        {
            if (value is null)
            {
                Log.Warning("Resources.Source was set to null; using the Resources folder beside the game.");
                value = AssetCache.BesideTheProgram();
            }
            Cache.Source = value;
        }
    }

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
        return Cache.Load(path, type);
    }

    /// <summary>
    /// Readies the JSON readers of <paramref name="assetTypes"/> on a worker thread and returns at once, so that the
    /// first loads of those types at start-up find them made. Needs no run; loads nothing and reports nothing (a type
    /// that cannot be read is reported by its real load).
    /// </summary>
    /// <remarks>
    /// The first read of a type costs tens of milliseconds of one-off work inside the runtime (finding and making the
    /// generated JSON context, its metadata for the type, the reader itself), which another core can do meanwhile.
    /// </remarks>
    public static Task PrepareReaders(params Type[] assetTypes) => Task.Run(() =>
    {
        foreach (var type in assetTypes)
        {
            try
            {
                // An empty object: the reader's whole first-use path, without a file or a run.
                JsonSerializer.Deserialize("{}", JsonOptions.GetTypeInfo(type));
            }
            catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                // Its real load says what is wrong, with the asset's path.
            }
        }
    });

    /// <summary>Lets go of every loaded asset; the next load reads the JSON again.</summary>
    public static void UnloadAll() => Cache.UnloadAll();

    internal static ConfigAsset? Compatible(ConfigAsset cached, string path, Type type)
    {
        if (type.IsInstanceOfType(cached)) return cached;
        Log.Error($"Asset '{path}' is already loaded as {cached.GetType().Name} and cannot also be loaded as {type.Name}.");
        return null;
    }

    internal static ConfigAsset? Deserialize(string json, string path, Type type)
    {
        var outer = loadingPath;
        loadingPath = path;
        ConfigAsset? asset;
        try
        {
            asset = JsonSerializer.Deserialize(json, JsonOptions.GetTypeInfo(type)) as ConfigAsset;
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
