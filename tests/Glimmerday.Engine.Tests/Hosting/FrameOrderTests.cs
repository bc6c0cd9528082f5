/*
 * Pins down the order of work inside one frame, and when work held for the first picture is
 * released. A probe behaviour and a few context events write entries of the form "step:what" into
 * one list, and the tests compare that list with the exact sequence expected after each host step.
 * Moving any kind of work to another step therefore fails a comparison here.
 */
using System.Collections;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Tweening;

namespace Glimmerday.Engine.Tests;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Everything : Behaviour
    {
        public readonly List<string> Trace = new();
        private bool _armed;

        private void Mark(string what) => Trace.Add($"{EngineContext.Current.CurrentStep}:{what}");

        protected override void Update()
        {
            Mark("Update");
            // Arms once, on the first Update. Without this guard each frame would start another
            // coroutine, tween, post and invoke, and the traces would grow.
            if (_armed) return;
            _armed = true;
            StartCoroutine(Routine());
            Tweens.To(() => 0f, _ => Mark("tween"), 1f, 1f);
            EngineContext.Current.MainThread.Post(() => Mark("queue"));
            Invoke(() => Mark("invoke"), 0f);
        }

        private IEnumerator Routine()
        {
            while (true)
            {
                // Yields before marking, so the frame that starts the routine leaves no "routine"
                // entry and the next one does.
                yield return null;
                Mark("routine");
            }
        }

        protected override void LateUpdate() => Mark("LateUpdate");

        protected override void OnDestroy() => Mark("OnDestroy");
    }

    [Fact]
    public void Every_part_of_a_frame_runs_at_its_step()
    {
        var e = new GameObject("e").AddComponent<Everything>();
        var ctx = _host.Context;
        ctx.InputDispatch += () => e.Trace.Add($"{ctx.CurrentStep}:input");
        ctx.BeforeDraw += () => e.Trace.Add($"{ctx.CurrentStep}:layout");
        ctx.Draw += () => e.Trace.Add($"{ctx.CurrentStep}:draw");
        _host.Step();
        // Work started during Update differs in when it first shows: the zero-delay invoke and the
        // posted action run later in the same frame, while the coroutine and the tween have no
        // entry until the next one.
        Assert.Equal(new[] { "2:input", "3:Update", "4:invoke", "6:queue", "7:LateUpdate", "8:layout", "8:draw" }, e.Trace);
        e.Trace.Clear();

        // Destruction is deferred: the object still gets its whole next frame, and OnDestroy comes
        // at step 7, after LateUpdate but before layout and drawing.
        EngineObject.Destroy(e.gameObject);
        _host.Step();
        Assert.Equal(new[] { "2:input", "3:Update", "4:routine", "5:tween", "7:LateUpdate", "7:OnDestroy", "8:layout", "8:draw" }, e.Trace);
        // Outside a frame the calling thread must not be left with the engine's synchronization
        // context.
        Assert.IsNotType<EngineSynchronizationContext>(SynchronizationContext.Current);
    }

    [Fact]
    public void Work_after_the_first_picture_waits_for_it_under_a_window_and_runs_at_once_without_one()
    {
        var ctx = _host.Context;
        var trace = new List<string>();
        ctx.AfterFirstPicture(() => trace.Add("unheld"));
        Assert.Equal(new[] { "unheld" }, trace);

        // From here on callbacks queue up. Two ordinary frames pass without running them, so
        // frames alone do not release the hold.
        ctx.HoldUntilFirstPicture();
        ctx.AfterFirstPicture(() => trace.Add($"{ctx.CurrentStep}:a"));
        ctx.AfterFirstPicture(() => trace.Add($"{ctx.CurrentStep}:b"));
        _host.Step();
        _host.Step();
        Assert.Equal(new[] { "unheld" }, trace);
        ctx.FirstPicturePresented();
        // Announcing the picture runs nothing by itself; the held actions wait for step 6 of the
        // next frame and keep the order they were added in.
        Assert.Equal(new[] { "unheld" }, trace);
        _host.Step();
        Assert.Equal(new[] { "unheld", "6:a", "6:b" }, trace);
        // Once the picture has been shown, later work no longer waits.
        ctx.AfterFirstPicture(() => trace.Add("later"));
        Assert.Equal("later", trace[^1]);
    }
}
