using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.UI;

/// <summary>Base of every drawn UI element: a colour, whether it takes pointer events, and how it fills the draw list.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;

    public Color color { get => _color; set => _color = value; }
    private bool _raycastTarget = true;

    public bool raycastTarget { get => _raycastTarget; set { if (_raycastTarget != value) SceneChanges.Bump(); _raycastTarget = value; } }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (Transform? t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return c;
            }
            return null;
        }
    }

    /// <summary>Whether a press at the screen point lands on this element: inside its rectangle and accepted
    /// by every raycast filter on it and its parents (a disabled or inactive filter is not asked).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera)) return false;
        // Walked in place rather than through GetComponents, which would allocate: the pointer is cast often.
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i].IsDestroyed || components[i] is not ICanvasRaycastFilter filter) continue;
                if (filter is Behaviour b && !b.isActiveAndEnabled) continue;
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
        }
        return true;
    }

    /// <summary>Adds this element's quads or text to the list.</summary>
    protected internal abstract void Draw(UIDrawContext ctx);

    /// <summary>Size the element would like in a layout group (its content's natural size); -1 when it has none.</summary>
    public virtual float preferredWidth => -1f;
    public virtual float preferredHeight => -1f;

    public void SetAllDirty() => LayoutRebuilder.MarkDirty(rectTransform);

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f) { color = color.WithAlpha(alpha); return; }
        this.DOFade(alpha, duration);
    }
}
