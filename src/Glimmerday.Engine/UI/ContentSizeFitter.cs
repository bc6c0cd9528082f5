/*
 * Sets a rectangle's width and height, one axis per call, from its layout measurements; enabling
 * the component marks the layout dirty.
 */
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.UI;

/// <summary>Resizes its rectangle to its content: the layout group on the same object, else its graphic.</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    public FitMode horizontalFit { get; set; }
    public FitMode verticalFit { get; set; }

    protected override void OnEnable() => LayoutRebuilder.MarkDirty((RectTransform)transform);

    internal void Fit(int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == FitMode.Unconstrained) return;
        var rt = (RectTransform)transform;
        float size = LayoutUtility.GetPreferredSize(rt, axis);
        if (mode == FitMode.MinSize)
        {
            // Only an enabled LayoutElement supplies a minimum: without one the size is 0, and a
            // negative minimum such as -1 also becomes 0.
            var le = rt.gameObject.GetComponent<LayoutElement>();
            size = le != null && le.enabled ? Math.Max(0f, axis == 0 ? le.minWidth : le.minHeight) : 0f;
        }
        float current = axis == 0 ? rt.rect.width : rt.rect.height;
        // Differences up to 0.0001 are ignored, so rounding noise does not rewrite the size.
        if (Math.Abs(current - size) > 0.0001f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
