using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;

namespace Glimmerday.Engine.UI;

/// <summary>Places its active children (those not ignoring layout) inside its rectangle minus the padding.</summary>
public abstract class LayoutGroup : Behaviour
{
    protected readonly List<RectTransform> Children = new();

    public RectOffset padding { get; set; } = new();
    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform rectTransform => (RectTransform)transform;

    protected override void OnEnable() => LayoutRebuilder.MarkDirty(rectTransform);
    protected override void OnDisable() => LayoutRebuilder.MarkDirty(rectTransform);

    /// <summary>Padding plus what the children need along the axis.</summary>
    public abstract float GetTotalPreferredSize(int axis);

    /// <summary>Sizes and places the children.</summary>
    public abstract void SetLayout();

    protected void CollectChildren()
    {
        Children.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i) is RectTransform c && !LayoutUtility.Ignored(c)) Children.Add(c);
    }

    /// <summary>Fraction of the free space that goes before the content on an axis (0 start, 0.5 centre, 1 end).</summary>
    protected float AlignmentFraction(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Puts a child with its top-left corner at (x, y) below the parent's top-left corner, sized w × h.</summary>
    protected static void Place(RectTransform child, float x, float y, float w, float h)
    {
        var tl = new Vector2(0f, 1f);
        if (child.anchorMin != tl) child.anchorMin = tl;
        if (child.anchorMax != tl) child.anchorMax = tl;
        var size = new Vector2(w, h);
        if (child.sizeDelta != size) child.sizeDelta = size;
        var p = child.pivot;
        var pos = new Vector2(x + p.X * w, -y - (1f - p.Y) * h);
        if (child.anchoredPosition != pos) child.anchoredPosition = pos;
    }
}
