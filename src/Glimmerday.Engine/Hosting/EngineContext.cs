using System.Diagnostics;
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Tweening;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;
using Debug = Glimmerday.Engine.Platform.Debug;

namespace Glimmerday.Engine.Hosting;

/// <summary>
/// One running engine: its scenes and objects, clock, routines, tweens and main-thread queue. Hosts call
/// <see cref="Frame"/> once per frame; static engine APIs act on <see cref="Current"/>. One context runs per
/// process at a time.
/// </summary>
public sealed class EngineContext : IDisposable
{
    private static EngineContext? _current;

    // Behaviours in the order they were made: those not started yet, and those with an Update or a LateUpdate
    // of their own. Most components (pictures, texts, sprites) have neither, so a frame does not visit them.
    private readonly List<Behaviour> _unstarted = new();
    private readonly List<Behaviour> _updaters = new();
    private readonly List<Behaviour> _lateUpdaters = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<(double due, EngineObject obj)> _delayedDestroy = new();
    private readonly List<(string name, AsyncOperation op)> _pendingLoads = new();
    private readonly List<AsyncOperation> _switchedLoads = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly EngineSynchronizationContext _sync;
    private readonly Action _uiInput, _uiLayoutAndDraw;
    private bool _compactBehaviours;
    private bool _disposed;
    private readonly CancellationTokenSource _ended = new();

    public EngineContext(EngineOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        var previous = _current;
        if (previous != null && !previous._disposed)
        {
            Log.Current.Error("a new engine context replaces one that was not disposed");
            previous.Dispose();
        }
        Clock = options.Clock ?? TimeProvider.System;
        Application.Attach(options);
        FixedStep = options.FixedStep is > 0f ? options.FixedStep : null;
        MainThreadId = Environment.CurrentManagedThreadId;
        ActiveScene = new Scene("Untitled", true);
        PersistentScene = new Scene("DontDestroyOnLoad", true);
        PrototypeScene = new Scene("Templates", false);
        Coroutines = new CoroutineScheduler(this);
        Tweens = new TweenManager(this);
        // The systems, in the order the frame runs them: the UI takes input at step 2; at step 8 the UI lays
        // out, then the world pass and the canvases fill the draw list, which the Draw hook then presents.
        World = new WorldSystem();
        UI = new UISystem(World);
        _uiInput = UI.ProcessInput;
        _uiLayoutAndDraw = UI.LayoutAndDraw;
        _sync = new EngineSynchronizationContext(MainThread, () => Environment.CurrentManagedThreadId == MainThreadId);
        _current = this;
    }

    public static EngineContext Current =>
        _current ?? throw new InvalidOperationException("No engine context is running; create a host first.");

    public static EngineContext? CurrentOrNull => _current;

    public EngineOptions Options { get; }

    /// <summary>Where the date comes from (read through <see cref="Hosting.Clock"/>): the system's, or the host's own.</summary>
    public TimeProvider Clock { get; }

    public MainThreadQueue MainThread { get; } = new();

    /// <summary>True once the engine was disposed: work posted to it will never run.</summary>
    public bool HasEnded => _disposed;

    /// <summary>Cancelled when the engine ends, so work started for it (web requests, reads) stops.</summary>
    public CancellationToken Ended => _ended.Token;

    public InputState Input { get; } = new();

    public SynchronizationContext SynchronizationContext => _sync;

    /// <summary>
    /// Multiplies the real-time limits the engine puts on outside work (web request time-outs), so a test of a
    /// server that never answers waits milliseconds instead of seconds. 1 in the game.
    /// </summary>
    public float TimeoutScale { get; set; } = 1f;

    /// <summary>Cameras, sprites, colliders and the world pass.</summary>
    public WorldSystem World { get; }

    /// <summary>Canvases, layout, UI events and the frame's draw list.</summary>
    public UISystem UI { get; }

    /// <summary>Step 2, after the host filled <see cref="Input"/> and the UI dispatched its events.</summary>
    public event Action? InputDispatch;

    /// <summary>Step 8, first part, before layout and the filling of the draw list.</summary>
    public event Action? BeforeDraw;

    /// <summary>Step 8, second part: presenting the draw list (the window's renderer draws here).</summary>
    public event Action? Draw;

    // Work held until the first picture is on the screen (AfterFirstPicture), while a window host asks for that.
    private List<Action>? _heldForFirstPicture;

    /// <summary>
    /// A window host calls this before the first frame: work handed to <see cref="AfterFirstPicture"/> then waits until
    /// the host says the first picture is on the screen (<see cref="FirstPicturePresented"/>).
    /// </summary>
    public void HoldUntilFirstPicture() => _heldForFirstPicture ??= new List<Action>();

    /// <summary>
    /// Runs work the first picture does not need (a service's start that nothing on the first screen shows). Under a
    /// window host that holds it, the work waits for the first picture and then runs at step 6 of the next frame, in
    /// the order it was handed over; otherwise, and once the picture is shown, it runs at once.
    /// </summary>
    public void AfterFirstPicture(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (_heldForFirstPicture is { } held) held.Add(work);
        else work();
    }

    /// <summary>The host has presented its first frame: the held work goes to the main-thread queue.</summary>
    public void FirstPicturePresented()
    {
        var held = _heldForFirstPicture;
        if (held == null) return;
        _heldForFirstPicture = null;
        foreach (var work in held) MainThread.Post(work);
    }

    /// <summary>The frame step running now (1..8), 0 between frames.</summary>
    public int CurrentStep { get; private set; }

    public int MainThreadId { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    internal float? FixedStep { get; }
    internal float DeltaTime { get; private set; }
    internal float UnscaledDeltaTime { get; private set; }
    internal double GameTime { get; private set; }
    internal double UnscaledTime { get; private set; }
    internal double RealTime { get; private set; }
    internal int FrameCount { get; private set; }
    internal float TimeScale { get; set; } = 1f;

    internal Scene ActiveScene { get; private set; }
    internal Scene PersistentScene { get; }
    internal Scene PrototypeScene { get; }
    internal int PrototypeDepth { get; set; }
    /// <summary>While above zero, new objects are not woken (a scene or a copy being put together).</summary>
    internal int WakeSuspended { get; set; }
    internal Scene CreationScene => PrototypeDepth > 0 ? PrototypeScene : ActiveScene;
    internal Dictionary<string, Action<Scene>> SceneBuilders { get; } = new();

    internal CoroutineScheduler Coroutines { get; }
    internal TweenManager Tweens { get; }

    internal void RegisterBehaviour(Behaviour b)
    {
        _unstarted.Add(b);
        _startsDirty = true;
        var calls = BehaviourCalls.Of(b.GetType());
        if (calls.Update) _updaters.Add(b);
        if (calls.LateUpdate) _lateUpdaters.Add(b);
    }

    internal void UnregisterBehaviour(Behaviour b) => _compactBehaviours = true;

    private bool _startsDirty;
    private int _startsSeen = -1;

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroy.Add((GameTime + delay, obj));
            return;
        }
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _pendingDestroy.Add(obj);
    }

    internal void QueueSceneLoad(string name, AsyncOperation op) => _pendingLoads.Add((name, op));

    /// <summary>Every object of the active and the persistent scene, parents before children.</summary>
    internal IEnumerable<GameObject> AllLiveObjects()
    {
        foreach (var scene in new[] { ActiveScene, PersistentScene })
            foreach (var root in scene.Roots.ToArray())
                foreach (var go in Walk(root))
                    yield return go;
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        if (go.IsDestroyed) yield break;
        yield return go;
        foreach (var child in go.transform.ChildList.ToArray())
            foreach (var d in Walk(child.gameObject))
                yield return d;
    }

    /// <summary>Runs one whole frame. <paramref name="realElapsedSeconds"/> is ignored when time is stepped.</summary>
    public void Frame(float realElapsedSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (CurrentStep != 0)
        {
            Debug.LogError($"a frame was started from inside step {CurrentStep} of frame {FrameCount}; ignored");
            return;
        }
        _current = this;
        MainThreadId = Environment.CurrentManagedThreadId;
        var previousSync = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_sync);
        try
        {
            CurrentStep = 1;
            AdvanceClock(realElapsedSeconds);
            foreach (var op in _switchedLoads) op.Complete();
            _switchedLoads.Clear();

            CurrentStep = 2;
            Run(_uiInput, "input dispatch");
            Raise(InputDispatch, "input dispatch");

            CurrentStep = 3;
            StartsAndUpdates();

            CurrentStep = 4;
            Coroutines.Tick();

            CurrentStep = 5;
            Tweens.Tick(DeltaTime);

            CurrentStep = 6;
            MainThread.Drain();

            CurrentStep = 7;
            LateUpdates();
            ProcessDestroys();
            ProcessSceneLoads();

            CurrentStep = 8;
            Raise(BeforeDraw, "layout");
            Run(_uiLayoutAndDraw, "layout");
            Raise(Draw, "draw");
        }
        finally
        {
            CurrentStep = 0;
            Input.EndFrame();
            if (_compactBehaviours)
            {
                _unstarted.RemoveAll(b => b.IsDestroyed);
                _updaters.RemoveAll(b => b.IsDestroyed);
                _lateUpdaters.RemoveAll(b => b.IsDestroyed);
                _compactBehaviours = false;
            }
            SynchronizationContext.SetSynchronizationContext(previousSync);
        }
    }

    private void AdvanceClock(float realElapsedSeconds)
    {
        var unscaled = FixedStep ?? Math.Clamp(float.IsFinite(realElapsedSeconds) ? realElapsedSeconds : 0f, 0f, Time.MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        FrameCount++;
        GameTime += DeltaTime;
        UnscaledTime += unscaled;
        // Stepped time keeps real-time waits reproducible: they follow the steps, not the wall clock.
        RealTime = FixedStep.HasValue ? RealTime + unscaled : _clock.Elapsed.TotalSeconds;
        if (Clock is ManualClock manual) manual.AdvanceFrame(unscaled);
    }

    private void StartsAndUpdates()
    {
        // Behaviours made during these calls wait for the next frame, as they always have.
        int unstarted = _unstarted.Count, updaters = _updaters.Count;
        bool started = false;
        // A behaviour waiting to start starts once it is awake, enabled and active: the waiting list (inactive
        // panels' behaviours, spare copies) is looked through again only when something of that kind changed.
        int activity = SceneChanges.ActivityVersion;
        bool look = _startsDirty || activity != _startsSeen;
        _startsDirty = false;
        _startsSeen = activity;
        for (var i = 0; look && i < unstarted; i++)
        {
            var b = _unstarted[i];
            if (b.Started || !b.Awoken || !b.isActiveAndEnabled) continue;
            b.Started = true;
            started = true;
            Lifecycle.Call(b, Lifecycle.Step.Start);
        }
        if (started) _unstarted.RemoveAll(b => b.Started);
        for (var i = 0; i < updaters; i++)
        {
            var b = _updaters[i];
            if (!b.Started || !b.isActiveAndEnabled) continue;
            // Called directly rather than through Lifecycle.Call: a method-group delegate per
            // behaviour per frame would be the only garbage an idle frame makes.
            try { b.CallUpdate(); }
            catch (Exception e) { Lifecycle.Report(b, "Update", e); }
        }
    }

    private void LateUpdates()
    {
        var count = _lateUpdaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _lateUpdaters[i];
            if (!b.Started || !b.isActiveAndEnabled) continue;
            try { b.CallLateUpdate(); }
            catch (Exception e) { Lifecycle.Report(b, "LateUpdate", e); }
        }
    }

    private void ProcessDestroys()
    {
        for (var i = 0; i < _delayedDestroy.Count; i++)
        {
            var (due, obj) = _delayedDestroy[i];
            if (GameTime + 1e-6 < due) continue;
            RequestDestroy(obj, 0f);
            _delayedDestroy.RemoveAt(i--);
        }
        // Destroys requested from OnDisable/OnDestroy are handled in the same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++) Lifecycle.DestroyNow(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    private void ProcessSceneLoads()
    {
        if (_pendingLoads.Count == 0) return;
        var loads = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var (name, op) in loads)
        {
            if (!op.allowSceneActivation)
            {
                op.SetProgress(0.9f);
                _pendingLoads.Add((name, op));
                continue;
            }
            SwitchScene(name);
            op.SetProgress(0.9f);
            _switchedLoads.Add(op);
        }
    }

    private void SwitchScene(string name)
    {
        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray()) Lifecycle.DestroyNow(root);
        old.isLoaded = false;
        var scene = new Scene(name, true);
        ActiveScene = scene;
        WakeSuspended++;
        try
        {
            SceneBuilders[name](scene);
        }
        catch (Exception e)
        {
            Debug.LogError($"building scene '{name}' failed: {e}");
        }
        finally
        {
            WakeSuspended--;
        }
        // The builder may have made some of its objects persistent; waking is idempotent for the rest.
        foreach (var root in scene.Roots.ToArray()) Lifecycle.RefreshTree(root);
        foreach (var root in PersistentScene.Roots.ToArray()) Lifecycle.RefreshTree(root);
        Log.Current.Info($"scene '{name}' loaded");
        SceneManager.RaiseSceneLoaded(scene);
    }

    private static void Run(Action step, string what)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Debug.LogError($"{what} failed: {e}");
        }
    }

    private static void Raise(Action? hook, string what)
    {
        if (hook == null) return;
        // EnumerateInvocationList walks the subscribers without the array GetInvocationList makes.
        foreach (var d in Delegate.EnumerateInvocationList(hook))
        {
            try
            {
                d();
            }
            catch (Exception e)
            {
                Debug.LogError($"{what} failed: {e}");
            }
        }
    }

    /// <summary>Destroys every object (OnDisable, OnDestroy), then closes the platform services.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        var previousSync = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_sync);
        try
        {
            foreach (var scene in new[] { ActiveScene, PersistentScene })
                foreach (var root in scene.Roots.ToArray()) Lifecycle.DestroyNow(root);
        }
        catch (Exception e)
        {
            Debug.LogError($"shutting the scenes down failed: {e}");
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousSync);
        }
        _disposed = true;
        try { _ended.Cancel(); }
        catch (AggregateException e) { Debug.LogError($"stopping the engine's work failed: {e}"); }
        _sync.Stop();
        SceneManager.ClearListeners();
        Application.Detach();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
