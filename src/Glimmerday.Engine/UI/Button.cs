using System.Numerics;

namespace Glimmerday.Engine;

/// <summary>
/// Calls its listeners on a click. While pressed, its target graphic takes <see cref="pressedColor"/> and the
/// object scales by <see cref="pressedScale"/>; a non-interactable button (or one under a non-interactable
/// group) ignores presses.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _pressed;
    private Vector3 _restScale = Vector3.One;
    private Color? _restColor;

    public UIEvent onClick { get; } = new();
    public bool interactable { get; set; } = true;
    public Graphic? targetGraphic { get; set; }
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public float pressedScale { get; set; } = 0.95f;

    public bool isPressed => _pressed;

    /// <summary>Interactable and not under a group that forbids interaction.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(transform, false);

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        _pressed = true;
        _restScale = transform.localScale;
        transform.localScale = _restScale * pressedScale;
        var g = targetGraphic;
        if (g != null) { _restColor = g.color; g.color = Multiply(g.color, pressedColor); }
    }

    public void OnPointerUp(PointerEventData e) => EndPress();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    protected override void OnDisable() => EndPress();

    private void EndPress()
    {
        if (!_pressed) return;
        _pressed = false;
        transform.localScale = _restScale;
        if (targetGraphic != null && _restColor is Color c) targetGraphic.color = c;
        _restColor = null;
    }

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
