using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.UI;

/// <summary>Conversions between screen points (window pixels, origin bottom-left, y up) and UI rectangles.</summary>
public static class RectTransformUtility
{
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (rect == null) return false;
        return ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) && rect.rect.Contains(local);
    }

    /// <summary>The screen point in the rectangle's local space (its pivot is the origin). False when the rectangle is
    /// scaled to nothing, so no local point exists.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = default;
        if (rect == null) return false;
        var world = ScreenToWorld(rect, screenPoint, cam);
        if (!Matrix3x2.Invert(rect.localToWorldMatrix, out var inv)) return false;
        localPoint = Vector2.Transform(world, inv);
        return true;
    }

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        worldPoint = default;
        if (rect == null) return false;
        var w = ScreenToWorld(rect, screenPoint, cam);
        worldPoint = new Vector3(w.X, w.Y, rect.position.Z);
        return true;
    }

    /// <summary>A world point (of a UI element, or of the world through the camera) as a screen point.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam != null) { var s = cam.WorldToScreenPoint(worldPoint); return new Vector2(s.X, s.Y); }
        var content = CanvasViewport.Current;
        var m = Matrix3x2.CreateScale(CanvasViewport.PixelsPerUnit(content)) * Matrix3x2.CreateTranslation(content.x, content.y);
        return Vector2.Transform(new Vector2(worldPoint.X, worldPoint.Y), m);
    }

    private static Vector2 ScreenToWorld(RectTransform rect, Vector2 screenPoint, Camera? cam)
    {
        var canvas = FindCanvas(rect);
        if (canvas != null)
        {
            UISystem.Current.EnsureLayout(canvas);
            return Vector2.Transform(screenPoint, canvas.ScreenToWorld);
        }
        if (cam != null) { var w = cam.ScreenToWorldPoint(new Vector3(screenPoint, 0)); return new Vector2(w.X, w.Y); }
        var content = CanvasViewport.Current;
        float ppu = CanvasViewport.PixelsPerUnit(content);
        return new Vector2((screenPoint.X - content.x) / ppu, (screenPoint.Y - content.y) / ppu);
    }

    private static Canvas? FindCanvas(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c != null && c.enabled) return c;
        }
        return null;
    }
}
