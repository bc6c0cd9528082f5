using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.UI;

/// <summary>How a canvas scaler turns the window into canvas units.</summary>
public enum ScreenMatchMode
{
    /// <summary>A blend of width and height matches the reference (0 = width, 1 = height).</summary>
    MatchWidthOrHeight = 0,
    /// <summary>The canvas is never smaller than the reference in either direction: the shorter side fits it.</summary>
    Expand = 1,
}

/// <summary>
/// Sizes its canvas from the window's content area. By default (<see cref="ScreenMatchMode.Expand"/> over
/// 1440 × 1920) the canvas is 1440 wide on a portrait window and 1920 high on a wider one, so whatever the window,
/// a 1440 × 1920 column always fits and the rest of the window is canvas too.
/// Applied at the layout stage every frame, so a resized window takes effect on the next drawn frame.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.Expand;
    public Vector2 referenceResolution { get; set; } = new(CanvasViewport.ReferenceWidth, CanvasViewport.MinimumHeight);
    public float matchWidthOrHeight { get; set; }

    /// <summary>Window pixels per canvas unit after the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    internal Vector2 CanvasSizeFor(Rect content)
    {
        if (content.width <= 0 || content.height <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return referenceResolution;
        float sx = content.width / referenceResolution.X, sy = content.height / referenceResolution.Y;
        if (screenMatchMode == ScreenMatchMode.Expand) scaleFactor = Math.Min(sx, sy);
        else
        {
            float logW = MathF.Log2(sx), logH = MathF.Log2(sy);
            float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            scaleFactor = MathF.Pow(2f, logW + (logH - logW) * m);
        }
        return new Vector2(content.width / scaleFactor, content.height / scaleFactor);
    }
}
