using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Core.Singletons;
using VantorSdk.Analytics;

namespace Knobworks.Game.Level;

/// <summary>The level loader's four actions, published so buttons anywhere can be bound to them.</summary>
public sealed class LevelLoaderActionsData(Action startLevel, Action restart, Action completeLevel, Action<int> skip)
{
    public Action StartLevel { get; } = startLevel;
    public Action Restart { get; } = restart;
    public Action CompleteLevel { get; } = completeLevel;
    public Action<int> Skip { get; } = skip;
}

/// <summary>
/// Owns the player's place (current setting and level counter), maps it to a scene and starts,
/// restarts, completes and skips levels. Every scene of the level flow carries its own.
/// </summary>
public sealed class LevelLoader : Singleton<LevelLoader>
{
    public GameConfig? config;
    private SettingConfig? setting;
    private LevelLoaderActionsData? data;
    private PrefsInt currentLevel = null!;
    private PrefsInt currentSetting = null!;
    private AsyncOperation? async;
    private string asyncScene = "";
    private bool levelCompleted;

    // One report of a negative stored counter per store, however many scenes' loaders read it.
    private static readonly ConditionalWeakTable<object, object> NegativeCounterReported = new();

    public GameConfig? GameConfig
    {
        get => config;
        set => config = value;
    }

    public int CurrentLevel
    {
        get => currentLevel.Value;
        set => currentLevel.Value = value;
    }

    public PrefsInt CurrentSetting => currentSetting;

    /// <summary>The setting after the current one; after the last comes the first.</summary>
    public int NextSetting
    {
        get
        {
            var next = currentSetting.Value + 1;
            return config is null || next >= config.SettingCount ? 0 : next;
        }
    }

    /// <summary>The setting the player is in, or null when the configuration is missing or broken.</summary>
    public SettingConfig? Setting => setting;

    public LevelLoaderActionsData? Actions => data;

    protected override void Awake()
    {
        currentSetting = new PrefsInt(PrefsNames.CurrentSetting);
        currentLevel = new PrefsInt(PrefsNames.CurrentLevel);

        if (config is null)
        {
            Log.Error($"LevelLoader on '{Name}' has no game configuration; its level buttons will do nothing.");
        }
        else
        {
            var index = currentSetting.Value;
            if ((uint)index >= (uint)Math.Max(config.SettingCount, 1))
            {
                // The configuration lost settings since the place was stored: start over in the first one,
                // keeping the level counter.
                Log.Warning($"Stored setting {index} is not in '{config.AssetPath}' ({config.SettingCount} settings); going back to setting 0.");
                currentSetting.Value = 0;
            }
            setting = config.GetSetting(currentSetting.Value);
            if (setting is null) Log.Error($"LevelLoader on '{Name}': setting {currentSetting.Value} of '{config.AssetPath}' cannot be loaded.");
        }

        currentSetting.OnValueChanged += HandleSettingChange;

        if (currentLevel.Value < 0 && NegativeCounterReported.TryAdd(PlayerPrefs.Store, NegativeCounterReported))
            Log.Warning($"The stored level counter is {currentLevel.Value.ToString(CultureInfo.InvariantCulture)}, below 0 (a damaged or hand-edited store); it is kept, and its level is found counting back from the end of the setting.");
    }

    protected override void Start()
    {
        data = new LevelLoaderActionsData(StartLevel, Restart, CompleteLevel, SkipLevels);
        this.OnEvent(LoaderEventNames.OnLevelActionsLoaded, data);
        this.OnEvent(LoaderEventNames.OnGameConfigLoaded, config);
    }

    public void HandleSettingChange(int id) => setting = config?.GetSetting(id);

    public void StartLevel()
    {
        if (config is null || setting is null) return;
        if (config.IsSettingLocked(setting)) return;
        this.OnEvent(EventNames.OnLevelStart, CurrentLevel);
        Tweens.KillAll();
        var scene = setting.GetSceneByLevel(CurrentLevel);
        if (scene is not null) SceneManager.LoadSceneAsync(scene);
    }

    public void Restart()
    {
        Tweens.KillAll();
        this.OnEvent(EventNames.OnLevelRestart, CurrentLevel);
        SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);
    }

    public void CompleteLevel()
    {
        if (RecordCompletion())
        {
            SceneManager.LoadScene(config!.MenuScene);
            return;
        }
        if (setting is not null && config is not null) StartLevel();
    }

    /// <summary>
    /// Keeps a won level that the player leaves without pressing Next (home, back, quitting): the level is
    /// completed, and its place stored, without loading anything. Does nothing if it was completed already.
    /// </summary>
    public void KeepWin()
    {
        if (!levelCompleted) RecordCompletion();
    }

    /// <summary>Completes the current level: reports it and advances the stored place. True when the setting's last level was completed (the setting moved on).</summary>
    private bool RecordCompletion()
    {
        levelCompleted = true;
        var level = CurrentLevel;
        VantorAnalyticsWrapper.Instance.TrackEvent("lvl_completed", new EventValues { ["level"] = level.ToString(CultureInfo.InvariantCulture) });
        Log.Info(level.ToString(CultureInfo.InvariantCulture));
        Tweens.KillAll();
        this.OnEvent(EventNames.OnLevelComplete, level);
        CurrentLevel = Advance(level, 1);

        if (setting is null || config is null) return false;
        if (!setting.ItsLastByLevel(level)) return false;
        UpdateSetting();
        return true;
    }

    public void SkipLevels(int count)
    {
        CurrentLevel = Advance(CurrentLevel, Math.Max(count, 0));
        CompleteLevel();
    }

    /// <summary>The counter moved on by <paramref name="count"/>, stopping at its maximum instead of wrapping to a negative level.</summary>
    private static int Advance(int level, int count)
    {
        var next = (long)level + count;
        if (next <= int.MaxValue) return (int)next;
        Log.Warning($"The level counter cannot go past {int.MaxValue.ToString(CultureInfo.InvariantCulture)}; it stays there.");
        return int.MaxValue;
    }

    public void UpdateSetting()
    {
        if (config is null) return;
        var next = NextSetting;
        if (config.GetSetting(next) is { IsLocked: true }) config.UnlockSetting(next);
        currentSetting.Value = next;
    }

    /// <summary>Preloads the current level's scene with its activation held back, unloading the previous preload.</summary>
    public IEnumerator LoadAsync()
    {
        if (!string.IsNullOrEmpty(asyncScene))
        {
            foreach (var loaded in LoadedScenes())
            {
                if (loaded.Name != asyncScene) continue;
                SceneManager.UnloadSceneAsync(loaded);
                break;
            }
        }
        if (config is null || setting is null || config.IsSettingLocked(setting)) yield break;
        var scene = setting.GetSceneByLevel(CurrentLevel);
        if (scene is null) yield break;
        asyncScene = scene;
        async = SceneManager.LoadSceneAsync(scene);
        if (async is null) yield break;
        async.AllowSceneActivation = false;
        yield return new WaitUntil(() => async.IsDone);
    }

    private static IEnumerable<Scene> LoadedScenes()
    {
        for (var i = 0; i < SceneManager.SceneCount; i++) yield return SceneManager.GetSceneAt(i);
    }
}
