using System.Runtime.CompilerServices;

namespace Glimmerday.Engine.Async;

/// <summary>Lets game code await an operation; the continuation runs on the main thread when it completes.</summary>
public readonly struct AsyncOperationAwaiter : INotifyCompletion
{
    private readonly AsyncOperation _op;

    internal AsyncOperationAwaiter(AsyncOperation op) => _op = op;

    public bool IsCompleted => _op.isDone;

    public void OnCompleted(Action continuation) => _op.completed += _ => continuation();

    public AsyncOperation GetResult() => _op;
}
