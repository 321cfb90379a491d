using Knobworks.Engine;
using Knobworks.Game.Core.Prefs;
using Knobworks.Game.Level;

namespace Knobworks.Game.Presentation.Reactions;

/// <summary>
/// A shelf of collected items, one per setting reached: items seen before stand still, the newly reached ones
/// keep their sparkle, and the rest keep the state the scene gives them.
/// </summary>
public sealed class ItemsUnlockController : Behaviour
{
    /// <summary>How many items the player has already seen unlocked.</summary>
    public const string UnlockKey = "ITEMSLVL";

    public List<GameObject?> items = [];

    private PrefsInt? unlockID;

    protected override void Start()
    {
        items ??= [];
        unlockID = new PrefsInt(UnlockKey);
        var stored = unlockID.Value;
        var s = LevelLoader.Instance?.CurrentSetting.Value ?? 0;
        var limit = Math.Max(stored, s);

        for (var i = 0; i < items.Count; i++)
        {
            if (i == limit) break;
            if (items[i] is not { IsAlive: true } item)
            {
                Log.Warning($"ItemsUnlockController on '{Name}': item {i} is missing; the shelf leaves a gap.");
                continue;
            }
            item.SetActive(true);
            if (i >= stored) continue;
            foreach (var particles in item.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
                particles.Stop(withChildren: true);
        }

        unlockID.Value = Math.Max(stored, s);
        unlockID.Value = Math.Min(unlockID.Value, items.Count);
    }
}
