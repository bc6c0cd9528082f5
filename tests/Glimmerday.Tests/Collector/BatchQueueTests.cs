/*
 * Drives BatchQueue with a fake writer that records each batch and holds it until the test opens a
 * gate, so which requests pile up is fixed rather than left to timing. Each test adds one item,
 * waits until the writer has it, and adds more while that write is held. An item's result is its
 * length, so the numbers and the recorded batches show which request got which answer and in which
 * write.
 */
using Glimmerday.ContentServer.Analytics;

namespace Glimmerday.Tests.Collector;

/// <summary>The queue both analytics stores write through: requests that wait during a write go into the next one together.</summary>
public class BatchQueueTests
{
    private sealed class GatedWriter
    {
        public readonly List<string[]> Turns = new();
        /// <summary>
        /// Never reset: one SetResult releases the held write and lets later ones straight through.
        /// Asynchronous continuations keep the released write from running inside the test's
        /// SetResult call.
        /// </summary>
        public TaskCompletionSource Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly TaskCompletionSource FirstStarted = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Func<IReadOnlyList<string>, Exception?> Fail = _ => null;

        public async Task<IReadOnlyList<int>> Write(IReadOnlyList<string> items)
        {
            // Recorded before the gate, so a batch counts as a turn while it is held and even if
            // it then fails.
            lock (Turns) Turns.Add(items.ToArray());
            // Runs on every write, so it must be the Try form: a plain SetResult would throw on
            // the second batch.
            FirstStarted.TrySetResult();
            await Gate.Task;
            if (Fail(items) is { } e) throw e;
            return items.Select(i => i.Length).ToArray();
        }
    }

    [Fact]
    public async Task Requests_waiting_during_a_write_go_together_into_the_next_and_each_gets_its_own_result()
    {
        var writer = new GatedWriter();
        var queue = new BatchQueue<string, int>(writer.Write);
        var first = queue.AddAsync("a", default);
        await writer.FirstStarted.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // The lengths 2, 3 and 4 differ, so answers handed to the wrong caller would show.
        var waiting = new[] { queue.AddAsync("bb", default), queue.AddAsync("ccc", default), queue.AddAsync("dddd", default) };
        Assert.False(first.IsCompleted);

        writer.Gate.SetResult();
        Assert.Equal(1, await first.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { 2, 3, 4 }, await Task.WhenAll(waiting).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { new[] { "a" }, new[] { "bb", "ccc", "dddd" } }, writer.Turns);
        Assert.Equal(2, queue.Writes);
    }

    [Fact]
    public async Task A_failed_write_fails_only_its_own_requests_and_the_queue_goes_on()
    {
        var writer = new GatedWriter { Fail = items => items.Contains("bad") ? new IOException("disk gone") : null };
        var queue = new BatchQueue<string, int>(writer.Write, e => new InvalidOperationException("store: " + e.Message));
        var bad = queue.AddAsync("bad", default);
        await writer.FirstStarted.Task.WaitAsync(TimeSpan.FromSeconds(10));
        // Added while "bad" is held, so it lands in the next batch; in the same batch, the
        // writer's exception would fail both.
        var next = queue.AddAsync("good", default);
        writer.Gate.SetResult();

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => bad.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal("store: disk gone", error.Message);
        Assert.Equal(4, await next.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(5, await queue.AddAsync("again", default).WaitAsync(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public async Task Stopping_lets_the_write_under_way_finish_and_fails_what_waits_and_what_comes_later()
    {
        var writer = new GatedWriter();
        var queue = new BatchQueue<string, int>(writer.Write);
        var inFlight = queue.AddAsync("one", default);
        await writer.FirstStarted.Task.WaitAsync(TimeSpan.FromSeconds(10));
        var waiting = queue.AddAsync("two", default);
        var stopping = queue.StopAsync(new ObjectDisposedException("store"));
        Assert.False(stopping.IsCompleted);   // the write under way holds it

        writer.Gate.SetResult();
        await stopping.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(3, await inFlight);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => waiting);
        await Assert.ThrowsAsync<ObjectDisposedException>(() => queue.AddAsync("three", default));
        // Only "one" reached the writer; "two" was failed without being written.
        Assert.Single(writer.Turns);
    }

    [Fact]
    public async Task A_caller_that_stops_waiting_leaves_its_item_in_the_write_and_the_others_answered()
    {
        var writer = new GatedWriter();
        var queue = new BatchQueue<string, int>(writer.Write);
        var first = queue.AddAsync("x", default);
        await writer.FirstStarted.Task.WaitAsync(TimeSpan.FromSeconds(10));
        using var cancel = new CancellationTokenSource();
        var givenUp = queue.AddAsync("yy", cancel.Token);
        var kept = queue.AddAsync("zzz", default);
        // The gate is still closed here, so "yy" is given up while it waits behind "x", and its
        // caller is released before any write ends.
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => givenUp);

        writer.Gate.SetResult();
        Assert.Equal(1, await first.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(3, await kept.WaitAsync(TimeSpan.FromSeconds(10)));
        // The answer to "zzz" proves the second write has run, so its turn is there to read.
        Assert.Equal(new[] { "yy", "zzz" }, writer.Turns[1]);
    }
}
