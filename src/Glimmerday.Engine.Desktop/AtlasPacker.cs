namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Shelf packing of rectangles into square pages: rows left to right, a new row when one is full. A rectangle given
/// back (its picture let go) is kept as a hole and used again for the next rectangle that fits in it, so pictures
/// that come and go (downloaded offers, a panel opened again and again) do not fill page after page.
/// </summary>
public sealed class AtlasPacker
{
    private int _x, _y, _rowHeight;
    private readonly List<(int X, int Y, int W, int H)> _holes = new();

    /// <summary>Rectangles given back and not yet used again.</summary>
    public int Holes => _holes.Count;

    /// <summary>Gives a placed rectangle back for reuse.</summary>
    public void Free(int x, int y, int w, int h) => _holes.Add((x, y, w, h));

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
        // The smallest hole it fits in, first: a picture of the size that left fills its place exactly.
        int best = -1;
        long bestArea = long.MaxValue;
        for (int i = 0; i < _holes.Count; i++)
        {
            var hole = _holes[i];
            long area = (long)hole.W * hole.H;
            if (hole.W >= w && hole.H >= h && area < bestArea) { best = i; bestArea = area; }
        }
        if (best >= 0)
        {
            (x, y, _, _) = _holes[best];
            _holes.RemoveAt(best);
            return true;
        }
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
