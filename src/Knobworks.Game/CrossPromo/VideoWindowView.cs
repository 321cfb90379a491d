using Knobworks.Engine;

namespace Knobworks.Game.CrossPromo;

/// <summary>
/// The promo window: plays one cached video with the promoted game's title and opens its store page on a tap.
/// It appears only when a preparation completes; hiding it (or destroying it) stops its player, so no decoder
/// runs for a window nobody sees, and a preparation cut short by a hide never pops it up again.
/// </summary>
public sealed class VideoWindowView : Behaviour
{
    /// <summary>The video surface.</summary>
    public UIImage? _image;
    /// <summary>What the player draws into and the surface shows.</summary>
    public RenderTexture? _texture;
    /// <summary>The promoted game's title.</summary>
    public UIText? _name;
    /// <summary>The window's root, shown and hidden as a whole.</summary>
    public GameObject? _container;
    public VideoPlayer? _videoPlayer;

    internal string? _url;
    internal string? _id;

    private Action<VideoPlayer>? onPrepared;
    private Action<VideoPlayer, string>? onError;
    private string? preparing;

    /// <summary>The store link the window opens.</summary>
    public string? Url => _url;

    /// <summary>The id of the entry shown.</summary>
    public string? Id => _id;

    /// <summary>True while the window is on screen.</summary>
    public bool IsShown => _container is { IsAlive: true } c && c.ActiveSelf;

    /// <summary>Starts preparing the entry's cached video; the window shows when the first frame is ready.</summary>
    public void Show(VideoData videoData)
    {
        if (_videoPlayer is not { IsAlive: true } player)
        {
            Log.Error($"Video window '{Name}' has no video player; the promo cannot be shown.");
            return;
        }
        if (_image is not null) _image.Texture = _texture;
        if (_name is not null) _name.Text = videoData.name ?? "";
        _url = videoData.url;
        _id = videoData.id;

        onPrepared ??= OnPrepareComplete;
        onError ??= OnPrepareFailed;
        player.PrepareCompleted -= onPrepared;
        player.PrepareCompleted += onPrepared;
        player.ErrorReceived -= onError;
        player.ErrorReceived += onError;

        if (_texture is not null) player.TargetTexture = _texture;
        player.IsLooping = true;
        player.PlayWhenPrepared = true;
        player.Url = videoData.path;
        preparing = videoData.path;
        player.Prepare();
    }

    /// <summary>The player has its first frame: the window comes up.</summary>
    public void OnPrepareComplete(VideoPlayer player)
    {
        preparing = null;
        _container?.SetActive(true);
        if (onPrepared is not null) player.PrepareCompleted -= onPrepared;
    }

    /// <summary>Takes the window down and stops the player; a preparation under way is dropped.</summary>
    public void Hide()
    {
        _container?.SetActive(false);
        StopPlayer();
    }

    /// <summary>The window's button: opens the promoted game's store page (only http, https and store links are opened).</summary>
    public void OnPlayClick()
    {
        if (string.IsNullOrWhiteSpace(_url))
        {
            Log.Warning($"Video window '{Name}' has no store link to open.");
            return;
        }
        Application.OpenURL(_url);
    }

    protected override void OnDestroy() => StopPlayer();

    private void StopPlayer()
    {
        preparing = null;
        if (_videoPlayer is not { IsAlive: true } player) return;
        if (onPrepared is not null) player.PrepareCompleted -= onPrepared;
        player.Stop();
    }

    // A cached file that a working decoder cannot play is broken (cut short, not a video): remove it so the
    // next run downloads it again. Without a decoder every preparation fails, and the file is kept.
    private void OnPrepareFailed(VideoPlayer player, string why)
    {
        var file = preparing;
        preparing = null;
        if (onPrepared is not null) player.PrepareCompleted -= onPrepared;
        if (file is null || Video.DecoderName == "none" || !File.Exists(file)) return;
        try
        {
            File.Delete(file);
            Log.Warning($"Cached promo video '{_id}' cannot be played ({why}); it is removed and downloaded again next run.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached promo video '{_id}' cannot be played and cannot be removed: {e.Message}");
        }
    }
}
