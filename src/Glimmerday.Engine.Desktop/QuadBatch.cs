using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Glimmerday.Engine.Desktop;

/// <summary>
/// One vertex batch of textured quads: quads of the same texture go together into one draw call, which is made
/// when the texture changes, the batch is full, or the renderer asks (a new scissor, a page about to go).
/// </summary>
internal sealed class QuadBatch : IDisposable
{
    public const int MaxQuads = 4096;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private XnaTexture? _texture;
    private int _quadCount;
    // The effect's shaders and constants go to the device once a frame; later batches only change the texture.
    private bool _effectApplied;

    public QuadBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0, v = 0, i = 0; q < MaxQuads; q++, v += 4, i += 6)
        {
            _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)v; _indices[i + 4] = (short)(v + 2); _indices[i + 5] = (short)(v + 3);
        }
    }

    /// <summary>Draw calls since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The texture of the quads waiting to be drawn; null when none wait.</summary>
    public XnaTexture? Texture => _texture;

    public void BeginFrame(int width, int height)
    {
        DrawCalls = 0;
        var projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        if (_effect.Projection != projection) _effect.Projection = projection;
        _effectApplied = false;
    }

    /// <summary>Draws what waits and forgets the batch's texture (it is about to be replaced or freed).</summary>
    public void FlushAndForget()
    {
        Flush();
        _texture = null;
    }

    public void Add(XnaTexture texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3,
                    Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, XnaColor color)
    {
        if (!ReferenceEquals(texture, _texture) || _quadCount == MaxQuads) { Flush(); _texture = texture; }
        int v = _quadCount * 4;
        _vertices[v] = new VertexPositionColorTexture(new XnaVector3(p0.X, p0.Y, 0), color, new XnaVector2(uv0.X, uv0.Y));
        _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(p1.X, p1.Y, 0), color, new XnaVector2(uv1.X, uv1.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(p2.X, p2.Y, 0), color, new XnaVector2(uv2.X, uv2.Y));
        _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(p3.X, p3.Y, 0), color, new XnaVector2(uv3.X, uv3.Y));
        _quadCount++;
    }

    /// <summary>An upright quad given by two corners, as a glyph is.</summary>
    public void AddUpright(XnaTexture texture, XnaVector2 p0, XnaVector2 p2, XnaVector2 t0, XnaVector2 t2, XnaColor color)
    {
        if (!ReferenceEquals(texture, _texture) || _quadCount == MaxQuads) { Flush(); _texture = texture; }
        int v = _quadCount * 4;
        _vertices[v] = new VertexPositionColorTexture(new XnaVector3(p0.X, p0.Y, 0), color, t0);
        _vertices[v + 1] = new VertexPositionColorTexture(new XnaVector3(p2.X, p0.Y, 0), color, new XnaVector2(t2.X, t0.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new XnaVector3(p2.X, p2.Y, 0), color, t2);
        _vertices[v + 3] = new VertexPositionColorTexture(new XnaVector3(p0.X, p2.Y, 0), color, new XnaVector2(t0.X, t2.Y));
        _quadCount++;
    }

    public void Flush()
    {
        if (_quadCount == 0 || _texture == null) { _quadCount = 0; return; }
        if (!_effectApplied)
        {
            _effect.Texture = _texture;
            _effect.CurrentTechnique.Passes[0].Apply();
            _effectApplied = true;
        }
        else _device.Textures[0] = _texture;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quadCount * 4, _indices, 0, _quadCount * 2);
        DrawCalls++;
        _quadCount = 0;
    }

    public void Dispose() => _effect.Dispose();
}
