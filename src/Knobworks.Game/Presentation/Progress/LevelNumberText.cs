using System.Globalization;
using Knobworks.Engine;
using Knobworks.Game.Level;

namespace Knobworks.Game.Presentation.Progress;

/// <summary>Writes the player's level counter, plus <see cref="add"/>, after <see cref="prefix"/> into the text on its object, once on the first frame.</summary>
public sealed class LevelNumberText : Behaviour
{
    public string prefix = "";
    public int add;

    private UIText? label;

    protected override void Start()
    {
        label = GetComponent<UIText>();
        if (label is null)
        {
            Log.Error($"LevelNumberText on '{Name}' finds no UIText on its object.");
            return;
        }
        var level = LevelLoader.Instance?.CurrentLevel ?? 0;
        label.Text = (prefix ?? "") + (level + add).ToString(CultureInfo.InvariantCulture);
    }
}
