using Knobworks.Engine;
using Knobworks.Game.Level;

namespace Knobworks.Game.Presentation.Helpers;

/// <summary>Keeps its object (a hint) only on the level whose saved counter is 1.</summary>
public sealed class TutorialChecker : Behaviour
{
    /// <summary>The saved level counter on which the hint shows.</summary>
    public const int ShownOnLevel = 1;

    protected override void Start()
    {
        if (LevelLoader.Instance?.CurrentLevel != ShownOnLevel) GameObject.SetActive(false);
    }
}
