using Knobworks.Engine;

namespace Knobworks.Game.Presentation.Helpers;

/// <summary>Switches the whole game into slow motion (a quarter speed) and back, for scene-wired callbacks.</summary>
public sealed class SlowmoToggler : Behaviour
{
    public const float SlowScale = 0.25f;

    public void Slowmo(bool slowmo) => Time.TimeScale = slowmo ? SlowScale : 1f;
}
