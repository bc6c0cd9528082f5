namespace Glimmerday.Engine;

/// <summary>The running tweens of one engine context, advanced at step 5 in the order they were made.</summary>
internal sealed class TweenManager
{
    private readonly EngineContext _ctx;
    private readonly List<Tween> _tweens = new();

    public TweenManager(EngineContext ctx) => _ctx = ctx;

    public int Count => _tweens.Count(t => !t.Nested && t.IsActive());

    public void Add(Tween tween)
    {
        tween.CreatedFrame = _ctx.FrameCount;
        _tweens.Add(tween);
    }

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
        _tweens.RemoveAll(t => t.Nested || !t.IsActive());
    }

    public int Kill(object target, bool complete)
    {
        var n = 0;
        foreach (var t in _tweens.ToArray())
        {
            if (t.Nested || !t.IsActive()) continue;
            if (Equals(t.TargetObject, target))
            {
                t.Kill(complete);
                n++;
            }
            else
            {
                n += t.KillNested(target, complete);
            }
        }
        return n;
    }

    public void KillAll(bool complete)
    {
        foreach (var t in _tweens.ToArray())
            if (!t.Nested) t.Kill(complete);
    }

    public bool IsTweening(object target) =>
        _tweens.Any(t => !t.Nested && t.IsActive() && Equals(t.TargetObject, target));
}
