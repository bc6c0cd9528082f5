using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.UI;

/// <summary>
/// Sizes its canvas from the window's content area: the canvas is referenceResolution scaled so that the
/// chosen blend of width and height matches (0 = width, the game's setting: always 1440 units wide).
/// Applied at the layout stage every frame, so a resized window takes effect on the next drawn frame.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public Vector2 referenceResolution { get; set; } = new(CanvasViewport.ReferenceWidth, CanvasViewport.ReferenceHeight);
    public float matchWidthOrHeight { get; set; }

    /// <summary>Window pixels per canvas unit after the last layout.</summary>
    public float scaleFactor { get; private set; } = 1f;

    internal Vector2 CanvasSizeFor(Rect content)
    {
        if (content.width <= 0 || content.height <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0)
            return referenceResolution;
        float logW = MathF.Log2(content.width / referenceResolution.X);
        float logH = MathF.Log2(content.height / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        scaleFactor = MathF.Pow(2f, logW + (logH - logW) * m);
        return new Vector2(content.width / scaleFactor, content.height / scaleFactor);
    }
}
