namespace Glimmerday.Engine;

/// <summary>Sends await continuations of game code to the main thread, where they run at frame step 6.</summary>
public sealed class EngineSynchronizationContext : SynchronizationContext
{
    private readonly MainThreadQueue _queue;
    private readonly Func<bool> _onMainThread;

    internal EngineSynchronizationContext(MainThreadQueue queue, Func<bool> onMainThread)
    {
        _queue = queue;
        _onMainThread = onMainThread;
    }

    public override void Post(SendOrPostCallback d, object? state) => _queue.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_onMainThread())
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        _queue.Post(() =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;
}
