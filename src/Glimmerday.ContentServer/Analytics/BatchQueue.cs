namespace Glimmerday.ContentServer.Analytics;

/// <summary>
/// Gathers the requests that arrive while a write is under way and hands them to the next write together: a
/// store's commit or insert costs about as much for one batch as for eight. One write runs at a time, on the
/// thread pool; each request is answered with its own result once its write is done, or with that write's
/// failure. A stopped queue fails what is still waiting and takes nothing more.
/// </summary>
public sealed class BatchQueue<TItem, TResult>
{
    private readonly Func<IReadOnlyList<TItem>, Task<IReadOnlyList<TResult>>> _write;
    private readonly Func<Exception, Exception> _failure;
    private readonly object _gate = new();
    private List<(TItem item, TaskCompletionSource<TResult> done)> _pending = new();
    private bool _writing;
    private Exception? _stopped;
    private Task _loop = Task.CompletedTask;

    /// <param name="write">writes the items of one turn and gives one result per item, in order</param>
    /// <param name="failure">what a failed write tells its requests (the exception itself when null)</param>
    public BatchQueue(Func<IReadOnlyList<TItem>, Task<IReadOnlyList<TResult>>> write, Func<Exception, Exception>? failure = null)
    {
        _write = write;
        _failure = failure ?? (e => e);
    }

    /// <summary>How many writes ran (whole turns, however many items each took).</summary>
    public long Writes { get; private set; }

    public Task<TResult> AddAsync(TItem item, CancellationToken token)
    {
        var done = new TaskCompletionSource<TResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        bool start;
        lock (_gate)
        {
            if (_stopped != null) return Task.FromException<TResult>(_stopped);
            _pending.Add((item, done));
            start = !_writing;
            _writing = true;
            if (start) _loop = Task.Run(WriteLoop);
        }
        return done.Task.WaitAsync(token);
    }

    private async Task WriteLoop()
    {
        while (true)
        {
            List<(TItem item, TaskCompletionSource<TResult> done)> taken;
            lock (_gate)
            {
                if (_pending.Count == 0 || _stopped != null)
                {
                    _writing = false;
                    return;
                }
                taken = _pending;
                _pending = new();
            }
            try
            {
                var results = await _write(taken.ConvertAll(t => t.item)).ConfigureAwait(false);
                // A write to a store over the network completes on a socket thread, which the content server keeps
                // for its connections: the loop goes on on the pool.
                await Task.Yield();
                if (results.Count != taken.Count) throw new InvalidOperationException($"a write gave {results.Count} results for {taken.Count} requests");
                Writes++;
                for (int i = 0; i < taken.Count; i++) taken[i].done.TrySetResult(results[i]);
            }
            catch (Exception e)
            {
                var told = _failure(e);
                foreach (var t in taken) t.done.TrySetException(told);
            }
        }
    }

    /// <summary>Lets the write under way finish, then fails every request still waiting with <paramref name="reason"/>.</summary>
    public async Task StopAsync(Exception reason)
    {
        Task loop;
        List<(TItem item, TaskCompletionSource<TResult> done)> left;
        lock (_gate)
        {
            _stopped ??= reason;
            loop = _loop;
        }
        try { await loop.ConfigureAwait(false); }
        catch (Exception) { }
        lock (_gate)
        {
            left = _pending;
            _pending = new();
        }
        foreach (var t in left) t.done.TrySetException(_stopped);
    }
}
