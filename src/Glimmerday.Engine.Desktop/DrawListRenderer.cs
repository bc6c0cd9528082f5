using System.Numerics;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using Texture2D = Glimmerday.Engine.Assets.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Draws a frame's <see cref="DrawList"/>: quads and glyphs go into one vertex batch that is flushed whenever the
/// texture or the scissor changes. Everything is premultiplied alpha, from upload to blend state.
/// </summary>
public sealed class DrawListRenderer : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly XnaTexture _white;
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly Dictionary<FontStack, FontSystem> _fonts = new();
    private readonly List<XnaTexture> _uploaded = new();
    private XnaTexture? _batchTexture;
    private int _quadCount;
    private PixelRect _content;
    private XnaRectangle _scissor;
    // The effect's shaders and constants go to the device once a frame; later batches only change the texture.
    private bool _effectApplied;

    public DrawListRenderer(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v; _indices[i + 4] = (short)(v + 2); _indices[i + 5] = (short)(v + 3);
        }
        _white = new XnaTexture(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData(new[] { XnaColor.White });
    }

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Textures uploaded in the last frame (zero once a scene is warm).</summary>
    public int Uploads { get; private set; }

    /// <summary>GPU textures held now (atlas pages and pictures of their own).</summary>
    public int TextureCount => _uploaded.Count;

    /// <summary>Bytes of GPU memory those textures hold.</summary>
    public long TextureBytes
    {
        get
        {
            long sum = 0;
            foreach (var t in _uploaded) sum += (long)t.Width * t.Height * 4;
            return sum;
        }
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
            if (ReferenceEquals(_batchTexture, gpu.Texture)) Flush();
            _pages[index].packer.Free(gpu.PageX - Pad, gpu.PageY - Pad, gpu.Width + 2 * Pad, gpu.Height + 2 * Pad);
            _pageContents[index].RemoveAll(e => ReferenceEquals(e.Gpu, gpu));
            return;
        }
        if (gpu.Texture.IsDisposed) return;
        _uploaded.Remove(gpu.Texture);
        _own.RemoveAll(e => ReferenceEquals(e.Gpu, gpu));
        if (ReferenceEquals(_batchTexture, gpu.Texture)) { Flush(); _batchTexture = null; }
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
    private void SweepDropped()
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

    /// <summary>Renders the list (window pixels) with nothing reaching outside <paramref name="content"/>, so the bars stay clear.</summary>
    public void Render(DrawList list, PixelRect content)
    {
        DrawCalls = 0;
        Uploads = 0;
        if (_forgetGlyphRuns) { DropOutgrownFonts(); ForgetGlyphRuns(); _forgetGlyphRuns = false; }
        _content = content;
        int w = Math.Max(1, list.WindowWidth), h = Math.Max(1, list.WindowHeight);
        _device.Viewport = new Viewport(0, 0, w, h);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.RasterizerState = _scissorOn;
        var projection = Matrix4x4Ortho(w, h);
        if (_effect.Projection != projection) _effect.Projection = projection;
        _effectApplied = false;
        _scissor = new XnaRectangle(-1, -1, -1, -1);
        SetScissor(new PixelRect(0, 0, w, h));

        var commands = list.Commands;
        SweepDropped();
        DecodeNewPictures(commands, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Quad:
                    AddQuad(Resolve(c.Texture), c.P0, c.P1, c.P2, c.P3, c.Uv0, c.Uv1, c.Uv2, c.Uv3, new XnaColor(c.Color));
                    break;
                case DrawCommandKind.Text:
                    DrawText(ref c);
                    break;
                case DrawCommandKind.PushClip:
                case DrawCommandKind.PopClip:
                    SetScissor(c.Clip);
                    break;
            }
        }
        Flush();
    }

    private readonly List<Texture2D> _toDecode = new();

    /// <summary>
    /// A screen that opens with several pictures not yet decoded (the splash, a panel's skins) has them decoded side
    /// by side on worker threads before they are uploaded one by one, instead of one after another on this thread.
    /// </summary>
    private void DecodeNewPictures(DrawCommand[] commands, int count)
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

    private static Microsoft.Xna.Framework.Matrix Matrix4x4Ortho(int w, int h) =>
        Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);

    /// <summary>A new scissor ends the batch; one equal to the scissor in force (a clip the size of the screen) does not.</summary>
    private void SetScissor(PixelRect r)
    {
        var clip = r.Intersect(_content);
        var rect = new XnaRectangle(clip.X, clip.Y, clip.Width, clip.Height);
        if (rect == _scissor) return;
        Flush();
        _scissor = rect;
        _device.ScissorRectangle = rect;
    }

    // The first page starts small: the splash needs a handful of small pictures, and the software renderers many
    // players have hold every page in full from the moment it is made (a 2048 page is 16 MB). When it fills up it
    // grows to the full size, its pictures uploaded again in the same places, before a second page is made: one
    // page holds as much as it always did, so a scene of many small pictures still draws in as few batches.
    private const int FirstPageSize = 512, PageSize = 2048, AtlasMaxSide = 512, Pad = 2, WhiteBlock = 8;
    private readonly List<(XnaTexture page, AtlasPacker packer)> _pages = new();
    // What each page holds, to upload it again when the page grows (weakly: a picture the game let go is not kept).
    private readonly List<List<(WeakReference<Texture2D> Source, GpuTexture Gpu)>> _pageContents = new();

    private GpuTexture? Resolve(Texture2D? texture)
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
        Flush();
        _batchTexture = null;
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

    private byte[] _uploadScratch = Array.Empty<byte>();
    private const int BandBytes = 1 << 20;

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

    // A hot loop over every pixel: compiled fully optimised on first use rather than run slowly while the runtime warms up.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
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

    private void AddQuad(GpuTexture? gpu, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                         Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, XnaColor color)
    {
        if (gpu == null)
        {
            // Flat colour: every page keeps a white block in its corner, so a flat quad joins whatever page
            // batch is running instead of breaking it.
            var flat = _white;
            for (int i = 0; i < _pages.Count; i++)
                if (ReferenceEquals(_pages[i].page, _batchTexture)) { flat = _pages[i].page; break; }
            if (ReferenceEquals(flat, _white) && _pages.Count > 0) flat = _pages[0].page;
            var w = ReferenceEquals(flat, _white) ? new Vector2(0.5f, 0.5f) : new Vector2(WhiteBlock / 2f / flat.Width, WhiteBlock / 2f / flat.Height);
            AddQuad(flat, p0, p1, p2, p3, w, w, w, w, color);
            return;
        }
        if (gpu.InAtlas)
        {
            uv0 = Map(gpu, uv0); uv1 = Map(gpu, uv1); uv2 = Map(gpu, uv2); uv3 = Map(gpu, uv3);
        }
        AddQuad(gpu.Texture, p0, p1, p2, p3, uv0, uv1, uv2, uv3, color);
    }

    private static Vector2 Map(GpuTexture g, Vector2 uv) =>
        new(g.UvOffsetX + Math.Clamp(uv.X, 0f, 1f) * g.UvScaleX, g.UvOffsetY + Math.Clamp(uv.Y, 0f, 1f) * g.UvScaleY);

    private void AddQuad(XnaTexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                         Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, XnaColor color)
    {
        if (!ReferenceEquals(texture, _batchTexture) || _quadCount == MaxQuads) { Flush(); _batchTexture = texture; }
        int v = _quadCount * 4;
        _vertices[v] = new VertexPositionColorTexture(new XnaVector3(p0.X, p0.Y, 0), color, new XnaVector2(uv0.X, uv0.Y));
        _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(p1.X, p1.Y, 0), color, new XnaVector2(uv1.X, uv1.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(p2.X, p2.Y, 0), color, new XnaVector2(uv2.X, uv2.Y));
        _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(p3.X, p3.Y, 0), color, new XnaVector2(uv3.X, uv3.Y));
        _quadCount++;
    }

    // The text library is asked to lay a line out once; its glyph quads (relative to the line's top left) are
    // kept and placed again in later frames, which skips its glyph and kerning look-ups for every glyph of every
    // label of every frame. Placing at an offset adds the same numbers the library's own translation adds.
    // Lines are drawn unrotated and unscaled, so a glyph quad is its top-left and bottom-right corners.
    private struct GlyphQuad
    {
        public XnaTexture Texture;
        public XnaVector2 TopLeft, BottomRight, UvTopLeft, UvBottomRight;
    }

    // Sized for a few screens of labels from the start, so steady frames never grow them.
    private const int MaxGlyphRuns = 2048, MaxCachedGlyphs = 16384, InitialGlyphs = 4096, InitialRuns = 512;
    private readonly Dictionary<(SpriteFontBase font, string text), (int start, int count)> _glyphRuns = new(InitialRuns);
    private GlyphQuad[] _glyphs = new GlyphQuad[InitialGlyphs];
    private int _glyphCount;
    private bool _recording, _forgetGlyphRuns;

    private (int start, int count) GlyphRun(SpriteFontBase font, string text)
    {
        if (_glyphRuns.TryGetValue((font, text), out var run)) return run;
        // Bounded: past the limits the cache starts again (texts shown now are laid out again once).
        if (_glyphRuns.Count >= MaxGlyphRuns || _glyphCount >= MaxCachedGlyphs) ForgetGlyphRuns();
        int start = _glyphCount;
        _recording = true;
        try { font.DrawText(this, text, XnaVector2.Zero, XnaColor.White); }
        finally { _recording = false; }
        run = (start, _glyphCount - start);
        _glyphRuns[(font, text)] = run;
        return run;
    }

    private void ForgetGlyphRuns()
    {
        _glyphRuns.Clear();
        Array.Clear(_glyphs, 0, _glyphCount);
        _glyphCount = 0;
    }

    private void PlaceGlyphRun((int start, int count) run, XnaVector2 at, XnaColor color)
    {
        for (int i = run.start, end = run.start + run.count; i < end; i++)
        {
            ref var g = ref _glyphs[i];
            if (!ReferenceEquals(g.Texture, _batchTexture) || _quadCount == MaxQuads) { Flush(); _batchTexture = g.Texture; }
            int v = _quadCount * 4;
            var p0 = g.TopLeft + at; var p2 = g.BottomRight + at;
            var t0 = g.UvTopLeft; var t2 = g.UvBottomRight;
            _vertices[v] = new VertexPositionColorTexture(new XnaVector3(p0.X, p0.Y, 0), color, t0);
            _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(p2.X, p0.Y, 0), color, new XnaVector2(t2.X, t0.Y));
            _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(p2.X, p2.Y, 0), color, t2);
            _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(p0.X, p2.Y, 0), color, new XnaVector2(t0.X, t2.Y));
            _quadCount++;
        }
    }

    void IFontStashRenderer2.DrawQuad(XnaTexture texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
                                      ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (_recording)
        {
            if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
            _glyphs[_glyphCount++] = new GlyphQuad
            {
                Texture = texture,
                TopLeft = Xy(topLeft.Position), BottomRight = Xy(bottomRight.Position),
                UvTopLeft = topLeft.TextureCoordinate, UvBottomRight = bottomRight.TextureCoordinate,
            };
            return;
        }
        if (!ReferenceEquals(texture, _batchTexture) || _quadCount == MaxQuads) { Flush(); _batchTexture = texture; }
        int v = _quadCount * 4;
        _vertices[v] = topLeft;
        _vertices[v + 1] = topRight;
        _vertices[v + 2] = bottomRight;
        _vertices[v + 3] = bottomLeft;
        _quadCount++;
    }

    private static XnaVector2 Xy(XnaVector3 p) => new(p.X, p.Y);

    private void DrawText(ref DrawCommand c)
    {
        if (c.Font == null || string.IsNullOrEmpty(c.Text) || c.PixelSize <= 0) return;
        // With no readable font file there is nothing to draw text with; the text module has already said
        // which files were missing, so the rest of the frame goes on without labels.
        if (c.Font.Faces.Count == 0) return;
        var font = FontFor(c.Font).GetFont(c.PixelSize);
        var run = GlyphRun(font, c.Text);
        // The list gives the baseline; the text library places a line by its top.
        var top = new XnaVector2(c.Origin.X, c.Origin.Y - c.Ascent);
        if (c.OutlineWidth > 0 && c.OutlineColor != 0)
        {
            var outline = new XnaColor(c.OutlineColor);
            Span<XnaVector2> offsets = stackalloc XnaVector2[MaxOutlineStamps];
            int n = OutlineOffsets(c.OutlineWidth, c.OutlineColor, offsets);
            for (int k = 0; k < n; k++) PlaceGlyphRun(run, top + offsets[k], outline);
        }
        PlaceGlyphRun(run, top, new XnaColor(c.Color));
    }

    private static readonly float[] RingX = { 1, 0.7071f, 0, -0.7071f, -1, -0.7071f, 0, 0.7071f };
    private static readonly float[] RingY = { 0, 0.7071f, 1, 0.7071f, 0, -0.7071f, -1, -0.7071f };

    /// <summary>
    /// Where an outlined text is stamped in the outline colour before its fill: around one ring, or two for a
    /// wide outline. The text library's own stroke effect would draw it black whatever colour was asked for.
    /// </summary>
    internal static int OutlineOffsets(float width, uint outlineColor, Span<XnaVector2> into)
    {
        if (width <= 0 || outlineColor == 0) return 0;
        int rings = width > 2.5f ? 2 : 1, n = 0;
        for (int ring = 1; ring <= rings; ring++)
        {
            float r = width * ring / rings;
            for (int k = 0; k < 8; k++) into[n++] = new XnaVector2(r * RingX[k], r * RingY[k]);
        }
        return n;
    }

    internal const int MaxOutlineStamps = 16;

    /// <summary>
    /// Where a picture sits in GPU memory, for drawing it by other means: its texture (a page or its own) and its
    /// pixels there. A flat colour gets the white block of the page <paramref name="current"/> is on (else the first page).
    /// </summary>
    internal bool TryGetSource(Texture2D? texture, XnaTexture? current, out XnaTexture gpuTexture, out XnaRectangle pixels)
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

    /// <summary>The text library's font for a stack at a size, the one this renderer draws that text with.</summary>
    internal SpriteFontBase? FontAt(FontStack? stack, float pixelSize)
    {
        if (stack == null || stack.Faces.Count == 0 || pixelSize <= 0) return null;
        return FontFor(stack).GetFont(pixelSize);
    }

    // Glyph pages start small as well: the splash writes one word, and a 1024 page is 4 MB held whole by a
    // software renderer. A stack whose small page fills is made again with full-size pages before the next
    // frame (its glyphs drawn anew once), so a screen of text still draws from one page, not from several.
    private const int FirstGlyphPageSize = 512, GlyphPageSize = 1024;
    private readonly HashSet<FontStack> _outgrownGlyphPages = new();

    /// <summary>Stacks whose first, small glyph page filled up lose their text system; the next draw makes a full-size one.</summary>
    private void DropOutgrownFonts()
    {
        foreach (var stack in _outgrownGlyphPages)
        {
            // Not disposed: a raw twin still holding this frame's fonts may draw with them; the collector frees the pages.
            if (_fonts.TryGetValue(stack, out var small) && small.TextureWidth < GlyphPageSize) _fonts.Remove(stack);
        }
    }

    /// <summary>The text library's fonts for a stack.</summary>
    private FontSystem FontFor(FontStack stack) => _fonts.TryGetValue(stack, out var system) ? system : MakeFontSystem(stack);

    // Apart from the look-up so the handler's captured state is made only with a new system, not at every text drawn.
    private FontSystem MakeFontSystem(FontStack stack)
    {
        int side = _outgrownGlyphPages.Contains(stack) ? GlyphPageSize : FirstGlyphPageSize;
        var settings = new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = side, TextureHeight = side };
        var loader = new DeferredFontLoader(settings.FontLoader ?? DeferredFontLoader.LibraryLoader(settings));
        settings.FontLoader = loader;
        var system = new FontSystem(settings);
        // Kept glyph runs point into the glyph pages; when a page fills up, they are laid out again to be safe.
        system.CurrentAtlasFull += (_, _) =>
        {
            _forgetGlyphRuns = true;
            if (side < GlyphPageSize) _outgrownGlyphPages.Add(stack);
        };
        // The same files, in the same fallback order, that measured the text headless; each is read when some
        // text first needs it (a face that cannot be read then has no glyphs, and the next one draws them).
        foreach (var face in stack.Faces) system.AddFont(loader.StandIn(face.Path, face.Units));
        _fonts[stack] = system;
        return system;
    }

    private void Flush()
    {
        if (_quadCount == 0 || _batchTexture == null) { _quadCount = 0; return; }
        if (!_effectApplied)
        {
            _effect.Texture = _batchTexture;
            _effect.CurrentTechnique.Passes[0].Apply();
            _effectApplied = true;
        }
        else _device.Textures[0] = _batchTexture;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quadCount * 4, _indices, 0, _quadCount * 2);
        DrawCalls++;
        _quadCount = 0;
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) f.Dispose();
        foreach (var t in _uploaded) t.Dispose();
        _white.Dispose();
        _effect.Dispose();
        _scissorOn.Dispose();
    }
}
