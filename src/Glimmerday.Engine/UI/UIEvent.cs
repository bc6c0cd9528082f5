namespace Glimmerday.Engine;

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
        // A listener may add or remove listeners; the ones present at the start all run.
        var snapshot = _listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { Debug.LogError($"UI listener failed: {e}"); }
        }
    }
}
