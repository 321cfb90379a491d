using Knobworks.Engine;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Presentation.Sound;

namespace Knobworks.Game.Presentation.Progress;

/// <summary>
/// The sound button: shows <see cref="onObject"/> while muted and <see cref="offObject"/> while sound is on,
/// and flips the sound manager's persisted switch when clicked.
/// </summary>
/// <remarks>
/// It works on the scene's own sound manager and never creates one: an instance made on first access would have
/// no channels configured. Without one it still flips the stored switch, which the next scene's manager applies.
/// </remarks>
public sealed class UIMuteToogle : Behaviour
{
    /// <summary>The picture for the muted state.</summary>
    public GameObject? onObject;

    /// <summary>The picture for sound on.</summary>
    public GameObject? offObject;

    private SoundManager? manager;
    private PrefsInt? storedOnly;

    public bool SoundMuted
    {
        get => manager is { IsAlive: true } m ? m.SoundMuted : storedOnly!.Value == 1;
        private set
        {
            if (manager is { IsAlive: true } m) m.SoundMuted = value;
            else storedOnly!.Value = value ? 1 : 0;
        }
    }

    protected override void Start()
    {
        manager = Objects.FindFirst<SoundManager>() is not null ? SoundManager.Instance : null;
        if (manager is null)
        {
            Log.Warning($"UIMuteToogle on '{Name}': the scene has no SoundManager; the button only changes the stored switch.");
            storedOnly = new PrefsInt(SoundManager.SoundsMutedKey);
        }
        Toogle(SoundMuted);
        var button = GetComponent<UIButton>();
        if (button is null)
        {
            Log.Error($"UIMuteToogle on '{Name}' finds no UIButton on its object; it cannot be clicked.");
            return;
        }
        button.onClick.AddListener(() => Toogle(!SoundMuted));
    }

    /// <summary>Shows the picture for <paramref name="to"/> and sets the switch to it.</summary>
    public void Toogle(bool to)
    {
        if (onObject is { IsAlive: true } on) on.SetActive(to);
        if (offObject is { IsAlive: true } off) off.SetActive(!to);
        SoundMuted = to;
    }
}
