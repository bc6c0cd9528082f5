using System.Numerics;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.UI;

/// <summary>
/// What nearly every built canvas starts from: a canvas of its own, a sized node about a point, and a node over its
/// whole parent.
/// </summary>
public static class UINode
{
    /// <summary>
    /// A root canvas drawn over the screen and sized by its scaler; it is drawn, and takes presses, above the canvases
    /// of a lower <paramref name="sortingOrder"/>.
    /// </summary>
    public static GameObject RootCanvas(string name, int sortingOrder = 0)
    {
        var obj = new GameObject(name, typeof(RectTransform));
        var canvas = obj.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        obj.AddComponent<CanvasScaler>();
        return obj;
    }

    /// <summary>
    /// A child node of <paramref name="size"/> canvas units whose centre sits <paramref name="position"/> away from
    /// the anchor point of its parent (the parent's centre unless given).
    /// </summary>
    public static GameObject Create(string name, GameObject parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var obj = new GameObject(name, typeof(RectTransform));
        obj.transform.SetParent(parent.transform, false);
        var rect = obj.rectTransform!;
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rect.anchorMin = a;
        rect.anchorMax = a;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return obj;
    }

    /// <summary>A child node stretched over the whole of its parent, following it as the parent is resized.</summary>
    public static GameObject Stretched(string name, GameObject parent)
    {
        var obj = new GameObject(name, typeof(RectTransform));
        obj.transform.SetParent(parent.transform, false);
        var rect = obj.rectTransform!;
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        return obj;
    }
}
