using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.UI;

public class UIEvent<T> : ICopyOnInstantiate
{
    private readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public object CopyForInstantiate(Func<EngineObject?, EngineObject?> remap) => Activator.CreateInstance(GetType())!;

    public void Invoke(T value)
    {
        // A listener may add or remove listeners; the ones present at the start all run. The snapshot is
        // rented so that a scroll view reporting every frame adds nothing to the heap.
        int n = _listeners.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Action<T>>.Shared.Rent(n);
        _listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = snapshot[i];
                try { l(value); }
                catch (Exception e) { Debug.LogError($"UI listener failed: {e}"); }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Action<T>>.Shared.Return(snapshot, clearArray: true);
        }
    }
}
