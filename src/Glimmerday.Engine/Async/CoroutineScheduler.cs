/*
 * Keeps two lists, routines and delayed calls, which Tick walks by index. Start runs a routine at
 * once through Advance, which steps the top enumerator of its stack and lets Park turn each
 * yielded value into a wait; Tick later asks Ready whether that wait is over and calls Advance
 * again. Stopping and cancelling only mark records, because game code may do either in the middle
 * of a walk; Tick alone removes them. An entry added to a list while it is being walked is left
 * for the next Tick.
 */
using System.Collections;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Async;

/// <summary>
/// Resumes routines and delayed calls at step 4, in the order they were started. A routine runs to its first
/// yield when started; after "yield return null" it resumes on the next frame, after a wait on the first
/// frame at step 4 when the wait is over.
/// </summary>
internal sealed class CoroutineScheduler
{
    /// <summary>
    /// Slack in seconds for rounding error: a wait due at 0.3 ends at a clock of 0.2999999 instead
    /// of one frame later.
    /// </summary>
    private const double TimeEpsilon = 1e-6;
    private readonly EngineContext _ctx;
    private readonly List<Coroutine> _running = new();
    private readonly List<InvokeRecord> _invokes = new();
    // Records of ended handle-less routines, handed out again by the next ones.
    private readonly Stack<Coroutine> _spare = new();

    private sealed class InvokeRecord
    {
        public required Behaviour Owner;
        public required Action Action;
        public required double Due;
        public string? Name;
        public bool Cancelled;
    }

    public CoroutineScheduler(EngineContext ctx) => _ctx = ctx;

    public int Count => _running.Count(c => !c.isFinished);

    public Coroutine Start(Behaviour owner, IEnumerator routine) => Start(owner, routine, pooled: false);

    /// <summary>A routine whose record nobody holds: the record is reused once the routine has ended.</summary>
    public void Run(Behaviour owner, IEnumerator routine) => Start(owner, routine, pooled: true);

    private Coroutine Start(Behaviour owner, IEnumerator routine, bool pooled)
    {
        Coroutine co;
        if (pooled && _spare.Count > 0) { co = _spare.Pop(); co.Reuse(owner); }
        else
        {
            co = new Coroutine(owner);
            if (pooled) co.Reuse(owner);
        }
        co.Stack.Push(routine);
        // Counted before Advance: a routine that ends in its first run is counted down by Stop,
        // which clamps at 0, so counting it afterwards would leave a 1 with nothing running.
        owner.RunningCoroutines++;
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
            if (ReferenceEquals(co.Owner, owner)) co.Stop();
        owner.RunningCoroutines = 0;
    }

    /// <summary>Drops everything a destroyed behaviour had running or scheduled.</summary>
    public void Forget(Behaviour owner)
    {
        StopAll(owner);
        CancelInvokes(owner, null);
    }

    public void AddInvoke(Behaviour owner, Action action, float delay, string? name)
    {
        if (owner.IsDestroyed) return;
        _invokes.Add(new InvokeRecord { Owner = owner, Action = action, Due = _ctx.GameTime + Math.Max(0f, delay), Name = name });
    }

    public bool HasInvoke(Behaviour owner, string? name) =>
        _invokes.Any(i => !i.Cancelled && ReferenceEquals(i.Owner, owner) && (name == null || i.Name == name));

    public void CancelInvokes(Behaviour owner, string? name)
    {
        // Marks only: an action run by Tick may cancel calls, and removing them here would shift
        // the indexes Tick is using.
        foreach (var i in _invokes)
            if (ReferenceEquals(i.Owner, owner) && (name == null || i.Name == name)) i.Cancelled = true;
    }

    /// <summary>Frame step 4.</summary>
    public void Tick()
    {
        // Routines started during this loop land past count; they have already run to their first
        // yield and are first polled in the next Tick.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.isFinished) continue;
            // An inactive owner ends its routines rather than pausing them; reactivating it does
            // not bring them back.
            if (co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy)
            {
                co.Stop();
                continue;
            }
            if (Ready(co)) Advance(co);
        }
        // Closes gaps in place, keeping start order: with B ended, A B C becomes A C C, kept is 2
        // and the last entry is cut. A pooled record becomes spare only as it leaves the list, so
        // it is never listed twice.
        int kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.isFinished) { _running[kept++] = co; continue; }
            if (co.Pooled) _spare.Push(co);
        }
        _running.RemoveRange(kept, _running.Count - kept);

        var invokeCount = _invokes.Count;
        for (var i = 0; i < invokeCount; i++)
        {
            var inv = _invokes[i];
            if (inv.Cancelled) continue;
            // Unlike a routine, a delayed call still runs when its owner is merely inactive.
            if (inv.Owner.IsDestroyed)
            {
                inv.Cancelled = true;
                continue;
            }
            if (_ctx.GameTime + TimeEpsilon < inv.Due) continue;
            // Marked before the call, so HasInvoke no longer sees it from inside the action and a
            // throwing action is not repeated.
            inv.Cancelled = true;
            try
            {
                inv.Action();
            }
            catch (Exception e)
            {
                Debug.LogError($"Invoke on '{inv.Owner.name}' failed: {e.InnerException ?? e}");
            }
        }
        _invokes.RemoveAll(i => i.Cancelled);
    }

    private bool Ready(Coroutine co)
    {
        var frame = _ctx.FrameCount;
        switch (co.Wait)
        {
            case Coroutine.WaitKind.NextFrame:
                // A routine that yields null in frame 10 before step 4 fails this test there and
                // resumes in frame 11. The timed waits share the test, so even WaitForSeconds(0)
                // lasts until a later frame.
                return frame > co.YieldFrame;
            case Coroutine.WaitKind.GameTime:
                return frame > co.YieldFrame && _ctx.GameTime + TimeEpsilon >= co.WaitUntilTime;
            case Coroutine.WaitKind.RealTime:
                return frame > co.YieldFrame && _ctx.RealTime + TimeEpsilon >= co.WaitUntilTime;
            case Coroutine.WaitKind.Custom:
                try
                {
                    return !((CustomYieldInstruction)co.WaitOn!).keepWaiting;
                }
                catch (Exception e)
                {
                    Debug.LogError($"A wait of a routine on '{co.Owner.name}' failed: {e}");
                    co.Stop();
                    return false;
                }
            case Coroutine.WaitKind.Routine:
                // A waiter listed after the routine it waits on resumes in the same Tick that ends
                // it, one listed before it in the next.
                return ((Coroutine)co.WaitOn!).isFinished;
            case Coroutine.WaitKind.Task:
                // Faulted and cancelled tasks count as completed too; the routine resumes and the
                // exception is not raised here.
                return ((Task)co.WaitOn!).IsCompleted;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine until it yields something that makes it wait, or ends.</summary>
    private void Advance(Coroutine co)
    {
        co.Wait = Coroutine.WaitKind.None;
        co.WaitOn = null;
        while (!co.isFinished)
        {
            if (co.Stack.Count == 0)
            {
                co.Stop();
                return;
            }
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogError($"A routine on '{(co.Owner.IsAttached ? co.Owner.gameObject.name : "?")}' ({co.Owner.GetType().Name}) failed: {e}");
                // Ends the whole stack: an outer enumerator gets no chance to catch what a nested
                // one threw.
                co.Stop();
                return;
            }
            // The routine may have been stopped from inside its own MoveNext; Stop has then
            // emptied the stack, and Pop would throw.
            if (co.isFinished) return;
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }
            if (Park(co, top.Current)) return;
        }
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine may go on at once.</summary>
    private bool Park(Coroutine co, object? yielded)
    {
        co.YieldFrame = _ctx.FrameCount;
        switch (yielded)
        {
            case null:
                co.Wait = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.Wait = Coroutine.WaitKind.GameTime;
                co.WaitUntilTime = _ctx.GameTime + w.seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.Wait = Coroutine.WaitKind.RealTime;
                co.WaitUntilTime = _ctx.RealTime + r.seconds;
                return true;
            case CustomYieldInstruction c:
                bool waiting;
                try
                {
                    waiting = c.keepWaiting;
                }
                catch (Exception e)
                {
                    Debug.LogError($"A wait of a routine on '{co.Owner.name}' failed: {e}");
                    co.Stop();
                    return true;
                }
                if (!waiting) return false;
                co.Wait = Coroutine.WaitKind.Custom;
                co.WaitOn = c;
                return true;
            case Coroutine other:
                if (other.isFinished) return false;
                co.Wait = Coroutine.WaitKind.Routine;
                co.WaitOn = other;
                return true;
            case Task t:
                if (t.IsCompleted) return false;
                co.Wait = Coroutine.WaitKind.Task;
                co.WaitOn = t;
                return true;
            case IEnumerator nested:
                // Returning false makes Advance step the nested enumerator at once; when it ends
                // it is popped and the outer one goes on, with no frame lost on either change.
                co.Stack.Push(nested);
                return false;
            default:
                // Any other value, such as a yielded number, waits one frame like null.
                co.Wait = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }
}
