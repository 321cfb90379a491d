using System.Text.Json.Serialization;
using Knobworks.Engine;

namespace Knobworks.Game.CrossPromo;

/// <summary>One promoted game of the catalogue; the field names are the catalogue's JSON keys.</summary>
public sealed class VideoData
{
    /// <summary>The promoted game's identifier; also the name of its cached video file.</summary>
    public string? id;
    /// <summary>Its title, shown in the window.</summary>
    public string? name;
    /// <summary>Where its promo video is downloaded from.</summary>
    public string? v;
    /// <summary>Its store link everywhere but Android.</summary>
    public string? s;
    /// <summary>Its store link on Android.</summary>
    public string? m;

    /// <summary>The cached video file, set when the catalogue is processed.</summary>
    [JsonIgnore] public string? path { get; set; }

    /// <summary>The store link for the running platform.</summary>
    [JsonIgnore] public string? url => Application.Platform == RuntimePlatform.Android ? m : s;

    /// <summary>
    /// Ids come from the network and become file names, so only letters, digits, '.', '_' and '-' are taken,
    /// 1 to 64 of them, not starting with a dot: no separators, no "..", nothing rooted, no hidden files.
    /// </summary>
    public static bool IsValidId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 64 || id[0] == '.') return false;
        foreach (var c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-')) return false;
        }
        return true;
    }
}

/// <summary>The catalogue document: the promoted games, in any order.</summary>
public sealed class VideoAds
{
    public List<VideoData?>? ads;
}
