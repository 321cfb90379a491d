using System.Numerics;
using Knobworks.Engine;
using Knobworks.Game.Core.EventBus;
using Knobworks.Game.Level;

namespace Knobworks.Content.Scenes;

/// <summary>
/// Splits the progress bar into one segment per target with thin gaps, so that each target that starts or stops
/// holding is seen as one step. The number of targets is read from the level's first progress update.
/// </summary>
public sealed class ProgressSegments : Behaviour
{
    /// <summary>The bar's track; the gaps are laid over it.</summary>
    public RectTransform? track;

    /// <summary>The colour of the gaps: the card's, so they read as cuts.</summary>
    public Color gapColor = Color.White;

    public float gapWidth = 6f;

    private readonly List<UIImage> gaps = [];

    /// <summary>How many segments the bar shows (0 before the first update).</summary>
    public int Segments { get; private set; }

    protected override void Awake() => this.Subscribe(EventNames.OnProgressUpdated, HandleProgress);

    public void HandleProgress(Component? sender, object? param)
    {
        if (param is not LevelController.ProgressData data || track is null) return;
        var count = data.triggers.Count;
        if (count == Segments) return;
        foreach (var g in gaps) Destroy(g.GameObject);
        gaps.Clear();
        Segments = count;
        for (var i = 1; i < count; i++)
        {
            var go = new GameObject("Segment Gap " + i);
            go.Transform.SetParent(track.Transform, false);
            var rect = go.AddComponent<RectTransform>();
            var x = i / (float)count;
            rect.AnchorMin = new Vector2(x, 0f);
            rect.AnchorMax = new Vector2(x, 1f);
            rect.SizeDelta = new Vector2(gapWidth, 0f);
            rect.AnchoredPosition = Vector2.Zero;
            var gap = go.AddComponent<UIImage>();
            gap.Color = gapColor;
            gap.RaycastTarget = false;
            gaps.Add(gap);
        }
    }
}
