using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline. Tweens added here are played by the sequence, not on their own.
/// Callbacks fire when the timeline passes their time going forwards.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double at, Tween? tween, Action? callback)> _items = new();
    private double _length;
    private double _lastInsert;
    private double _lastT = -1;
    private int _lastLoop = -1;

    public override float duration => (float)_length;

    public Sequence Append(Tween tween)
    {
        if (!Adopt(tween)) return this;
        _lastInsert = _length;
        Add(_length, tween);
        return this;
    }

    /// <summary>Plays <paramref name="tween"/> together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        if (!Adopt(tween)) return this;
        Add(_lastInsert, tween);
        return this;
    }

    public Sequence Insert(float atPosition, Tween tween)
    {
        if (!Adopt(tween)) return this;
        Add(Math.Max(0, atPosition), tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _lastInsert = _length;
        _length += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add((_length, null, callback));
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add((Math.Max(0, atPosition), null, callback));
        _length = Math.Max(_length, atPosition);
        return this;
    }

    private void Add(double at, Tween tween)
    {
        _items.Add((at, tween, null));
        _length = Math.Max(_length, at + tween.FullDuration);
    }

    private bool Adopt(Tween? tween)
    {
        if (tween is null) return false;
        if (tween.Nested || tween.HasStarted || ReferenceEquals(tween, this))
        {
            Debug.LogError("a tween can join one sequence only, before it has started playing");
            return false;
        }
        tween.Nested = true;
        tween.Parent = this;
        return true;
    }

    internal override void CaptureStart()
    {
    }

    internal override void Apply(int loop, double local)
    {
        var reversed = IsReversed(loop);
        if (loop != _lastLoop)
        {
            // Finish the loop being left, so callbacks at the end of a forward half fire even when a frame
            // steps past it; a backward half only takes its tweens back to the start. A long frame may
            // step over whole loops: each of them still plays its callbacks once.
            if (_lastLoop >= 0) FinishLoop(_lastLoop);
            for (var skipped = _lastLoop + 1; skipped < loop; skipped++)
            {
                BeginLoop(skipped);
                FinishLoop(skipped);
            }
            BeginLoop(loop);
        }
        RunTo(reversed ? _length - local : local);
    }

    private bool IsReversed(int loop) => LoopKind == LoopType.Yoyo && loop % 2 == 1;

    private void BeginLoop(int loop)
    {
        if (_lastLoop >= 0)
            foreach (var item in _items) item.tween?.ResetForReplay();
        _lastT = IsReversed(loop) ? _length : -1;
        _lastLoop = loop;
    }

    private void FinishLoop(int loop) => RunTo(IsReversed(loop) ? 0 : _length);

    private void RunTo(double t)
    {
        var forward = t >= _lastT;
        foreach (var (at, tween, callback) in _items)
        {
            if (callback != null)
            {
                if (forward && at > _lastT && at <= t + Epsilon) Fire(callback);
                continue;
            }
            var ct = t - at;
            if (ct < 0 && !tween!.HasStarted) continue;
            tween!.Seek(Math.Clamp(ct, 0, tween.FullDuration));
        }
        _lastT = t;
    }

    private static void Fire(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogError($"sequence callback failed: {e}");
        }
    }

    /// <summary>Hands every nested tween (at any depth) to the manager to be forgotten.</summary>
    internal void ForEachNested(TweenManager manager)
    {
        foreach (var item in _items)
            if (item.tween != null) manager.ForgetNested(item.tween);
    }
}
