using System.Collections;
using System.Text.Json;
using Knobworks.Engine;

namespace Knobworks.Game.CrossPromo;

/// <summary>
/// The cross-promotion catalogue: fetched once per run from the publisher's server, its videos cached in the
/// data folder (only the missing ones are downloaded), and its entries handed out in a rotation that
/// survives restarts. The first controller of a run downloads; later ones share what it found.
/// </summary>
public sealed class ConfigController : Behaviour
{
    public const string LastShowedAdKey = "lastShowedAdId";
    public const string CataloguePath = "/ads/ads.json";

    /// <summary>At most this many entries of a catalogue are used; the rest are dropped with a warning.</summary>
    public const int MaxEntries = 20;

    /// <summary>Videos downloaded at the same time; the others wait their turn.</summary>
    public const int MaxParallelDownloads = 2;

    /// <summary>The catalogue: at most 256 KiB, within 10 s.</summary>
    public static readonly HttpLimits CatalogueLimits = new(256 * 1024, TimeSpan.FromSeconds(10));

    /// <summary>One video: at most 64 MiB, within 60 s.</summary>
    public static readonly HttpLimits VideoLimits = new(64L * 1024 * 1024, TimeSpan.FromSeconds(60));

    private static bool _init;
    private static VideoAds? _videoAds;

    /// <summary>The catalogue's address (the settings' host with "/ads/ads.json"); empty turns cross-promotion off.</summary>
    public string URL = "";

    /// <summary>Bounds of the catalogue request and of each video download.</summary>
    public HttpLimits catalogueLimits = CatalogueLimits;
    public HttpLimits videoLimits = VideoLimits;

    /// <summary>The parsed catalogue of this run, or null before it arrives.</summary>
    internal static VideoAds? Catalogue => _videoAds;

    /// <summary>Forgets the catalogue and the started flag, as a new run of the game would.</summary>
    internal static void ResetRun()
    {
        _init = false;
        _videoAds = null;
    }

    /// <summary>The next entry of the rotation, or null while no usable entry is known; each entry given advances the stored rotation.</summary>
    public VideoData? GetRandomData
    {
        get
        {
            var ads = _videoAds?.ads;
            // The rotation lives in a method of its own: its lambdas' captures would otherwise be allocated on every
            // read, and the promo window reads this once a frame while it waits for the catalogue.
            return ads is null || ads.Count == 0 ? null : NextInRotation(ads);
        }
    }

    private static VideoData? NextInRotation(List<VideoData?> ads)
    {
        var identifier = Application.Identifier;
        var candidates = ads
            .Where(a => a is not null && !string.IsNullOrEmpty(a.id)
                && !identifier.EndsWith(a.id, StringComparison.InvariantCultureIgnoreCase)
                && !string.IsNullOrWhiteSpace(a.url))
            .OrderBy(a => a!.id, StringComparer.Ordinal)
            .ToList();
        if (candidates.Count == 0) return null;

        var last = PlayerPrefs.GetString(LastShowedAdKey, "");
        if (!candidates.Any(c => c!.id == last))
        {
            last = candidates[0]!.id!;
            PlayerPrefs.SetString(LastShowedAdKey, last);
            PlayerPrefs.Save();
        }
        if (string.IsNullOrEmpty(last)) return candidates[0];

        var i = candidates.FindIndex(c => c!.id == last);
        var pick = candidates[i == candidates.Count - 1 ? 0 : i + 1]!;
        PlayerPrefs.SetString(LastShowedAdKey, pick.id!);
        PlayerPrefs.Save();
        return pick;
    }

    protected override void Start()
    {
        if (_init) return;
        _init = true;
        DownloadConfig();
    }

    /// <summary>Fetches the catalogue again (whatever was fetched before) and downloads the videos still missing.</summary>
    public void DownloadConfig()
    {
        if (string.IsNullOrWhiteSpace(URL))
        {
            Log.Info("Cross-promotion is off: no catalogue host is set.");
            return;
        }
        StartCoroutine(LoadCatalogue());
    }

    private IEnumerator LoadCatalogue()
    {
        var http = EngineRuntime.Current.Http;
        var url = URL;
        while (!http.IsReachable(url)) yield return null;

        var request = http.GetText(url, catalogueLimits);
        yield return request;
        if (!request.Succeeded)
        {
            Log.Info("Ads request error: " + request.Error);
            yield break;
        }

        try
        {
            var catalogue = Parse(request.Text ?? "");
            _videoAds = catalogue;
            foreach (var entry in catalogue.ads!) ProcessData(entry);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            Log.Error("Getting video ads error: " + e.Message);
        }
    }

    /// <summary>
    /// The catalogue in <paramref name="json"/> with only the entries that can be used: each needs an id that is
    /// safe as a file name and a video address, an id appears once, and no more than <see cref="MaxEntries"/> are kept.
    /// </summary>
    internal static VideoAds Parse(string json)
    {
        var document = JsonSerializer.Deserialize(json, CrossPromoJsonContext.Default.VideoAds);
        if (document?.ads is null) throw new InvalidDataException("the catalogue has no \"ads\" list");

        var kept = new List<VideoData?>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase); // file names may not tell case apart
        foreach (var entry in document.ads)
        {
            if (entry is null) continue;
            if (string.IsNullOrEmpty(entry.id) || string.IsNullOrWhiteSpace(entry.v))
            {
                Log.Warning($"Cross-promo entry '{entry.id ?? entry.name ?? "?"}' is skipped: it has no \"id\" or no \"v\".");
                continue;
            }
            if (!VideoData.IsValidId(entry.id))
            {
                Log.Warning($"Cross-promo entry '{Printable(entry.id)}' is skipped: an id may only hold letters, digits, '.', '_' and '-' (1 to 64, not starting with '.').");
                continue;
            }
            if (!seen.Add(entry.id))
            {
                Log.Warning($"Cross-promo entry '{entry.id}' is skipped: the id appears twice in the catalogue.");
                continue;
            }
            if (kept.Count == MaxEntries)
            {
                Log.Warning($"The cross-promo catalogue has more than {MaxEntries} entries; the rest are ignored.");
                break;
            }
            kept.Add(entry);
        }
        document.ads = kept;
        return document;
    }

    /// <summary>The cached file of the entry <paramref name="id"/>: "&lt;id&gt;.mp4" directly in the data folder.</summary>
    public string GetPath(string? id)
    {
        if (!VideoData.IsValidId(id)) throw new ArgumentException($"'{Printable(id)}' cannot name a cached video");
        var folder = Path.GetFullPath(Application.PersistentDataPath);
        var path = Path.GetFullPath(Path.Combine(folder, id + ".mp4"));
        // The id check already rules this out; the cache folder is the one place anything is written.
        if (!string.Equals(Path.GetDirectoryName(path), folder.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
            throw new ArgumentException($"'{Printable(id)}' would leave the cache folder");
        return path;
    }

    /// <summary>Sets the entry's cached path and starts its download when the file is not there yet.</summary>
    public void ProcessData(VideoData? videoData)
    {
        if (videoData is null) return;
        try
        {
            videoData.path = GetPath(videoData.id);
            if (!File.Exists(videoData.path) && !EngineRuntime.Current.Http.IsDownloading(videoData.path))
                StartCoroutine(DownloadVideo(videoData));
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error(e.Message);
        }
    }

    /// <summary>Downloads one video into its cached file, waiting while <see cref="MaxParallelDownloads"/> others run.</summary>
    public IEnumerator DownloadVideo(VideoData videoData)
    {
        var http = EngineRuntime.Current.Http;
        while (http.FilesInFlight >= MaxParallelDownloads) yield return null;
        var path = videoData.path;
        // Another catalogue load may have fetched it, or be fetching it, while this one waited.
        if (path is null || File.Exists(path) || http.IsDownloading(path)) yield break;

        var request = http.GetFile(videoData.v!, path, videoLimits);
        yield return request;
        if (!request.Succeeded) Log.Info($"Promo video '{videoData.id}' was not downloaded ({request.Error}); it is tried again next run.");
    }

    // Ids in log lines: control characters from the network shown as '?'.
    private static string Printable(string? text)
    {
        if (text is null) return "";
        var cut = text.Length > 80 ? text[..80] + "…" : text;
        return string.Create(cut.Length, cut, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
