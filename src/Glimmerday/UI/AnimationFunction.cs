/*
 * Both tweens work alike: stop what is running on the target, jump to the data's start value, then
 * ease to its end value over `timer`. The optional completion runs when the tween finishes.
 */
using System.Numerics;
using Glimmerday.Audio;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;

namespace Glimmerday.UI;

/// <summary>The two window tweens that panels, notices and the tutorial's speech box use.</summary>
public static class AnimationFunction
{
    public static Tween? WindowScale(GameObject moveAbleDialogue, UIAnimationData data, Action? completion)
    {
        var t = moveAbleDialogue.transform;
        // Without this, an earlier tween still running would keep writing the scale against the
        // new one.
        Tweens.Kill(t);
        t.localScale = data.start;
        var tween = t.DOScale(data.end, data.timer).SetEase(data.EaseType);
        if (completion != null) tween.OnComplete(completion);
        return tween;
    }

    public static Tween? WindowMove(GameObject moveAbleDialogue, UIAnimationData data, Action? completion)
    {
        var rect = moveAbleDialogue.rectTransform;
        if (rect == null)
        {
            Debug.LogError("WindowMove: " + moveAbleDialogue.name + " is not a UI object");
            // Nothing can be moved, yet the completion still runs, at once, so a caller waiting on
            // it carries on; the null return means there is no tween to hold.
            completion?.Invoke();
            return null;
        }
        Tweens.Kill(rect);
        rect.anchoredPosition = new Vector2(data.start.X, data.start.Y);
        var tween = rect.DOAnchorPos(new Vector2(data.end.X, data.end.Y), data.timer).SetEase(data.EaseType);
        if (completion != null) tween.OnComplete(completion);
        return tween;
    }
}
