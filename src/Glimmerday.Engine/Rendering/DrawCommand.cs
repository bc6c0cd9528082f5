using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Typography;
using Glimmerday.Engine.UI;

namespace Glimmerday.Engine.Rendering;

/// <summary>
/// One entry of the frame's draw list. A struct with every field of every kind keeps the list a single
/// reusable array; the kind says which fields count. Positions are window pixels, origin top-left, y down.
/// Colours are premultiplied RGBA8 packed as r | g &lt;&lt; 8 | b &lt;&lt; 16 | a &lt;&lt; 24.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;

    // Quad: corners in order top-left, top-right, bottom-right, bottom-left (as seen on screen before rotation).
    public Texture2D? Texture;
    public Vector2 P0, P1, P2, P3;
    public Vector2 Uv0, Uv1, Uv2, Uv3;
    public uint Color;

    // Text: Origin is the left end of the baseline; Ascent is the font stack's ascent at PixelSize,
    // for renderers whose text call wants the top of the line.
    public string? Text;
    public FontStack? Font;
    public float PixelSize;
    public Vector2 Origin;
    public float Ascent;
    public uint OutlineColor;
    public float OutlineWidth;

    // PushClip: the scissor already intersected with every enclosing clip.
    public PixelRect Clip;
}
