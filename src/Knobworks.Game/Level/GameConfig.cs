using System.Globalization;
using System.Text.Json.Serialization;
using Knobworks.Engine;
using Knobworks.Engine.Assets;
using Knobworks.Game.Core.Prefs;

namespace Knobworks.Game.Level;

/// <summary>Base of the game's configuration assets.</summary>
public abstract class BaseConfig : ConfigAsset;

/// <summary>The game's structure: the settings in play order and the menu scene.</summary>
public sealed class GameConfig : BaseConfig
{
    public string menuScene = "";
    public AssetRef<SettingConfig>[] settingsOrder = [];
    public bool debug;
    public AssetRef<SettingConfig>? debugSetting;

    [JsonIgnore] public string MenuScene => menuScene;

    /// <summary>The game configuration at <paramref name="path"/>, checked; null (with an error naming the path) when unusable.</summary>
    /// <param name="notLevels">Scenes of the build list that are not levels (a demo scene) besides the start-up and menu scenes.</param>
    public static GameConfig? Load(string path, params string[] notLevels)
    {
        var config = Resources.Load<GameConfig>(path);
        if (config is null)
        {
            Log.Error($"Game configuration '{path}' is missing or unreadable; the level buttons will do nothing.");
            return null;
        }
        if (config.Validate(notLevels)) return config;
        Log.Error($"Game configuration '{path}' is broken (see above); the level buttons will do nothing.");
        return null;
    }

    /// <summary>The setting with this id; in debug mode (with a debug setting) always the debug setting.</summary>
    /// <returns>Null, with an error logged, when the id is out of range or its asset cannot be loaded.</returns>
    public SettingConfig? GetSetting(int id)
    {
        if (debug && debugSetting?.Asset is { } debugOne) return debugOne;
        if ((uint)id >= (uint)settingsOrder.Length)
        {
            Log.Error($"Game configuration '{AssetPath}' has no setting {id} ({settingsOrder.Length} settings).");
            return null;
        }
        return settingsOrder[id]?.Asset;
    }

    /// <summary>The settings in play order; an entry whose asset is missing is null.</summary>
    public IReadOnlyList<SettingConfig?> GetSettings() => Array.ConvertAll(settingsOrder, r => r?.Asset);

    public int SettingCount => settingsOrder.Length;

    /// <summary>The first setting is never locked; a setting outside the play order (a debug one) neither.</summary>
    public bool IsSettingLocked(int id)
    {
        if (id == 0) return false;
        if ((uint)id >= (uint)settingsOrder.Length) return false;
        return settingsOrder[id]?.Asset?.IsLocked ?? false;
    }

    public bool IsSettingLocked(SettingConfig? cfg)
    {
        if (cfg is null) return false;
        var index = Array.FindIndex(settingsOrder, r => ReferenceEquals(r?.Asset, cfg));
        return index >= 0 && IsSettingLocked(index);
    }

    public void UnlockSetting(int id)
    {
        if (id == 0 || (uint)id >= (uint)settingsOrder.Length) return;
        if (settingsOrder[id]?.Asset is { } setting) setting.IsLocked = false;
    }

    /// <summary>Checks that every setting asset named here exists; logs each missing one.</summary>
    public bool Validate() => Validate([]);

    /// <summary>
    /// Checks the whole level list: the menu scene exists, every setting asset exists, has a name of its
    /// own (its lock is stored under it) and names no empty entry and no scene that is not a level
    /// (the start-up and menu scenes, <paramref name="notLevels"/>). Logs each fault.
    /// </summary>
    public bool Validate(IReadOnlyCollection<string> notLevels)
    {
        var ok = CheckMenu();
        if (settingsOrder.Length == 0)
        {
            Log.Error($"Game configuration '{AssetPath}' lists no settings.");
            ok = false;
        }
        for (var i = 0; i < settingsOrder.Length; i++)
        {
            if (settingsOrder[i]?.Asset is { } setting)
            {
                ok &= setting.Validate(menuScene, notLevels);
                continue;
            }
            Log.Error($"Game configuration '{AssetPath}' names setting {i} at '{settingsOrder[i]?.Path}', which does not exist.");
            ok = false;
        }
        return ok;
    }

    private bool CheckMenu()
    {
        if (string.IsNullOrEmpty(menuScene))
        {
            Log.Error($"Game configuration '{AssetPath}' names no menu scene.");
            return false;
        }
        if (SceneManager.GetBuildIndexByName(menuScene) >= 0) return true;
        Log.Error($"Game configuration '{AssetPath}' names the menu scene '{menuScene}', which is not in the build list.");
        return false;
    }
}

/// <summary>One setting (themed world): its name, pictures and level scenes; its lock is stored under its name.</summary>
public sealed class SettingConfig : BaseConfig
{
    public string name = "";
    public string icon = "";
    public string cutoutIcon = "";
    public string cutoutOutline = "";
    public string[] scenes = [];

    [JsonIgnore] private PrefsInt? locked;

    [JsonIgnore] public string Name => name;
    [JsonIgnore] public string Icon => icon;
    [JsonIgnore] public string CutoutIcon => cutoutIcon;
    [JsonIgnore] public string CutoutOutline => cutoutOutline;
    [JsonIgnore] public int ScenesCount => scenes.Length;

    /// <summary>Locked while the value stored under the setting's name is 0 or absent.</summary>
    [JsonIgnore]
    public bool IsLocked
    {
        get => Locked.Value == 0;
        set => Locked.Value = value ? 0 : 1;
    }

    private PrefsInt Locked => locked ??= new PrefsInt(name);

    /// <summary>Forgets the cached lock so the next read asks the store again (a new run in the same process).</summary>
    internal void ForgetLock() => locked = null;

    public string GetSceneById(int id) => scenes[id];

    public int LevelToSettingScene(int level)
    {
        Log.Info($"{level} {scenes.Length} {name}");
        return scenes.Length == 0 ? 0 : PositiveModulo(level, scenes.Length);
    }

    /// <summary>The scene of a level counter in this setting; null (logged) when the setting has no scenes.</summary>
    public string? GetSceneByLevel(int level)
    {
        Log.Info($"{level} {scenes.Length}");
        if (scenes.Length == 0)
        {
            Log.Error($"Setting '{name}' has no scenes; there is nothing to load for level {level.ToString(CultureInfo.InvariantCulture)}.");
            return null;
        }
        return scenes[PositiveModulo(level, scenes.Length)];
    }

    public bool ItsLast(int id) => id + 1 == scenes.Length;

    // Keys the game stores its own values under: a setting named like one would read and write them as its lock.
    private static readonly HashSet<string> StoredKeys = typeof(PrefsNames)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => f.GetValue(null) as string)
        .OfType<string>()
        .ToHashSet(StringComparer.Ordinal);

    /// <summary>Checks the setting's name and that none of its scenes is empty or a scene that is not a level; logs each fault.</summary>
    internal bool Validate(string menuScene, IReadOnlyCollection<string> notLevels)
    {
        var ok = true;
        void Fault(string what)
        {
            Log.Error($"Setting '{AssetPath}' {what}.");
            ok = false;
        }

        if (string.IsNullOrEmpty(name)) Fault("has no name (its lock is stored under its name)");
        else if (StoredKeys.Contains(name)) Fault($"is named '{name}', a key the game stores its own values under");
        var startup = SceneManager.GetSceneNameByBuildIndex(0);
        for (var i = 0; i < scenes.Length; i++)
        {
            var scene = scenes[i];
            if (string.IsNullOrEmpty(scene)) Fault($"has no scene at entry {i}");
            else if (scene == menuScene) Fault($"names the menu scene '{scene}' as its level {i}");
            else if (scene == startup) Fault($"names the start-up scene '{scene}' as its level {i}");
            else if (notLevels.Contains(scene)) Fault($"names '{scene}', which is not a level, as its level {i}");
        }
        return ok;
    }

    public bool ItsLastByLevel(int level) => scenes.Length > 0 && PositiveModulo(level, scenes.Length) + 1 == scenes.Length;

    private static int PositiveModulo(int value, int n) => ((value % n) + n) % n;
}
