using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Texture2D = Glimmerday.Engine.Assets.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.Typography;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// Draws a frame's <see cref="DrawList"/>: quads and glyphs go into one vertex batch (<see cref="QuadBatch"/>) that
/// is flushed whenever the texture or the scissor changes; pictures live in the <see cref="TextureAtlas"/>, fonts in
/// the <see cref="FontCache"/> and laid-out lines in the <see cref="GlyphRunCache"/>. Everything is premultiplied
/// alpha, from upload to blend state.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly QuadBatch _batch;
    private readonly TextureAtlas _atlas;
    private readonly FontCache _fonts = new();
    private readonly GlyphRunCache _glyphRuns;
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private PixelRect _content;
    private XnaRectangle _scissor;
    private bool _forgetGlyphRuns;

    public DrawListRenderer(GraphicsDevice device)
    {
        _device = device;
        _batch = new QuadBatch(device);
        _atlas = new TextureAtlas(device, _batch);
        _glyphRuns = new GlyphRunCache(device);
        // Kept glyph runs point into the glyph pages; when a page fills up, they are laid out again to be safe.
        _fonts.GlyphPageFull += () => _forgetGlyphRuns = true;
    }

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls => _batch.DrawCalls;
    /// <summary>Textures uploaded in the last frame (zero once a scene is warm).</summary>
    public int Uploads => _atlas.Uploads;

    /// <summary>GPU textures held now (atlas pages and pictures of their own).</summary>
    public int TextureCount => _atlas.TextureCount;

    /// <summary>Bytes of GPU memory those textures hold.</summary>
    public long TextureBytes => _atlas.TextureBytes;

    /// <summary>Renders the list (window pixels) with nothing reaching outside <paramref name="content"/>, so the bars stay clear.</summary>
    public void Render(DrawList list, PixelRect content)
    {
        _atlas.Uploads = 0;
        if (_forgetGlyphRuns) { _fonts.DropOutgrown(); _glyphRuns.Clear(); _forgetGlyphRuns = false; }
        _content = content;
        int w = Math.Max(1, list.WindowWidth), h = Math.Max(1, list.WindowHeight);
        _device.Viewport = new Viewport(0, 0, w, h);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.RasterizerState = _scissorOn;
        _batch.BeginFrame(w, h);
        _scissor = new XnaRectangle(-1, -1, -1, -1);
        SetScissor(new PixelRect(0, 0, w, h));

        var commands = list.Commands;
        _atlas.SweepDropped();
        _atlas.DecodeNewPictures(commands, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Quad:
                    AddQuad(_atlas.Resolve(c.Texture), c.P0, c.P1, c.P2, c.P3, c.Uv0, c.Uv1, c.Uv2, c.Uv3, new XnaColor(c.Color));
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
        _batch.Flush();
    }

    /// <summary>A new scissor ends the batch; one equal to the scissor in force (a clip the size of the screen) does not.</summary>
    private void SetScissor(PixelRect r)
    {
        var clip = r.Intersect(_content);
        var rect = new XnaRectangle(clip.X, clip.Y, clip.Width, clip.Height);
        if (rect == _scissor) return;
        _batch.Flush();
        _scissor = rect;
        _device.ScissorRectangle = rect;
    }

    private void AddQuad(GpuTexture? gpu, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                         Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, XnaColor color)
    {
        if (gpu == null)
        {
            // Flat colour: drawn from the white block of the page the batch is on, so it does not break the batch.
            var flat = _atlas.FlatSource(_batch.Texture, out var white);
            _batch.Add(flat, p0, p1, p2, p3, white, white, white, white, color);
            return;
        }
        if (gpu.InAtlas)
        {
            uv0 = TextureAtlas.Map(gpu, uv0); uv1 = TextureAtlas.Map(gpu, uv1); uv2 = TextureAtlas.Map(gpu, uv2); uv3 = TextureAtlas.Map(gpu, uv3);
        }
        _batch.Add(gpu.Texture, p0, p1, p2, p3, uv0, uv1, uv2, uv3, color);
    }

    private void DrawText(ref DrawCommand c)
    {
        if (c.Font == null || string.IsNullOrEmpty(c.Text) || c.PixelSize <= 0) return;
        // With no readable font file there is nothing to draw text with; the text module has already said
        // which files were missing, so the rest of the frame goes on without labels.
        if (c.Font.Faces.Count == 0) return;
        var font = _fonts.FontAt(c.Font, c.PixelSize)!;
        var run = _glyphRuns.Run(font, c.Text);
        // The list gives the baseline; the text library places a line by its top.
        var top = new XnaVector2(c.Origin.X, c.Origin.Y - c.Ascent);
        if (c.OutlineWidth > 0 && c.OutlineColor != 0)
        {
            var outline = new XnaColor(c.OutlineColor);
            Span<XnaVector2> offsets = stackalloc XnaVector2[MaxOutlineStamps];
            int n = OutlineOffsets(c.OutlineWidth, c.OutlineColor, offsets);
            for (int k = 0; k < n; k++) _glyphRuns.Place(run, top + offsets[k], outline, _batch);
        }
        _glyphRuns.Place(run, top, new XnaColor(c.Color), _batch);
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
        => _atlas.TryGetSource(texture, current, out gpuTexture, out pixels);

    /// <summary>The text library's font for a stack at a size, the one this renderer draws that text with.</summary>
    internal SpriteFontBase? FontAt(FontStack? stack, float pixelSize) => _fonts.FontAt(stack, pixelSize);

    public void Dispose()
    {
        _fonts.Dispose();
        _atlas.Dispose();
        _batch.Dispose();
        _scissorOn.Dispose();
    }
}
