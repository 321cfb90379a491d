namespace Knobworks.Engine.Assets;

/// <summary>Where asset JSON comes from: a folder on disk in the game, a dictionary in tests.</summary>
public interface IAssetSource
{
    /// <summary>Reads the JSON stored for <paramref name="path"/> ('/'-separated, no extension); false when there is none.</summary>
    bool TryRead(string path, out string json);
}

/// <summary>Reads <c>&lt;root&gt;/&lt;path&gt;.json</c>, refusing any path that could leave the root.</summary>
public sealed class DirectoryAssetSource : IAssetSource
{
    private readonly string rootWithSeparator;

    public DirectoryAssetSource(string root)
    {
        Root = Path.GetFullPath(root);
        rootWithSeparator = Path.EndsInDirectorySeparator(Root) ? Root : Root + Path.DirectorySeparatorChar;
    }

    /// <summary>Full path of the folder assets are read from.</summary>
    public string Root { get; }

    public bool TryRead(string path, out string json)
    {
        json = "";
        if (!AssetPaths.IsSafe(path)) return false;

        var file = Path.GetFullPath(Path.Combine(Root, path + ".json"));
        // The checks above should make this impossible; it stays as the last word on escaping the root.
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!file.StartsWith(rootWithSeparator, comparison))
        {
            Log.Warning($"Asset path '{path}' refused: it leads outside '{Root}'.");
            return false;
        }
        if (!File.Exists(file)) return false;

        try
        {
            json = File.ReadAllText(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Asset '{path}' exists at '{file}' but cannot be read: {ex.Message}");
            return false;
        }
    }
}

/// <summary>Asset JSON held in memory by path; for tests and assets built at run time.</summary>
public sealed class MemoryAssetSource : IAssetSource
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    /// <summary>The JSON stored for a path; setting adds or replaces it.</summary>
    public string this[string path]
    {
        get => files[path];
        set => files[path] = value;
    }

    public bool Remove(string path) => files.Remove(path);

    public bool TryRead(string path, out string json)
    {
        json = "";
        if (!AssetPaths.IsSafe(path)) return false;
        if (!files.TryGetValue(path, out var found)) return false;
        json = found;
        return true;
    }
}

/// <summary>The rule every asset source applies to a path: plain '/'-separated names below the root.</summary>
internal static class AssetPaths
{
    public static bool IsSafe(string? path)
    {
        var reason = Problem(path);
        if (reason is null) return true;
        Log.Warning($"Asset path '{path}' refused: {reason}.");
        return false;
    }

    private static string? Problem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "it is empty";
        if (path.Contains('\\')) return "use '/' to separate folders, not '\\'";
        if (path.Any(char.IsControl)) return "it contains control characters";
        // A colon makes a drive-relative path or an alternate data stream on Windows.
        if (path.StartsWith('/') || path.Contains(':') || Path.IsPathRooted(path)) return "it must be relative to the resources folder";
        foreach (var segment in path.Split('/'))
        {
            if (segment == "..") return "'..' is not allowed";
            if (segment.Length == 0 || segment == ".") return "it has an empty or '.' folder name";
        }
        return null;
    }
}
