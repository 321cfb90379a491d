using System.Globalization;
using Knobworks.Engine;

namespace Knobworks.Game.Presentation.Progress;

/// <summary>
/// The gauge towards the next setting: the next setting's cut-out filled by the share of the current setting's
/// levels done, growing by one level's step on the first frame, with the percent reached and the "+N%" a level adds.
/// </summary>
/// <remarks>
/// The percent is counted in whole numbers (the level's index times the step, plus the tween's share of one step),
/// never read back from the float fill: 6 levels at index 4 would show 79% instead of 80%.
/// </remarks>
public sealed class UINextSettingProgress : Behaviour
{
    /// <summary>Seconds the gauge takes to grow by one step.</summary>
    public const float GrowSeconds = 1f;

    public UIImage? back;
    public UIImage? fore;
    public UIImage? outl;
    public UIText? percent;
    public UIText? btnText;

    private int index;
    private int step;
    private float grown;

    /// <summary>The whole percentage one level of the current setting adds.</summary>
    public int Step => step;

    protected override void Start()
    {
        if (!SettingPlace.TryRead(this, out var place)) return;
        if (back is not null) back.Sprite = Sprites.Get(place.Next.CutoutIcon);
        if (fore is not null) fore.Sprite = Sprites.Get(place.Next.CutoutIcon);
        if (outl is not null) outl.Sprite = Sprites.Get(place.Next.CutoutOutline);

        step = StepFor(place.Current.ScenesCount);
        index = place.Index;
        if (btnText is not null) btnText.Text = "+" + Whole(step) + "%";
        grown = 0f;
        Show();
        Tweens.To(() => grown, v => { grown = v; Show(); }, 1f, GrowSeconds).SetTarget(this);
    }

    /// <summary>floor(100 / levels): the whole percentage one level adds; 0 for a setting without levels.</summary>
    public static int StepFor(int levels) => levels <= 0 ? 0 : 100 / levels;

    /// <summary>The percent shown when the gauge has grown <paramref name="share"/> (0..1) of one step past <paramref name="index"/> levels.</summary>
    public static int PercentAt(int index, int step, float share) =>
        index * step + (int)MathF.Floor(Math.Clamp(share, 0f, 1f) * step);

    private void Show()
    {
        if (fore is not null) fore.FillAmount = (index * step + grown * step) / 100f;
        if (percent is not null) percent.Text = Whole(PercentAt(index, step, grown)) + "%";
    }

    private static string Whole(int n) => n.ToString(CultureInfo.InvariantCulture);
}
