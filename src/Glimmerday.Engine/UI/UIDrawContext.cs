using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;
using Glimmerday.Engine.Rendering;

namespace Glimmerday.Engine.UI;

/// <summary>State handed down the tree while one canvas is drawn: the list, the world-to-window mapping and the group alpha.</summary>
public sealed class UIDrawContext
{
    public DrawList List { get; internal set; } = null!;
    /// <summary>World space to window pixels (top-left origin, y down).</summary>
    public Matrix3x2 WorldToWindow { get; internal set; }
    public float Alpha { get; internal set; } = 1f;
    public Canvas Canvas { get; internal set; } = null!;

    /// <summary>Local space of a transform to window pixels.</summary>
    public Matrix3x2 LocalToWindow(Transform t) => t.localToWorldMatrix * WorldToWindow;

    public uint Premultiplied(Color c, float extraAlpha = 1f) => DrawList.Premultiply(c.r, c.g, c.b, c.a * Alpha * extraAlpha);

    /// <summary>An axis-aligned quad in the local space of <paramref name="m"/>, UVs (0,0) top-left of the texture.</summary>
    public void Quad(in Matrix3x2 m, Texture2D? tex, float x0, float y0, float x1, float y1,
                     float u0, float vTop, float u1, float vBottom, uint color)
    {
        List.AddQuad(tex,
            Vector2.Transform(new Vector2(x0, y1), m), Vector2.Transform(new Vector2(x1, y1), m),
            Vector2.Transform(new Vector2(x1, y0), m), Vector2.Transform(new Vector2(x0, y0), m),
            new Vector2(u0, vTop), new Vector2(u1, vTop), new Vector2(u1, vBottom), new Vector2(u0, vBottom), color);
    }
}
