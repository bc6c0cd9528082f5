using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Async;

/// <summary>
/// Work that finishes on a later frame. <see cref="progress"/> stays below 1 until the work is done and is
/// exactly 1 afterwards; <see cref="completed"/> runs once, on the main thread.
/// </summary>
public class AsyncOperation : CustomYieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public float progress { get; protected set; }

    public bool isDone { get; private set; }

    /// <summary>For scene loads: while false the switch is held back at progress 0.9.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public override bool keepWaiting => !isDone;

    /// <summary>Subscribing after completion runs the handler at once.</summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value == null) return;
            if (isDone) Run(value);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    // A late report must not pull a finished operation back below 1.
    internal void SetProgress(float value)
    {
        if (!isDone) progress = Math.Min(value, 0.99f);
    }

    /// <summary>Marks the work done; call on the main thread.</summary>
    protected internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = _completed;
        _completed = null;
        if (handlers != null) Run(handlers);
    }

    private void Run(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception e)
        {
            Debug.LogError($"AsyncOperation completion handler failed: {e}");
        }
    }

    public AsyncOperationAwaiter GetAwaiter() => new(this);
}
