using Knobworks.Engine;

namespace Knobworks.Game.Presentation.Progress;

/// <summary>One marker of the stage strip: shows <see cref="completed"/> for a level done, <see cref="current"/> for the one being played, neither for those ahead.</summary>
public sealed class UIProgressStage : Behaviour
{
    public GameObject? completed;
    public GameObject? current;

    private EProgressStage stage = EProgressStage.Uncompleted;

    public EProgressStage Stage
    {
        get => stage;
        set
        {
            stage = value;
            if (completed is { IsAlive: true } c) c.SetActive(value == EProgressStage.Completed);
            if (current is { IsAlive: true } k) k.SetActive(value == EProgressStage.Current);
        }
    }
}
