using Glimmerday.Engine.Tweening;

namespace Glimmerday.Engine.Skeletal;

/// <summary>
/// A timeline of numeric keys, each with a few values and a curve that shapes the way to the next key.
/// Values are kept flat (key k's values at k * ValuesPerKey) so sampling never allocates.
/// </summary>
public abstract class CurveTimeline : Timeline
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly CurveType[] _curveTypes;
    private readonly float[] _curves;

    protected CurveTimeline(int keyCount, int valuesPerKey)
    {
        if (keyCount < 1) throw new ArgumentOutOfRangeException(nameof(keyCount), "a timeline needs at least one key");
        ValuesPerKey = valuesPerKey;
        _times = new float[keyCount];
        _values = new float[keyCount * valuesPerKey];
        _curveTypes = new CurveType[keyCount];
        _curves = new float[keyCount * 4];
    }

    public int KeyCount => _times.Length;
    public int ValuesPerKey { get; }
    public override float Duration => _times[^1];

    public float GetTime(int key) => _times[key];

    protected void SetKeyValues(int key, float time, ReadOnlySpan<float> values)
    {
        _times[key] = time;
        values.CopyTo(_values.AsSpan(key * ValuesPerKey, ValuesPerKey));
    }

    public void SetLinear(int key) => _curveTypes[key] = CurveType.Linear;

    public void SetStepped(int key) => _curveTypes[key] = CurveType.Stepped;

    /// <summary>A cubic Bézier from (0, 0) to (1, 1) with control points (cx1, cy1) and (cx2, cy2).</summary>
    public void SetBezier(int key, float cx1, float cy1, float cx2, float cy2)
    {
        _curveTypes[key] = CurveType.Bezier;
        // x must stay monotonic for the curve to be a function of time.
        _curves[key * 4] = Math.Clamp(cx1, 0f, 1f);
        _curves[key * 4 + 1] = cy1;
        _curves[key * 4 + 2] = Math.Clamp(cx2, 0f, 1f);
        _curves[key * 4 + 3] = cy2;
    }

    public CurveType GetCurveType(int key) => _curveTypes[key];

    /// <summary>Value number <paramref name="component"/> of the keys at that time.</summary>
    public float Sample(float time, int component)
    {
        var n = _times.Length;
        if (n == 1 || time <= _times[0]) return _values[component];
        if (time >= _times[n - 1]) return _values[(n - 1) * ValuesPerKey + component];
        var key = FindKey(time);
        var from = _values[key * ValuesPerKey + component];
        var to = _values[(key + 1) * ValuesPerKey + component];
        var t0 = _times[key];
        var span = _times[key + 1] - t0;
        var alpha = span <= 0f ? 1f : (time - t0) / span;
        return from + (to - from) * Ease(key, alpha);
    }

    /// <summary>The last key whose time is at or before <paramref name="time"/> (time lies within the keys).</summary>
    private int FindKey(float time)
    {
        int lo = 0, hi = _times.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_times[mid] <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    private float Ease(int key, float alpha)
    {
        switch (_curveTypes[key])
        {
            case CurveType.Stepped:
                return 0f;
            case CurveType.Bezier:
                var i = key * 4;
                return BezierY(_curves[i], _curves[i + 1], _curves[i + 2], _curves[i + 3], alpha);
            default:
                return alpha;
        }
    }

    internal static float BezierY(float cx1, float cy1, float cx2, float cy2, float x)
    {
        if (x <= 0f) return 0f;
        if (x >= 1f) return 1f;
        // Solve x(t) = x with Newton's method, falling back to bisection where the slope is flat.
        var t = x;
        for (var iter = 0; iter < 8; iter++)
        {
            var err = Cubic(cx1, cx2, t) - x;
            if (MathF.Abs(err) < 1e-6f) return Cubic(cy1, cy2, t);
            var slope = CubicSlope(cx1, cx2, t);
            if (MathF.Abs(slope) < 1e-6f) break;
            t -= err / slope;
            if (t < 0f || t > 1f) break;
        }
        float lo = 0f, hi = 1f;
        t = x;
        for (var iter = 0; iter < 40; iter++)
        {
            var v = Cubic(cx1, cx2, t);
            if (MathF.Abs(v - x) < 1e-6f) break;
            if (v < x) lo = t; else hi = t;
            t = (lo + hi) * 0.5f;
        }
        return Cubic(cy1, cy2, t);
    }

    // One coordinate of a cubic Bézier whose ends are 0 and 1.
    private static float Cubic(float p1, float p2, float t)
    {
        var u = 1f - t;
        return 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t;
    }

    private static float CubicSlope(float p1, float p2, float t)
    {
        var u = 1f - t;
        return 3f * u * u * p1 + 6f * u * t * (p2 - p1) + 3f * t * t * (1f - p2);
    }
}
