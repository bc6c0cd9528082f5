using System.Buffers.Binary;
using System.IO.Compression;

namespace Glimmerday.Engine.Assets;

/// <summary>
/// A fast path for the pictures the game ships and downloads: 8-bit, non-interlaced PNG (grey, grey with alpha,
/// RGB, RGBA, palette) to straight RGBA, inflated by the runtime's native zlib. Anything else, and any file that
/// does not add up, is left to the general decoder (null here), which reads it or says why not.
/// </summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>True when the bytes start like a PNG file.</summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>RGBA pixels and the size, or null when this path does not take the file.</summary>
    public static (byte[] Rgba, int Width, int Height)? TryDecode(byte[] data, long maxPixels) =>
        TryDecode(data, maxPixels, null) is { } d ? (d.Rgba, d.Width, d.Height) : null;

    /// <summary>
    /// As <see cref="TryDecode(byte[], long)"/>, but kept at the size <paramref name="keep"/> gives for the picture's
    /// size (an area average, made row by row as the rows are decoded): Rgba is KeptWidth × KeptHeight.
    /// </summary>
    public static (byte[] Rgba, int Width, int Height, int KeptWidth, int KeptHeight)? TryDecode(
        byte[] data, long maxPixels, Func<int, int, (int, int)>? keep)
    {
        if (!IsPng(data)) return null;
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, alpha = null;
        var idat = new List<(int Offset, int Length)>();
        int pos = 8;
        bool header = false, end = false;
        while (pos + 12 <= data.Length && !end)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            if (length < 0 || pos + 12L + length > data.Length) return null;
            var type = data.AsSpan(pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != 13) return null;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                int depth = body[8];
                colorType = body[9];
                // compression, filter method, interlace
                if (depth != 8 || body[10] != 0 || body[11] != 0 || body[12] != 0) return null;
                if (colorType is not (0 or 2 or 3 or 4 or 6)) return null;
                if (width <= 0 || height <= 0 || (long)width * height > maxPixels) return null;
                header = true;
            }
            else if (!header) return null;
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) alpha = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Add((pos + 8, length));
            else if (type.SequenceEqual("IEND"u8)) end = true;
            pos += 12 + length;
        }
        if (!header || idat.Count == 0) return null;
        // A grey or RGB picture with a transparent colour key is rare enough to leave to the general decoder.
        if (alpha != null && colorType != 3) return null;
        if (colorType == 3 && (palette == null || palette.Length % 3 != 0)) return null;

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        long stride = (long)width * channels;
        if ((long)width * height * 4 > Array.MaxLength) return null;
        // Row by row straight out of the inflater: no copy of the whole inflated file is held beside the pixels,
        // and a picture kept smaller never exists at its full size.
        var (kw, kh) = keep?.Invoke(width, height) ?? (width, height);
        var reducer = kw < width || kh < height ? new RowReducer(width, height, kw, kh) : null;
        var rgba = reducer == null ? new byte[(long)width * height * 4] : null;
        var rowBuffer = reducer != null ? new byte[width * 4] : null;
        var filtered = new byte[stride + 1];
        var prior = new byte[stride];
        var line = new byte[stride];
        try
        {
            using var z = new ZLibStream(new ChunkStream(data, idat), CompressionMode.Decompress);
            for (int y = 0; y < height; y++)
            {
                z.ReadExactly(filtered);
                if (!Unfilter(filtered[0], filtered.AsSpan(1), line, prior, channels)) return null;
                if (reducer == null) Expand(line, rgba.AsSpan((int)((long)y * width * 4), width * 4), colorType, palette, alpha);
                else
                {
                    Expand(line, rowBuffer, colorType, palette, alpha);
                    reducer.Add(rowBuffer);
                }
                (prior, line) = (line, prior);
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException) { return null; }
        return (reducer?.Result ?? rgba!, width, height, reducer == null ? width : kw, reducer == null ? height : kh);
    }

    // Hot loops over every pixel: compiled fully optimised on first use rather than run slowly while the runtime warms up.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static unsafe bool Unfilter(byte filter, ReadOnlySpan<byte> src, Span<byte> line, ReadOnlySpan<byte> prior, int bpp)
    {
        int n = src.Length;
        if (filter > 4 || line.Length < n || prior.Length < n) return false;
        fixed (byte* s = src, l = line, p = prior)
        {
            switch (filter)
            {
                case 0:
                    src.CopyTo(line);
                    break;
                case 1:
                    for (int i = 0; i < bpp; i++) l[i] = s[i];
                    for (int i = bpp; i < n; i++) l[i] = (byte)(s[i] + l[i - bpp]);
                    break;
                case 2:
                {
                    int i = 0;
                    for (; i <= n - System.Numerics.Vector<byte>.Count; i += System.Numerics.Vector<byte>.Count)
                    {
                        var sum = System.Numerics.Vector.Load(s + i) + System.Numerics.Vector.Load(p + i);
                        System.Numerics.Vector.Store(sum, l + i);
                    }
                    for (; i < n; i++) l[i] = (byte)(s[i] + p[i]);
                    break;
                }
                case 3:
                    for (int i = 0; i < bpp; i++) l[i] = (byte)(s[i] + (p[i] >> 1));
                    for (int i = bpp; i < n; i++) l[i] = (byte)(s[i] + ((l[i - bpp] + p[i]) >> 1));
                    break;
                case 4:
                    for (int i = 0; i < bpp; i++) l[i] = (byte)(s[i] + p[i]);
                    for (int i = bpp; i < n; i++)
                    {
                        int a = l[i - bpp], b = p[i], c = p[i - bpp];
                        int pa = b - c, pb = a - c, pc = pa + pb;
                        pa = pa < 0 ? -pa : pa;
                        pb = pb < 0 ? -pb : pb;
                        pc = pc < 0 ? -pc : pc;
                        int pred = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                        l[i] = (byte)(s[i] + pred);
                    }
                    break;
            }
        }
        return true;
    }

    // Hot loops over every pixel: compiled fully optimised on first use rather than run slowly while the runtime warms up.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Expand(ReadOnlySpan<byte> line, Span<byte> dst, int colorType, byte[]? palette, byte[]? alpha)
    {
        int w = dst.Length / 4;
        switch (colorType)
        {
            case 6: line.CopyTo(dst); break;
            case 2:
                for (int x = 0; x < w; x++) { dst[x * 4] = line[x * 3]; dst[x * 4 + 1] = line[x * 3 + 1]; dst[x * 4 + 2] = line[x * 3 + 2]; dst[x * 4 + 3] = 255; }
                break;
            case 0:
                for (int x = 0; x < w; x++) { byte g = line[x]; dst[x * 4] = g; dst[x * 4 + 1] = g; dst[x * 4 + 2] = g; dst[x * 4 + 3] = 255; }
                break;
            case 4:
                for (int x = 0; x < w; x++) { byte g = line[x * 2]; dst[x * 4] = g; dst[x * 4 + 1] = g; dst[x * 4 + 2] = g; dst[x * 4 + 3] = line[x * 2 + 1]; }
                break;
            case 3:
                int entries = palette!.Length / 3;
                for (int x = 0; x < w; x++)
                {
                    int i = line[x];
                    if (i >= entries) { dst.Slice(x * 4, 4).Clear(); continue; }
                    dst[x * 4] = palette[i * 3]; dst[x * 4 + 1] = palette[i * 3 + 1]; dst[x * 4 + 2] = palette[i * 3 + 2];
                    dst[x * 4 + 3] = alpha != null && i < alpha.Length ? alpha[i] : (byte)255;
                }
                break;
        }
    }

    /// <summary>The IDAT chunks' bodies read as one stream, without copying them together first.</summary>
    private sealed class ChunkStream(byte[] data, List<(int Offset, int Length)> chunks) : Stream
    {
        private int _chunk, _at;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_chunk < chunks.Count && _at >= chunks[_chunk].Length) { _chunk++; _at = 0; }
            if (_chunk >= chunks.Count) return 0;
            var (o, l) = chunks[_chunk];
            int n = Math.Min(buffer.Length, l - _at);
            data.AsSpan(o + _at, n).CopyTo(buffer);
            _at += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
