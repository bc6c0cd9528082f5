/*
 * Checks that code after an await, and work posted from another thread, runs on the main thread at
 * step 6 of a frame. A behaviour in a headless host notes the frame, step and thread each time it
 * resumes. The tests step frames by hand and use a second thread to complete or post the work.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;


namespace Glimmerday.Engine.Tests;

public sealed class AwaitTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Joins the thread before returning, so the work is already queued when the test steps the
    /// next frame.
    /// </summary>
    private static void OnOtherThread(Action a)
    {
        var t = new Thread(() => a());
        t.Start();
        t.Join();
    }

    private sealed class AsyncUser : Behaviour
    {
        /// <summary>
        /// The option keeps SetResult from running the awaiting code inline on the thread that
        /// calls it.
        /// </summary>
        public readonly TaskCompletionSource<int> Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly List<(string what, int frame, int step, int thread)> Seen = new();

        /// <summary>
        /// The task is dropped, so an exception in Run would show only as missing notes.
        /// </summary>
        protected override void Start() => _ = Run();

        private async Task Run()
        {
            await Task.Yield();
            Note("after yield");
            var value = await Source.Task;
            Note($"got {value}");
            await Task.Delay(1);
            Note("after delay");
        }

        private void Note(string what) =>
            Seen.Add((what, Time.frameCount, EngineContext.Current.CurrentStep, Environment.CurrentManagedThreadId));
    }

    [Fact]
    public void Await_continuations_run_on_the_main_thread_at_step_6()
    {
        var user = new GameObject("user").AddComponent<AsyncUser>();
        var main = Environment.CurrentManagedThreadId;
        // Start runs in this frame and the yield resumes in it too, hence frame 1. The result is
        // set only afterwards, so it is seen in frame 2.
        _host.Step();
        OnOtherThread(() => user.Source.SetResult(42));
        // The last await waits on a real timer, so frames are stepped until it has fired.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (user.Seen.Count < 3 && clock.Elapsed < TimeSpan.FromSeconds(5)) _host.Step();
        Assert.Equal(3, user.Seen.Count);

        Assert.Equal(("after yield", 1, 6, main), user.Seen[0]);
        Assert.Equal(("got 42", 2, 6, main), user.Seen[1]);
        // The frame isn't checked, since it depends on when the real timer fires.
        Assert.Equal(main, user.Seen[2].thread);
        Assert.Equal(6, user.Seen[2].step);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_step_6_of_the_next_frame()
    {
        var ran = new List<(int frame, int step)>();
        var ctx = _host.Context;
        OnOtherThread(() => ctx.MainThread.Post(() => ran.Add((Time.frameCount, ctx.CurrentStep))));
        _host.Step();
        Assert.Equal(new[] { (1, 6) }, ran);
    }
}
