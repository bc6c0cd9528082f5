using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Tweening;

/// <summary>
/// A value animation advanced at frame step 5. A tween made during a frame starts moving on the next one, and
/// its end value is set exactly on the frame its time runs out. A tween whose target object is destroyed
/// stops silently.
/// </summary>
public abstract class Tween
{
    internal const double Epsilon = 1e-6;

    private Action? _onComplete, _onUpdate, _onStart, _onKill;
    private double _elapsed;
    private bool _started, _complete, _killed, _paused;

    internal object? TargetObject { get; private set; }
    internal TweenManager? Owner;
    /// <summary>The sequence this tween plays in, if any.</summary>
    internal Sequence? Parent;
    internal float DelaySeconds;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal Ease EaseKind = Ease.Unset;
    internal bool Nested;
    internal int CreatedFrame;
    /// <summary>In its manager's list (and, with a target, its target index) until a tick sweeps it out.</summary>
    internal bool Listed;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float duration { get; }

    public object? target => TargetObject;

    public float delay => DelaySeconds;

    public int loops => Loops;

    public Ease ease => EaseKind;

    /// <summary>Delay plus all loops; one loop for endless tweens.</summary>
    public double FullDuration => DelaySeconds + (double)duration * Math.Max(1, Loops);

    public bool IsActive() => !_killed && !_complete;

    public bool IsComplete() => _complete;

    public bool IsPlaying() => IsActive() && !_paused;

    internal bool HasStarted => _started;

    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete)
        {
            Seek(FullDuration);
        }
        if (_killed) return;
        _killed = true;
        Fire(_onKill, "OnKill");
    }

    public void Complete() => Kill(true);

    /// <summary>A wait for a routine: over once the tween has completed or been killed.</summary>
    public CustomYieldInstruction WaitForCompletion() => new WaitWhile(IsActive);

    internal void SetOnComplete(Action? a) => _onComplete += a;
    internal void SetOnUpdate(Action? a) => _onUpdate += a;
    internal void SetOnStart(Action? a) => _onStart += a;
    internal void SetOnKill(Action? a) => _onKill += a;

    internal void SetTargetObject(object? target)
    {
        var old = TargetObject;
        if (ReferenceEquals(old, target)) return;
        TargetObject = target;
        Owner?.Retarget(this, old, target);
    }

    internal bool TargetGone => TargetObject is EngineObject eo && eo.IsDestroyed;

    internal void Advance(double dt)
    {
        if (!IsActive() || _paused) return;
        _elapsed += dt;
        Seek(_elapsed);
    }

    /// <summary>Puts the tween at <paramref name="t"/> seconds from its creation (delay included).</summary>
    internal void Seek(double t)
    {
        if (_killed) return;
        if (TargetGone)
        {
            _killed = true;
            return;
        }
        if (t < DelaySeconds - Epsilon)
        {
            // A sequence running backwards takes its children back to their start.
            if (_started && Nested) ApplySafely(0, 0);
            return;
        }
        if (!_started)
        {
            _started = true;
            try
            {
                CaptureStart();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            Fire(_onStart, "OnStart");
            if (_killed) return;
        }
        var one = (double)duration;
        var p = Math.Max(0, t - DelaySeconds);
        var endless = Loops < 0;
        var done = one <= 0 || (!endless && p >= one * Loops - Epsilon);
        int loop;
        double local;
        if (done)
        {
            loop = endless ? 0 : Math.Max(0, Loops - 1);
            local = one;
        }
        else
        {
            loop = (int)Math.Floor(p / one);
            local = p - loop * one;
            if (one - local < Epsilon)
            {
                loop++;
                local = 0;
            }
        }
        if (!ApplySafely(loop, local)) return;
        Fire(_onUpdate, "OnUpdate");
        if (done && !_complete && !_killed)
        {
            _complete = true;
            Fire(_onComplete, "OnComplete");
        }
    }

    /// <summary>
    /// Back to the state of a tween just made: not started, not complete, not killed, not paused, no time played.
    /// Its settings and callbacks stay.
    /// </summary>
    internal void Rewind()
    {
        _elapsed = 0;
        _started = _complete = _killed = _paused = false;
    }

    /// <summary>Lets a restarting sequence play this child again.</summary>
    internal void ResetForReplay() => _complete = false;

    private bool ApplySafely(int loop, double local)
    {
        try
        {
            Apply(loop, local);
            return !_killed;
        }
        catch (Exception e)
        {
            Fail(e);
            return false;
        }
    }

    private void Fail(Exception e)
    {
        if (!TargetGone) Debug.LogError($"tween on {TargetObject?.ToString() ?? "no target"} failed and was killed: {e.Message}");
        _killed = true;
    }

    private void Fire(Action? a, string what)
    {
        if (a == null) return;
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogError($"tween {what} callback failed: {e}");
        }
    }

    /// <summary>Reads the start value when the tween first plays (after its delay).</summary>
    internal abstract void CaptureStart();

    /// <summary>Shows loop <paramref name="loop"/> at <paramref name="local"/> seconds into it.</summary>
    internal abstract void Apply(int loop, double local);

    internal float EasedFraction(int loop, double local)
    {
        var one = duration;
        var frac = one > 0 ? (float)(local / one) : 1f;
        if (LoopKind == LoopType.Yoyo && loop % 2 == 1) frac = 1f - frac;
        return EaseCurves.Evaluate(EaseKind, frac);
    }
}
