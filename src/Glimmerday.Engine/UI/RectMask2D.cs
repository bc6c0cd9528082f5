using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.UI;

/// <summary>Clips its subtree to its rectangle (on screen: its bounding box), for drawing and for presses.</summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => (RectTransform)transform;
}
