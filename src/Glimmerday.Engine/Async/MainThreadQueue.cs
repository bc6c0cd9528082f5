using System.Collections.Concurrent;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Async;

/// <summary>
/// Work handed to the main thread from anywhere (await continuations, web completions, native messages).
/// Drained at step 6; work posted while draining runs on the next frame, so a continuation that posts
/// itself again cannot stall a frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Count => _queue.Count;

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    internal void Drain()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Debug.LogError($"main-thread work failed: {e}");
            }
        }
    }
}
