/*
 * Checks when coroutines and delayed calls run, in what order, and what stops them. Each test puts
 * an empty behaviour on a new object, starts routines on it and steps the headless host by hand.
 * Most order checks go through Mark, which adds the current frame and step to a shared trace. A
 * routine runs to its first yield inside the starting call, and later resumes come at step 4 of a
 * frame.
 */
using System.Collections;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Tests;

public sealed class CoroutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _trace = new();

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Behaviour
    {
    }

    private Runner NewRunner(string name = "runner") => new GameObject(name).AddComponent<Runner>();

    /// <summary>
    /// Gives entries such as "after null@1/4" for frame 1, step 4; work done before any frame is
    /// stepped shows as 0/0.
    /// </summary>
    private void Mark(string what) => _trace.Add($"{what}@{Time.frameCount}/{EngineContext.Current.CurrentStep}");

    /// <summary>A routine written as a class, as a pick is, so starting it again makes nothing new.</summary>
    private sealed class Steps : IEnumerator
    {
        /// <summary>
        /// Shared and made once, so yielding it allocates nothing during the measured runs below.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.1f);
        public int Step, Ended;
        /// <summary>
        /// Read after MoveNext has raised Step, so the first yield (Step 1) is null and the second
        /// (Step 2) is the wait.
        /// </summary>
        public object? Current => Step == 1 ? null : Wait;
        public bool MoveNext()
        {
            // Step goes 0 to 1 and 1 to 2 with a yield each time. The third call ends the routine
            // and sets Step back to 0, which lets the same object be run again.
            if (Step++ < 2) return true;
            Ended++;
            Step = 0;
            return false;
        }
        public void Reset() { }
    }

    [Fact]
    public void A_routine_run_without_a_handle_runs_as_a_started_one_and_reuses_its_record()
    {
        var r = NewRunner();
        var steps = new Steps();
        r.RunRoutine(steps);
        Assert.Equal(1, steps.Step);
        _host.Step();                                           // "yield return null": a frame
        Assert.Equal(2, steps.Step);
        // A frame is 1/60 s here, so 0.1 s takes six.
        _host.Step(6);                                          // 0.1 s
        Assert.Equal((0, 1), (steps.Step, steps.Ended));

        // Three runs come before the count, so anything made on first use already exists. Eight
        // frames cover the one for null and six for the wait, with one to spare.
        for (var i = 0; i < 3; i++) { r.RunRoutine(steps); _host.Step(8); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) { r.RunRoutine(steps); _host.Step(8); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One first run, three to warm up and ten measured make 14.
        Assert.Equal(14, steps.Ended);

        // It stops with its object, and with StopAllCoroutines.
        r.RunRoutine(steps);
        r.gameObject.SetActive(false);
        _host.Step(8);
        Assert.Equal(14, steps.Ended);
        r.gameObject.SetActive(true);
        // A new object is needed because the stopped one was left at Step 1 and would carry on
        // from there.
        var again = new Steps();
        r.RunRoutine(again);
        r.StopAllCoroutines();
        _host.Step(8);
        // Step 1 shows that it ran to its first yield before it was stopped; no end is counted.
        Assert.Equal((1, 0), (again.Step, again.Ended));
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_at_step_4()
    {
        var r = NewRunner();
        IEnumerator Routine()
        {
            Mark("begin");
            yield return null;
            Mark("after null");
            yield return new WaitForSeconds(0.2f);
            Mark("after 0.2s");
        }
        r.StartCoroutine(Routine());
        // The wait begins in frame 1 and 0.2 s is 12 frames, so it ends in frame 13; the 14th is
        // spare.
        _host.Step(14);
        Assert.Equal(new[] { "begin@0/0", "after null@1/4", "after 0.2s@13/4" }, _trace);
    }

    [Fact]
    public void Nested_routines_waits_and_operations_resume_in_order()
    {
        var r = NewRunner();
        var flag = false;
        var op = new TestOperation();
        IEnumerator Inner()
        {
            Mark("inner");
            yield return null;
            Mark("inner end");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            Mark("outer after inner");
            yield return new WaitUntil(() => flag);
            Mark("flag");
            yield return op;
            Mark("op");
            // Yielding a started coroutine differs from yielding the bare enumerator above. There
            // the outer routine goes on in the frame the inner one ends (frame 1); here it goes on
            // one frame later (6, then 7).
            yield return r.StartCoroutine(Inner());
            Mark("outer end");
        }
        r.StartCoroutine(Outer());
        // The flag is still false in frames 1 to 3, so the wait ends in frame 4. The operation is
        // finished after that frame and noticed in frame 5.
        _host.Step(3);
        flag = true;
        _host.Step();
        op.Finish();
        _host.Step(3);
        Assert.Equal(new[]
        {
            "inner@0/0", "inner end@1/4", "outer after inner@1/4", "flag@4/4", "op@5/4", "inner@5/4", "inner end@6/4", "outer end@7/4",
        }, _trace);
    }

    private sealed class TestOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }

    [Fact]
    public void Routines_resume_in_the_order_they_were_started()
    {
        var r = NewRunner();
        IEnumerator Named(string n)
        {
            while (true)
            {
                yield return null;
                Mark(n);
            }
        }
        // "b" is started first, so sorting by name would give the wrong order.
        r.StartCoroutine(Named("b"));
        r.StartCoroutine(Named("a"));
        _host.Step();
        Assert.Equal(new[] { "b@1/4", "a@1/4" }, _trace);
    }

    [Fact]
    public void Deactivating_stops_routines_but_disabling_the_behaviour_does_not()
    {
        var r = NewRunner();
        var ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var co = r.StartCoroutine(Count());
        r.enabled = false;
        _host.Step(2);
        // One tick from the start itself and one for each of the two frames.
        Assert.Equal(3, ticks);
        r.gameObject.SetActive(false);
        Assert.True(co.isFinished);
        r.gameObject.SetActive(true);
        // Activating the object again doesn't revive the stopped routine, so the count stays at 3.
        _host.Step(2);
        Assert.Equal(3, ticks);

        var inactive = NewRunner("off");
        inactive.gameObject.SetActive(false);
        // Starting on an inactive object still returns a handle, one that is already finished.
        Assert.True(inactive.StartCoroutine(Count()).isFinished);
    }

    [Fact]
    public void Stopped_and_failing_routines_end_and_the_rest_go_on()
    {
        var r = NewRunner();
        var ran = new List<string>();
        IEnumerator Forever(string n)
        {
            while (true)
            {
                ran.Add(n);
                yield return null;
            }
        }
        IEnumerator Fails()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var stopped = r.StartCoroutine(Forever("stopped"));
        var failing = r.StartCoroutine(Fails());
        r.StartCoroutine(Forever("kept"));
        r.StopCoroutine(stopped);
        // Drops the entries that "stopped" and "kept" made inside their starting calls, leaving
        // only what the frames add.
        ran.Clear();
        _host.Step(2);
        Assert.Equal(new[] { "kept", "kept" }, ran);
        Assert.True(failing.isFinished);

        // The list is cleared after the frame that follows Destroy, so only later resumes would
        // fail the test.
        EngineObject.Destroy(r.gameObject);
        _host.Step();
        ran.Clear();
        _host.Step();
        Assert.Empty(ran);
    }

    [Fact]
    public void Invoke_runs_once_after_its_delay_unless_cancelled_or_destroyed()
    {
        var r = NewRunner();
        var calls = new List<int>();
        r.Invoke(() => calls.Add(Time.frameCount), 0.1f);
        r.Invoke(() => calls.Add(-1), 0.1f);
        // Drops both calls made so far. The -1 would show if one survived, and the call made next
        // must be unaffected.
        r.CancelInvoke();
        r.Invoke(() => calls.Add(Time.frameCount), 0.1f);
        Assert.True(r.IsInvoking());
        _host.Step(10);
        // 0.1 s is six frames, and ten are stepped to show that it isn't called twice.
        Assert.Equal(new[] { 6 }, calls);
        Assert.False(r.IsInvoking());

        // Due after about three frames, well within the ten stepped, so only the destroyed object
        // can keep it from running.
        r.Invoke(() => calls.Add(-2), 0.05f);
        EngineObject.Destroy(r.gameObject);
        _host.Step(10);
        Assert.Equal(new[] { 6 }, calls);
    }
}
