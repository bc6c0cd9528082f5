using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Tweening;

/// <summary>
/// The running tweens of one engine context, advanced at step 5 in the order they were made. Tweens with a
/// target are also listed by target (nested ones included), so killing or asking about one target's tweens
/// costs what that target has, and nothing is allocated doing it.
/// </summary>
internal sealed class TweenManager
{
    private readonly EngineContext _ctx;
    private readonly List<Tween> _tweens = new();
    private readonly Dictionary<object, List<Tween>> _byTarget = new(TargetComparer.Instance);
    private readonly Stack<List<Tween>> _spareLists = new();

    public TweenManager(EngineContext ctx) => _ctx = ctx;

    public int Count
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
                if (!_tweens[i].Nested && _tweens[i].IsActive()) n++;
            return n;
        }
    }

    /// <summary>Tweens listed under some target (for tests of the index's upkeep).</summary>
    internal int IndexedCount
    {
        get
        {
            var n = 0;
            foreach (var list in _byTarget.Values) n += list.Count;
            return n;
        }
    }

    public void Add(Tween tween)
    {
        tween.CreatedFrame = _ctx.FrameCount;
        tween.Owner = this;
        tween.Listed = true;
        _tweens.Add(tween);
        if (tween.TargetObject != null) Index(tween, tween.TargetObject);
    }

    /// <summary>A rewound tween plays from the next frame: still listed, it only starts its time again; swept out
    /// (or from another context), it is listed anew.</summary>
    public void Replay(Tween tween)
    {
        if (tween.Listed && ReferenceEquals(tween.Owner, this)) tween.CreatedFrame = _ctx.FrameCount;
        else Add(tween);
    }

    internal void Retarget(Tween tween, object? old, object? now)
    {
        if (old != null) Unindex(tween, old);
        if (now != null) Index(tween, now);
    }

    private void Index(Tween tween, object target)
    {
        if (!_byTarget.TryGetValue(target, out var list))
        {
            list = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Tween>(2);
            _byTarget[target] = list;
        }
        list.Add(tween);
    }

    private void Unindex(Tween tween, object target)
    {
        if (!_byTarget.TryGetValue(target, out var list)) return;
        var i = list.IndexOf(tween);
        if (i < 0) return;
        list.RemoveAt(i);
        if (list.Count > 0) return;
        _byTarget.Remove(target);
        _spareLists.Push(list);
    }

    /// <summary>A finished tween (and everything nested in it) leaves the target lists.</summary>
    private void Forget(Tween tween)
    {
        tween.Listed = false;
        if (tween.TargetObject != null) Unindex(tween, tween.TargetObject);
        if (tween is Sequence s) s.ForEachNested(this);
    }

    internal void ForgetNested(Tween nested) => Forget(nested);

    public void Tick(float dt)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            // A tween made during this frame has not lived through its time yet.
            if (t.Nested || !t.IsActive() || t.CreatedFrame == _ctx.FrameCount) continue;
            t.Advance(dt);
        }
        // Nested tweens are played by their sequence and leave this list (not the target lists) at once; a
        // finished top-level tween leaves both, with its nested ones.
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Nested) { t.Listed = false; continue; }
            if (!t.IsActive()) { Forget(t); continue; }
            _tweens[kept++] = t;
        }
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }

    public int Kill(object target, bool complete)
    {
        if (!_byTarget.TryGetValue(target, out var list)) return 0;
        var n = 0;
        // Callbacks fired by a kill may add tweens for the same target; those made during the kill live on.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var t = list[i];
            if (!t.IsActive() || !Reachable(t, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Whether killing by target should reach this tween: it is not inside a sequence aimed at the same target
    /// (killing that one covers it), and the sequence it plays in is still running.
    /// </summary>
    private static bool Reachable(Tween t, object target)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            if (p.TargetObject != null && TargetComparer.Instance.Equals(p.TargetObject, target)) return false;
            if (p.Parent == null && !p.IsActive()) return false;
        }
        return true;
    }

    public void KillAll(bool complete)
    {
        foreach (var t in _tweens.ToArray())
            if (!t.Nested) t.Kill(complete);
    }

    public bool IsTweening(object target)
    {
        if (!_byTarget.TryGetValue(target, out var list)) return false;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].Nested && list[i].IsActive()) return true;
        return false;
    }

    /// <summary>Engine objects are one target each (a destroyed one equals null, but not another destroyed one).</summary>
    private sealed class TargetComparer : IEqualityComparer<object>
    {
        public static readonly TargetComparer Instance = new();

        public new bool Equals(object? x, object? y) =>
            x is EngineObject || y is EngineObject ? ReferenceEquals(x, y) : object.Equals(x, y);

        public int GetHashCode(object obj) =>
            obj is EngineObject ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj) : obj.GetHashCode();
    }
}
