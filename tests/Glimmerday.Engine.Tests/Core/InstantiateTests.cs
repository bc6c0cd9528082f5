/*
 * Checks what EngineObject.Instantiate does with the fields of copied behaviours: references into
 * the copied tree are turned to the copy, references outside it are kept, and some values are left
 * out. Tests build an original, instantiate it and compare the two, mostly by identity. Probe logs
 * wake-up calls in a static list, so the constructor clears it, and Probe.Take drops the
 * original's own calls where they would mix with the copy's.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Skeletal;

namespace Glimmerday.Engine.Tests;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public InstantiateTests() => Probe.Events.Clear();

    public void Dispose() => _host.Dispose();

    public sealed class Panel : Behaviour
    {
        public GameObject? nextBtn;
        public Probe? probe;
        public List<Transform> items = new();
        public Transform[] slots = Array.Empty<Transform>();
        public GameObject? outside;
        public int count;
        [NonSerialized] public int cache;
        public Action? clicked;
        public bool woke;

        protected override void Awake() => woke = true;
    }

    private static GameObject BuildPanel(GameObject outside)
    {
        var root = new GameObject("panel");
        var btn = new GameObject("nextBtn");
        btn.transform.SetParent(root.transform);
        btn.transform.localPosition = new Vector3(10, 20, 0);
        var panel = root.AddComponent<Panel>();
        panel.nextBtn = btn;
        panel.probe = btn.AddComponent<Probe>();
        panel.items.Add(btn.transform);
        // One slot points inside the tree and one outside, so the same array must come out with
        // one reference changed and one kept.
        panel.slots = new[] { btn.transform, outside.transform };
        panel.outside = outside;
        panel.count = 7;
        // Set to something other than the default, so that the 0 in the copy shows the field was
        // skipped.
        panel.cache = 99;
        panel.clicked = () => { };
        return root;
    }

    /// <summary>
    /// A prototype does not wake and is not found by name, so the calls logged later belong to the
    /// copy alone. The copy keeps the name panel, which is why Find returns it at the end.
    /// </summary>
    [Fact]
    public void Copies_point_inside_their_own_tree_and_share_what_is_outside()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreatePrototype(() => BuildPanel(outside))!;
        Assert.False(template.GetComponent<Panel>()!.woke);
        Assert.Empty(Probe.Take());
        Assert.Null(GameObject.Find("panel"));

        var copy = EngineObject.Instantiate(template);
        var panel = copy.GetComponent<Panel>()!;
        var btn = copy.transform.Find("nextBtn")!.gameObject;

        Assert.Same(btn, panel.nextBtn);
        Assert.Same(btn.GetComponent<Probe>(), panel.probe);
        Assert.Equal(new[] { btn.transform }, panel.items);
        // Equal content is not enough: with a shared list, a change to the copy would alter the
        // template.
        Assert.NotSame(template.GetComponent<Panel>()!.items, panel.items);
        Assert.Same(btn.transform, panel.slots[0]);
        Assert.Same(outside.transform, panel.slots[1]);
        Assert.Same(outside, panel.outside);
        Assert.Equal(7, panel.count);
        Assert.Equal(0, panel.cache);
        Assert.Null(panel.clicked);
        Assert.Equal(new Vector3(10, 20, 0), btn.transform.localPosition);

        Assert.True(panel.woke);
        Assert.Equal(new[] { "nextBtn.Awake", "nextBtn.OnEnable" }, Probe.Take());
        Assert.Same(copy, GameObject.Find("panel"));
    }

    /// <summary>
    /// The parent stands at x = 100. By default the copy keeps its local position (5, 5, 0), which
    /// puts it at world x = 105. With worldPositionStays it keeps the world position instead, so
    /// its local x has to become -95.
    /// </summary>
    [Fact]
    public void Instantiating_a_component_copies_its_object_under_the_given_parent()
    {
        var parent = new GameObject("parent");
        parent.transform.localPosition = new Vector3(100, 0, 0);
        var original = new GameObject("item");
        original.transform.localPosition = new Vector3(5, 5, 0);
        var probe = original.AddComponent<Probe>();
        Probe.Take();

        var copy = EngineObject.Instantiate(probe, parent.transform);
        Assert.NotSame(probe, copy);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(5, 5, 0), copy.transform.localPosition);
        Assert.Equal(new[] { "item.Awake", "item.OnEnable" }, Probe.Take());

        var kept = EngineObject.Instantiate(original, parent.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(5, 5, 0), kept.transform.position);
    }

    /// <summary>
    /// The Serializable mark makes the copier give each copy its own instance; Shared has no such
    /// mark and is passed on by reference.
    /// </summary>
    [Serializable]
    public sealed class Settings
    {
        public GameObject? inside;
        public List<Action> listeners = new();
        public float speed;
    }

    public sealed class Shared
    {
        public int uses;
    }

    public sealed class Holder : Behaviour
    {
        public Settings settings = new();
        public Settings? sameSettings;
        public Shared shared = new();
        public Dictionary<string, int> state = new();
        public int clicks;

        public void Click() => clicks++;
    }

    /// <summary>
    /// Two fields hold the same Settings object, and the copy's two fields must again share one, so
    /// copying each field on its own would break this. The listener is bound to h; its target moves
    /// to the copied Holder, so calling it raises copy.clicks to 1 and leaves h.clicks at 0. The
    /// dictionary comes out as a separate one, without the "seen" entry.
    /// </summary>
    [Fact]
    public void Serializable_values_are_copied_state_collections_are_not_shared_and_listeners_follow_the_copy()
    {
        var original = new GameObject("holder");
        var child = new GameObject("child");
        child.transform.SetParent(original.transform);
        var h = original.AddComponent<Holder>();
        h.settings.inside = child;
        h.settings.speed = 2.5f;
        h.settings.listeners.Add(h.Click);
        h.sameSettings = h.settings;
        h.state["seen"] = 1;

        var copy = EngineObject.Instantiate(original).GetComponent<Holder>()!;
        Assert.NotSame(h.settings, copy.settings);
        Assert.Same(copy.settings, copy.sameSettings);
        Assert.Same(copy.transform.GetChild(0).gameObject, copy.settings.inside);
        Assert.Equal(2.5f, copy.settings.speed);
        Assert.Same(h.shared, copy.shared);
        Assert.NotSame(h.state, copy.state);
        Assert.Empty(copy.state);

        copy.settings.listeners.Single()();
        Assert.Equal(1, copy.clicks);
        Assert.Equal(0, h.clicks);
    }

    [Serializable]
    public struct Slot
    {
        public GameObject? icon;
        public Vector3 offset;
        public Settings? extra;
    }

    public sealed class SlotHolder : Behaviour
    {
        public Slot main;
        public Slot[] slots = Array.Empty<Slot>();
        public List<Slot> more = new();
    }

    /// <summary>
    /// Copying a struct by value would carry over the original's icon. The copier therefore has to
    /// go into the struct's fields, also inside arrays and lists, and on into the Settings object
    /// it holds.
    /// </summary>
    [Fact]
    public void References_inside_structs_point_at_the_copies_too()
    {
        var original = new GameObject("slots");
        var icon = new GameObject("icon");
        icon.transform.SetParent(original.transform);
        var outside = new GameObject("outside");
        var h = original.AddComponent<SlotHolder>();
        var settings = new Settings { inside = icon, speed = 3 };
        h.main = new Slot { icon = icon, offset = new Vector3(1, 2, 3), extra = settings };
        h.slots = new[] { new Slot { icon = icon }, new Slot { icon = outside } };
        h.more.Add(new Slot { icon = icon });

        var copy = EngineObject.Instantiate(original).GetComponent<SlotHolder>()!;
        var copiedIcon = copy.transform.GetChild(0).gameObject;
        Assert.Same(copiedIcon, copy.main.icon);
        Assert.Equal(new Vector3(1, 2, 3), copy.main.offset);
        Assert.NotSame(settings, copy.main.extra);
        Assert.Same(copiedIcon, copy.main.extra!.inside);
        Assert.Same(copiedIcon, copy.slots[0].icon);
        Assert.Same(outside, copy.slots[1].icon);
        Assert.Same(copiedIcon, copy.more[0].icon);
        // The original keeps pointing at its own tree.
        Assert.Same(icon, h.main.icon);
        Assert.Same(icon, h.slots[0].icon);
    }

    /// <summary>
    /// The original is hidden before Probe is added, so it never wakes, and the empty log covers
    /// both objects. Awake is delayed, not lost: it comes when the copy is first activated.
    /// </summary>
    [Fact]
    public void An_inactive_original_gives_an_inactive_copy_that_wakes_when_activated()
    {
        var original = new GameObject("item");
        original.SetActive(false);
        original.AddComponent<Probe>();
        var copy = EngineObject.Instantiate(original);
        Assert.Empty(Probe.Take());
        copy.SetActive(true);
        Assert.Equal(new[] { "item.Awake", "item.OnEnable" }, Probe.Take());
    }
}
