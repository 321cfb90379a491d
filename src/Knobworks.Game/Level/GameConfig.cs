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
    public static GameConfig? Load(string path)
    {
        var config = Resources.Load<GameConfig>(path);
        if (config is null)
        {
            Log.Error($"Game configuration '{path}' is missing or unreadable; the level buttons will do nothing.");
            return null;
        }
        config.Validate();
        return config;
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
    public bool Validate()
    {
        var ok = true;
        if (settingsOrder.Length == 0)
        {
            Log.Error($"Game configuration '{AssetPath}' lists no settings.");
            ok = false;
        }
        for (var i = 0; i < settingsOrder.Length; i++)
        {
            if (settingsOrder[i]?.Asset is not null) continue;
            Log.Error($"Game configuration '{AssetPath}' names setting {i} at '{settingsOrder[i]?.Path}', which does not exist.");
            ok = false;
        }
        return ok;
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

    public bool ItsLastByLevel(int level) => scenes.Length > 0 && PositiveModulo(level, scenes.Length) + 1 == scenes.Length;

    private static int PositiveModulo(int value, int n) => ((value % n) + n) % n;
}
