using Knobworks.Engine;
using Knobworks.Game.Level;

namespace Knobworks.Game.Presentation.Progress;

/// <summary>
/// The stage strip: one marker per level of the current setting, the levels before the current one completed,
/// between the setting's icon and the next setting's. Computed once, on the first frame.
/// </summary>
/// <remarks>The engine has no object cloning, so the marker template is a function that builds one marker under a parent.</remarks>
public sealed class UIProgress : Behaviour
{
    /// <summary>The parent the markers are created under, in level order.</summary>
    public Transform? stages;

    /// <summary>Builds one marker as the last child of the parent it is given.</summary>
    public Func<Transform, UIProgressStage>? stagePrefab;

    public UIImage? currentIcon;
    public UIImage? nextIcon;

    private readonly List<UIProgressStage> markers = [];

    /// <summary>The markers made on the first frame, in level order.</summary>
    public IReadOnlyList<UIProgressStage> Markers => markers;

    protected override void Start()
    {
        if (!SettingPlace.TryRead(this, out var place)) return;
        if (currentIcon is not null) currentIcon.Sprite = Sprites.Get(place.Current.Icon);
        if (nextIcon is not null) nextIcon.Sprite = Sprites.Get(place.Next.Icon);
        if (stages is null || stagePrefab is null)
        {
            Log.Error($"UIProgress on '{Name}' needs stages and stagePrefab; the strip stays empty.");
            return;
        }
        for (var i = 0; i < place.Current.ScenesCount; i++)
        {
            var marker = stagePrefab(stages);
            marker.Stage = i < place.Index ? EProgressStage.Completed : i == place.Index ? EProgressStage.Current : EProgressStage.Uncompleted;
            markers.Add(marker);
        }
    }
}

/// <summary>The player's place as the setting displays read it: the current setting, the next one, and the level's index within the current one.</summary>
internal readonly record struct SettingPlace(SettingConfig Current, SettingConfig Next, int Index)
{
    /// <summary>Reads the place from the scene's level loader; logs and answers false when there is none to read.</summary>
    public static bool TryRead(Component reader, out SettingPlace place)
    {
        place = default;
        var loader = LevelLoader.Instance;
        var config = loader?.GameConfig;
        var current = config?.GetSetting(loader!.CurrentSetting.Value);
        var next = config?.GetSetting(loader!.NextSetting);
        if (current is null || next is null)
        {
            Log.Warning($"{reader.GetType().Name} on '{reader.Name}' finds no current or next setting (is the level loader configured?); it shows nothing.");
            return false;
        }
        place = new SettingPlace(current, next, current.LevelToSettingScene(loader!.CurrentLevel));
        return true;
    }
}
