using System.Collections;
using Knobworks.Engine;

namespace Knobworks.Game.Presentation.Helpers;

/// <summary>Hides an object when created and shows it after a delay of scaled time.</summary>
/// <remarks>
/// A routine stops with its object, so when the hidden object is this component's own or an ancestor the wait
/// runs as a tween instead, which survives the object being inactive.
/// </remarks>
public sealed class EnableDelay : Behaviour
{
    public GameObject? obj;

    /// <summary>Seconds of scaled time.</summary>
    public float delay;

    protected override void Awake()
    {
        if (obj is not { IsAlive: true } target)
        {
            Log.Error($"EnableDelay on '{Name}' has no object to show.");
            return;
        }
        var hidesItself = Transform.IsChildOf(target.Transform);
        target.SetActive(false);
        if (hidesItself)
        {
            var waited = 0f;
            Tweens.To(() => waited, v => waited = v, 1f, Math.Max(delay, 0f)).SetTarget(this).OnComplete(Show);
        }
        else
        {
            StartCoroutine(Wait());
        }
    }

    private IEnumerator Wait()
    {
        yield return new WaitForSeconds(delay);
        Show();
    }

    private void Show()
    {
        if (obj is { IsAlive: true } target) target.SetActive(true);
    }
}
