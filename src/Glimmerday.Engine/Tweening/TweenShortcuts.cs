/*
 * Builds tweens that read and write one transform property through closures, by way of Tweens.To,
 * which registers them with the current engine context. SetTarget then ties each one to the
 * transform, which is how Tweens.Kill and IsTweening find it. The start value comes from the
 * getter when the tween captures it, not from these calls.
 */
using System.Numerics;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.Tweening;

/// <summary>Tweens of a transform, with the transform as their target.</summary>
public static class TweenShortcuts
{
    /// <summary>
    /// Writes all three axes on each step, so of two running tweens on the same position the one
    /// made later wins, as the manager advances them in order.
    /// </summary>
    public static Tweener<Vector3> DOMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.position, v => t.position = v, end, duration).SetTarget(t);

    /// <summary>
    /// The setter reads the position afresh and replaces X alone, so a DOMoveY can run beside it:
    /// (1, 2, 3) with x = 5 becomes (5, 2, 3).
    /// </summary>
    public static Tweener<float> DOMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.position.X, x => t.position = t.position with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> DOMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.position.Y, y => t.position = t.position with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.localPosition, v => t.localPosition = v, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localPosition.X, x => t.localPosition = t.localPosition with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> DOLocalMoveY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localPosition.Y, y => t.localPosition = t.localPosition with { Y = y }, end, duration).SetTarget(t);

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.localScale, v => t.localScale = v, end, duration).SetTarget(t);

    /// <summary>
    /// Spreads one number over all three axes, Z included: 2 aims at (2, 2, 2). It is the final
    /// scale, not a factor on the present one.
    /// </summary>
    public static Tweener<Vector3> DOScale(this Transform t, float end, float duration) => t.DOScale(new Vector3(end), duration);

    public static Tweener<float> DOScaleX(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localScale.X, x => t.localScale = t.localScale with { X = x }, end, duration).SetTarget(t);

    public static Tweener<float> DOScaleY(this Transform t, float end, float duration) =>
        Tweens.To(() => t.localScale.Y, y => t.localScale = t.localScale with { Y = y }, end, duration).SetTarget(t);

    /// <summary>World rotation about z, in degrees.</summary>
    public static Tweener<float> DORotate(this Transform t, float endDegrees, float duration) =>
        Tweens.To(() => t.rotation, r => t.rotation = r, endDegrees, duration).SetTarget(t);

    /// <summary>
    /// Angles are blended as plain numbers with no shorter way round: from 350 to 10 the value
    /// falls through 180 at half the eased time.
    /// </summary>
    public static Tweener<float> DOLocalRotate(this Transform t, float endDegrees, float duration) =>
        Tweens.To(() => t.localRotation, r => t.localRotation = r, endDegrees, duration).SetTarget(t);

    /// <summary>Only z of <paramref name="endEuler"/> counts: rotation here is about z.</summary>
    public static Tweener<float> DOLocalRotate(this Transform t, Vector3 endEuler, float duration) => t.DOLocalRotate(endEuler.Z, duration);

    /// <summary>Kills the tweens aimed at this component. Returns how many.</summary>
    public static int DOKill(this Component c, bool complete = false) => Tweens.Kill(c, complete);
}
