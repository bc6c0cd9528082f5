using System.Numerics;
using Glimmerday.Engine;

namespace Glimmerday.Samples;

/// <summary>Lets automation scripts "click" a sample element by name: the centre of its rectangle in canvas units.</summary>
public sealed class ClickTarget : Behaviour, IAutomationTarget
{
    public Vector2 GetCanvasCenter()
    {
        if (transform is not RectTransform rt) return Vector2.Zero;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        var screen = RectTransformUtility.WorldToScreenPoint(null, centre);
        var content = CanvasViewport.Current;
        float ppu = CanvasViewport.PixelsPerUnit(content);
        return ppu <= 0 ? Vector2.Zero : new Vector2((screen.X - content.x) / ppu, (screen.Y - content.y) / ppu);
    }
}
