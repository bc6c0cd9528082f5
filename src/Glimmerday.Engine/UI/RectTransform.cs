using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Automation;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed relative to its parent's rectangle by anchors
/// (fractions of the parent), a pivot (fraction of itself), the pivot's offset from the anchor point
/// (<see cref="anchoredPosition"/>) and the size beyond the anchors' span (<see cref="sizeDelta"/>).
/// Units are canvas units, y up. The transform's localPosition is kept equal to the pivot's position in the
/// parent's space, so moving it by any means (a tween, a reparent keeping world position) and moving it by
/// anchoredPosition agree.
/// </summary>
public sealed class RectTransform : Transform, IAutomationTarget
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    private bool _applying;
    private enum Reparent : byte { None, KeptLocal, KeptWorld }
    [NonSerialized] private Reparent _reparent;
    // The size, kept until this rectangle's shape or its parent changes (every such change passes OnShapeChanged
    // or a move in the hierarchy, and a shape change reaches every child rectangle).
    [NonSerialized] private Vector2 _size;
    [NonSerialized] private bool _sizeValid;

    /// <summary>Raised when this rectangle's size or shape changes (not on a plain move).</summary>
    internal event Action<RectTransform>? RectChanged;

    public Vector2 anchorMin { get => _anchorMin; set { if (_anchorMin == value) return; SetAnchors(value, _anchorMax); } }
    public Vector2 anchorMax { get => _anchorMax; set { if (_anchorMax == value) return; SetAnchors(_anchorMin, value); } }
    public Vector2 pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; Apply(true); } }

    public Vector2 anchoredPosition
    {
        get { SyncFromLocal(); return _anchoredPosition; }
        set { _anchoredPosition = value; Apply(false); }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a.X, a.Y, localPosition.Z); }
        set { _anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; _applying = true; try { localPosition = new Vector3(lp.X, lp.Y, value.Z); } finally { _applying = false; } Apply(false); }
    }

    public Vector2 sizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; SyncFromLocal(); _sizeDelta = value; Apply(true); } }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { var a = anchoredPosition; return a - _sizeDelta * _pivot; }
        set
        {
            var change = value - offsetMin;
            SyncFromLocal();
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Apply(true);
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { var a = anchoredPosition; return a + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var change = value - offsetMax;
            SyncFromLocal();
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Apply(true);
        }
    }

    /// <summary>Sets the size along one axis so that the rectangle is exactly that big, whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        var sd = _sizeDelta;
        int i = (int)axis;
        float span = i == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (i == 0) sd.X = size - span; else sd.Y = size - span;
        sizeDelta = sd;
    }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) { Debug.LogError("GetWorldCorners needs an array of four"); return; }
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = To3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m));
        corners[1] = To3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m));
        corners[2] = To3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m));
        corners[3] = To3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m));
        float z = position.Z;
        for (int k = 0; k < 4; k++) corners[k].Z = z;
    }

    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners == null || corners.Length < 4) { Debug.LogError("GetLocalCorners needs an array of four"); return; }
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    private static Vector3 To3(Vector2 v) => new(v.X, v.Y, 0);

    /// <summary>The rectangle's centre where a script clicks it: canvas units from the content's bottom-left corner.</summary>
    public Vector2 GetCanvasCenter()
    {
        var r = rect;
        var world = Vector2.Transform(r.center, localToWorldMatrix);
        var screen = world;
        for (Transform? t = this; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c == null || !c.enabled) continue;
            UISystem.Current.EnsureLayout(c);
            screen = Vector2.Transform(world, c.WorldToScreen);
            break;
        }
        var content = CanvasViewport.Current;
        float ppu = CanvasViewport.PixelsPerUnit(content);
        return new Vector2((screen.X - content.x) / ppu, (screen.Y - content.y) / ppu);
    }

    /// <summary>Size of the parent's rectangle; a root (a canvas) measures against nothing, so its size is its sizeDelta.</summary>
    internal Vector2 ParentSize() => parent is RectTransform p ? p.Size() : Vector2.Zero;

    internal Vector2 Size()
    {
        if (_sizeValid) return _size;
        _size = ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;
        _sizeValid = true;
        return _size;
    }

    /// <summary>Forgets the kept size (fields set from outside the setters, as a copy's are).</summary>
    internal void InvalidateSize() => _sizeValid = false;

    private protected override void OnHierarchyMoved()
    {
        base.OnHierarchyMoved();
        _sizeValid = false;
    }

    /// <summary>The anchor reference point in the parent's local space (where anchoredPosition (0,0) puts the pivot).</summary>
    private Vector2 AnchorReference()
    {
        if (parent is not RectTransform p) return Vector2.Zero;
        var pr = p.rect;
        var anchorAtPivot = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.x + pr.width * anchorAtPivot.X, pr.y + pr.height * anchorAtPivot.Y);
    }

    /// <summary>New anchors, the object keeping its place relative to them as it was.</summary>
    private void SetAnchors(Vector2 min, Vector2 max)
    {
        SyncFromLocal();
        _anchorMin = min;
        _anchorMax = max;
        Apply(true);
    }

    /// <summary>Reads anchoredPosition back from localPosition, which may have been moved directly.</summary>
    private void SyncFromLocal()
    {
        var lp = localPosition;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    private void Apply(bool shapeChanged)
    {
        var target = AnchorReference() + _anchoredPosition;
        var lp = localPosition;
        if (lp.X != target.X || lp.Y != target.Y)
        {
            _applying = true;
            try { localPosition = new Vector3(target.X, target.Y, lp.Z); }
            finally { _applying = false; }
        }
        if (shapeChanged) OnShapeChanged();
    }

    /// <summary>Children keep their anchored positions when this rectangle changes, so their local positions follow it.</summary>
    private void OnShapeChanged()
    {
        SceneChanges.BumpPlace();
        _sizeValid = false;
        RectChanged?.Invoke(this);
        LayoutRebuilder.MarkDirty(this);
        for (int i = 0; i < childCount; i++)
            if (GetChild(i) is RectTransform c) c.ParentShapeChanged();
    }

    private void ParentShapeChanged()
    {
        // _anchoredPosition is current: it was synced whenever localPosition moved (OnTransformChanged).
        Apply(true);
    }

    protected override void OnChildrenChanged()
    {
        base.OnChildrenChanged();
        LayoutRebuilder.MarkDirty(this);
    }

    protected override void OnParentChanged(Transform? oldParent, bool worldPositionStays)
    {
        base.OnParentChanged(oldParent, worldPositionStays);
        _reparent = worldPositionStays ? Reparent.KeptWorld : Reparent.KeptLocal;
    }

    protected override void OnTransformChanged()
    {
        base.OnTransformChanged();
        if (_applying) return;
        var reparent = _reparent;
        _reparent = Reparent.None;
        // A copy under construction gets its layout values after its transforms are linked; leave them be.
        if (ReferenceEquals(gameObject.scene, Scene.Detached)) return;
        if (reparent == Reparent.KeptLocal)
        {
            // Put under a parent keeping its local values (as Instantiate under a parent does): the element keeps
            // its anchored position against the new parent's rectangle, as a template expects.
            Apply(true);
            return;
        }
        // Moved directly, or reparented keeping its world position: the new local position defines the anchored position.
        SyncFromLocal();
        if (reparent == Reparent.KeptWorld) OnShapeChanged();
    }
}
