/*
 * Intersects scissor rectangles by comparing their edges; the right and bottom edges are
 * exclusive.
 */
namespace Glimmerday.Engine.Rendering;

/// <summary>A scissor rectangle in whole window pixels, origin top-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        // Disjoint spans clamp to zero: 0..10 against 20..25 gives 10 - 20 = -10, so width 0.
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
