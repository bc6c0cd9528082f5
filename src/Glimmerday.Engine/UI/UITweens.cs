/*
 * Starts tweens on a UI element's position, size, colour or alpha by giving Tweens.To a getter, a
 * setter, an end value and a duration. Each setter tests its element first, so a step that runs
 * once that test is false writes nothing.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Tweening;

namespace Glimmerday.Engine.UI;

/// <summary>Tween shortcuts for UI elements; each tween's target is the element, so killing the element's tweens stops them.</summary>
public static class UITweens
{
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.anchoredPosition, v => { if (rect) rect.anchoredPosition = v; }, end, duration).SetTarget(rect);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform rect, Vector2 end, float duration) =>
        Tweens.To(() => rect.sizeDelta, v => { if (rect) rect.sizeDelta = v; }, end, duration).SetTarget(rect);

    /// <summary>
    /// Just alpha is tweened: the setter rereads the current colour and swaps its alpha, so red,
    /// green and blue changed mid-fade survive.
    /// </summary>
    public static Tweener<float> DOFade(this Graphic graphic, float end, float duration) =>
        Tweens.To(() => graphic.color.a, a => { if (graphic) graphic.color = graphic.color.WithAlpha(a); }, end, duration).SetTarget(graphic);

    public static Tweener<Color> DOColor(this Graphic graphic, Color end, float duration) =>
        Tweens.To(() => graphic.color, c => { if (graphic) graphic.color = c; }, end, duration).SetTarget(graphic);

    public static Tweener<float> DOFade(this CanvasGroup group, float end, float duration) =>
        Tweens.To(() => group.alpha, a => { if (group) group.alpha = a; }, end, duration).SetTarget(group);
}
