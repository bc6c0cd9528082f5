using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.UI;

/// <summary>
/// The presentation side of one engine context: the enabled canvases, the frame's draw list, layout and the
/// event system. The context runs <see cref="ProcessInput"/> at the input stage and <see cref="LayoutAndDraw"/>
/// at the draw stage; the world's registries and pass belong to its <see cref="WorldSystem"/>.
/// </summary>
public sealed class UISystem
{
    private static UISystem? _detached;

    private readonly WorldSystem _world;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly UIDrawContext _ctx = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private int _registrations;
    private int _layoutFrame = -1;
    private FontStack? _font;

    public DrawList DrawList { get; } = new();
    public EventSystem EventSystem { get; }

    internal UISystem(WorldSystem world)
    {
        _world = world;
        EventSystem = new EventSystem(this);
    }

    // Layout marks belong to the context whose objects made them.
    internal readonly HashSet<RectTransform> LayoutDirty = new();
    internal readonly List<RectTransform> LayoutRoots = new();
    internal bool LayoutRebuilding;

    /// <summary>The system of the running engine context (with none running, one kept for objects made outside any).</summary>
    public static UISystem Current => EngineContext.CurrentOrNull?.UI ?? (_detached ??= new UISystem(WorldSystem.Current));

    public FontStack DefaultFont
    {
        get => _font ??= FontStack.LoadDefault(EngineContext.CurrentOrNull?.Options.AssetsDir ?? EngineOptions.FindAssetsDir());
        set => _font = value;
    }

    /// <summary>
    /// Called on each enable. A canvas stays registered while disabled (the passes skip it), so enabling it again
    /// keeps its place among canvases of the same sort order.
    /// </summary>
    internal void Register(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        // Canvases destroyed without being told (a tree that never woke) go when the next one comes.
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (_canvases[i] == null) _canvases.RemoveAt(i);
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
    }

    internal void Unregister(Canvas c)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_canvases[i], c)) _canvases.RemoveAt(i);
    }

    /// <summary>Layer canvases from the bottom (drawn first) to the top.</summary>
    internal List<Canvas> Layers()
    {
        // Sort orders and nesting can change at any time; sorting a handful of canvases per call is cheap and allocation-free.
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c != null && c.isActiveAndEnabled && c.IsLayer) _sorted.Add(c);
        }
        // Insertion sort: stable and without a comparison delegate.
        for (int i = 1; i < _sorted.Count; i++)
        {
            var x = _sorted[i]; int j = i - 1;
            while (j >= 0 && Compare(_sorted[j], x) > 0) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = x;
        }
        return _sorted;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a.RegistrationOrder.CompareTo(b.RegistrationOrder);
    }

    /// <summary>Makes sure a canvas has been fitted to the window at least once (for conversions before the first frame).</summary>
    internal void EnsureLayout(Canvas c)
    {
        if (c.isRootCanvas) c.ApplyLayout(CanvasViewport.Current);
        else c.FindParentCanvas()?.ApplyLayout(CanvasViewport.Current);
    }

    public void ProcessInput()
    {
        var ctx = EngineContext.CurrentOrNull;
        if (ctx == null) return;
        Layout();
        EventSystem.Process(ctx.Input);
    }

    /// <summary>Fits canvases, runs pending layout rebuilds, then fills the draw list: world first, canvases by sort order.</summary>
    public void LayoutAndDraw()
    {
        Layout(force: true);
        int w = Screen.width, h = Screen.height;
        DrawList.Clear(w, h);
        _world.Draw(DrawList, CanvasViewport.Current);
        var layers = Layers();
        for (int i = 0; i < layers.Count; i++) DrawCanvas(layers[i], h);
    }

    internal void Layout(bool force = false)
    {
        int frame = Time.frameCount;
        if (!force && frame == _layoutFrame) return;
        var content = CanvasViewport.Current;
        // The input step follows the last frame's draw step, which laid everything out: with no change in the scene
        // since (nothing moved, resized, opened or closed, no rebuild asked for) and the same window, that layout
        // still holds. A change made during this frame is laid out by the draw step, which always lays out.
        if (!force && frame == _layoutFrame + 1 && _layoutSceneVersion == SceneChanges.Version
            && content.Equals(_layoutContent) && LayoutDirty.Count == 0)
        {
            _layoutFrame = frame;
            return;
        }
        _layoutFrame = frame;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c != null && c.isActiveAndEnabled && c.isRootCanvas) c.ApplyLayout(content);
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c != null && c.isActiveAndEnabled && !c.isRootCanvas) c.ApplyLayout(content);
        }
        LayoutRebuilder.RebuildDirty();
        _layoutSceneVersion = SceneChanges.Version;
        _layoutContent = content;
    }

    private int _layoutSceneVersion = -1;
    private Glimmerday.Engine.Assets.Rect _layoutContent;

    private void DrawCanvas(Canvas canvas, int windowHeight)
    {
        _ctx.List = DrawList;
        _ctx.Canvas = canvas;
        _ctx.WorldToWindow = canvas.WorldToScreen * new Matrix3x2(1, 0, 0, -1, 0, windowHeight);
        _ctx.Alpha = 1f;
        // A nested layer still fades and clips with the groups and masks above it.
        float alpha = 1f;
        if (!canvas.isRootCanvas)
        {
            for (var p = canvas.transform.parent; p != null; p = p.parent)
            {
                var g = p.gameObject.GetComponent<CanvasGroup>();
                if (g != null && g.enabled) { alpha *= g.alpha; if (g.ignoreParentGroups) break; }
            }
        }
        _ctx.Alpha = alpha;
        DrawNode(canvas.transform, canvas, true);
    }

    private void DrawNode(Transform t, Canvas layer, bool isLayerRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        ref readonly var ui = ref go.UI;
        if (!isLayerRoot)
        {
            var nested = ui.Canvas;
            if (nested != null && nested.enabled && nested.overrideSorting) return;   // drawn in its own pass
        }
        float savedAlpha = _ctx.Alpha;
        var group = ui.Group;
        if (group != null && group.enabled)
        {
            _ctx.Alpha = group.ignoreParentGroups ? group.alpha : _ctx.Alpha * group.alpha;
            if (_ctx.Alpha <= 0f) { _ctx.Alpha = savedAlpha; return; }
        }
        bool clipped = false;
        var mask = ui.Mask;
        if (mask != null && mask.enabled && t is RectTransform mrt)
        {
            clipped = true;
            if (!DrawList.PushClip(WindowBounds(mrt))) { DrawList.PopClip(); _ctx.Alpha = savedAlpha; return; }
        }
        var graphic = ui.Graphic;
        if (graphic != null && graphic.enabled) graphic.Draw(_ctx);
        var extra = ui.Extra;
        if (extra != null && extra is Behaviour eb && eb.enabled) extra.Draw(_ctx);

        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) DrawNode(children[i], layer, false);
        if (clipped) DrawList.PopClip();
        _ctx.Alpha = savedAlpha;
    }

    /// <summary>A rectangle's on-screen bounding box in whole window pixels.</summary>
    internal PixelRect WindowBounds(RectTransform rt)
    {
        rt.GetWorldCorners(_corners);
        var m = _ctx.WorldToWindow;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(new Vector2(_corners[i].X, _corners[i].Y), m);
            x0 = Math.Min(x0, p.X); y0 = Math.Min(y0, p.Y); x1 = Math.Max(x1, p.X); y1 = Math.Max(y1, p.Y);
        }
        int ix0 = (int)MathF.Round(x0), iy0 = (int)MathF.Round(y0);
        return new PixelRect(ix0, iy0, (int)MathF.Round(x1) - ix0, (int)MathF.Round(y1) - iy0);
    }
}
