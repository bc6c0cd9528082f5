/*
 * Stores each setting on the tween it is given and returns that same tween, so calls chain without
 * losing the concrete type. A tween from Tweens is already registered by then, but
 * TweenManager.Tick skips it during the frame it was made, so settings chained on at once are in
 * place before it first advances.
 */
namespace Glimmerday.Engine.Tweening;

/// <summary>Chained settings that keep the tween's own type, so calls read as one line.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseKind = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        // A negative delay counts as none: -0.5 is stored as 0.
        tween.DelaySeconds = Math.Max(0f, delay);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: endlessly); a yoyo counts each direction as one loop.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        // Zero still plays once, and any negative count is stored as -1, so -5 loops endlessly
        // too.
        tween.Loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        tween.LoopKind = loopType;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetObject(target);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.SetOnUpdate(action);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.SetOnStart(action);
        return tween;
    }

    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.SetOnKill(action);
        return tween;
    }
}
