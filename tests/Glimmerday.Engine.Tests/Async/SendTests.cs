/*
 * Checks blocking sends from a worker thread to the main thread: when the work runs, how its error
 * comes back, and what happens on a timeout or when the engine stops. The test's own thread is the
 * main thread, so sent work runs only when the test steps the host. Worker holds the blocked
 * thread and hands over its exception after Join.
 */
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Hosting;

namespace Glimmerday.Engine.Tests;

public sealed class SendTests
{
    private static EngineSynchronizationContext Sync(HeadlessHost host) => (EngineSynchronizationContext)host.Context.SynchronizationContext;

    /// <summary>A worker thread sending one piece of work; Join gives what it threw (null when it came back).</summary>
    private sealed class Worker
    {
        private readonly Thread _thread;
        private Exception? _error;

        public Worker(EngineSynchronizationContext sync, SendOrPostCallback work)
        {
            // The exception is caught here because it would otherwise end the process. A
            // background thread can't keep the process alive if a send stays blocked.
            _thread = new Thread(() => { try { sync.Send(work, null); } catch (Exception e) { _error = e; } }) { IsBackground = true };
            _thread.Start();
        }

        public Exception? Join()
        {
            // The time limit turns a send that hangs into a failed test.
            Assert.True(_thread.Join(TimeSpan.FromSeconds(10)), "the sending thread never came back");
            return _error;
        }
    }

    [Fact]
    public void A_worker_send_runs_on_the_main_thread_at_the_next_frame_and_brings_back_its_error()
    {
        using var host = new HeadlessHost();
        var sync = Sync(host);
        int ranOn = -1;
        var worker = new Worker(sync, _ => ranOn = Environment.CurrentManagedThreadId);
        var failing = new Worker(sync, _ => throw new InvalidDataException("bad"));
        // Both sends must be queued before the single frame is stepped; one that came later would
        // stay blocked.
        Assert.True(SpinWait.SpinUntil(() => host.Context.MainThread.Count == 2, 5000));
        host.Step();
        Assert.Null(worker.Join());
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        // The work's exception arrives wrapped, with the thrown one inside.
        var e = Assert.IsType<AggregateException>(failing.Join());
        Assert.IsType<InvalidDataException>(e.InnerException);
    }

    [Fact]
    public void A_send_the_main_thread_never_gets_to_times_out_and_is_never_run_late()
    {
        using var host = new HeadlessHost();
        var sync = Sync(host);
        sync.SendTimeout = TimeSpan.FromMilliseconds(50);
        var ran = false;
        // The main thread blocks on the worker, as a blocking call on the main thread would.
        var e = Assert.IsType<TimeoutException>(new Worker(sync, _ => ran = true).Join());
        Assert.Contains("did not run work", e.Message);
        // This frame would run the work if it were still queued after the timeout.
        host.Step();
        Assert.False(ran);
    }

    [Fact]
    public void A_send_to_a_stopped_engine_fails_at_once_and_one_waiting_fails_when_it_stops()
    {
        var host = new HeadlessHost();
        var sync = Sync(host);
        // Far longer than the 10 seconds Join allows, so the waiting send can return in time only
        // because the engine stopped.
        sync.SendTimeout = TimeSpan.FromMinutes(5);
        var waiting = new Worker(sync, _ => { });
        Assert.True(SpinWait.SpinUntil(() => host.Context.MainThread.Count == 1, 5000));
        // Disposed by hand, as stopping with a send still queued is the case under test.
        host.Dispose();
        Assert.IsType<InvalidOperationException>(waiting.Join());
        // This send begins after the stop, so it is refused without being queued for a frame.
        var e = Assert.IsType<InvalidOperationException>(new Worker(sync, _ => { }).Join());
        Assert.Contains("stopped", e.Message);
    }
}
