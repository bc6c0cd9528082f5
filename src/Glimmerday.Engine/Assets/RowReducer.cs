using System.Runtime.CompilerServices;

namespace Glimmerday.Engine.Assets;

/// <summary>
/// Area average of a w × h RGBA picture down to pw × ph, weighted by alpha so transparent pixels lend no colour to
/// the edges, fed one source row at a time from the top: a decoder hands rows over as it makes them, so the
/// full-size picture never has to exist in memory.
/// </summary>
internal sealed class RowReducer
{
    private readonly int _w, _h, _pw, _ph;
    private readonly double _sy;
    private readonly (int X0, int X1)[] _spans;
    // Whole-number sums (exact, as the division at the end needs): r, g, b weighted by alpha, alpha, pixel count.
    private readonly long[] _acc;
    private int _row, _next;

    public RowReducer(int w, int h, int pw, int ph)
    {
        (_w, _h, _pw, _ph) = (w, h, pw, ph);
        Result = new byte[pw * ph * 4];
        _acc = new long[pw * 5];
        double sx = (double)w / pw;
        _sy = (double)h / ph;
        _spans = new (int, int)[pw];
        for (int ox = 0; ox < pw; ox++)
        {
            int x0 = (int)(ox * sx);
            _spans[ox] = (x0, Math.Max(x0 + 1, Math.Min(w, (int)((ox + 1) * sx))));
        }
        Start(0);
    }

    public byte[] Result { get; }

    // Source rows [_first, _end) make output row _row.
    private int _first, _end;

    private void Start(int oy)
    {
        _row = oy;
        if (oy >= _ph) return;
        _first = (int)(oy * _sy);
        _end = Math.Max(_first + 1, Math.Min(_h, (int)((oy + 1) * _sy)));
        Array.Clear(_acc);
    }

    /// <summary>The next source row (w × 4 bytes), rows in order from the top.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(ReadOnlySpan<byte> row)
    {
        int y = _next++;
        while (_row < _ph)
        {
            if (y < _first) return;          // a row between output rows' spans (never for a true reduction)
            if (y < _end) break;
            Start(_row + 1);
        }
        if (_row >= _ph) return;
        for (int ox = 0; ox < _pw; ox++)
        {
            var (x0, x1) = _spans[ox];
            long r = 0, g = 0, b = 0, alpha = 0;
            for (int i = x0 * 4, stop = x1 * 4; i < stop; i += 4)
            {
                int a = row[i + 3];
                r += row[i] * a; g += row[i + 1] * a; b += row[i + 2] * a;
                alpha += a;
            }
            int a5 = ox * 5;
            _acc[a5] += r; _acc[a5 + 1] += g; _acc[a5 + 2] += b; _acc[a5 + 3] += alpha; _acc[a5 + 4] += x1 - x0;
        }
        if (y == _end - 1)
        {
            Emit();
            Start(_row + 1);
        }
    }

    private void Emit()
    {
        int o = _row * _pw * 4;
        for (int ox = 0; ox < _pw; ox++, o += 4)
        {
            int a5 = ox * 5;
            double alphaSum = _acc[a5 + 3], n = _acc[a5 + 4];
            if (alphaSum > 0)
            {
                Result[o] = (byte)Math.Round(_acc[a5] / alphaSum);
                Result[o + 1] = (byte)Math.Round(_acc[a5 + 1] / alphaSum);
                Result[o + 2] = (byte)Math.Round(_acc[a5 + 2] / alphaSum);
            }
            Result[o + 3] = (byte)Math.Round(alphaSum / n);
        }
    }

    /// <summary>The whole picture at once.</summary>
    public static byte[] Reduce(byte[] src, int w, int h, int pw, int ph)
    {
        var reducer = new RowReducer(w, h, pw, ph);
        for (int y = 0; y < h; y++) reducer.Add(src.AsSpan(y * w * 4, w * 4));
        return reducer.Result;
    }
}
