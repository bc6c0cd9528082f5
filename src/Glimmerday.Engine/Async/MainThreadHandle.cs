using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Async;

/// <summary>
/// The way back to one engine's main thread, taken when work starts (a request, a read, a decode). Work that
/// finishes after that engine ended is dropped instead of reaching whatever engine runs by then, and
/// <see cref="Ended"/> lets the work itself stop early.
/// </summary>
public sealed class MainThreadHandle
{
    private readonly EngineContext _engine;

    private MainThreadHandle(EngineContext engine) => _engine = engine;

    /// <summary>The running engine's handle; null when none runs (the work then has nowhere to report).</summary>
    public static MainThreadHandle? Capture() => EngineContext.CurrentOrNull is { HasEnded: false } e ? new MainThreadHandle(e) : null;

    public bool HasEnded => _engine.HasEnded;

    public CancellationToken Ended => _engine.Ended;

    /// <summary>Runs the action on the engine's main thread at frame step 6; false (and nothing runs) once it ended.</summary>
    public bool Post(Action action)
    {
        if (_engine.HasEnded)
        {
            Log.Current.Info("a completion arrived after its engine ended; dropped");
            return false;
        }
        _engine.MainThread.Post(action);
        return true;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker and completes on the main thread with its result. When the engine
    /// ends first the task never completes, so nothing after the await runs in a later engine.
    /// </summary>
    public Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        _ = Task.Run(() =>
        {
            T value;
            try { value = work(); }
            catch (Exception e)
            {
                Post(() => done.TrySetException(e));
                return;
            }
            Post(() => done.TrySetResult(value));
        });
        return done.Task;
    }
}

/// <summary>
/// Progress measured on a worker, applied on the main thread: a post only when the value moved by a hundredth,
/// so a long transfer costs at most a hundred posts.
/// </summary>
internal sealed class ProgressPoster
{
    private readonly MainThreadHandle? _home;
    private readonly Action<float> _apply;
    private int _lastStep = -1;

    public ProgressPoster(MainThreadHandle? home, Action<float> apply)
    {
        _home = home;
        _apply = apply;
    }

    public void Report(float value)
    {
        int step = (int)(Math.Clamp(value, 0f, 1f) * 100f);
        if (Interlocked.Exchange(ref _lastStep, step) == step || _home == null) return;
        _home.Post(() => _apply(value));
    }
}
