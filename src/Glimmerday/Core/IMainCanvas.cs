using System.Numerics;
using Glimmerday.Engine.UI;

namespace Glimmerday.Core;

/// <summary>The main panel canvas, as the helpers below the panel framework see it.</summary>
public interface IMainCanvas
{
    /// <summary>The canvas size in canvas units (1440 wide).</summary>
    Vector2 CanvasSize { get; }

    /// <summary>The canvas's own rectangle, or null before it is set up.</summary>
    RectTransform? CanvasRect { get; }
}
