using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Core;

/// <summary>
/// The per-object calls. Every change that can alter whether a behaviour is awake, enabled or active ends in
/// <see cref="SyncBehaviour"/>, which compares what the behaviour has been told with what is now true, so the
/// calls stay balanced however the changes nest.
/// </summary>
internal static class Lifecycle
{
    public static void AddRoot(Scene scene, GameObject go)
    {
        if (ReferenceEquals(scene, Scene.Detached)) return;
        scene.Roots.Add(go);
        go.RootScene = scene;
    }

    public static void SyncBehaviour(Behaviour b)
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null || ctx.WakeSuspended > 0 || b.IsDestroyed || !b.IsAttached) return;
        var go = b.gameObject;
        var active = go.activeInHierarchy;
        if (active && !b.Awoken)
        {
            b.Awoken = true;
            Call(b, Step.Awake);
            if (b.IsDestroyed) return;
            active = go.activeInHierarchy;
        }
        var shouldBeEnabled = active && b.enabled && b.Awoken;
        if (shouldBeEnabled && !b.EnabledState)
        {
            b.EnabledState = true;
            Call(b, Step.OnEnable);
        }
        else if (!shouldBeEnabled && b.EnabledState)
        {
            b.EnabledState = false;
            Call(b, Step.OnDisable);
        }
        if (!go.activeInHierarchy && b.RunningCoroutines > 0) ctx.Coroutines.StopAll(b);
    }

    /// <summary>Brings every behaviour of the tree up to date, parents before children.</summary>
    public static void RefreshTree(GameObject go)
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null || ctx.WakeSuspended > 0) return;
        Refresh(go);
    }

    private static void Refresh(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Scripts called from here may add components or children, so each pass walks a snapshot; the
        // snapshots are rented because toggling objects on and off is an every-frame thing for list views.
        var comps = go.Components;
        int n = comps.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        comps.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
                if (snapshot[i] is Behaviour b) SyncBehaviour(b);
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
        var children = go.transform.ChildList;
        int m = children.Count;
        if (m == 0) return;
        var kids = System.Buffers.ArrayPool<Transform>.Shared.Rent(m);
        children.CopyTo(kids);
        try
        {
            for (int i = 0; i < m; i++) Refresh(kids[i].gameObject);
        }
        finally
        {
            Array.Clear(kids, 0, m);
            System.Buffers.ArrayPool<Transform>.Shared.Return(kids);
        }
    }

    public static void MoveRootToScene(GameObject root, Scene scene)
    {
        root.RootScene?.Roots.Remove(root);
        AddRoot(scene, root);
        RefreshTree(root);
    }

    public static void DestroyNow(EngineObject obj)
    {
        SceneChanges.BumpHierarchy();
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            case Transform t:
                Debug.LogError($"Destroying the transform of '{t.name}' is not allowed; destroy the game object instead");
                break;
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    /// <summary>OnDisable over the whole tree, then OnDestroy, each children first; then the tree is gone.</summary>
    private static void DestroyTree(GameObject root)
    {
        if (root.IsDestroyed) return;
        var tree = new List<GameObject>();
        ChildrenFirst(root, tree);
        foreach (var go in tree) go.Dying = true;
        var ctx = EngineContext.CurrentOrNull;
        foreach (var go in tree)
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c is not Behaviour b) continue;
                if (b.EnabledState)
                {
                    b.EnabledState = false;
                    Call(b, Step.OnDisable);
                }
                ctx?.Coroutines.Forget(b);
            }
        }
        foreach (var go in tree)
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c is Behaviour { Awoken: true, DestroyCalled: false } b)
                {
                    b.DestroyCalled = true;
                    Call(b, Step.OnDestroy);
                }
            }
        }
        if (!root.IsDestroyed)
        {
            var parent = root.transform.parent;
            root.transform.Detach();
            parent?.NotifyChildrenChangedInternal();
        }
        foreach (var go in tree)
        {
            go.IsDestroyed = true;
            go.ComponentsVersion++;
            SceneChanges.Bump();
            foreach (var c in go.Components)
            {
                c.IsDestroyed = true;
                if (c is Behaviour b) ctx?.UnregisterBehaviour(b);
            }
        }
    }

    private static void ChildrenFirst(GameObject go, List<GameObject> into)
    {
        foreach (var child in go.transform.ChildList) ChildrenFirst(child.gameObject, into);
        into.Add(go);
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed || !c.IsAttached) return;
        var ctx = EngineContext.CurrentOrNull;
        if (c is Behaviour b)
        {
            b.SetEnabledSilently(false);
            if (b.EnabledState)
            {
                b.EnabledState = false;
                Call(b, Step.OnDisable);
            }
            ctx?.Coroutines.Forget(b);
            if (b.Awoken && !b.DestroyCalled)
            {
                b.DestroyCalled = true;
                Call(b, Step.OnDestroy);
            }
            ctx?.UnregisterBehaviour(b);
        }
        c.gameObject.Components.Remove(c);
        c.gameObject.ComponentsVersion++;
        SceneChanges.Bump();
        c.IsDestroyed = true;
    }

    public enum Step { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    /// <summary>Runs one engine call; a failing script is logged and the frame goes on.</summary>
    /// <remarks>Dispatched by a switch rather than a delegate, because this runs for every row a list
    /// view recycles and every object switched on or off, and a method-group delegate is garbage.</remarks>
    public static void Call(Behaviour b, Step what)
    {
        try
        {
            switch (what)
            {
                case Step.Awake: b.CallAwake(); break;
                case Step.OnEnable: b.CallOnEnable(); break;
                case Step.Start: b.CallStart(); break;
                case Step.Update: b.CallUpdate(); break;
                case Step.LateUpdate: b.CallLateUpdate(); break;
                case Step.OnDisable: b.CallOnDisable(); break;
                case Step.OnDestroy: b.CallOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Report(b, what.ToString(), e);
        }
    }

    public static void Report(Behaviour b, string what, Exception e) =>
        Debug.LogError($"{what} of {b.GetType().Name} on '{SafeName(b)}' failed: {e}");

    private static string SafeName(Behaviour b) => b.IsAttached ? b.gameObject.name : "?";
}
