using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;

namespace Knobworks.Game.Level;

/// <summary>Binds the scene's level buttons to the loader's actions once they are published.</summary>
/// <remarks>
/// Complete and skip-next buttons outside debug mode do not act themselves: they offer the action to
/// whoever listens (the ad policy), which runs it when the player may go on.
/// </remarks>
public sealed class ButtonSetuper : Behaviour
{
    public bool debug;
    public List<UIButton> startLevelButtons = [];
    public List<UIButton> skipLevelButtons = [];
    public List<UIButton> skipNextLevelButtons = [];
    public List<UIButton> completeLevelButtons = [];
    public List<UIButton> restartLevelButtons = [];

    private Action? skipOne;

    protected override void Awake() => this.Subscribe(LoaderEventNames.OnLevelActionsLoaded, SetupButtons);

    public void SetupButtons(Component? sender, object? param)
    {
        var data = param as LevelLoaderActionsData;
        if (data is null) Log.Warning($"ButtonSetuper on '{Name}' received {param?.GetType().Name ?? "nothing"} instead of the level actions; its buttons do nothing.");

        foreach (var b in startLevelButtons) b.onClick.AddListener(() => data?.StartLevel());
        foreach (var b in restartLevelButtons) b.onClick.AddListener(() => data?.Restart());
        foreach (var b in skipLevelButtons) b.onClick.AddListener(() => data?.CompleteLevel());
        foreach (var b in skipNextLevelButtons)
        {
            b.onClick.AddListener(() =>
            {
                if (data is null) return;
                if (debug)
                {
                    data.Skip(1);
                    return;
                }
                skipOne ??= () => data.Skip(1);
                this.OnEvent(EventNames.OnPrepareSkip, skipOne);
            });
        }
        foreach (var b in completeLevelButtons)
        {
            b.onClick.AddListener(() =>
            {
                if (data is null) return;
                if (debug) data.CompleteLevel();
                else this.OnEvent(EventNames.OnPrepareComplete, data.CompleteLevel);
            });
        }
    }
}

/// <summary>Loads the scene at index 1 (the menu) from the start-up scene.</summary>
public sealed class LoadMenu : Behaviour
{
    protected override void Start() => StartCoroutine(Load());

    private static System.Collections.IEnumerator Load()
    {
        var operation = SceneManager.LoadSceneAsync(1);
        if (operation is null) yield break;
        while (!operation.IsDone) yield return null;
    }
}
