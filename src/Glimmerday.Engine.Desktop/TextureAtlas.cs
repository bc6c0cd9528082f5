using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Texture2D = Glimmerday.Engine.Assets.Texture2D;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Rendering;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// The pictures in GPU memory: small ones share atlas pages (each with a white block in its corner that flat
/// colours are drawn from), large ones get a texture of their own. Pixels are premultiplied on the way up.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    // The first page starts small: the splash needs a handful of small pictures, and the software renderers many
    // players have hold every page in full from the moment it is made (a 2048 page is 16 MB). When it fills up it
    // grows to the full size, its pictures uploaded again in the same places, before a second page is made: one
    // page holds as much as it always did, so a scene of many small pictures still draws in as few batches.
    private const int FirstPageSize = 512, PageSize = 2048, AtlasMaxSide = 512, Pad = 2, WhiteBlock = 8;
    private const int BandBytes = 1 << 20;

    private readonly GraphicsDevice _device;
    private readonly QuadBatch _batch;
    private readonly XnaTexture _white;
    private readonly List<XnaTexture> _uploaded = new();
    private readonly List<(XnaTexture page, AtlasPacker packer)> _pages = new();
    // What each page holds, to upload it again when the page grows (weakly: a picture the game let go is not kept).
    private readonly List<List<(WeakReference<Texture2D> Source, GpuTexture Gpu)>> _pageContents = new();
    private byte[] _uploadScratch = Array.Empty<byte>();

    public TextureAtlas(GraphicsDevice device, QuadBatch batch)
    {
        _device = device;
        _batch = batch;
        _white = new XnaTexture(device, 1, 1, false, SurfaceFormat.Color);
        // Through the same upload call as every picture, so the first frame compiles one of them, not two.
        _white.SetData(0, new XnaRectangle(0, 0, 1, 1), new byte[] { 255, 255, 255, 255 }, 0, 4);
    }

    /// <summary>Pictures uploaded since the counter was last reset.</summary>
    public int Uploads { get; set; }

    public int TextureCount => _uploaded.Count;

    public long TextureBytes
    {
        get
        {
            long sum = 0;
            foreach (var t in _uploaded) sum += (long)t.Width * t.Height * 4;
            return sum;
        }
    }

    private readonly List<Texture2D> _toDecode = new();

    /// <summary>
    /// A screen that opens with several pictures not yet decoded (the splash, a panel's skins) has them decoded side
    /// by side on worker threads before they are uploaded one by one, instead of one after another on this thread.
    /// </summary>
    public void DecodeNewPictures(DrawCommand[] commands, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var t = commands[i].Texture;
            if (t != null && commands[i].Kind == DrawCommandKind.Quad && t.RendererData == null && !t.HasPixels && !_toDecode.Contains(t))
                _toDecode.Add(t);
        }
        if (_toDecode.Count > 1) Parallel.ForEach(_toDecode, t => t.PixelsForReading());
        _toDecode.Clear();
    }

    /// <summary>The picture's place in GPU memory, uploaded (again) when it is new or changed.</summary>
    public GpuTexture? Resolve(Texture2D? texture)
    {
        if (texture == null) return null;
        if (texture.RendererData is GpuTexture gpu && !gpu.Gone && !gpu.Texture.IsDisposed)
        {
            if (gpu.Version != texture.Version) { Upload(texture, gpu); gpu.Version = texture.Version; }
            return gpu;
        }
        gpu = Place(texture);
        Upload(texture, gpu);
        texture.RendererData = gpu;
        return gpu;
    }

    /// <summary>
    /// Where a flat colour is drawn from: the white block of the page the batch is on, so the quad joins that
    /// batch instead of breaking it; else the first page's; else a texture of one white pixel.
    /// </summary>
    public XnaTexture FlatSource(XnaTexture? current, out Vector2 uv)
    {
        var flat = _white;
        for (int i = 0; i < _pages.Count; i++)
            if (ReferenceEquals(_pages[i].page, current)) { flat = _pages[i].page; break; }
        if (ReferenceEquals(flat, _white) && _pages.Count > 0) flat = _pages[0].page;
        uv = ReferenceEquals(flat, _white) ? new Vector2(0.5f, 0.5f) : new Vector2(WhiteBlock / 2f / flat.Width, WhiteBlock / 2f / flat.Height);
        return flat;
    }

    /// <summary>A picture's UV as a UV on its page.</summary>
    public static Vector2 Map(GpuTexture g, Vector2 uv) =>
        new(g.UvOffsetX + Math.Clamp(uv.X, 0f, 1f) * g.UvScaleX, g.UvOffsetY + Math.Clamp(uv.Y, 0f, 1f) * g.UvScaleY);

    /// <summary>Where a picture sits in GPU memory (see <see cref="DrawListRenderer.TryGetSource"/>).</summary>
    public bool TryGetSource(Texture2D? texture, XnaTexture? current, out XnaTexture gpuTexture, out XnaRectangle pixels)
    {
        if (texture == null)
        {
            gpuTexture = _white;
            pixels = new XnaRectangle(0, 0, 1, 1);
            if (_pages.Count == 0) return true;
            gpuTexture = _pages[0].page;
            foreach (var (page, _) in _pages) if (ReferenceEquals(page, current)) gpuTexture = page;
            pixels = new XnaRectangle(WhiteBlock / 4, WhiteBlock / 4, WhiteBlock / 2, WhiteBlock / 2);
            return true;
        }
        var gpu = Resolve(texture);
        gpuTexture = gpu?.Texture!;
        pixels = gpu == null ? default
            : gpu.InAtlas ? new XnaRectangle(gpu.PageX, gpu.PageY, texture.pixelWidth, texture.pixelHeight)
            : new XnaRectangle(0, 0, texture.pixelWidth, texture.pixelHeight);
        return gpu != null;
    }

    private void Free(GpuTexture gpu)
    {
        if (gpu.Gone) return;
        gpu.Gone = true;
        if (gpu.InAtlas)
        {
            // The slot is used again for a later picture; quads already queued from it are drawn first.
            int index = _pages.FindIndex(p => ReferenceEquals(p.page, gpu.Texture));
            if (index < 0) return;
            if (ReferenceEquals(_batch.Texture, gpu.Texture)) _batch.Flush();
            _pages[index].packer.Free(gpu.PageX - Pad, gpu.PageY - Pad, gpu.Width + 2 * Pad, gpu.Height + 2 * Pad);
            _pageContents[index].RemoveAll(e => ReferenceEquals(e.Gpu, gpu));
            return;
        }
        if (gpu.Texture.IsDisposed) return;
        _uploaded.Remove(gpu.Texture);
        _own.RemoveAll(e => ReferenceEquals(e.Gpu, gpu));
        if (ReferenceEquals(_batch.Texture, gpu.Texture)) _batch.FlushAndForget();
        gpu.Texture.Dispose();
    }

    // Pictures with a texture of their own, weakly, to free the textures of pictures the game let go without releasing.
    private readonly List<(WeakReference<Texture2D> Source, GpuTexture Gpu)> _own = new();
    private int _framesToSweep;
    private const int SweepEveryFrames = 120;

    /// <summary>
    /// A picture the game dropped without releasing it (a downloaded offer whose panel closed) still held its GPU copy:
    /// every couple of seconds the copies of pictures no longer alive are given back (page slots) or freed (textures).
    /// </summary>
    public void SweepDropped()
    {
        if (--_framesToSweep > 0) return;
        _framesToSweep = SweepEveryFrames;
        for (int i = _own.Count - 1; i >= 0; i--)
            if (!_own[i].Source.TryGetTarget(out _)) Free(_own[i].Gpu);
        for (int p = 0; p < _pageContents.Count; p++)
        {
            var contents = _pageContents[p];
            for (int i = contents.Count - 1; i >= 0; i--)
                if (!contents[i].Source.TryGetTarget(out _)) Free(contents[i].Gpu);
        }
    }

    /// <summary>Small pictures go onto shared pages so a scene of many pictures draws in few batches.</summary>
    private GpuTexture Place(Texture2D texture)
    {
        int w = texture.pixelWidth, h = texture.pixelHeight;
        if (w <= AtlasMaxSide && h <= AtlasMaxSide)
        {
            int x = 0, y = 0, index = -1;
            XnaTexture? page = null;
            for (int i = 0; i < _pages.Count && page == null; i++)
            {
                if (_pages[i].packer.TryPlace(w + 2 * Pad, h + 2 * Pad, out x, out y)) { page = _pages[i].page; index = i; }
                else if (_pages[i].packer.Size < PageSize)
                {
                    GrowPage(i);
                    if (_pages[i].packer.TryPlace(w + 2 * Pad, h + 2 * Pad, out x, out y)) { page = _pages[i].page; index = i; }
                }
            }
            if (page == null)
            {
                // The first page starts small unless the picture that opens it would not fit there beside the white block.
                var packer = AtlasPacker.Open(_pages.Count == 0 ? FirstPageSize : PageSize, PageSize, WhiteBlock, w + 2 * Pad, h + 2 * Pad, out x, out y);
                page = NewPage(packer.Size);
                _uploaded.Add(page);
                _pages.Add((page, packer));
                _pageContents.Add(new());
                index = _pages.Count - 1;
            }
            var placed = new GpuTexture { Texture = page, Version = texture.Version, InAtlas = true, PageX = x + Pad, PageY = y + Pad, Width = w, Height = h, Released = Free };
            SetPageUv(placed, w, h);
            _pageContents[index].Add((new WeakReference<Texture2D>(texture), placed));
            return placed;
        }
        var own = new XnaTexture(_device, w, h, false, SurfaceFormat.Color);
        _uploaded.Add(own);
        var gpu = new GpuTexture { Texture = own, Version = texture.Version, Released = Free, Width = w, Height = h };
        _own.Add((new WeakReference<Texture2D>(texture), gpu));
        return gpu;
    }

    /// <summary>An empty atlas page with the white block at its corner, which flat colours are drawn from.</summary>
    private XnaTexture NewPage(int side)
    {
        var page = new XnaTexture(_device, side, side, false, SurfaceFormat.Color);
        var white = new byte[WhiteBlock * WhiteBlock * 4];
        Array.Fill(white, (byte)255);
        page.SetData(0, new XnaRectangle(0, 0, WhiteBlock, WhiteBlock), white, 0, white.Length);
        return page;
    }

    private static void SetPageUv(GpuTexture g, int w, int h)
    {
        int side = g.Texture.Width;
        g.UvOffsetX = (float)g.PageX / side;
        g.UvOffsetY = (float)g.PageY / side;
        g.UvScaleX = (float)w / side;
        g.UvScaleY = (float)h / side;
    }

    /// <summary>A full small page becomes a full-size one: same places, pictures uploaded again, UVs worked out anew.</summary>
    private void GrowPage(int index)
    {
        var (old, packer) = _pages[index];
        // Quads already queued carry the old page's UVs: they are drawn from it before it goes.
        _batch.FlushAndForget();
        var grown = NewPage(PageSize);
        packer.Grow(PageSize);
        _pages[index] = (grown, packer);
        int at = _uploaded.IndexOf(old);
        if (at >= 0) _uploaded[at] = grown; else _uploaded.Add(grown);
        var contents = _pageContents[index];
        contents.RemoveAll(e => !e.Source.TryGetTarget(out _));
        foreach (var (source, gpu) in contents)
        {
            if (!source.TryGetTarget(out var picture)) continue;
            gpu.Texture = grown;
            SetPageUv(gpu, picture.pixelWidth, picture.pixelHeight);
            // A picture whose screen copy was freed keeps its slot empty; it is uploaded again when next drawn.
            if (ReferenceEquals(picture.RendererData, gpu)) Upload(picture, gpu);
        }
        old.Dispose();
    }

    private void Upload(Texture2D source, GpuTexture target)
    {
        UploadPixels(source, target);
        source.PixelsUploaded();
    }

    private void UploadPixels(Texture2D source, GpuTexture target)
    {
        var src = source.PixelsForReading();
        int w = source.pixelWidth, h = source.pixelHeight;
        if (!target.InAtlas)
        {
            // In bands of rows, so a large picture needs no second copy of itself on the way up.
            int band = Math.Max(1, BandBytes / (w * 4));
            if (_uploadScratch.Length < Math.Min(h, band) * w * 4) _uploadScratch = new byte[Math.Min(h, band) * w * 4];
            for (int y = 0; y < h; y += band)
            {
                int rows = Math.Min(band, h - y), count = rows * w * 4;
                Premultiply(src, y * w * 4, _uploadScratch, 0, count);
                target.Texture.SetData(0, new XnaRectangle(0, y, w, rows), _uploadScratch, 0, count);
            }
            Uploads++;
            return;
        }
        // On a page the picture gets a border of repeated edge pixels, so filtering at its edge never
        // reaches a neighbour.
        int pw = w + 2 * Pad, ph = h + 2 * Pad;
        int bytes = pw * ph * 4;
        if (_uploadScratch.Length < bytes) _uploadScratch = new byte[bytes];
        var dst = _uploadScratch;
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - Pad, 0, h - 1);
            int row = y * pw * 4;
            Premultiply(src, sy * w * 4, dst, row + Pad * 4, w * 4);
            for (int x = 0; x < Pad; x++)
            {
                Buffer.BlockCopy(dst, row + Pad * 4, dst, row + x * 4, 4);
                Buffer.BlockCopy(dst, row + (Pad + w - 1) * 4, dst, row + (Pad + w + x) * 4, 4);
            }
        }
        target.Texture.SetData(0, new XnaRectangle(target.PageX - Pad, target.PageY - Pad, pw, ph), dst, 0, bytes);
        Uploads++;
    }

    // A hot loop over every pixel. Not marked for full optimisation at first use: that would keep it out of the
    // player's ahead-of-time compiled code, and the first picture would wait for the compiler.
    private static unsafe void Premultiply(byte[] src, int srcOffset, byte[] dst, int dstOffset, int count)
    {
        // Premultiply once at upload so blending is the same for pictures, flat colours and glyphs.
        if ((uint)srcOffset + (uint)count > (uint)src.Length || (uint)dstOffset + (uint)count > (uint)dst.Length)
            throw new ArgumentOutOfRangeException(nameof(count));
        fixed (byte* s0 = &src[srcOffset], d0 = &dst[dstOffset])
        {
            byte* s = s0, d = d0, end = s0 + count;
            for (; s < end; s += 4, d += 4)
            {
                int a = s[3];
                if (a == 255) { *(uint*)d = *(uint*)s; continue; }
                // x * a / 255 rounded, as (t + (t >> 8)) >> 8 with t = x * a + 128 gives it without a division.
                int t0 = s[0] * a + 128, t1 = s[1] * a + 128, t2 = s[2] * a + 128;
                d[0] = (byte)((t0 + (t0 >> 8)) >> 8);
                d[1] = (byte)((t1 + (t1 >> 8)) >> 8);
                d[2] = (byte)((t2 + (t2 >> 8)) >> 8);
                d[3] = (byte)a;
            }
        }
    }

    public void Dispose()
    {
        foreach (var t in _uploaded) t.Dispose();
        _white.Dispose();
    }
}
