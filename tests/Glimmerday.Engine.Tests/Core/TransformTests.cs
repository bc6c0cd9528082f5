/*
 * Checks the transform hierarchy: world values worked out through parents, their refresh after a
 * change higher up, sibling order and path lookup, and the swapping of one transform type for
 * another. Each test builds small object trees while the headless host held by the class is alive,
 * then compares positions, rotations and scales with hand-worked numbers. Disposing the host after
 * each test ends the engine those objects lived in. MarkedTransform records the callbacks it
 * receives, so the last test can see what a swap or a reparent reports.
 */
using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Tests;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares by distance, not by exact equality, because rotating by 90 degrees in floats leaves
    /// tiny errors. The message prints both vectors, which a bare Assert.True would not show.
    /// </summary>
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

        // Scale applies first, then rotation, then translation: (10, 0) doubles to (20, 0), turns
        // 90 degrees to (0, 20) and lands at (100, 70). Depth is not scaled here, so z is 1 + 2 =
        // 3.
        Near(new Vector3(100, 70, 3), child.position);
        Assert.Equal(90, child.rotation, 3);
        Near(new Vector3(10, 0, 2), parent.InverseTransformPoint(child.position));

        // Keeping the world pose means rewriting the local values. With no parent left to supply
        // them, the child itself must take on the 90 degree rotation and the scale of 2.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(100, 70, 3), child.position);
        Assert.Equal(90, child.rotation, 3);
        Near(new Vector3(2, 2, 1), child.localScale);

        // The reverse trip must give back the starting local position, so detaching and attaching
        // again loses nothing.
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 2), child.localPosition);
    }

    [Fact]
    public void Kept_world_values_are_redone_when_anything_above_changes()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform; b.SetParent(a, false); b.localPosition = new Vector3(1, 0, 0);
        var c = new GameObject("c").transform; c.SetParent(b, false); c.localPosition = new Vector3(1, 0, 0);
        Near(new Vector3(2, 0, 0), c.position);                   // read, so every level has kept its values

        // Only the grandparent is touched, so c must learn from two levels up that the values it
        // kept on the previous read are stale.
        a.localPosition = new Vector3(0, 10, 0);
        Near(new Vector3(2, 10, 0), c.position);
        a.localRotation = 90;
        // The arm from a to c is 2 long; turned 90 degrees it points along y, giving 10 + 2 = 12.
        Near(new Vector3(0, 12, 0), c.position);
        Assert.Equal(90, c.rotation, 3);
        b.localScale = new Vector3(3, 3, 1);
        Near(new Vector3(3, 3, 1), c.lossyScale);
        // b's scale stretches c's offset but not b's own: 1 + 1 * 3 = 4 along the turned arm, plus
        // a's 10, gives 14.
        Near(new Vector3(0, 14, 0), c.position);

        // Moved under another parent keeping local values, then under no parent.
        var other = new GameObject("o").transform; other.localPosition = new Vector3(-5, 0, 0);
        // Reading the matrix makes the new parent keep its values before b arrives, so the move
        // has to invalidate b and c even though nothing in the new parent changed.
        _ = other.localToWorldMatrix;
        b.SetParent(other, false);
        Near(new Vector3(-5 + 1 + 3, 0, 0), c.position);
        b.SetParent(null, false);
        Near(new Vector3(4, 0, 0), c.position);

        // A plain transform swapped for a rectangle keeps its children, which follow the new one.
        var host = new GameObject("h").transform; host.localPosition = new Vector3(7, 0, 0);
        var kid = new GameObject("k").transform; kid.SetParent(host, false);
        // This read makes kid keep a world position worked out from the old transform; the swap
        // below must not leave it in use.
        Near(new Vector3(7, 0, 0), kid.position);
        var rt = host.gameObject.AddComponent<RectTransform>();
        rt.localPosition = new Vector3(9, 0, 0);
        Near(new Vector3(9, 0, 0), kid.position);
    }

    [Fact]
    public void Sibling_order_paths_and_cycles()
    {
        var root = new GameObject("root").transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).transform.SetParent(root);
        var a = root.GetChild(0);
        // The order goes from a, b, c to b, c, a; index 0 then brings a back to the front.
        a.SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, root.Select(t => t.name));
        a.SetSiblingIndex(0);
        Assert.Equal(0, a.GetSiblingIndex());

        var deep = new GameObject("deep").transform;
        deep.SetParent(root.Find("b"));
        Assert.Same(deep, root.Find("b/deep"));
        Assert.Null(root.Find("b/missing"));
        Assert.Same(deep.gameObject, GameObject.Find("root/b/deep"));
        // A leading slash ties the path to a top-level object, and b sits below root, so nothing
        // matches.
        Assert.Null(GameObject.Find("/b/deep"));

        // deep is a descendant of root, so this would close a loop. The call is refused without
        // throwing, and root stays at the top level.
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
        // Adding a transform type to an object that already has a transform replaces it. The local
        // position and the children must carry over, and the children's parent must be the new
        // instance.
        var replaced = plain.AddComponent<MarkedTransform>();
        Assert.Same(replaced, plain.transform);
        Assert.Equal(new Vector3(3, 4, 0), replaced.localPosition);
        Assert.Same(replaced, kid.transform.parent);
        Assert.True(replaced.changes > 0);

        replaced.SetParent(go.transform, worldPositionStays: false);
        // The callback receives the parent before the move, which is null here, along with the
        // flag as passed.
        Assert.Equal((null, false), (replaced.lastOldParent, replaced.lastKeptWorld));
        replaced.SetParent(null);
        // Leaving the second argument out counts as keeping the world position, hence true.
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
