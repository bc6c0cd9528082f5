using System.Runtime.CompilerServices;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null and is false in a
/// boolean context, so game code can keep testing references the way it always has.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public bool IsDestroyed { get => _destroyed; internal set { _destroyed = value; SceneChanges.BumpHierarchy(); } }
    private bool _destroyed;

    /// <summary>Set when a destroy has been requested; the object still works until the end of the frame.</summary>
    internal bool DestroyRequested { get; set; }

    /// <summary>
    /// Destroys a game object (with its children) or removes a component at step 7 of this frame, or once
    /// <paramref name="delay"/> seconds of game time have passed. Null or already destroyed objects are ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null)
        {
            Lifecycle.DestroyNow(obj);
            return;
        }
        ctx.RequestDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        Lifecycle.DestroyNow(obj);
    }

    /// <summary>
    /// Copies the whole object tree of <paramref name="original"/> (a GameObject, or a component whose object
    /// is copied). Component fields that point into the copied tree are pointed at the copies.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("The object to instantiate has been destroyed.", nameof(original));
        return ObjectCloner.Instantiate(original, parent, worldPositionStays);
    }

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, float rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Instantiate(original, parent, false);
        var t = copy is GameObject go ? go.transform : ((Component)(EngineObject)copy).transform;
        t.position = position;
        t.rotation = rotation;
        return copy;
    }

    /// <summary>Moves a root object (or the root of a child's tree) into the persistent scene.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null) return;
        var root = go.transform.root.gameObject;
        if (root.RootScene == ctx.PersistentScene) return;
        if (root.RootScene == ctx.PrototypeScene)
        {
            Debug.LogError($"DontDestroyOnLoad: '{root.name}' is a template and cannot be made persistent");
            return;
        }
        Lifecycle.MoveRootToScene(root, ctx.PersistentScene);
    }

    public static bool operator ==(EngineObject? x, EngineObject? y)
    {
        var xNull = x is null || x.IsDestroyed;
        var yNull = y is null || y.IsDestroyed;
        if (xNull || yNull) return xNull && yNull;
        return ReferenceEquals(x, y);
    }

    public static bool operator !=(EngineObject? x, EngineObject? y) => !(x == y);

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && IsDestroyed;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";
}
