using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Platform;

namespace Glimmerday.Engine.UI;

/// <summary>
/// How the window maps onto canvas units. The game draws over the whole window, whatever its shape; a canvas is
/// never narrower than 1440 units nor lower than 1920 (the "safe column" every layout is made to fit): a portrait
/// window at most 3:4 wide gets a canvas 1440 wide and as high as its shape makes it, a wider one (landscape, full
/// screen) a canvas 1920 high and as wide as its shape makes it. Everything is in window pixels with the
/// screen-point convention: origin bottom-left, y up.
/// </summary>
public static class CanvasViewport
{
    /// <summary>The narrowest shape the world camera keeps its full width for; a taller window shows more above and below.</summary>
    public const float TallestAspect = 9f / 21f;
    /// <summary>The widest portrait shape: up to it the canvas is 1440 wide, beyond it 1920 high.</summary>
    public const float WidestAspect = 3f / 4f;
    public const float ReferenceWidth = 1440f;
    /// <summary>The height panels are designed for (a 9:16 screen).</summary>
    public const float ReferenceHeight = 2560f;
    /// <summary>The lowest canvas any window gets: the height of a 3:4 window's canvas.</summary>
    public const float MinimumHeight = ReferenceWidth / WidestAspect;

    /// <summary>The area the game draws in: the whole window (x, y from its bottom-left corner).</summary>
    public static Rect Content(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Rect(0, 0, ReferenceWidth, ReferenceHeight);
        return new Rect(0, 0, windowWidth, windowHeight);
    }

    /// <summary>The current window's content rectangle.</summary>
    public static Rect Current => Content(Screen.width, Screen.height);

    /// <summary>Canvas size for a content area: at least 1440 wide and 1920 high, the window's shape beyond that.</summary>
    public static System.Numerics.Vector2 CanvasSize(Rect content)
    {
        if (content.width <= 0 || content.height <= 0) return new(ReferenceWidth, ReferenceHeight);
        float ppu = PixelsPerUnit(content);
        return new(content.width / ppu, content.height / ppu);
    }

    /// <summary>Window pixels per canvas unit: the larger of 1440 × 1920 units just fits the window.</summary>
    public static float PixelsPerUnit(Rect content) =>
        content.width <= 0 || content.height <= 0 ? 1f : Math.Min(content.width / ReferenceWidth, content.height / MinimumHeight);

    /// <summary>True when the window is wider than the widest portrait shape (the canvas is then 1920 high).</summary>
    public static bool IsWide(Rect content) => content.height > 0 && content.width / content.height > WidestAspect + 1e-4f;
}
