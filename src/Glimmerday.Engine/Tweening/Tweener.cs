using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tweening;

/// <summary>A tween of one value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private float _duration;
    private T _start = default!;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        endValue = end;
        _duration = Math.Max(0f, duration);
        _lerp = lerp;
    }

    public override float duration => _duration;

    /// <summary>
    /// Plays this tween again towards <paramref name="end"/> over <paramref name="seconds"/>, as a tween made now
    /// would: it starts on the next frame from the value its getter gives then. A running tween is re-aimed, a
    /// finished or killed one comes back; its ease, delay, loops, target and callbacks stay. A tween that plays
    /// often (a tile's move to its slot) keeps one of these instead of making a new one each time, so playing it
    /// allocates nothing. Not for a tween inside a sequence: the sequence plays it.
    /// </summary>
    public Tweener<T> Replay(T end, float seconds)
    {
        if (Parent != null || Nested) throw new InvalidOperationException("a tween inside a sequence is played by its sequence");
        endValue = end;
        _duration = Math.Max(0f, seconds);
        Rewind();
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null) Debug.LogError("a tween was replayed with no engine context running; it will never play");
        else ctx.Tweens.Replay(this);
        return this;
    }

    public T endValue { get; private set; }

    public T startValue => _start;

    internal override void CaptureStart() => _start = _getter();

    internal override void Apply(int loop, double local)
    {
        var e = EasedFraction(loop, local);
        T value;
        // Later incremental loops carry on past the end value: with a linear lerp from 0 to 10,
        // loop 2 at e 0.5 passes t 2.5 and sets 25.
        if (LoopKind == LoopType.Incremental && loop > 0) value = _lerp(_start, endValue, loop + e);
        else if (e >= 1f) value = endValue;
        else if (e <= 0f) value = _start;
        else value = _lerp(_start, endValue, e);
        _setter(value);
    }
}
