using System.Numerics;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.UI;

/// <summary>
/// Calls its listeners on a click. While pressed, its target graphic takes <see cref="pressedColor"/> and the
/// object scales by <see cref="pressedScale"/>; while the pointer is over it, the graphic takes
/// <see cref="hoverColor"/> (a slight shade, so a mouse player sees what the press will hit) and <see cref="onPointerEnter"/>/<see cref="onPointerExit"/> are
/// called. A non-interactable button (or one under a non-interactable group) ignores presses and shows no hover.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _pressed, _hovered;
    private Vector3 _restScale = Vector3.One;
    private Color? _restColor;

    public UIEvent onClick { get; } = new();
    public bool interactable { get; set; } = true;
    public Graphic? targetGraphic { get; set; }
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public float pressedScale { get; set; } = 0.95f;
    /// <summary>Multiplies the graphic's colour while the pointer is over the button (white: no change).</summary>
    public Color hoverColor { get; set; } = new(0.88f, 0.88f, 0.90f, 1f);
    public UIEvent onPointerEnter { get; } = new();
    public UIEvent onPointerExit { get; } = new();

    public bool isPressed => _pressed;
    public bool isHovered => _hovered;

    /// <summary>Interactable and not under a group that forbids interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(transform, false);

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        _restScale = transform.localScale;
        transform.localScale = _restScale * pressedScale;
        ShowColor();
    }

    public void OnPointerUp(PointerEventData e) => EndPress();

    public void OnPointerEnter(PointerEventData e)
    {
        if (_hovered || !IsInteractable()) return;
        _hovered = true;
        ShowColor();
        onPointerEnter.Invoke();
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (!_hovered) return;
        _hovered = false;
        ShowColor();
        onPointerExit.Invoke();
    }

    /// <summary>The graphic's colour for the state: its own at rest, tinted while hovered and while pressed.</summary>
    private void ShowColor()
    {
        var g = targetGraphic;
        if (g == null) return;
        var tint = Color.white;
        if (_hovered) tint = Multiply(tint, hoverColor);
        if (_pressed) tint = Multiply(tint, pressedColor);
        if (tint == Color.white)
        {
            if (_restColor is Color rest) g.color = rest;
            _restColor = null;
            return;
        }
        _restColor ??= g.color;
        g.color = Multiply(_restColor.Value, tint);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    protected override void OnDisable()
    {
        EndPress();
        if (_hovered) { _hovered = false; ShowColor(); }
    }

    private void EndPress()
    {
        if (!_pressed) return;
        _pressed = false;
        transform.localScale = _restScale;
        ShowColor();
    }

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
