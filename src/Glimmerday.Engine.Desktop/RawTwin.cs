using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Rendering;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// One frame drawn the way a hand-written MonoGame game would draw it: a flat list of SpriteBatch sprites, text
/// runs through FontStashSharp and scissor changes, replayed with nothing of the engine in between. It measures
/// what our frame costs over the bare minimum of putting the same picture on the screen.
///
/// The list is taken from a frame the engine drew (<see cref="Capture"/>): the same GPU textures (the
/// renderer's atlas pages, so the batches break where ours do), the same glyph caches, the same sprites in the
/// same order and colours, the same scissors. Taking it is not part of the measured cost; replaying it
/// (<see cref="Draw"/>) is the whole of a raw frame.
/// </summary>
public sealed class RawTwin : IDisposable
{
    private enum Kind : byte { Sprite, Text, Scissor }

    private struct Item
    {
        public Kind Kind;
        public XnaTexture? Texture;
        public XnaVector2 Position;
        public XnaRectangle Source;
        public XnaColor Color;
        public float Rotation;
        public XnaVector2 Scale;
        public SpriteEffects Effects;
        public SpriteFontBase? Font;
        public string? Text;
        public XnaRectangle Scissor;
    }

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly RasterizerState _scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly List<Item> _built = new();
    private Item[] _items = Array.Empty<Item>();
    private XnaRectangle _firstScissor;

    public RawTwin(GraphicsDevice device)
    {
        _device = device;
        _batch = new SpriteBatch(device);
    }

    /// <summary>Sprites, text runs and scissor changes in the frame.</summary>
    public int Count => _items.Length;

    /// <summary>Begin/End pairs per frame (one, plus one per scissor change).</summary>
    public int Batches { get; private set; }

    /// <summary>
    /// Turns a drawn list into raw sprites. Quads become rotated, scaled and possibly mirrored sprites from the
    /// picture's place on its page (a skewed quad, which a sprite cannot show, keeps its first edge and height).
    /// </summary>
    public void Capture(DrawList list, DrawListRenderer renderer, PixelRect content)
    {
        _built.Clear();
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
                    _built.Add(SpriteOf(ref c, texture, picture));
                    lastTexture = texture;
                    break;
                }
                case DrawCommandKind.Text:
                {
                    var font = renderer.FontAt(c.Font, c.PixelSize);
                    if (font == null || string.IsNullOrEmpty(c.Text)) break;
                    var top = new XnaVector2(c.Origin.X, c.Origin.Y - c.Ascent);
                    int n = DrawListRenderer.OutlineOffsets(c.OutlineWidth, c.OutlineColor, offsets);
                    for (int k = 0; k < n; k++)
                        _built.Add(new Item { Kind = Kind.Text, Font = font, Text = c.Text, Position = top + offsets[k], Color = new XnaColor(c.OutlineColor) });
                    _built.Add(new Item { Kind = Kind.Text, Font = font, Text = c.Text, Position = top, Color = new XnaColor(c.Color) });
                    lastTexture = null;
                    break;
                }
                case DrawCommandKind.PushClip:
                case DrawCommandKind.PopClip:
                {
                    var next = Clip(c.Clip, content);
                    if (next == scissor) break;
                    scissor = next;
                    _built.Add(new Item { Kind = Kind.Scissor, Scissor = next });
                    break;
                }
            }
        }
        _items = _built.ToArray();
        _built.Clear();
        int batches = 1;
        foreach (var item in _items) if (item.Kind == Kind.Scissor) batches++;
        Batches = batches;
    }

    private static XnaRectangle Clip(PixelRect r, PixelRect content)
    {
        var c = r.Intersect(content);
        return new XnaRectangle(c.X, c.Y, c.Width, c.Height);
    }

    private static Item SpriteOf(ref DrawCommand c, XnaTexture texture, XnaRectangle picture)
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
        return new Item
        {
            Kind = Kind.Sprite,
            Texture = texture,
            Position = new XnaVector2(origin.X, origin.Y),
            Source = source,
            Color = new XnaColor(c.Color),
            Rotation = MathF.Atan2(u.Y, u.X),
            Scale = new XnaVector2(u.Length() / source.Width, v.Length() / source.Height),
            Effects = effects,
        };
    }

    /// <summary>The raw frame: clear, then the sprites and texts in order, a new batch at each scissor change.</summary>
    public void Draw()
    {
        _device.Clear(XnaColor.Black);
        _device.ScissorRectangle = _firstScissor;
        Begin();
        var items = _items;
        for (int i = 0; i < items.Length; i++)
        {
            ref var it = ref items[i];
            switch (it.Kind)
            {
                case Kind.Sprite:
                    _batch.Draw(it.Texture, it.Position, it.Source, it.Color, it.Rotation, XnaVector2.Zero, it.Scale, it.Effects, 0f);
                    break;
                case Kind.Text:
                    it.Font!.DrawText(_batch, it.Text, it.Position, it.Color);
                    break;
                case Kind.Scissor:
                    _batch.End();
                    _device.ScissorRectangle = it.Scissor;
                    Begin();
                    break;
            }
        }
        _batch.End();
    }

    private void Begin() =>
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _scissorOn);

    public void Dispose()
    {
        _batch.Dispose();
        _scissorOn.Dispose();
    }
}
