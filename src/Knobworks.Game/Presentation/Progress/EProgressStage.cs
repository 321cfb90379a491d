namespace Knobworks.Game.Presentation.Progress;

/// <summary>Where one level of a setting stands for the player.</summary>
public enum EProgressStage
{
    Completed = 0,
    Current = 1,
    Uncompleted = 2,
}
