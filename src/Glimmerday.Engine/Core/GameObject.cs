using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Core;

/// <summary>A named node of the scene: a transform, an ordered list of children and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new();
    /// <summary>Bumped whenever a component is added, removed or destroyed, so lookups kept per object know to redo.</summary>
    internal int ComponentsVersion;
    private int _uiPartsVersion = -1;
    private UIParts _uiParts;
    private Transform _transform;
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    /// <summary>
    /// Creates an active root object in the scene being built (normally the active scene). A type deriving
    /// from <see cref="Transform"/> among <paramref name="components"/> becomes the object's transform.
    /// </summary>
    public GameObject(string name = "GameObject", params Type[] components)
    {
        this.name = name;
        var transformType = components.FirstOrDefault(t => t != null && typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        _transform = CreateTransform(transformType);
        var ctx = EngineContext.CurrentOrNull;
        if (ctx != null) Lifecycle.AddRoot(ctx.CreationScene, this);
        foreach (var type in components)
        {
            if (type == null || typeof(Transform).IsAssignableFrom(type)) continue;
            AddComponent(type);
        }
    }

    private GameObject(string name, Type transformType)
    {
        this.name = name;
        _transform = CreateTransform(transformType);
    }

    /// <summary>An object in no scene (a copy under construction); it wakes once it is placed.</summary>
    internal static GameObject CreateDetached(string name, Type transformType) => new(name, transformType);

    /// <summary>
    /// Builds a template: every object the factory creates goes to a store where nothing wakes, updates or is
    /// found by searches. Instantiate copies of the returned root to use it. A failing factory is logged and
    /// gives null.
    /// </summary>
    public static GameObject? CreatePrototype(Func<GameObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null) return SafeBuild(factory);
        ctx.PrototypeDepth++;
        try
        {
            var root = SafeBuild(factory);
            if (root is not null && root.transform.parent is not null) root.transform.SetParent(null, false);
            return root;
        }
        finally
        {
            ctx.PrototypeDepth--;
        }
    }

    private static GameObject? SafeBuild(Func<GameObject> factory)
    {
        try
        {
            return factory();
        }
        catch (Exception e)
        {
            Debug.LogError($"template factory failed: {e}");
            return null;
        }
    }

    public Transform transform => _transform;

    public RectTransform? rectTransform => _transform as RectTransform;

    /// <summary>The scene of a root object; children belong to their root's scene.</summary>
    internal Scene? RootScene { get => _rootScene; set { _rootScene = value; SceneChanges.BumpHierarchy(); } }
    private Scene? _rootScene;

    /// <summary>Set on a whole tree while its destruction runs, so nothing in it is enabled again.</summary>
    internal bool Dying { get => _dying; set { _dying = value; SceneChanges.BumpHierarchy(); } }
    private bool _dying;

    public Scene scene => _transform.root.gameObject.RootScene ?? Scene.Detached;

    public bool activeSelf => _activeSelf;

    // activeInHierarchy as last worked out, and the hierarchy's change count then: behaviours ask it every frame,
    // and it walks the whole chain of parents.
    private int _activeVersion = -1;
    private bool _activeInHierarchy;

    public bool activeInHierarchy
    {
        get
        {
            int version = SceneChanges.HierarchyVersion;
            if (_activeVersion == version) return _activeInHierarchy;
            _activeInHierarchy = WorkOutActiveInHierarchy();
            _activeVersion = version;
            return _activeInHierarchy;
        }
    }

    private bool WorkOutActiveInHierarchy()
    {
        var t = _transform;
        while (true)
        {
            var go = t.gameObject;
            if (!go._activeSelf || go.Dying || go.IsDestroyed) return false;
            var p = t.parent;
            if (p is null) return go.RootScene is { IsLive: true };
            t = p;
        }
    }

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        _activeSelf = value;
        SceneChanges.BumpHierarchy();
        Lifecycle.RefreshTree(this);
    }

    internal void SetActiveSilently(bool value)
    {
        _activeSelf = value;
        SceneChanges.BumpHierarchy();
    }

    public int layer { get; set; }

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string value) => _tag == value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to the destroyed object '{name}'.");
        if (typeof(Transform).IsAssignableFrom(type))
        {
            if (_transform.GetType() == type) return _transform;
            ReplaceTransform(type);
            return _transform;
        }
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        c.AttachTo(this);
        Components.Add(c);
        ComponentsVersion++;
        SceneChanges.Bump();
        if (c is Behaviour b)
        {
            EngineContext.CurrentOrNull?.RegisterBehaviour(b);
            Lifecycle.SyncBehaviour(b);
        }
        return c;
    }

    private Transform CreateTransform(Type type)
    {
        var t = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        t.AttachTo(this);
        Components.Insert(0, t);
        ComponentsVersion++;
        SceneChanges.Bump();
        return t;
    }

    /// <summary>Swaps a plain transform for a subclass (a UI rectangle), keeping place, values and children.</summary>
    private void ReplaceTransform(Type type)
    {
        var old = _transform;
        Components.Remove(old);
        ComponentsVersion++;
        SceneChanges.Bump();
        var t = CreateTransform(type);
        t.TakeOver(old);
        _transform = t;
        old.IsDestroyed = true;
    }

    /// <summary>The components the UI passes look at on every node, found in one walk and kept until the components change.</summary>
    internal ref readonly UIParts UI
    {
        get
        {
            if (_uiPartsVersion != ComponentsVersion)
            {
                _uiParts = default;
                foreach (var c in Components)
                {
                    if (c.IsDestroyed) continue;
                    if (c is Canvas canvas) _uiParts.Canvas ??= canvas;
                    if (c is CanvasGroup group) _uiParts.Group ??= group;
                    if (c is RectMask2D mask) _uiParts.Mask ??= mask;
                    if (c is Graphic graphic) _uiParts.Graphic ??= graphic;
                    if (c is IUIDrawable extra) _uiParts.Extra ??= extra;
                }
                _uiPartsVersion = ComponentsVersion;
            }
            return ref _uiParts;
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in Components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Adds the live components of the kind to <paramref name="results"/>, as components.</summary>
    internal void AddComponentsOfKind<T>(List<Component> results) where T : class
    {
        foreach (var c in Components)
            if (!c.IsDestroyed && c is T) results.Add(c);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _transform.ChildList)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchy) return;
        foreach (var c in go.Components)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        foreach (var child in go._transform.ChildList) Collect(child.gameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = _transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>
    /// An active object of the loaded scenes by name, or by a path of names ("a/b/c", or "/a/b" to start at a
    /// root). Null when nothing active matches.
    /// </summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null) return null;
        var rooted = nameOrPath.StartsWith('/');
        var parts = nameOrPath.Trim('/').Split('/');
        foreach (var go in ctx.AllLiveObjects())
        {
            if (go.name != parts[^1] || !go.activeInHierarchy) continue;
            if (MatchesUpwards(go.transform, parts, rooted)) return go;
        }
        return null;
    }

    private static bool MatchesUpwards(Transform t, string[] parts, bool rooted)
    {
        Transform? cur = t;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (cur is null || cur.name != parts[i]) return false;
            cur = cur.parent;
        }
        return !rooted || cur is null;
    }

    public static GameObject[] FindAll(string name, bool includeInactive = false) =>
        EngineContext.CurrentOrNull?.AllLiveObjects().Where(g => g.name == name && (includeInactive || g.activeInHierarchy)).ToArray()
        ?? Array.Empty<GameObject>();

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null) return null;
        foreach (var go in ctx.AllLiveObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null) return Array.Empty<T>();
        var list = new List<T>();
        foreach (var go in ctx.AllLiveObjects())
        {
            if (!includeInactive && !go.activeInHierarchy) continue;
            list.AddRange(go.GetComponents<T>());
        }
        return list.ToArray();
    }
}

/// <summary>The first of each UI component kind on one object (as GetComponent would find them).</summary>
internal struct UIParts
{
    public Canvas? Canvas;
    public CanvasGroup? Group;
    public RectMask2D? Mask;
    public Graphic? Graphic;
    public IUIDrawable? Extra;
}
