using System.Collections;
using System.Numerics;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.Core;

/// <summary>
/// Position, scale and a rotation about z (degrees, counter-clockwise) relative to the parent, and the
/// object's place among its siblings (sibling order is draw order).
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private float _localRotation;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    // World values, kept until this transform or one above it changes. A valid cache implies valid caches all
    // the way up (reading one reads its parent's), so invalidation can stop at the first node already invalid.
    private Matrix3x2 _world;
    private float _worldRotation, _worldZ;
    private Vector3 _lossyScale;
    private bool _worldValid;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            if (_localPosition == value) return;
            _localPosition = value;
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            if (_localScale == value) return;
            _localScale = value;
            Changed();
        }
    }

    public float localRotation
    {
        get => _localRotation;
        set
        {
            if (_localRotation == value) return;
            _localRotation = value;
            Changed();
        }
    }

    public Vector3 position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public float rotation
    {
        get { EnsureWorld(); return _worldRotation; }
        set => localRotation = _parent is null ? value : value - _parent.rotation;
    }

    public Vector3 lossyScale { get { EnsureWorld(); return _lossyScale; } }

    public Matrix3x2 localMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
        * Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f))
        * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

    public Matrix3x2 localToWorldMatrix { get { EnsureWorld(); return _world; } }

    /// <summary>The inverse of <see cref="localToWorldMatrix"/>; identity when a zero scale makes it singular.</summary>
    public Matrix3x2 worldToLocalMatrix => Matrix3x2.Invert(localToWorldMatrix, out var inv) ? inv : Matrix3x2.Identity;

    private float WorldZ { get { EnsureWorld(); return _worldZ; } }

    private void EnsureWorld()
    {
        if (_worldValid) return;
        var p = _parent;
        if (p is null)
        {
            _world = localMatrix;
            _worldRotation = _localRotation;
            _worldZ = _localPosition.Z;
            _lossyScale = _localScale;
        }
        else
        {
            p.EnsureWorld();
            _world = localMatrix * p._world;
            _worldRotation = _localRotation + p._worldRotation;
            _worldZ = _localPosition.Z + p._worldZ;
            _lossyScale = _localScale * p._lossyScale;
        }
        _worldValid = true;
    }

    private void InvalidateWorld()
    {
        if (!_worldValid) return;
        _worldValid = false;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++) children[i].InvalidateWorld();
    }

    /// <summary>After a move in the hierarchy: the subtree's caches were made under another parent, valid or not.</summary>
    private void InvalidateWorldTree()
    {
        SceneChanges.BumpHierarchy();
        _worldValid = false;
        OnHierarchyMoved();
        var children = ChildList;
        for (int i = 0; i < children.Count; i++) children[i].InvalidateWorldTree();
    }

    /// <summary>A point of this transform's space in world space (z adds up along the chain).</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        var xy = Vector2.Transform(new Vector2(p.X, p.Y), localToWorldMatrix);
        return new Vector3(xy.X, xy.Y, p.Z + WorldZ);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var xy = Vector2.Transform(new Vector2(p.X, p.Y), worldToLocalMatrix);
        return new Vector3(xy.X, xy.Y, p.Z - WorldZ);
    }

    public Vector3 TransformVector(Vector3 v)
    {
        var xy = Vector2.TransformNormal(new Vector2(v.X, v.Y), localToWorldMatrix);
        return new Vector3(xy.X, xy.Y, v.Z);
    }

    public Vector3 InverseTransformVector(Vector3 v)
    {
        var xy = Vector2.TransformNormal(new Vector2(v.X, v.Y), worldToLocalMatrix);
        return new Vector3(xy.X, xy.Y, v.Z);
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root of its scene), as the last child.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (IsDestroyed) return;
        if (newParent is not null && newParent.IsDestroyed)
        {
            Debug.LogError($"SetParent: the new parent of '{name}' has been destroyed");
            return;
        }
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"SetParent: '{newParent.name}' is '{name}' or one of its children");
            return;
        }
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var scene = gameObject.scene;
        var oldParent = _parent;
        Detach();
        if (newParent is null)
        {
            if (!ReferenceEquals(scene, Scene.Detached)) Lifecycle.AddRoot(scene, gameObject);
        }
        else
        {
            _parent = newParent;
            newParent.ChildList.Add(this);
        }
        InvalidateWorldTree();
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = newParent is null ? worldRot : worldRot - newParent.rotation;
            _localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        OnParentChanged(oldParent, worldPositionStays);
        Changed();
        oldParent?.OnChildrenChanged();
        newParent?.OnChildrenChanged();
        Lifecycle.RefreshTree(gameObject);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Takes this transform out of its parent's children or its scene's roots.</summary>
    internal void Detach()
    {
        if (_parent is not null)
        {
            _parent.ChildList.Remove(this);
            _parent = null;
            InvalidateWorldTree();
        }
        else
        {
            var go = gameObject;
            go.RootScene?.Roots.Remove(go);
            go.RootScene = null;
        }
    }

    /// <summary>Appends a child without the checks and lifecycle refresh of SetParent (copies under construction).</summary>
    internal void AppendChildRaw(Transform child)
    {
        child._parent = this;
        ChildList.Add(child);
        child.InvalidateWorldTree();
        child.Changed();
    }

    /// <summary>Takes the place, values and children of the transform this one replaces.</summary>
    internal void TakeOver(Transform old)
    {
        _localPosition = old._localPosition;
        _localScale = old._localScale;
        _localRotation = old._localRotation;
        if (old._parent is not null)
        {
            var i = old._parent.ChildList.IndexOf(old);
            old._parent.ChildList[i] = this;
            _parent = old._parent;
            old._parent = null;
        }
        foreach (var c in old.ChildList)
        {
            c._parent = this;
            ChildList.Add(c);
        }
        old.ChildList.Clear();
        InvalidateWorldTree();
        Changed();
    }

    internal void CopyLocalValues(Transform from)
    {
        _localPosition = from._localPosition;
        _localScale = from._localScale;
        _localRotation = from._localRotation;
        Changed();
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent.ChildList.IndexOf(this);
        var roots = gameObject.RootScene?.Roots;
        return roots?.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            var list = _parent.ChildList;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
            _parent.OnChildrenChanged();
        }
        else if (gameObject.RootScene is { } scene)
        {
            scene.Roots.Remove(gameObject);
            scene.Roots.Insert(Math.Clamp(index, 0, scene.Roots.Count), gameObject);
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A descendant by a path of child names ("a/b/c"); inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            cur = cur.FindChild(part);
            if (cur is null) return null;
        }
        return cur;
    }

    private Transform? FindChild(string childName)
    {
        foreach (var c in ChildList)
            if (c.name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform? other)
    {
        if (other is null) return false;
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var c in ChildList.ToArray()) c.SetParent(null, true);
    }

    public IEnumerator<Transform> GetEnumerator() => ((IEnumerable<Transform>)ChildList.ToArray()).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Changed()
    {
        SceneChanges.BumpPlace();
        InvalidateWorld();
        OnTransformChanged();
    }

    internal void NotifyChildrenChangedInternal() => OnChildrenChanged();

    /// <summary>Called after a local value or the parent changed; subclasses track their own derived state here.</summary>
    protected virtual void OnTransformChanged()
    {
    }

    /// <summary>
    /// Called by SetParent once the new parent and the local values are in place, before OnTransformChanged:
    /// lets a subclass re-derive what it keeps relative to the parent (with worldPositionStays false, the
    /// local values were kept; with true, the world ones).
    /// </summary>
    protected virtual void OnParentChanged(Transform? oldParent, bool worldPositionStays)
    {
    }

    /// <summary>Called on every transform of a subtree that was moved to another parent (or made a root).</summary>
    private protected virtual void OnHierarchyMoved()
    {
    }

    /// <summary>Called after a child was added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged()
    {
        SceneChanges.BumpPlace();
    }
}
