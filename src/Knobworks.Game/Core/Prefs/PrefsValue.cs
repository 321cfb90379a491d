using Knobworks.Engine;

namespace Knobworks.Game.Core.Prefs;

/// <summary>
/// A value bound to one key of the persistent store: read once when made, cached, written through
/// and announced on every assignment.
/// </summary>
public abstract class PrefsValue<T>
{
    protected T value = default!;
    protected bool isDefined;

    protected PrefsValue(string name)
    {
        Name = name;
        // Writing back what was read makes the key exist from now on, holding its old value or the default.
        Value = ValueGetter();
        isDefined = true;
    }

    /// <summary>The store key.</summary>
    public string Name { get; }

    /// <summary>Raised with the new value after every assignment, also when it equals the old one.</summary>
    public event Action<T>? OnValueChanged;

    public T Value
    {
        get
        {
            if (!isDefined && PlayerPrefs.HasKey(Name))
            {
                isDefined = true;
                value = ValueGetter();
            }
            return value;
        }
        set
        {
            this.value = value;
            ValueSetter(value);
            OnValueChanged?.Invoke(value);
        }
    }

    public abstract T ValueGetter();
    public abstract void ValueSetter(T newValue);

    public static implicit operator T(PrefsValue<T> prefs) => prefs.value;

    public override string ToString() => $"{Name} = {value}";
}

/// <summary>A 32-bit integer in the persistent store; an absent key reads 0.</summary>
public sealed class PrefsInt(string name) : PrefsValue<int>(name)
{
    public override int ValueGetter() => PlayerPrefs.GetInt(Name, 0);
    public override void ValueSetter(int newValue) => PlayerPrefs.SetInt(Name, newValue);
}

/// <summary>A 32-bit float in the persistent store; an absent key reads 0.</summary>
public sealed class PrefsFloat(string name) : PrefsValue<float>(name)
{
    public override float ValueGetter() => PlayerPrefs.GetFloat(Name, 0f);
    public override void ValueSetter(float newValue) => PlayerPrefs.SetFloat(Name, newValue);
}

/// <summary>A string in the persistent store; an absent key reads as empty.</summary>
public sealed class PrefsString(string name) : PrefsValue<string>(name)
{
    public override string ValueGetter() => PlayerPrefs.GetString(Name, "");
    public override void ValueSetter(string newValue) => PlayerPrefs.SetString(Name, newValue ?? "");
}

/// <summary>Keys of the persistent store that the game's own code names.</summary>
public static class PrefsNames
{
    public static readonly string CurrentLevel = "CUR_LVL";
    public static readonly string CurrentSetting = "CUR_SETTING";
    public static readonly string Coins = "COINS";
    public static readonly string Upgrade = "UPGRADE";
    public static readonly string OpenedSettings = "OPENED_SETTINGS";
    public static readonly string LastOfflineReward = "LAST_OFFLINE_REWARD";
    public static readonly string CurrentPlayTime = "CURRENT_PLAY_TIME";
}
