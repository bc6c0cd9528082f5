using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tweening;

/// <summary>Making and stopping tweens. Every tween belongs to the current engine context.</summary>
public static class Tweens
{
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new Tweener<float>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, endValue, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new Tweener<Color>(getter, setter, endValue, duration, Color.LerpUnclamped));

    /// <summary>A tween of any value type, given how to interpolate it (t may leave 0..1 for overshooting eases).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerpUnclamped) =>
        Register(new Tweener<T>(getter, setter, endValue, duration, lerpUnclamped));

    /// <summary>An alpha tween of a colour property: only the alpha changes.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration) =>
        To(() => getter().a, a => setter(getter().WithAlpha(a)), endAlpha, duration);

    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills every tween whose target is <paramref name="target"/>, inside sequences too. Returns how many.</summary>
    public static int Kill(object? target, bool complete = false)
    {
        if (target is null) return 0;
        return EngineContext.CurrentOrNull?.Tweens.Kill(target, complete) ?? 0;
    }

    public static void KillAll(bool complete = false) => EngineContext.CurrentOrNull?.Tweens.KillAll(complete);

    public static bool IsTweening(object? target) =>
        target is not null && (EngineContext.CurrentOrNull?.Tweens.IsTweening(target) ?? false);

    /// <summary>Tweens playing on their own (not counting those inside sequences).</summary>
    public static int ActiveCount => EngineContext.CurrentOrNull?.Tweens.Count ?? 0;

    private static T Register<T>(T tween) where T : Tween
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null) Debug.LogError("a tween was made with no engine context running; it will never play");
        else ctx.Tweens.Add(tween);
        return tween;
    }
}
