using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.UI;

/// <summary>
/// A drawing surface for UI elements. Root canvases (and nested ones that override sorting) are drawn and
/// ray-cast as separate layers ordered by <see cref="sortingOrder"/>; within one canvas, sibling order is
/// draw order. The canvas's own RectTransform is sized by its CanvasScaler (or to the window's content area).
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;

    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private Camera? _worldCamera;
    private bool _overrideSorting;

    // What is under the pointer depends on each of these; the hover compares the scene's change count.
    public RenderMode renderMode { get => _renderMode; set { if (_renderMode != value) SceneChanges.Bump(); _renderMode = value; } }
    public Camera? worldCamera { get => _worldCamera; set { if (!ReferenceEquals(_worldCamera, value)) SceneChanges.Bump(); _worldCamera = value; } }
    public bool overrideSorting { get => _overrideSorting; set { if (_overrideSorting != value) SceneChanges.Bump(); _overrideSorting = value; } }

    public int sortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder != value) SceneChanges.Bump(); _sortingOrder = value; }
    }

    /// <summary>True for a canvas drawn as its own layer (a root, or a nested canvas with overrideSorting).</summary>
    public bool isRootCanvas => FindParentCanvas() == null;

    internal bool IsLayer => isRootCanvas || overrideSorting;

    /// <summary>The canvas size in canvas units after the last layout (1440 × 2560 before any).</summary>
    public Vector2 size { get; private set; } = new(CanvasViewport.ReferenceWidth, CanvasViewport.ReferenceHeight);

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor { get; private set; } = 1f;

    internal int RegistrationOrder;

    // World space to screen points (bottom-left origin), refreshed at layout time.
    internal Matrix3x2 WorldToScreen = Matrix3x2.Identity;
    internal Matrix3x2 ScreenToWorld = Matrix3x2.Identity;

    protected override void OnEnable() => UISystem.Current.Register(this);

    // A canvas that goes with its scene must not stay on the list: it would hold its whole tree (every object of a
    // level left long ago) and be visited every frame.
    protected override void OnDestroy() => UISystem.Current.Unregister(this);

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.enabled) return c;
        }
        return null;
    }

    /// <summary>The camera events and conversions use: null for an overlay canvas.</summary>
    public Camera? EventCamera => LayerRoot().renderMode == RenderMode.ScreenSpaceCamera ? LayerRoot().worldCamera : null;

    private Canvas LayerRoot()
    {
        var c = this;
        for (var p = c.FindParentCanvas(); p != null; p = p.FindParentCanvas()) c = p;
        return c;
    }

    /// <summary>Fits a root canvas to the window's content area and refreshes its screen mapping.</summary>
    internal void ApplyLayout(Rect content)
    {
        if (!isRootCanvas)
        {
            var root = LayerRoot();
            WorldToScreen = root.WorldToScreen; ScreenToWorld = root.ScreenToWorld;
            size = root.size; scaleFactor = root.scaleFactor;
            return;
        }
        var scaler = gameObject.GetComponent<CanvasScaler>();
        Vector2 canvasSize = scaler != null && scaler.enabled ? scaler.CanvasSizeFor(content) : CanvasViewport.CanvasSize(content);
        size = canvasSize;
        scaleFactor = canvasSize.X > 0 ? content.width / canvasSize.X : 1f;

        if (transform is RectTransform rt)
        {
            if (rt.anchorMin != Vector2.Zero) rt.anchorMin = Vector2.Zero;
            if (rt.anchorMax != Vector2.Zero) rt.anchorMax = Vector2.Zero;
            if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
            if (rt.sizeDelta != canvasSize) rt.sizeDelta = canvasSize;
        }

        var cam = renderMode == RenderMode.ScreenSpaceCamera ? worldCamera : null;
        if (cam != null && cam.gameObject != null && !cam.IsDestroyed)
        {
            // The canvas fills the camera's view: one canvas unit is (view height / canvas height) world units.
            var camMatrix = cam.WorldToScreenMatrix(content);
            float unit = content.height / Math.Max(1e-5f, camMatrix.M11) / Math.Max(1f, canvasSize.Y);
            var cp = cam.transform.position;
            SetRootTransform(new Vector3(cp.X, cp.Y, 0), unit);
            WorldToScreen = camMatrix;
        }
        else
        {
            // Overlay: world space is canvas units with the origin at the content's bottom-left corner.
            SetRootTransform(new Vector3(canvasSize.X * 0.5f, canvasSize.Y * 0.5f, 0), 1f);
            WorldToScreen = Matrix3x2.CreateScale(scaleFactor) * Matrix3x2.CreateTranslation(content.x, content.y);
        }
        if (!Matrix3x2.Invert(WorldToScreen, out ScreenToWorld)) ScreenToWorld = Matrix3x2.Identity;
    }

    private void SetRootTransform(Vector3 pos, float unit)
    {
        var t = transform;
        if (t.position != pos) t.position = pos;
        var s = new Vector3(unit, unit, 1f);
        if (t.localScale != s) t.localScale = s;
        if (t.localRotation != 0f) t.localRotation = 0f;
    }
}
