namespace Glimmerday.Engine.UI;

/// <summary>
/// Rebuilds layout where something changed, once per frame at the layout stage. A change marks the rectangle;
/// the rebuild starts from the outermost layout group or fitter above it, fits sizes from the leaves up
/// (width before height, as wrapped text needs), then places children from the root down.
/// </summary>
public static class LayoutRebuilder
{
    internal static void MarkDirty(RectTransform? rt)
    {
        if (rt == null) return;
        var ui = UISystem.Current;
        if (!ui.LayoutRebuilding) ui.LayoutDirty.Add(rt);
    }

    public static void MarkLayoutForRebuild(RectTransform rect) => MarkDirty(rect);


    /// <summary>Lays out the rectangle's whole layout tree now, rather than at the end of the frame.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        if (rect == null) return;
        Rebuild(LayoutRoot(rect));
    }

    internal static void RebuildDirty()
    {
        var ui = UISystem.Current;
        var dirty = ui.LayoutDirty;
        if (dirty.Count == 0) return;
        var roots = ui.LayoutRoots;
        roots.Clear();
        foreach (var rt in dirty)
        {
            if (rt == null || rt.IsDestroyed) continue;
            var root = LayoutRoot(rt);
            if (IsLayoutNode(root) && !roots.Contains(root)) roots.Add(root);
        }
        dirty.Clear();
        for (int i = 0; i < roots.Count; i++) Rebuild(roots[i]);
    }

    private static bool IsLayoutNode(RectTransform rt)
    {
        var go = rt.gameObject;
        var g = go.GetComponent<LayoutGroup>();
        if (g != null && g.enabled) return true;
        var f = go.GetComponent<ContentSizeFitter>();
        return f != null && f.enabled;
    }

    /// <summary>The highest rectangle in the chain of layout nodes containing rt (or its parent group).</summary>
    private static RectTransform LayoutRoot(RectTransform rt)
    {
        var root = rt;
        if (!IsLayoutNode(rt) && rt.parent is RectTransform p0 && IsLayoutNode(p0)) root = p0;
        while (root.parent is RectTransform p && IsLayoutNode(p)) root = p;
        return root;
    }

    private static void Rebuild(RectTransform root)
    {
        var ui = UISystem.Current;
        ui.LayoutRebuilding = true;
        try
        {
            for (int axis = 0; axis < 2; axis++)
            {
                FitUp(root, axis);
                PlaceDown(root);
            }
        }
        finally { ui.LayoutRebuilding = false; }
    }

    private static void FitUp(RectTransform rt, int axis)
    {
        if (!rt.gameObject.activeSelf) return;
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c) FitUp(c, axis);
        var f = rt.gameObject.GetComponent<ContentSizeFitter>();
        if (f != null && f.enabled) f.Fit(axis);
    }

    private static void PlaceDown(RectTransform rt)
    {
        if (!rt.gameObject.activeSelf) return;
        var g = rt.gameObject.GetComponent<LayoutGroup>();
        if (g != null && g.enabled) g.SetLayout();
        for (int i = 0; i < rt.childCount; i++)
            if (rt.GetChild(i) is RectTransform c) PlaceDown(c);
    }
}
