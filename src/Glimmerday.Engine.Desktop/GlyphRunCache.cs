using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// The text library is asked to lay a line out once; its glyph quads (relative to the line's top left) are kept
/// and placed again in later frames, which skips its glyph and kerning look-ups for every glyph of every label of
/// every frame. Placing at an offset adds the same numbers the library's own translation adds. Lines are drawn
/// unrotated and unscaled, so a glyph quad is its top-left and bottom-right corners.
/// </summary>
internal sealed class GlyphRunCache : IFontStashRenderer2
{
    private struct GlyphQuad
    {
        public XnaTexture Texture;
        public XnaVector2 TopLeft, BottomRight, UvTopLeft, UvBottomRight;
    }

    // Sized for a few screens of labels from the start, so steady frames never grow them.
    private const int MaxGlyphRuns = 2048, MaxCachedGlyphs = 16384, InitialGlyphs = 4096, InitialRuns = 512;
    private readonly GraphicsDevice _device;
    private readonly Dictionary<(SpriteFontBase font, string text), (int start, int count)> _runs = new(InitialRuns);
    private GlyphQuad[] _glyphs = new GlyphQuad[InitialGlyphs];
    private int _glyphCount;

    public GlyphRunCache(GraphicsDevice device) => _device = device;

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>The glyphs of a line of text in a font, laid out by the text library the first time it is asked for.</summary>
    public (int start, int count) Run(SpriteFontBase font, string text)
    {
        if (_runs.TryGetValue((font, text), out var run)) return run;
        // Bounded: past the limits the cache starts again (texts shown now are laid out again once).
        if (_runs.Count >= MaxGlyphRuns || _glyphCount >= MaxCachedGlyphs) Clear();
        int start = _glyphCount;
        font.DrawText(this, text, XnaVector2.Zero, XnaColor.White);
        run = (start, _glyphCount - start);
        _runs[(font, text)] = run;
        return run;
    }

    public void Clear()
    {
        _runs.Clear();
        Array.Clear(_glyphs, 0, _glyphCount);
        _glyphCount = 0;
    }

    /// <summary>Puts a run's glyphs into the batch with the line's top left at <paramref name="at"/>.</summary>
    public void Place((int start, int count) run, XnaVector2 at, XnaColor color, QuadBatch batch)
    {
        for (int i = run.start, end = run.start + run.count; i < end; i++)
        {
            ref var g = ref _glyphs[i];
            batch.AddUpright(g.Texture, g.TopLeft + at, g.BottomRight + at, g.UvTopLeft, g.UvBottomRight, color);
        }
    }

    // The text library draws a line by handing over its glyph quads; they are recorded here.
    void IFontStashRenderer2.DrawQuad(XnaTexture texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
                                      ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
        _glyphs[_glyphCount++] = new GlyphQuad
        {
            Texture = texture,
            TopLeft = Xy(topLeft.Position), BottomRight = Xy(bottomRight.Position),
            UvTopLeft = topLeft.TextureCoordinate, UvBottomRight = bottomRight.TextureCoordinate,
        };
    }

    private static XnaVector2 Xy(XnaVector3 p) => new(p.X, p.Y);
}
