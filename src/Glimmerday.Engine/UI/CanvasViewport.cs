using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.UI;

/// <summary>
/// Where the game draws inside the window. The game is portrait: between 9:21 (tallest) and 3:4 (widest)
/// it fills the window; beyond, the content keeps the limit aspect, centred, with black bars on the two
/// long sides. Everything is in window pixels with the screen-point convention: origin bottom-left, y up.
/// </summary>
public static class CanvasViewport
{
    public const float TallestAspect = 9f / 21f;
    public const float WidestAspect = 3f / 4f;
    public const float ReferenceWidth = 1440f;
    public const float ReferenceHeight = 2560f;

    /// <summary>The content rectangle of a window (x, y from its bottom-left corner).</summary>
    public static Rect Content(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Rect(0, 0, ReferenceWidth, ReferenceHeight);
        float w = windowWidth, h = windowHeight;
        float aspect = w / h;
        if (aspect > WidestAspect)
        {
            float cw = h * WidestAspect;
            return new Rect((w - cw) * 0.5f, 0, cw, h);
        }
        if (aspect < TallestAspect)
        {
            float ch = w / TallestAspect;
            return new Rect(0, (h - ch) * 0.5f, w, ch);
        }
        return new Rect(0, 0, w, h);
    }

    /// <summary>The current window's content rectangle.</summary>
    public static Rect Current => Content(Screen.width, Screen.height);

    /// <summary>Canvas size for a content area: 1440 wide, as high as the aspect makes it (2560 at 9:16, 3200 at 9:20).</summary>
    public static System.Numerics.Vector2 CanvasSize(Rect content) =>
        new(ReferenceWidth, content.width <= 0 ? ReferenceHeight : ReferenceWidth * content.height / content.width);

    /// <summary>Window pixels per canvas unit.</summary>
    public static float PixelsPerUnit(Rect content) => content.width / ReferenceWidth;
}
