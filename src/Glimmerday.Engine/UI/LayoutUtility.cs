/*
 * Answers the size questions asked about a rectangle, with axis 0 for width and other values for
 * height. Nothing is cached: components are looked up on each call, and a nested group answers
 * through its own GetTotalPreferredSize, so one question can descend the tree. Ignored is the
 * filter LayoutGroup.CollectChildren applies before a child takes part.
 */
namespace Glimmerday.Engine.UI;

/// <summary>What a layout group reads from a child: a LayoutElement's overrides, else its own layout group's
/// or graphic's preferred size, else nothing (0).</summary>
public static class LayoutUtility
{
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le != null && le.enabled)
        {
            float v = axis == 0 ? le.preferredWidth : le.preferredHeight;
            if (v >= 0) return v;
        }
        // An enabled group's total is returned even when it is 0, so a graphic on the same object
        // is then not consulted.
        var group = rt.gameObject.GetComponent<LayoutGroup>();
        if (group != null && group.enabled) return group.GetTotalPreferredSize(axis);
        var g = rt.gameObject.GetComponent<Graphic>();
        if (g != null && g.enabled)
        {
            float v = axis == 0 ? g.preferredWidth : g.preferredHeight;
            if (v >= 0) return v;
        }
        // The minimum counts only here, not as a floor: preferredWidth 50 with minWidth 80 returns
        // 50 above. An unset -1 ends as 0.
        var fallback = le != null && le.enabled ? (axis == 0 ? le.minWidth : le.minHeight) : -1f;
        return Math.Max(0f, fallback);
    }

    public static float GetPreferredWidth(RectTransform rt) => GetPreferredSize(rt, 0);
    public static float GetPreferredHeight(RectTransform rt) => GetPreferredSize(rt, 1);

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = rt.gameObject.GetComponent<LayoutElement>();
        if (le == null || !le.enabled) return 0f;
        return Math.Max(0f, axis == 0 ? le.flexibleWidth : le.flexibleHeight);
    }

    internal static bool Ignored(RectTransform rt)
    {
        if (!rt.gameObject.activeSelf) return true;
        var le = rt.gameObject.GetComponent<LayoutElement>();
        return le != null && le.enabled && le.ignoreLayout;
    }
}
