using System.Numerics;
using Glimmerday.Engine.World;

namespace Glimmerday.Engine.UI;

/// <summary>A component that can veto a press on the element it sits on (or on any element below it in the tree).</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
