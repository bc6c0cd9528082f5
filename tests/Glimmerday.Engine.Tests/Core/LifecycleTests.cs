/*
 * Pins down when the engine calls a behaviour's methods and when objects count as active or
 * destroyed. Tests build small trees with Probe behaviours, which log their calls in the static
 * Probe.Events, then change something, advance frames with _host.Step and compare the log.
 * Probe.Take returns the log and empties it, so a Take without an assert throws away setup calls,
 * and its place between steps decides which calls a test sees. The constructor clears what an
 * earlier test left behind.
 */
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;


namespace Glimmerday.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public LifecycleTests() => Probe.Events.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Awake and OnEnable come inside AddComponent, while Start waits for the next frame and runs
    /// once. Hiding and showing gives OnDisable and OnEnable, with no second Awake or Start.
    /// Destroy is put off, so the object still gets Update and LateUpdate in that frame.
    /// </summary>
    [Fact]
    public void A_behaviour_lives_through_its_calls_in_order()
    {
        var go = new GameObject("a");
        go.AddComponent<Probe>();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Take());

        _host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Probe.Take());
        _host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, Probe.Take());

        go.SetActive(false);
        _host.Step();
        go.SetActive(true);
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, Probe.Take());

        EngineObject.Destroy(go);
        Assert.True(go, "a destroyed object works until the end of the frame");
        _host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.Take());
        // The engine's own comparison answers here: the C# variable still holds a reference, but a
        // destroyed object equals null and converts to false.
        Assert.True(go == null);
        Assert.False(go);
    }

    /// <summary>
    /// b is made during a's Update in frame 1. It wakes there but gets no Start, Update or
    /// LateUpdate until frame 2, where its Start comes before a's Update.
    /// </summary>
    [Fact]
    public void An_object_made_during_update_wakes_at_once_and_starts_next_frame()
    {
        var spawner = new GameObject("a").AddComponent<Probe>();
        spawner.OnUpdate = p =>
        {
            if (Time.frameCount == 1) new GameObject("b").AddComponent<Probe>();
        };
        Probe.Take();

        _host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, Probe.Take());
        _host.Step();
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Probe.Take());
    }

    private sealed class InheritsProbe : Probe { }

    private sealed class StartOnly : Behaviour
    {
        protected override void Start() => Probe.Events.Add($"{gameObject.name}.Start");
    }

    private class OwnUpdate : Behaviour
    {
        protected override void Update() => Probe.Events.Add($"{gameObject.name}.Update");
    }

    /// <summary>Hides the engine's Update rather than overriding it, so the engine never calls it.</summary>
    private sealed class HidesUpdate : OwnUpdate
    {
        public new void Update() => Probe.Events.Add($"{gameObject.name}.hidden");
    }

    /// <summary>
    /// The engine's virtual call on h lands in OwnUpdate.Update, so the log shows h.Update and not
    /// h.hidden. Each phase goes through all the objects before the next begins, which is why
    /// b.Start comes ahead of a.Update.
    /// </summary>
    [Fact]
    public void Per_frame_calls_reach_inherited_overrides_in_creation_order_and_start_runs_without_an_update()
    {
        new GameObject("a").AddComponent<Probe>();
        new GameObject("s").AddComponent<StartOnly>();
        new GameObject("b").AddComponent<InheritsProbe>();
        new GameObject("h").AddComponent<HidesUpdate>();
        Probe.Take();

        _host.Step();
        Assert.Equal(new[] { "a.Start", "s.Start", "b.Start", "a.Update", "b.Update", "h.Update", "a.LateUpdate", "b.LateUpdate" }, Probe.Take());
        _host.Step();
        Assert.Equal(new[] { "a.Update", "b.Update", "h.Update", "a.LateUpdate", "b.LateUpdate" }, Probe.Take());
    }

    /// <summary>
    /// Disabling and destroying are two passes over the tree, so when the first OnDestroy runs,
    /// every behaviour in it has already had its OnDisable.
    /// </summary>
    [Fact]
    public void Destroying_a_parent_disables_the_whole_tree_then_destroys_it_children_first()
    {
        var p = new GameObject("p");
        var c = new GameObject("c");
        var g = new GameObject("g");
        c.transform.SetParent(p.transform);
        g.transform.SetParent(c.transform);
        foreach (var go in new[] { p, c, g }) go.AddComponent<Probe>();
        _host.Step();
        Probe.Take();

        EngineObject.Destroy(p);
        _host.Step();
        // The filter drops LateUpdate too, as it has the same ending, and leaves the teardown
        // calls.
        var calls = Probe.Take().Where(e => !e.EndsWith("Update")).ToArray();
        Assert.Equal(new[] { "g.OnDisable", "c.OnDisable", "p.OnDisable", "g.OnDestroy", "c.OnDestroy", "p.OnDestroy" }, calls);
        Assert.True(g == null && c == null && p == null);
        Assert.Null(GameObject.Find("g"));
    }

    /// <summary>
    /// In the first case the behaviour is awake but disabled, in the next two it lies under a
    /// hidden parent and has not woken, and in the last it does not exist yet. The Take after the
    /// second switch drops the Awake and OnEnable calls made by the change itself, so the assert
    /// looks at the frame alone.
    /// </summary>
    [Theory]
    [InlineData("enable it")]
    [InlineData("show its parent")]
    [InlineData("move it under a shown parent")]
    [InlineData("add it to a shown object")]
    public void A_waiting_behaviour_starts_in_the_first_frame_after_it_can_after_quiet_frames(string how)
    {
        var shown = new GameObject("shown");
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var child = new GameObject("w");
        Probe? probe = null;
        if (how == "enable it") { child.transform.SetParent(shown.transform); probe = child.AddComponent<Probe>(); probe.enabled = false; }
        else if (how != "add it to a shown object") { child.transform.SetParent(hidden.transform); probe = child.AddComponent<Probe>(); }
        else child.transform.SetParent(shown.transform);
        // Frames in which nothing changes: the behaviour keeps waiting, and the engine has nothing new to look at.
        _host.Step(5);
        Probe.Take();
        switch (how)
        {
            case "enable it": probe!.enabled = true; break;
            case "show its parent": hidden.SetActive(true); break;
            case "move it under a shown parent": child.transform.SetParent(shown.transform); break;
            case "add it to a shown object": child.AddComponent<Probe>(); break;
        }
        Probe.Take();
        _host.Step();
        Assert.Equal(new[] { "w.Start", "w.Update", "w.LateUpdate" }, Probe.Take());
    }

    /// <summary>
    /// A move counts as a change as well: under hidden, the leaf turns inactive although its own
    /// flag and mid's are untouched. Expect asks both the object and its behaviour, so the two
    /// answers cannot drift apart. At the end, destroying mid takes the leaf with it.
    /// </summary>
    [Fact]
    public void ActiveInHierarchy_follows_every_change_above_an_object_read_after_read()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(mid.transform);
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var updates = leaf.AddComponent<Probe>();
        _host.Step();
        Probe.Take();

        // Each read comes right after the change, with reads in between that would keep a stale answer.
        void Expect(bool active, string after)
        {
            Assert.True(active == leaf.activeInHierarchy, $"after {after}");
            Assert.True(active == updates.isActiveAndEnabled, $"after {after} (behaviour)");
        }
        Expect(true, "start");
        root.SetActive(false); Expect(false, "hiding the root");
        root.SetActive(true); Expect(true, "showing the root");
        mid.transform.SetParent(hidden.transform); Expect(false, "moving under a hidden object");
        hidden.SetActive(true); Expect(true, "showing that object");
        mid.transform.SetParent(root.transform); Expect(true, "moving back");
        mid.transform.SetParent(null); Expect(true, "becoming a root of its own");
        mid.transform.SetParent(root.transform); Expect(true, "and back");
        leaf.SetActive(false); Expect(false, "hiding itself");
        leaf.SetActive(true); Expect(true, "showing itself");
        EngineObject.Destroy(mid);
        _host.Step();
        Assert.False(leaf.activeInHierarchy);
    }

    [Fact]
    public void Activation_through_parents_and_the_enabled_flag_keeps_calls_balanced()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var probe = child.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(Probe.Take());
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, Probe.Take());

        probe.enabled = false;
        // Setting the flag to the value it already has must not give a second OnDisable.
        probe.enabled = false;
        _host.Step();
        // With the probe disabled, hiding the parent logs nothing. Enabling it under the hidden
        // parent logs nothing either; its OnEnable waits until the parent is shown.
        parent.SetActive(false);
        probe.enabled = true;
        Assert.Equal(new[] { "c.OnDisable" }, Probe.Take());

        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnEnable" }, Probe.Take());

        // Reparenting under an inactive object is a deactivation too.
        var hidden = new GameObject("h");
        hidden.SetActive(false);
        child.transform.SetParent(hidden.transform);
        Assert.Equal(new[] { "c.OnDisable" }, Probe.Take());
    }

    /// <summary>
    /// Disabled before its first frame, the behaviour has woken but not started. The two steps add
    /// no calls, and Start then comes in the next frame after it is enabled, ahead of Update.
    /// </summary>
    [Fact]
    public void Start_waits_for_the_first_frame_the_behaviour_is_enabled()
    {
        var probe = new GameObject("a").AddComponent<Probe>();
        probe.enabled = false;
        _host.Step(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, Probe.Take());
        probe.enabled = true;
        _host.Step();
        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Take());
    }

    /// <summary>
    /// Probe is added to an inactive object, so Awake never runs, and OnDisable and OnDestroy are
    /// left out with it. The object itself is still destroyed.
    /// </summary>
    [Fact]
    public void A_behaviour_that_never_woke_gets_no_destroy_call()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<Probe>();
        EngineObject.Destroy(go);
        _host.Step();
        Assert.Empty(Probe.Take());
        Assert.True(go == null);
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames: after 29 steps the object lives, and the 30th
    /// destroys it.
    /// </summary>
    [Fact]
    public void Delayed_destroy_happens_on_the_frame_its_game_time_is_reached()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        _host.Step(29);
        Assert.True(go);
        _host.Step();
        Assert.True(go == null);
    }

    /// <summary>
    /// A component goes the same way as an object: one more Update and LateUpdate, then OnDisable
    /// and OnDestroy.
    /// </summary>
    [Fact]
    public void Removing_a_component_leaves_its_object()
    {
        var go = new GameObject("a");
        var probe = go.AddComponent<Probe>();
        _host.Step();
        Probe.Take();
        EngineObject.Destroy(probe);
        _host.Step();
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, Probe.Take());
        Assert.True(go);
        Assert.Null(go.GetComponent<Probe>());
    }

    /// <summary>
    /// bad was created first, so its exception in Update could keep good from being reached.
    /// good.LateUpdate in the log shows that the frame went on into a later phase.
    /// </summary>
    [Fact]
    public void A_failing_script_is_logged_and_the_frame_goes_on()
    {
        var errors = new List<string>();
        Log.Current.Written += (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        var bad = new GameObject("bad").AddComponent<Probe>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        new GameObject("good").AddComponent<Probe>();
        Probe.Take();
        _host.Step();
        Assert.Contains("good.LateUpdate", Probe.Take());
        Assert.Contains(errors, e => e.Contains("boom"));
    }
}
