using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.UI;

/// <summary>A list of listeners called in the order they were added; a failing listener is logged and the rest still run.</summary>
public class UIEvent : ICopyOnInstantiate
{
    private readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;
    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>A copied element starts without listeners: the ones added here belong to the original's wiring.</summary>
    public object CopyForInstantiate(Func<EngineObject?, EngineObject?> remap) => Activator.CreateInstance(GetType())!;

    public void Invoke()
    {
        // A listener may add or remove listeners; the ones present at the start all run. The snapshot is
        // rented so that a scroll view reporting every frame adds nothing to the heap.
        int n = _listeners.Count;
        if (n == 0) return;
        var snapshot = System.Buffers.ArrayPool<Action>.Shared.Rent(n);
        _listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = snapshot[i];
                try { l(); }
                catch (Exception e) { Debug.LogError($"UI listener failed: {e}"); }
            }
        }
        finally
        {
            System.Buffers.ArrayPool<Action>.Shared.Return(snapshot, clearArray: true);
        }
    }
}
