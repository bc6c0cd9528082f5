using System.Numerics;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.UI;
using Glimmerday.Engine.World;

namespace Glimmerday.Tutorial;

/// <summary>Lets touches through the veil only inside the highlight, so the player must press what is highlighted.</summary>
public class ModifyBlockRaycast : Behaviour, ICanvasRaycastFilter
{
    public RectTransform? highLightArea;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (highLightArea == null) return true;
        return !RectTransformUtility.RectangleContainsScreenPoint(highLightArea, screenPoint, Camera.main);
    }
}
