namespace Glimmerday.Engine.Desktop;

/// <summary>Shelf packing of rectangles into square pages: rows left to right, a new row when one is full.</summary>
public sealed class AtlasPacker
{
    private int _x, _y, _rowHeight;

    public AtlasPacker(int size) => Size = size;

    public int Size { get; private set; }

    /// <summary>
    /// Makes the page larger: what was placed stays where it is, rows from the current one on run the new width
    /// (the room beside the rows above stays unused; growing 1024 to 2048 leaves a quarter of the page to them).
    /// </summary>
    public void Grow(int size)
    {
        if (size > Size) Size = size;
    }

    /// <summary>
    /// A new page for the picture that opens it, with a <paramref name="reserved"/> square kept at its corner: of side
    /// <paramref name="preferred"/> when the picture fits there beside that square, else of side <paramref name="full"/>.
    /// </summary>
    public static AtlasPacker Open(int preferred, int full, int reserved, int w, int h, out int x, out int y)
    {
        foreach (int side in new[] { preferred, Math.Max(preferred, full) })
        {
            var packer = new AtlasPacker(side);
            packer.TryPlace(reserved, reserved, out _, out _);
            if (packer.TryPlace(w, h, out x, out y)) return packer;
        }
        throw new ArgumentOutOfRangeException(nameof(w), $"a {w}x{h} picture does not fit a page of {full}");
    }

    /// <summary>Finds room for a w × h rectangle; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Size || h > Size) return false;
        if (_x + w > Size)
        {
            _y += _rowHeight;
            _x = 0;
            _rowHeight = 0;
        }
        if (_y + h > Size) return false;
        x = _x;
        y = _y;
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return true;
    }
}
