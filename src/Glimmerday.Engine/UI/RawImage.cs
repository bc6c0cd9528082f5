/*
 * Draws a texture as one tinted quad over the rectangle and reports the texture's full size,
 * whatever uvRect is, as its preferred size.
 */
using Glimmerday.Engine.Assets;

namespace Glimmerday.Engine.UI;

/// <summary>A whole texture (or the <see cref="uvRect"/> part of it, y up) over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// With no texture the -1 makes LayoutUtility fall through to the minimum size.
    /// </summary>
    public override float preferredWidth => texture?.width ?? -1f;
    public override float preferredHeight => texture?.height ?? -1f;

    public void SetNativeSize()
    {
        if (texture == null) return;
        var rt = rectTransform;
        // Joining the anchors removes the parent's share, so sizeDelta is the whole size: width
        // 200 with uvRect width 0.5 gives 100.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new System.Numerics.Vector2(texture.width * uvRect.width, texture.height * uvRect.height);
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        uint col = ctx.Premultiplied(color);
        var uv = uvRect;
        // Flipping v as 1 - y also swaps the ends: y 0 to 0.25 becomes v 0.75 to 1.
        ctx.Quad(ctx.LocalToWindow(transform), texture, r.xMin, r.yMin, r.xMax, r.yMax,
                 uv.xMin, 1f - uv.yMax, uv.xMax, 1f - uv.yMin, col);
    }
}
