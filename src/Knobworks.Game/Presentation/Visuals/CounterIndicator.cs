using Knobworks.Engine;

namespace Knobworks.Game.Presentation.Visuals;

/// <summary>A little lamp beside a counter: shows <see cref="on"/> while the counter is solved and <see cref="off"/> otherwise.</summary>
public sealed class CounterIndicator : Behaviour
{
    /// <summary>Shown while off.</summary>
    public GameObject? off;

    /// <summary>Shown while on.</summary>
    public GameObject? on;

    /// <summary>Whether <see cref="on"/> is active by its own flag; writing it shows one of the two and hides the other.</summary>
    public bool IsEnabled
    {
        get => on is { IsAlive: true } lamp && lamp.ActiveSelf;
        set
        {
            if (on is { IsAlive: true } lit) lit.SetActive(value);
            if (off is { IsAlive: true } dark) dark.SetActive(!value);
        }
    }
}
