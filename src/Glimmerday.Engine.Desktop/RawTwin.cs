using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Rendering;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// One frame drawn the way a hand-written MonoGame game would draw it: a flat list of SpriteBatch sprites and
/// scissor changes, replayed with nothing of the engine in between. It measures what our frame costs over the
/// bare minimum of putting the same picture on the screen.
///
/// The list is taken from a frame the engine drew (<see cref="Capture"/>): the same GPU textures (the
/// renderer's atlas pages and glyph pages, so the batches break where ours do), the same sprites in the same
/// order and colours, the same scissors. A text is its glyphs, laid out by the text library once at capture
/// (the engine lays a line out once too and keeps its glyphs), so a raw frame is sprites only. Taking the list
/// is not part of the measured cost; replaying it (<see cref="Draw"/>: the clear, then the same Begin, Draw and
/// End a bare SpriteBatch program makes, bench/BareSprites, which also reads the frames <see cref="WriteFrame"/>
/// writes) is the whole of a raw frame.
/// </summary>
public sealed class RawTwin : IDisposable
{
    /// <summary>A sprite, or (texture -1) a scissor change whose source is the new scissor.</summary>
    private struct Sprite
    {
        public int Texture;
        public XnaVector2 Position;
        public XnaRectangle Source;
        public XnaColor Color;
        public float Rotation;
        public XnaVector2 Scale;
        public SpriteEffects Effects;
    }

    private const int ScissorChange = -1;

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly List<Sprite> _built = new();
    private readonly List<XnaTexture> _builtTextures = new();
    private readonly Dictionary<XnaTexture, int> _textureIndex = new(ReferenceEqualityComparer.Instance);
    private readonly GlyphCollector _glyphs;
    private Sprite[] _sprites = Array.Empty<Sprite>();
    private XnaTexture[] _textures = Array.Empty<XnaTexture>();
    private XnaRectangle _firstScissor;

    public RawTwin(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _glyphs = new GlyphCollector(this, device);
    }

    /// <summary>Sprites and scissor changes in the frame.</summary>
    public int Count => _sprites.Length;

    /// <summary>Begin/End pairs per frame (one, plus one per scissor change).</summary>
    public int Batches { get; private set; }

    /// <summary>
    /// Turns a drawn list into raw sprites. Quads become rotated, scaled and possibly mirrored sprites from the
    /// picture's place on its page (a skewed quad, which a sprite cannot show, keeps its first edge and height);
    /// texts become the sprites the text library draws their glyphs with, outline stamps first.
    /// </summary>
    public void Capture(DrawList list, DrawListRenderer renderer, PixelRect content)
    {
        _built.Clear();
        _builtTextures.Clear();
        _textureIndex.Clear();
        var whole = Clip(new PixelRect(0, 0, Math.Max(1, list.WindowWidth), Math.Max(1, list.WindowHeight)), content);
        _firstScissor = whole;
        var scissor = whole;
        XnaTexture? lastTexture = null;
        Span<XnaVector2> offsets = stackalloc XnaVector2[DrawListRenderer.MaxOutlineStamps];
        var commands = list.Commands;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.Quad:
                {
                    if (!renderer.TryGetSource(c.Texture, lastTexture, out var texture, out var picture)) break;
                    _built.Add(SpriteOf(ref c, IndexOf(texture), picture));
                    lastTexture = texture;
                    break;
                }
                case DrawCommandKind.Text:
                {
                    var font = renderer.FontAt(c.Font, c.PixelSize);
                    if (font == null || string.IsNullOrEmpty(c.Text)) break;
                    var top = new XnaVector2(c.Origin.X, c.Origin.Y - c.Ascent);
                    int n = DrawListRenderer.OutlineOffsets(c.OutlineWidth, c.OutlineColor, offsets);
                    for (int k = 0; k < n; k++) font.DrawText(_glyphs, c.Text, top + offsets[k], new XnaColor(c.OutlineColor));
                    font.DrawText(_glyphs, c.Text, top, new XnaColor(c.Color));
                    lastTexture = null;
                    break;
                }
                case DrawCommandKind.PushClip:
                case DrawCommandKind.PopClip:
                {
                    var next = Clip(c.Clip, content);
                    if (next == scissor) break;
                    scissor = next;
                    _built.Add(new Sprite { Texture = ScissorChange, Source = next });
                    break;
                }
            }
        }
        _sprites = _built.ToArray();
        _textures = _builtTextures.ToArray();
        _built.Clear();
        int batches = 1;
        foreach (var s in _sprites) if (s.Texture == ScissorChange) batches++;
        Batches = batches;
    }

    private int IndexOf(XnaTexture texture)
    {
        if (_textureIndex.TryGetValue(texture, out int index)) return index;
        index = _builtTextures.Count;
        _builtTextures.Add(texture);
        _textureIndex[texture] = index;
        return index;
    }

    private static XnaRectangle Clip(PixelRect r, PixelRect content)
    {
        var c = r.Intersect(content);
        return new XnaRectangle(c.X, c.Y, c.Width, c.Height);
    }

    private static Sprite SpriteOf(ref DrawCommand c, int texture, XnaRectangle picture)
    {
        // The corners are top-left, top-right, bottom-right, bottom-left as the picture is meant to be seen; a
        // mirrored quad (corners running the other way round) is drawn from its other top corner, flipped.
        var p0 = c.P0; var p1 = c.P1; var p2 = c.P2; var p3 = c.P3;
        var effects = SpriteEffects.None;
        var u = p1 - p0; var v = p3 - p0;
        var origin = p0;
        if (u.X * v.Y - u.Y * v.X < 0)
        {
            origin = p1;
            u = p0 - p1;
            v = p2 - p1;
            effects ^= SpriteEffects.FlipHorizontally;
        }
        // Texture coordinates that run backwards are a flip of the picture, not of the quad.
        float uMin = Math.Min(c.Uv0.X, c.Uv1.X), uMax = Math.Max(c.Uv0.X, c.Uv1.X);
        float vMin = Math.Min(c.Uv0.Y, c.Uv3.Y), vMax = Math.Max(c.Uv0.Y, c.Uv3.Y);
        if (c.Uv1.X < c.Uv0.X) effects ^= SpriteEffects.FlipHorizontally;
        if (c.Uv3.Y < c.Uv0.Y) effects ^= SpriteEffects.FlipVertically;
        int x0 = picture.X + (int)MathF.Round(Math.Clamp(uMin, 0f, 1f) * picture.Width);
        int x1 = picture.X + (int)MathF.Round(Math.Clamp(uMax, 0f, 1f) * picture.Width);
        int y0 = picture.Y + (int)MathF.Round(Math.Clamp(vMin, 0f, 1f) * picture.Height);
        int y1 = picture.Y + (int)MathF.Round(Math.Clamp(vMax, 0f, 1f) * picture.Height);
        var source = new XnaRectangle(x0, y0, Math.Max(1, x1 - x0), Math.Max(1, y1 - y0));
        return new Sprite
        {
            Texture = texture,
            Position = new XnaVector2(origin.X, origin.Y),
            Source = source,
            Color = new XnaColor(c.Color),
            Rotation = u.Y == 0 && u.X > 0 ? 0f : MathF.Atan2(u.Y, u.X),
            Scale = new XnaVector2(u.Length() / source.Width, v.Length() / source.Height),
            Effects = effects,
        };
    }

    /// <summary>The raw frame: clear (as our frame does), then <see cref="DrawSprites"/>.</summary>
    public void Draw()
    {
        _device.Clear(XnaColor.Black);
        DrawSprites();
    }

    /// <summary>The sprites in order, a new batch at each scissor change, over whatever is on the screen.</summary>
    public void DrawSprites()
    {
        _device.ScissorRectangle = _firstScissor;
        Begin();
        var sprites = _sprites;
        var textures = _textures;
        for (int i = 0; i < sprites.Length; i++)
        {
            ref readonly var s = ref sprites[i];
            if (s.Texture == ScissorChange)
            {
                _batch.End();
                _device.ScissorRectangle = s.Source;
                Begin();
                continue;
            }
            _batch.Draw(textures[s.Texture], s.Position, s.Source, s.Color, s.Rotation, XnaVector2.Zero, s.Scale, s.Effects, 0f);
        }
        _batch.End();
    }

    private void Begin() =>
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissorOn);

    /// <summary>The file's first bytes and its layout's version; bench/BareSprites reads the same layout.</summary>
    public const string FrameMagic = "GDSPRITES";
    public const int FrameVersion = 1;

    /// <summary>
    /// Writes the captured frame for a program outside the game to draw: the textures' pixels as they are on the
    /// GPU, the first scissor, then every sprite (texture, position, source, colour, rotation, scale, effects), a
    /// scissor change being texture -1 with the new scissor as its source. Little-endian throughout.
    /// </summary>
    public void WriteFrame(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var temporary = path + ".part";
        using (var w = new BinaryWriter(File.Create(temporary), Encoding.ASCII))
        {
            w.Write(Encoding.ASCII.GetBytes(FrameMagic));
            w.Write(FrameVersion);
            w.Write(_textures.Length);
            foreach (var t in _textures)
            {
                var pixels = new XnaColor[t.Width * t.Height];
                t.GetData(pixels);
                w.Write(t.Width);
                w.Write(t.Height);
                var bytes = new byte[pixels.Length * 4];
                for (int i = 0; i < pixels.Length; i++)
                {
                    bytes[i * 4] = pixels[i].R; bytes[i * 4 + 1] = pixels[i].G; bytes[i * 4 + 2] = pixels[i].B; bytes[i * 4 + 3] = pixels[i].A;
                }
                w.Write(bytes);
            }
            WriteRect(w, _firstScissor);
            w.Write(_sprites.Length);
            foreach (var s in _sprites)
            {
                w.Write(s.Texture);
                w.Write(s.Position.X); w.Write(s.Position.Y);
                WriteRect(w, s.Source);
                w.Write(s.Color.PackedValue);
                w.Write(s.Rotation);
                w.Write(s.Scale.X); w.Write(s.Scale.Y);
                w.Write((byte)s.Effects);
            }
        }
        File.Move(temporary, path, overwrite: true);
    }

    private static void WriteRect(BinaryWriter w, XnaRectangle r)
    {
        w.Write(r.X); w.Write(r.Y); w.Write(r.Width); w.Write(r.Height);
    }

    public void Dispose()
    {
        _batch.Dispose();
        _scissorOn.Dispose();
    }

    /// <summary>Takes the glyph sprites the text library draws a line with, in its order, into the twin's list.</summary>
    private sealed class GlyphCollector : IFontStashRenderer
    {
        private readonly RawTwin _twin;

        public GlyphCollector(RawTwin twin, GraphicsDevice device)
        {
            _twin = twin;
            GraphicsDevice = device;
        }

        public GraphicsDevice GraphicsDevice { get; }

        public void Draw(XnaTexture texture, XnaVector2 pos, XnaRectangle? src, XnaColor color, float rotation, XnaVector2 scale, float depth) =>
            _twin._built.Add(new Sprite
            {
                Texture = _twin.IndexOf(texture),
                Position = pos,
                Source = src ?? new XnaRectangle(0, 0, texture.Width, texture.Height),
                Color = color,
                Rotation = rotation,
                Scale = scale,
            });
    }
}
