namespace Glimmerday.Engine.Async;

/// <summary>Sends await continuations of game code to the main thread, where they run at frame step 6.</summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadQueue _queue;
    private readonly Func<bool> _onMainThread;
    private readonly CancellationTokenSource _stopped = new();

    internal EngineSynchronizationContext(MainThreadQueue queue, Func<bool> onMainThread)
    {
        _queue = queue;
        _onMainThread = onMainThread;
    }

    /// <summary>
    /// How long <see cref="Send"/> waits for the main thread to run the work. A main thread that is itself
    /// waiting on the sending worker would otherwise never come back.
    /// </summary>
    public TimeSpan SendTimeout { get; set; } = TimeSpan.FromSeconds(10);

    public override void Post(SendOrPostCallback d, object? state) => _queue.Post(() => d(state));

    /// <summary>
    /// Runs the work on the main thread and waits for it. Throws <see cref="TimeoutException"/> when the main
    /// thread does not get to it within <see cref="SendTimeout"/> (the work is then dropped, never run late), and
    /// <see cref="InvalidOperationException"/> when the engine has stopped or stops while waiting.
    /// </summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_onMainThread())
        {
            d(state);
            return;
        }
        if (_stopped.IsCancellationRequested) throw Stopped();
        var send = new PendingSend(d, state);
        _queue.Post(send.Run);
        bool finished;
        try
        {
            finished = send.Done.Wait(SendTimeout, _stopped.Token);
        }
        catch (OperationCanceledException)
        {
            if (!send.Abandon()) { send.Done.Wait(); send.Rethrow(); return; }
            throw Stopped();
        }
        if (!finished)
        {
            // The main thread may be starting it just now; then it is let finish.
            if (!send.Abandon()) { send.Done.Wait(); send.Rethrow(); return; }
            throw new TimeoutException(
                $"the main thread did not run work sent to it within {SendTimeout.TotalMilliseconds:0} ms (is it waiting on this thread?)");
        }
        send.Rethrow();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>The engine has ended: waiting senders fail at once, and later ones fail before waiting.</summary>
    internal void Stop() => _stopped.Cancel();

    private static InvalidOperationException Stopped() =>
        new("work was sent to the main thread of an engine that has stopped");

    private sealed class PendingSend
    {
        private readonly SendOrPostCallback _d;
        private readonly object? _state;
        private int _phase;                    // 0 waiting, 1 running or run, 2 abandoned
        private Exception? _error;

        public PendingSend(SendOrPostCallback d, object? state) { _d = d; _state = state; }

        public ManualResetEventSlim Done { get; } = new();

        public void Run()
        {
            if (Interlocked.CompareExchange(ref _phase, 1, 0) != 0) return;
            try { _d(_state); }
            catch (Exception e) { _error = e; }
            finally { Done.Set(); }
        }

        /// <summary>True when the work had not started and now never will.</summary>
        public bool Abandon() => Interlocked.CompareExchange(ref _phase, 2, 0) == 0;

        public void Rethrow()
        {
            if (_error != null) throw new AggregateException(_error);
        }
    }
}
