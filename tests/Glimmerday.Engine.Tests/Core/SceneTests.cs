/*
 * Tests scene loading through SceneManager: when a load switches scenes, what its AsyncOperation
 * reports on the way, and which objects survive. The constructor registers builders for scenes A
 * and B, which fill the new scene with Probe objects. Tests request a load, advance frames with
 * _host.Step, then read the progress, the Probe log and GameObject.Find. The request does not
 * switch by itself: the switch comes during a step, and completion shows one step later.
 */
using Glimmerday.Engine.Async;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;


namespace Glimmerday.Engine.Tests;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneTests()
    {
        Probe.Events.Clear();
        SceneManager.Register("A", _ => new GameObject("inA").AddComponent<Probe>());
        SceneManager.Register("B", _ =>
        {
            var go = new GameObject("inB");
            go.AddComponent<Probe>();
            // Fields wired by the builder are in place before the object wakes.
            go.AddComponent<Wired>().partner = go.GetComponent<Probe>();
        });
    }

    public void Dispose() => _host.Dispose();

    private sealed class Wired : Behaviour
    {
        public Probe? partner;
        public bool partnerSetAtAwake;

        protected override void Awake() => partnerSetAtAwake = partner is not null;
    }

    /// <summary>Polls an operation once per frame at step 3, as a scene-state machine does.</summary>
    private sealed class Poller : Behaviour
    {
        public AsyncOperation? op;
        public readonly List<(int frame, float progress)> seen = new();

        protected override void Update()
        {
            if (op != null) seen.Add((Time.frameCount, op.progress));
        }
    }

    /// <summary>
    /// Frame 1 passes before the request. In frame 2 the poller reads 0, and then the switch wakes
    /// inA; in frame 3 it reads 1 and inA starts. The poller is persistent, or the switch would
    /// destroy it.
    /// </summary>
    [Fact]
    public void A_load_switches_at_step_7_and_reports_1_from_the_next_frame()
    {
        var poller = new GameObject("poller").AddComponent<Poller>();
        EngineObject.DontDestroyOnLoad(poller);
        _host.Step();
        Probe.Take();

        poller.op = SceneManager.LoadSceneAsync("A");
        Assert.True(poller.op.progress < 1f);
        _host.Step();
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "inA.Awake", "inA.OnEnable" }, Probe.Take());
        Assert.False(poller.op.isDone);
        _host.Step();
        Assert.True(poller.op.isDone);
        Assert.Equal(new[] { (2, 0f), (3, 1f) }, poller.seen);
        Assert.Contains("inA.Start", Probe.Take());
    }

    [Fact]
    public void The_old_scene_is_destroyed_before_the_new_one_wakes_and_persistent_objects_survive()
    {
        SceneManager.LoadSceneAsync("A");
        // keeper and loose are made after the request but before the step that carries it out, so
        // they still belong to the old scene, and DontDestroyOnLoad is what spares keeper.
        var keeper = new GameObject("keeper");
        keeper.AddComponent<Probe>();
        EngineObject.DontDestroyOnLoad(keeper);
        var loose = new GameObject("loose");
        _host.Step(2);
        Assert.True(loose == null, "objects of the scene before the first load go with it");
        Probe.Take();

        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        var requester = GameObject.Find("inA")!.GetComponent<Probe>()!;
        AsyncOperation? op = null;
        // Requests B from inside a frame; ??= keeps a later Update from starting a second load.
        requester.OnUpdate = _ => op ??= SceneManager.LoadSceneAsync("B");
        _host.Step();

        var calls = Probe.Take().Where(e => !e.EndsWith("Update")).ToArray();
        Assert.Equal(new[] { "inA.OnDisable", "inA.OnDestroy", "inB.Awake", "inB.OnEnable" }, calls);
        Assert.True(keeper);
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Equal(new[] { "B" }, loaded);
        Assert.True(GameObject.Find("inB")!.GetComponent<Wired>()!.partnerSetAtAwake);
        Assert.Equal(0.9f, op!.progress, 1);
        _host.Step();
        Assert.Equal(1f, op.progress);
    }

    private sealed class Service : Behaviour
    {
        public static Service? Instance;

        /// <summary>
        /// The first instance keeps itself. A later one finds Instance set, destroys its own object
        /// and returns before it can overwrite the field.
        /// </summary>
        protected override void Awake()
        {
            if (Instance)
            {
                Destroy(gameObject);
                return;
            }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
    }

    [Fact]
    public void A_scene_service_made_persistent_in_awake_stays_single_across_reloads()
    {
        // The static field outlives a test, so it is cleared before the first load.
        Service.Instance = null;
        SceneManager.Register("C", _ => new GameObject("service").AddComponent<Service>());
        SceneManager.LoadSceneAsync("C");
        _host.Step(2);
        var first = Service.Instance;
        SceneManager.LoadSceneAsync("C");
        _host.Step(2);
        Assert.Same(first, Service.Instance);
        Assert.Single(GameObject.FindAll("service"));
        Assert.Equal("DontDestroyOnLoad", first!.gameObject.scene.name);
    }

    /// <summary>
    /// The failed load leaves the old scene active, and isDone stays false, so code that polls it
    /// gets no sign of the failure; the logged error is where it shows.
    /// </summary>
    [Fact]
    public void An_unknown_scene_is_logged_and_never_completes()
    {
        var errors = new List<string>();
        Log.Current.Written += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        var op = SceneManager.LoadSceneAsync("Nowhere");
        _host.Step(30);
        Assert.False(op.isDone);
        Assert.True(op.progress < 1f);
        Assert.Contains(errors, e => e.Contains("Nowhere"));
        Assert.Equal("Untitled", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// With activation held, the load stops short of the switch and inA does not exist yet. Once it
    /// is allowed, one step makes the switch and the next lets isDone turn true.
    /// </summary>
    [Fact]
    public void A_held_activation_waits_at_0_9()
    {
        var op = SceneManager.LoadSceneAsync("A");
        op.allowSceneActivation = false;
        _host.Step(5);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.Null(GameObject.Find("inA"));
        op.allowSceneActivation = true;
        _host.Step(2);
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("inA"));
    }
}
