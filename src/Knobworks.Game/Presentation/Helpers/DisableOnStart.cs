using Knobworks.Engine;

namespace Knobworks.Game.Presentation.Helpers;

/// <summary>Hides a few objects once the first frame has run, then removes itself.</summary>
public sealed class DisableOnStart : Behaviour
{
    public List<GameObject?> objects = [];

    protected override void LateUpdate()
    {
        foreach (var go in objects ?? [])
            if (go is { IsAlive: true }) go.SetActive(false);
        Destroy(this);
    }
}
