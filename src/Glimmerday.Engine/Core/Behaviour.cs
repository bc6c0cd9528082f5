using System.Collections;
using System.Reflection;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Core;

/// <summary>
/// Base of every scripted component. The engine calls Awake once (when the object is first active), OnEnable
/// and OnDisable as it becomes enabled and active or stops being so, Start once before the first Update, then
/// Update and LateUpdate every frame, and OnDestroy when it goes.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken { get => _awoken; set { _awoken = value; SceneChanges.Bump(); } }
    private bool _awoken;
    internal bool Started { get; set; }
    /// <summary>True between an OnEnable and its matching OnDisable.</summary>
    internal bool EnabledState { get; set; }
    internal bool DestroyCalled { get; set; }
    internal int RunningCoroutines { get; set; }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneChanges.Bump();
            if (IsAttached) Lifecycle.SyncBehaviour(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool isActiveAndEnabled => _enabled && !IsDestroyed && IsAttached && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>
    /// Runs the routine up to its first yield at once, then resumes it at step 4 of later frames. A routine
    /// stops when it ends, is stopped, or its object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null || IsDestroyed || !gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive or destroyed");
            return Coroutine.Finished(this);
        }
        return ctx.Coroutines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine as <see cref="StartCoroutine"/> does, for a routine nobody waits for or stops by its handle
    /// (it still stops with <see cref="StopAllCoroutines"/>, its object and its end). Its record is reused
    /// once it has ended, so a routine started on every tap adds nothing to the heap.
    /// </summary>
    public void RunRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null || IsDestroyed || !gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive or destroyed");
            return;
        }
        ctx.Coroutines.Run(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || !ReferenceEquals(coroutine.Owner, this)) return;
        coroutine.Stop();
    }

    public void StopAllCoroutines() => EngineContext.CurrentOrNull?.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, unless this behaviour is destroyed first.</summary>
    public void Invoke(Action action, float delay)
    {
        ArgumentNullException.ThrowIfNull(action);
        EngineContext.CurrentOrNull?.Coroutines.AddInvoke(this, action, delay, null);
    }

    /// <summary>Calls the public or private parameterless method of that name, as scripts written by name expect.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = FindMethod(methodName);
        if (m == null)
        {
            Debug.LogError($"Invoke: {GetType().Name} has no parameterless method '{methodName}'");
            return;
        }
        EngineContext.CurrentOrNull?.Coroutines.AddInvoke(this, () => m.Invoke(this, null), delay, methodName);
    }

    public bool IsInvoking() => EngineContext.CurrentOrNull?.Coroutines.HasInvoke(this, null) ?? false;

    public bool IsInvoking(string methodName) => EngineContext.CurrentOrNull?.Coroutines.HasInvoke(this, methodName) ?? false;

    public void CancelInvoke() => EngineContext.CurrentOrNull?.Coroutines.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => EngineContext.CurrentOrNull?.Coroutines.CancelInvokes(this, methodName);

    private MethodInfo? FindMethod(string methodName)
    {
        for (var t = GetType(); t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }
}
