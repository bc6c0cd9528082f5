/*
 * Turns a rectangle, a sprite and a colour into quads on the draw list. Draw computes the colour,
 * transform and sprite UVs once, then picks one path: around the highlight hole, nine-sliced,
 * filled or a single quad. The paths work in the element's local space with y pointing up, while
 * texture v runs downward, so each one pairs the upper edge with the smaller v. Setting the sprite
 * or enabling the component also asks its texture to decode ahead of the first draw.
 */
using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;

namespace Glimmerday.Engine.UI;

/// <summary>
/// A sprite (or a flat colour without one) stretched over the rectangle, nine-sliced, or filled from one side.
/// With <see cref="drawOutsideHighlight"/> the image leaves a hole where <see cref="highlight"/> is on screen:
/// it is emitted as up to four quads around the hole, so a renderer needs no stencil for the tutorial veil.
/// </summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            // A sprite set while the image is inactive is not decoded yet; OnEnable asks for it
            // once the image is shown.
            if (value != null && isActiveAndEnabled) value.texture?.DecodeAhead();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _sprite?.texture?.DecodeAhead();
    }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin { get; set; }
    private float _fillAmount = 1f;
    /// <summary>
    /// Kept within 0 to 1 so DrawFilled never reaches past the rectangle or the sprite's UVs.
    /// </summary>
    public float fillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }
    public bool fillCenter { get; set; } = true;
    /// <summary>
    /// Applies to simple and filled drawing; the sliced and highlight paths use the full rectangle.
    /// </summary>
    public bool preserveAspect { get; set; }

    public bool drawOutsideHighlight { get; set; }
    /// <summary>The rectangle whose on-screen area the image does not cover while drawOutsideHighlight is set.</summary>
    public RectTransform? highlight { get; set; }

    public override float preferredWidth => sprite?.nativeSize.X ?? -1f;
    public override float preferredHeight => sprite?.nativeSize.Y ?? -1f;

    public void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        // With both anchors at one point the parent's size no longer contributes, so sizeDelta is
        // the size itself.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = sprite.nativeSize;
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        var r = rectTransform.rect;
        if (r.width <= 0 || r.height <= 0) return;
        uint col = ctx.Premultiplied(color);
        if (col == 0) return;
        var m = ctx.LocalToWindow(transform);
        var tex = sprite?.texture;
        SpriteUv(out float u0, out float vTop, out float u1, out float vBottom);

        // Tested before the type, so an active highlight overrides slicing, filling and aspect
        // fitting.
        if (drawOutsideHighlight && highlight != null && highlight.gameObject.activeInHierarchy)
        {
            DrawAroundHole(ctx, m, r, tex, u0, vTop, u1, vBottom, col);
            return;
        }

        switch (type)
        {
            // A sliced image with no sprite or no border falls through to the single stretched
            // quad.
            case ImageType.Sliced when sprite != null && sprite.border != Vector4.Zero:
                DrawSliced(ctx, m, r, tex!, col);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, m, r, tex, u0, vTop, u1, vBottom, col);
                break;
            default:
                if (preserveAspect && sprite != null) r = FitAspect(r, sprite.nativeSize);
                ctx.Quad(m, tex, r.xMin, r.yMin, r.xMax, r.yMax, u0, vTop, u1, vBottom, col);
                break;
        }
    }

    private void SpriteUv(out float u0, out float vTop, out float u1, out float vBottom)
    {
        // Without a sprite the UVs span the whole 0 to 1 range.
        if (sprite == null) { u0 = 0; vTop = 0; u1 = 1; vBottom = 1; return; }
        var t = sprite.texture; var sr = sprite.rect;
        u0 = sr.xMin / t.width; u1 = sr.xMax / t.width;
        // Sprite rects count rows from the bottom; texture rows (and UVs) from the top.
        vTop = 1f - sr.yMax / t.height; vBottom = 1f - sr.yMin / t.height;
    }

    /// <summary>
    /// Returns the largest rectangle of the sprite's proportions centred in r. A square sprite in a
    /// 200 by 100 rectangle becomes 100 by 100, with 50 left free on each side.
    /// </summary>
    internal static Rect FitAspect(Rect r, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0) return r;
        float aspect = native.X / native.Y;
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new Rect(r.center.X - w / 2, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new Rect(r.x, r.center.Y - h / 2, r.width, h);
    }

    /// <summary>
    /// Cuts the quad and its UVs by the same fraction, so the picture is revealed rather than
    /// squeezed. Aspect fitting comes first, making the amount a fraction of the visible picture
    /// and not of the whole rectangle.
    /// </summary>
    private void DrawFilled(UIDrawContext ctx, in Matrix3x2 m, Rect r, Texture2D? tex, float u0, float vTop, float u1, float vBottom, uint col)
    {
        float f = fillAmount;
        if (f <= 0f) return;
        if (preserveAspect && sprite != null) r = FitAspect(r, sprite.nativeSize);
        float x0 = r.xMin, x1 = r.xMax, y0 = r.yMin, y1 = r.yMax;
        if (fillMethod == FillMethod.Horizontal)
        {
            if (fillOrigin == 0) { x1 = x0 + r.width * f; u1 = u0 + (u1 - u0) * f; }
            else { x0 = x1 - r.width * f; u0 = u1 - (u1 - u0) * f; }
        }
        else
        {
            // Filling from the bottom keeps vBottom and moves vTop: at 0.25 with v from 0 to 1,
            // vTop becomes 0.75, the lowest quarter of the sprite.
            if (fillOrigin == 0) { y1 = y0 + r.height * f; vTop = vBottom - (vBottom - vTop) * f; }
            else { y0 = y1 - r.height * f; vBottom = vTop + (vBottom - vTop) * f; }
        }
        ctx.Quad(m, tex, x0, y0, x1, y1, u0, vTop, u1, vBottom, col);
    }

    private void DrawSliced(UIDrawContext ctx, in Matrix3x2 m, Rect r, Texture2D tex, uint col)
    {
        var s = sprite!;
        var b = s.border;               // left, bottom, right, top in pixels
        // Scales border pixels to layout units: a border of 20 pixels at 200 pixels per unit is
        // drawn 10 wide. The UVs below keep using the unscaled pixels.
        float unitsPerPixel = 100f / s.pixelsPerUnit;
        float l = b.X * unitsPerPixel, bo = b.Y * unitsPerPixel, ri = b.Z * unitsPerPixel, to = b.W * unitsPerPixel;
        // Borders shrink together when the rectangle is smaller than they are.
        if (l + ri > r.width && l + ri > 0) { float k = r.width / (l + ri); l *= k; ri *= k; }
        if (bo + to > r.height && bo + to > 0) { float k = r.height / (bo + to); bo *= k; to *= k; }

        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + l, r.xMax - ri, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bo, r.yMax - to, r.yMax };
        var sr = s.rect;
        Span<float> us = stackalloc float[] { sr.xMin / tex.width, (sr.xMin + b.X) / tex.width, (sr.xMax - b.Z) / tex.width, sr.xMax / tex.width };
        // v from the top of the texture, for y from the bottom of the sprite.
        Span<float> vs = stackalloc float[] { 1f - sr.yMin / tex.height, 1f - (sr.yMin + b.Y) / tex.height, 1f - (sr.yMax - b.W) / tex.height, 1f - sr.yMax / tex.height };
        for (int yi = 0; yi < 3; yi++)
            for (int xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1 && !fillCenter) continue;
                // Skips columns and rows without extent, such as a side with no border or a middle
                // squeezed out by shrinking.
                if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi]) continue;
                // The v indices are swapped against y because ys climbs while vs falls; yi + 1 is
                // the upper edge.
                ctx.Quad(m, tex, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1], us[xi], vs[yi + 1], us[xi + 1], vs[yi], col);
            }
    }

    /// <summary>
    /// Reused on each draw so that finding the hole allocates no array.
    /// </summary>
    private readonly Vector3[] _holeCorners = new Vector3[4];

    private void DrawAroundHole(UIDrawContext ctx, in Matrix3x2 m, Rect r, Texture2D? tex, float u0, float vTop, float u1, float vBottom, uint col)
    {
        // The hole is the highlight's bounding box taken into this image's local space.
        highlight!.GetWorldCorners(_holeCorners);
        // A transform that cannot be inverted, such as one scaled to zero, has no local space to
        // map the hole into, so nothing is drawn.
        if (!Matrix3x2.Invert(transform.localToWorldMatrix, out var inv)) return;
        float hx0 = float.MaxValue, hy0 = float.MaxValue, hx1 = float.MinValue, hy1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(new Vector2(_holeCorners[i].X, _holeCorners[i].Y), inv);
            hx0 = Math.Min(hx0, p.X); hy0 = Math.Min(hy0, p.Y); hx1 = Math.Max(hx1, p.X); hy1 = Math.Max(hy1, p.Y);
        }
        // Clamping collapses a hole lying wholly outside the image to zero extent, and the test
        // below then draws the image whole.
        hx0 = Math.Clamp(hx0, r.xMin, r.xMax); hx1 = Math.Clamp(hx1, r.xMin, r.xMax);
        hy0 = Math.Clamp(hy0, r.yMin, r.yMax); hy1 = Math.Clamp(hy1, r.yMin, r.yMax);
        if (hx1 <= hx0 || hy1 <= hy0) { ctx.Quad(m, tex, r.xMin, r.yMin, r.xMax, r.yMax, u0, vTop, u1, vBottom, col); return; }

        // The upper and lower strips take the full width and the side strips only the hole's
        // height, so no two overlap; overlapping would blend a translucent veil twice.
        Piece(ctx, m, tex, r, r.xMin, hy1, r.xMax, r.yMax, u0, vTop, u1, vBottom, col); // above
        Piece(ctx, m, tex, r, r.xMin, r.yMin, r.xMax, hy0, u0, vTop, u1, vBottom, col); // below
        Piece(ctx, m, tex, r, r.xMin, hy0, hx0, hy1, u0, vTop, u1, vBottom, col);       // left
        Piece(ctx, m, tex, r, hx1, hy0, r.xMax, hy1, u0, vTop, u1, vBottom, col);       // right
    }

    /// <summary>
    /// Draws one strip with UVs interpolated over the full rectangle r, so the texture runs on
    /// across the strips as if uncut. An edge 50 into a width of 200 gets a u one quarter of the
    /// way from u0 to u1. Strips without extent, as when the hole touches an edge, are dropped.
    /// </summary>
    private static void Piece(UIDrawContext ctx, in Matrix3x2 m, Texture2D? tex, Rect r, float x0, float y0, float x1, float y1,
                              float u0, float vTop, float u1, float vBottom, uint col)
    {
        if (x1 <= x0 || y1 <= y0) return;
        float U(float x) => u0 + (u1 - u0) * (x - r.xMin) / r.width;
        float V(float y) => vBottom + (vTop - vBottom) * (y - r.yMin) / r.height;
        ctx.Quad(m, tex, x0, y0, x1, y1, U(x0), V(y1), U(x1), V(y0), col);
    }
}
