/*
 * Bobs the arrow between two points on its pointing line in an endless loop, which each call of
 * Show rebuilds from the start.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;

namespace Glimmerday.Tutorial;

/// <summary>The bobbing arrow that points at the highlight.</summary>
public class TutorArrow : Behaviour
{
    public Vector2 startMovePos;
    public Vector2 endMovePos;
    public RectTransform? SelfRect;
    public Vector2 faceDir;

    public void Show(Vector2 target, Vector2 offset, ArrowDirection direction)
    {
        SelfRect ??= gameObject.rectTransform;
        if (SelfRect == null) return;
        // Show may run again while the last loop still plays; the loop is found through the target
        // set on it below.
        Tweens.Kill(SelfRect);
        var child = transform.childCount > 0 ? transform.GetChild(0) : null;
        if (child != null)
        {
            Tweens.Kill(child);
            child.localScale = Vector3.One;
        }
        gameObject.SetActive(true);
        var d = ArrowDirections.Vector(direction);
        // Unrotated means facing up: FaceUp gives 90 - 90 = 0 degrees, FaceBot -90 - 90 = -180.
        transform.localRotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f;
        // Offsets count back from the target: FaceUp with (365, 332) bobs between 365 and 332
        // below it.
        startMovePos = target - offset.X * d;
        endMovePos = target - offset.Y * d;
        SelfRect.anchoredPosition = startMovePos;

        var loop = Tweens.Sequence();
        loop.Append(SelfRect.DOAnchorPos(endMovePos, 0.5f));
        // The squash lasts from 0.2 to 0.6 s, spanning the turn at 0.5 s.
        if (child != null) loop.Insert(0.2f, child.DOScaleY(0.9f, 0.2f).SetLoops(2, LoopType.Yoyo));
        loop.Append(SelfRect.DOAnchorPos(startMovePos, 0.5f));
        loop.SetLoops(-1, LoopType.Restart);
        loop.SetTarget(SelfRect);
    }
}
