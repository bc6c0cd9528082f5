using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Hosting;
using Glimmerday.Engine.Platform;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.UI;

/// <summary>
/// Turns the pointer into UI events at the input stage. A press is ray-cast through the canvases from the top
/// (highest sort order, later canvas first on a tie, then reverse draw order inside a canvas); the first element
/// that is a raycast target, contains the point and passes its raycast filters takes it, handler or not.
/// When no element does, the world is asked through Physics2D.Raycast under the main camera. Handlers are found
/// on the hit object or its nearest parent that has one. Moving a pressed pointer past the drag threshold
/// starts a drag on the nearest drag handler, which cancels the click.
/// </summary>
public sealed class EventSystem
{
    private readonly UISystem _ui;
    private readonly PointerEventData _pointer = new();
    private bool _wasDown;
    private Vector2 _lastPosition;
    // The hovered object and its parents, nearest first; the chain being worked out is built in the spare list.
    private List<GameObject> _hoverChain = new(), _nextChain = new();
    private Vector2 _hoverPosition = new(float.NaN);
    private int _hoverFrame;
    private float _lastClickTime = -10f;
    // Handlers are listed before they are called (a handler may add or remove components); the lists are reused,
    // one per level of nesting, so a tap adds nothing to the heap.
    private readonly Stack<List<Component>> _spareHandlerLists = new();

    internal EventSystem(UISystem ui) => _ui = ui;

    public static EventSystem current => UISystem.Current.EventSystem;

    /// <summary>Screen pixels the pointer must travel, while pressed, before a drag starts.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    public GameObject? currentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? go)
    {
        if (ReferenceEquals(go, currentSelectedGameObject)) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = go;
        if (old != null) CallSelect(old, selected: false);
        if (go != null) CallSelect(go, selected: true);
    }

    private void CallSelect(GameObject go, bool selected)
    {
        var handlers = RentHandlerList();
        try
        {
            go.AddComponentsOfKind<ISelectHandler>(handlers);
            foreach (var c in handlers)
            {
                var h = (ISelectHandler)(object)c;
                if (selected) h.OnSelect();
                else h.OnDeselect();
            }
        }
        finally { ReturnHandlerList(handlers); }
    }

    private List<Component> RentHandlerList() => _spareHandlerLists.Count > 0 ? _spareHandlerLists.Pop() : new List<Component>(4);

    private void ReturnHandlerList(List<Component> list)
    {
        list.Clear();
        _spareHandlerLists.Push(list);
    }

    /// <summary>True while the pointer is over (or pressed on) a UI element.</summary>
    public bool IsPointerOverGameObject() => RaycastUI(_lastPosition, out _) != null;

    internal void Process(InputState input)
    {
        // The host gives window pixels from the top; handlers get screen points from the bottom.
        var pos = new Vector2(input.pointerPosition.X, Screen.height - input.pointerPosition.Y);
        _pointer.delta = pos - _lastPosition;
        _pointer.position = pos;

        if (input.pointerPressed) { Press(pos); _wasDown = true; }
        else if (input.pointerHeld && _wasDown && pos != _lastPosition) Move(pos);
        if (input.pointerReleased && _wasDown) { Release(pos); _wasDown = false; }
        _lastPosition = pos;
        if (input.scrollDelta != 0f && !_wasDown) Scroll(pos, input.scrollDelta);
        if (input.hasPointer) UpdateHover(pos, input.pointerPressed || input.pointerReleased);

        var selected = currentSelectedGameObject;
        if (selected != null)
        {
            if (!selected.activeInHierarchy) SetSelectedGameObject(null);
            else
            {
                var field = selected.GetComponent<InputField>();
                if (field != null) field.ProcessKeyboard(input);
            }
        }
    }

    private void Press(Vector2 pos)
    {
        var p = _pointer;
        p.Reset();
        p.pressPosition = pos;
        p.dragging = false;
        p.eligibleForClick = true;
        var hit = RaycastUI(pos, out var cam) ?? RaycastWorld(pos);
        p.pointerPressRaycast = hit;
        p.pointerCurrentRaycast = hit;
        p.pressEventCamera = cam;
        p.enterEventCamera = cam;
        if (hit == null) { p.pointerPress = null; p.pointerDrag = null; SetSelectedGameObject(null); return; }

        if (!ReferenceEquals(currentSelectedGameObject, hit) && !(currentSelectedGameObject != null && hit.transform.IsChildOf(currentSelectedGameObject.transform)))
            SetSelectedGameObject(FindHandlerObject<ISelectHandler>(hit));

        var pressed = Execute<IPointerDownHandler>(hit, static (h, e) => h.OnPointerDown(e));
        p.pointerPress = pressed ?? FindHandlerObject<IPointerClickHandler>(hit);
        p.pointerDrag = FindHandlerObject<IDragHandler>(hit);
        float now = Time.unscaledTime;
        p.clickCount = now - _lastClickTime < 0.3f ? p.clickCount + 1 : 1;
    }

    private void Move(Vector2 pos)
    {
        var p = _pointer;
        if (p.pointerDrag == null) return;
        if (!p.dragging)
        {
            if (Vector2.DistanceSquared(pos, p.pressPosition) < (float)pixelDragThreshold * pixelDragThreshold) return;
            p.dragging = true;
            ExecuteOn<IBeginDragHandler>(p.pointerDrag, static (h, e) => h.OnBeginDrag(e));
            if (p.pointerPress != null && !ReferenceEquals(p.pointerPress, p.pointerDrag))
            {
                // A drag that starts on a button belongs to the scroll view: the button is released, not clicked.
                ExecuteOn<IPointerUpHandler>(p.pointerPress, static (h, e) => h.OnPointerUp(e));
                p.pointerPress = null;
            }
            p.eligibleForClick = false;
        }
        if (p.pointerDrag != null) ExecuteOn<IDragHandler>(p.pointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 pos)
    {
        var p = _pointer;
        var hit = RaycastUI(pos, out var cam) ?? RaycastWorld(pos);
        p.pointerCurrentRaycast = hit;
        p.enterEventCamera = cam;
        if (p.pointerPress != null)
        {
            var pressed = p.pointerPress;
            ExecuteOn<IPointerUpHandler>(pressed, static (h, e) => h.OnPointerUp(e));
            var clickTarget = hit != null ? FindHandlerObject<IPointerClickHandler>(hit) : null;
            if (p.eligibleForClick && clickTarget != null && ReferenceEquals(clickTarget, pressed))
            {
                p.clickTime = Time.unscaledTime;
                _lastClickTime = p.clickTime;
                ExecuteOn<IPointerClickHandler>(pressed, static (h, e) => h.OnPointerClick(e));
            }
        }
        if (p.dragging && p.pointerDrag != null) ExecuteOn<IEndDragHandler>(p.pointerDrag, static (h, e) => h.OnEndDrag(e));
        p.pointerPress = null;
        p.pointerDrag = null;
        p.dragging = false;
        p.eligibleForClick = false;
    }

    /// <summary>
    /// The mouse wheel scrolls the nearest scroll view under the pointer that scrolls vertically (so a sideways
    /// strip inside a list lets the wheel scroll the list), else the nearest one.
    /// </summary>
    private void Scroll(Vector2 pos, float delta)
    {
        var hit = RaycastUI(pos, out _);
        GameObject? nearest = null;
        for (Transform? t = hit?.transform; t != null; t = t.parent)
        {
            if (!HasHandler<ScrollRect>(t.gameObject)) continue;
            nearest ??= t.gameObject;
            if (ScrollsVertically(t.gameObject)) { nearest = t.gameObject; break; }
        }
        if (nearest == null) return;
        foreach (var s in nearest.GetComponents<ScrollRect>()) if (s.isActiveAndEnabled) s.OnScroll(delta);
    }

    private static bool ScrollsVertically(GameObject go)
    {
        foreach (var c in go.Components)
            if (!c.IsDestroyed && c is ScrollRect s && s.isActiveAndEnabled && s.vertical) return true;
        return false;
    }

    /// <summary>
    /// Enter and exit events follow the object under the pointer: leaving an object tells it and those of its
    /// parents the pointer is no longer over (nearest first); coming over one tells it and its parents the
    /// pointer was not over before (outermost first). The pointer is cast again when it moves, on a press or a
    /// release, and within a few frames of any change in the scene (<see cref="SceneChanges"/>: something moved,
    /// opened, closed or changed order), so a panel opening or a picture sliding under a still pointer is noticed.
    /// A still pointer over a scene that did not change is not cast again, but for a look every second at what the
    /// count does not see (a raycast filter's own state, a collider's size).
    /// </summary>
    private void UpdateHover(Vector2 pos, bool buttonChanged)
    {
        bool still = pos == _hoverPosition && !buttonChanged;
        if (still && SceneChanges.Version == _hoverSceneVersion && ++_hoverQuietFrames < HoverLookFrames) return;
        if (still && ++_hoverFrame < HoverRecheckFrames) return;
        _hoverFrame = 0;
        _hoverQuietFrames = 0;
        _hoverPosition = pos;
        var hit = RaycastUI(pos, out _) ?? RaycastWorld(pos);
        // Taken after the cast: a layout the cast itself ran is part of what it saw.
        _hoverSceneVersion = SceneChanges.Version;
        _pointer.pointerEnter = hit;
        var next = _nextChain;
        next.Clear();
        for (Transform? t = hit?.transform; t != null; t = t.parent) next.Add(t.gameObject);
        var old = _hoverChain;
        if (old.Count == next.Count && (old.Count == 0 || ReferenceEquals(old[0], next[0]))) return;
        for (int i = 0; i < old.Count; i++)
        {
            var go = old[i];
            if (next.Contains(go) || go.IsDestroyed) continue;
            ExecuteOn<IPointerExitHandler>(go, static (h, e) => h.OnPointerExit(e));
        }
        for (int i = next.Count - 1; i >= 0; i--)
        {
            var go = next[i];
            if (old.Contains(go)) continue;
            ExecuteOn<IPointerEnterHandler>(go, static (h, e) => h.OnPointerEnter(e));
        }
        _hoverChain = next;
        _nextChain = old;
    }

    private const int HoverRecheckFrames = 6;
    private const int HoverLookFrames = 60;
    private int _hoverSceneVersion = -1, _hoverQuietFrames;

    /// <summary>What a press at the screen point would hit: a UI object, else a world collider, else nothing.</summary>
    public GameObject? PressTarget(Vector2 screenPoint) => RaycastUI(screenPoint, out _) ?? RaycastWorld(screenPoint);

    /// <summary>The UI object a press at the screen point would hit, and the camera of its canvas.</summary>
    public GameObject? RaycastUI(Vector2 screenPoint, out Camera? eventCamera)
    {
        _ui.Layout();
        var layers = _ui.Layers();
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var canvas = layers[i];
            var cam = canvas.EventCamera;
            var hit = RaycastNode(canvas.transform, screenPoint, cam, true);
            if (hit != null) { eventCamera = cam; return hit; }
        }
        eventCamera = null;
        return null;
    }

    private static GameObject? RaycastNode(Transform t, Vector2 sp, Camera? cam, bool isLayerRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return null;
        ref readonly var ui = ref go.UI;
        if (!isLayerRoot)
        {
            var nested = ui.Canvas;
            if (nested != null && nested.enabled && nested.overrideSorting) return null;
        }
        var group = ui.Group;
        if (group != null && group.enabled && !group.blocksRaycasts) return null;
        var mask = ui.Mask;
        if (mask != null && mask.enabled && t is RectTransform mrt && !RectTransformUtility.RectangleContainsScreenPoint(mrt, sp, cam)) return null;

        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), sp, cam, false);
            if (hit != null) return hit;
        }
        var graphic = go.UI.Graphic;
        if (graphic != null && graphic.enabled && graphic.raycastTarget && t is RectTransform && graphic.Raycast(sp, cam)) return go;
        return null;
    }

    private static GameObject? RaycastWorld(Vector2 screenPoint)
    {
        var cam = Camera.main;
        if (cam == null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0));
        var hit = Physics2D.Raycast(new Vector2(w.X, w.Y), Vector2.Zero);
        return hit.collider != null ? hit.collider.gameObject : null;
    }

    /// <summary>The hit object or its nearest parent with an enabled handler of the kind.</summary>
    public static GameObject? FindHandlerObject<T>(GameObject? go) where T : class
    {
        for (Transform? t = go?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.activeInHierarchy) return false;
        foreach (var c in go.Components)
            if (!c.IsDestroyed && c is T && (c is not Behaviour b || b.isActiveAndEnabled)) return true;
        return false;
    }

    private GameObject? Execute<T>(GameObject hit, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandlerObject<T>(hit);
        if (target != null) ExecuteOn(target, call);
        return target;
    }

    private void ExecuteOn<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        var handlers = RentHandlerList();
        try
        {
            target.AddComponentsOfKind<T>(handlers);
            foreach (var c in handlers)
            {
                if (c is Behaviour b && !b.isActiveAndEnabled) continue;
                try { call((T)(object)c, _pointer); }
                catch (Exception e) { Debug.LogError($"pointer handler on {target.name} failed: {e}"); }
            }
        }
        finally { ReturnHandlerList(handlers); }
    }
}
