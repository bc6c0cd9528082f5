namespace Glimmerday.Engine.Tweening;

/// <summary>A tween of one value through a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;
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

    public T endValue { get; private set; }

    public T startValue => _start;

    internal override void CaptureStart() => _start = _getter();

    internal override void Apply(int loop, double local)
    {
        var e = EasedFraction(loop, local);
        T value;
        if (LoopKind == LoopType.Incremental && loop > 0) value = _lerp(_start, endValue, loop + e);
        else if (e >= 1f) value = endValue;
        else if (e <= 0f) value = _start;
        else value = _lerp(_start, endValue, e);
        _setter(value);
    }
}
