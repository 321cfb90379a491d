namespace Knobworks.Engine;

/// <summary>Lays its active children out in a row, left to right, in place of their own anchors.</summary>
/// <remarks>Each child keeps its own width (its size delta); heights follow the row when <see cref="ControlChildHeight"/>.</remarks>
public sealed class HorizontalLayout : Behaviour
{
    /// <summary>Gap between neighbours, canvas units.</summary>
    public float Spacing { get; set; }

    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    /// <summary>Where the row sits when it is narrower than the space, and where children sit vertically.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Stretches every child to the row's height.</summary>
    public bool ControlChildHeight { get; set; }

    /// <summary>Places <paramref name="child"/> among its active siblings inside <paramref name="parent"/>.</summary>
    internal bool TryPlace(in UINode parent, RectTransform child, out Rect rect)
    {
        rect = default;
        var s = parent.Scale;
        var children = Transform.ChildList;
        var total = 0f;
        var count = 0;
        var before = 0f;
        var found = false;
        for (var i = 0; i < children.Count; i++)
        {
            var go = children[i].GameObject;
            if (!go.ActiveSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is null) continue;
            if (ReferenceEquals(rt, child)) { found = true; before = total + count * Spacing; }
            total += rt.SizeDelta.X;
            count++;
        }
        if (!found) return false;
        var rowWidth = total + Math.Max(0, count - 1) * Spacing;

        var pr = parent.Rect;
        var innerX = pr.X + PaddingLeft * s.X;
        var innerW = pr.Width - (PaddingLeft + PaddingRight) * s.X;
        var innerY = pr.Y + PaddingBottom * s.Y;
        var innerH = pr.Height - (PaddingTop + PaddingBottom) * s.Y;
        var horizontal = (int)ChildAlignment % 3;
        var vertical = (int)ChildAlignment / 3;
        var slack = innerW - rowWidth * s.X;
        var x = innerX + (horizontal == 0 ? 0 : horizontal == 1 ? slack * 0.5f : slack) + before * s.X;
        var w = child.SizeDelta.X * s.X;
        var h = ControlChildHeight ? innerH : child.SizeDelta.Y * s.Y;
        var y = vertical == 0 ? innerY + innerH - h : vertical == 1 ? innerY + (innerH - h) * 0.5f : innerY;
        rect = new Rect(x, y, w, h);
        return true;
    }

    /// <summary>The row's width in canvas units, padding included, for sizing a parent around it.</summary>
    public float PreferredWidth
    {
        get
        {
            var total = PaddingLeft + PaddingRight;
            var count = 0;
            foreach (var t in Transform.ChildList)
            {
                if (!t.GameObject.ActiveSelf || t.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
                total += rt.SizeDelta.X;
                count++;
            }
            return total + Math.Max(0, count - 1) * Spacing;
        }
    }

}
