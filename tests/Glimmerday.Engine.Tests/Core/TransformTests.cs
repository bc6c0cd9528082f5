using System.Numerics;
using Glimmerday.Engine;

namespace Glimmerday.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_values_follow_the_parent_chain_and_survive_a_reparent()
    {
        var parent = new GameObject("p").transform;
        parent.localPosition = new Vector3(100, 50, 1);
        parent.localRotation = 90;
        parent.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(10, 0, 2);

        Near(new Vector3(100, 70, 3), child.position);
        Assert.Equal(90, child.rotation, 3);
        Near(new Vector3(10, 0, 2), parent.InverseTransformPoint(child.position));

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(100, 70, 3), child.position);
        Assert.Equal(90, child.rotation, 3);
        Near(new Vector3(2, 2, 1), child.localScale);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), child.localPosition);
    }

    [Fact]
    public void Sibling_order_paths_and_cycles()
    {
        var root = new GameObject("root").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).transform.SetParent(root);
        var a = root.GetChild(0);
        a.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, root.Select(t => t.name));
        a.SetSiblingIndex(0);
        Assert.Equal(0, a.GetSiblingIndex());

        var deep = new GameObject("deep").transform;
        deep.SetParent(root.Find("b"));
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("b/missing"));
        Assert.Same(deep.gameObject, GameObject.Find("root/b/deep"));
        Assert.Null(GameObject.Find("/b/deep"));

        root.SetParent(deep);
        Assert.Null(root.parent);
    }

    [Fact]
    public void A_transform_subclass_passed_to_the_constructor_becomes_the_transform()
    {
        var go = new GameObject("ui", typeof(MarkedTransform), typeof(Probe));
        Assert.IsType<MarkedTransform>(go.transform);
        Assert.NotNull(go.GetComponent<Probe>());

        var plain = new GameObject("plain");
        var kid = new GameObject("kid");
        kid.transform.SetParent(plain.transform);
        plain.transform.localPosition = new Vector3(3, 4, 0);
        var replaced = plain.AddComponent<MarkedTransform>();
        Assert.Same(replaced, plain.transform);
        Assert.Equal(new Vector3(3, 4, 0), replaced.localPosition);
        Assert.Same(replaced, kid.transform.parent);
        Assert.True(replaced.changes > 0);

        replaced.SetParent(go.transform, worldPositionStays: false);
        Assert.Equal((null, false), (replaced.lastOldParent, replaced.lastKeptWorld));
        replaced.SetParent(null);
        Assert.Equal((go.transform, true), (replaced.lastOldParent, replaced.lastKeptWorld));
    }

    public sealed class MarkedTransform : Transform
    {
        public int changes;
        public Transform? lastOldParent;
        public bool lastKeptWorld;

        protected override void OnTransformChanged() => changes++;

        protected override void OnParentChanged(Transform? oldParent, bool worldPositionStays) =>
            (lastOldParent, lastKeptWorld) = (oldParent, worldPositionStays);
    }
}
