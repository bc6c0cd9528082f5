/*
 * Sizes the object once, at Start, so content that grows later is not followed.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;

namespace Glimmerday.UI;

/// <summary>Grows its own height to fit its tallest descendant, with a 60-unit margin.</summary>
public class PrefectHeight : Behaviour
{
    public const float Margin = 60f;

    public RectTransform? LayoutRoot;

    protected override void Start()
    {
        // Heights are read below, so the layout must be up to date first.
        if (LayoutRoot != null) LayoutRebuilder.ForceRebuildLayoutImmediate(LayoutRoot);
        var own = gameObject.rectTransform;
        if (own == null) return;
        // Starting from its own height means it never shrinks: 400 with a 700 child gives 760,
        // with none taller 460. Inactive descendants count too.
        float tallest = own.rect.height;
        foreach (var child in GetComponentsInChildren<RectTransform>(true))
            tallest = Math.Max(tallest, child.rect.height);
        own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, tallest + Margin);
    }
}
