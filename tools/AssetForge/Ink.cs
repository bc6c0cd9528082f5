/*
 * Supplies the bitmaps, paints, paths and lettering that the drawing classes build on. Draw makes
 * a clear bitmap, lends a canvas to a callback and returns the result, and inside that callback
 * Blob, Gloss, Shadow and StickerText put finished layers on the canvas. The methods that return a
 * paint, a path, a font or a bitmap leave its disposal to the caller. The one piece of shared
 * state is the typeface that BoldFace loads on first use and keeps.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Drawing helpers shared by the forges: soft gradients, clean outlines, shadows and highlights.</summary>
public static class Ink
{
    public static SKBitmap NewBitmap(int w, int h)
    {
        // Erasing gives every drawing a fully transparent start, so whatever is not painted stays
        // clear in the finished picture.
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    public static SKBitmap Draw(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = NewBitmap(w, h);
        using var canvas = new SKCanvas(bmp);
        draw(canvas);
        // Pending drawing has to reach the bitmap before it is handed back. The canvas is disposed
        // on return, so the callback must not keep it.
        canvas.Flush();
        return bmp;
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// The colours run over the height of r in canvas coordinates, so r should be the bounds of the
    /// shape being filled; beyond it the end colours simply continue.
    /// </summary>
    public static SKPaint Vertical(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom),
            new[] { top, bottom }, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint centre, float radius, SKColor inner, SKColor outer) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(centre, radius, new[] { inner, outer }, null, SKShaderTileMode.Clamp),
    };

    /// <summary>A shape filled with a light-from-top-left radial shade, outlined, with a glossy highlight.</summary>
    public static void Blob(SKCanvas c, SKPath path, SKColor baseColor, SKColor? outline = null, float outlineWidth = 6f, bool gloss = true)
    {
        // The light sits 35% across and 30% down the bounds. For a shape 100 by 100 that is (35,
        // 30) with a radius of 85, so the far corner, some 95 away, has the full dark tone.
        var b = path.Bounds;
        var light = new SKPoint(b.Left + b.Width * 0.35f, b.Top + b.Height * 0.3f);
        using (var p = Radial(light, Math.Max(b.Width, b.Height) * 0.85f, Palette.Lighten(baseColor, 0.35f), Palette.Darken(baseColor, 0.18f)))
            c.DrawPath(path, p);
        // The shine goes on before the outline, so that the outline keeps its plain colour.
        if (gloss) Gloss(c, path);
        using (var s = Stroke(outline ?? Palette.Darken(baseColor, 0.45f), outlineWidth))
            c.DrawPath(path, s);
    }

    /// <summary>A soft white shine in the upper left of a shape.</summary>
    public static void Gloss(SKCanvas c, SKPath path, float strength = 0.55f)
    {
        var b = path.Bounds;
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // The highlight is an oval placed by the bounds, and the clip trims it where the shape
        // does not fill that corner.
        var r = new SKRect(b.Left + b.Width * 0.16f, b.Top + b.Height * 0.1f, b.Left + b.Width * 0.46f, b.Top + b.Height * 0.32f);
        // Strength belongs in 0 to 1, because it is scaled to a byte: 0.55 gives an alpha of 140.
        using var p = Radial(new SKPoint(r.MidX, r.MidY), r.Width * 0.6f, SKColors.White.WithAlpha((byte)(255 * strength)), SKColors.White.WithAlpha(0));
        c.DrawOval(r, p);
        c.Restore();
    }

    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float blur, SKColor color)
    {
        // Call this before painting the shape itself, otherwise the shadow lies on top of it. The
        // offset moves the canvas and leaves the path unchanged.
        using var p = Fill(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Oval(SKRect r)
    {
        var p = new SKPath();
        p.AddOval(r);
        return p;
    }

    /// <summary>A star with rounded points.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90f, float roundness = 0.22f)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Outer and inner corners alternate every 180 / points degrees, 36 for five points. A
            // rotation of -90 puts the first outer corner straight up, because y grows downwards.
            float a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            pts.Add(new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return RoundedPolygon(pts, roundness);
    }

    /// <summary>A polygon whose corners are replaced by quadratic curves, for soft shapes.</summary>
    public static SKPath RoundedPolygon(IReadOnlyList<SKPoint> pts, float roundness)
    {
        var path = new SKPath();
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            // The index wraps round, so the first and last corners are neighbours; an empty list
            // skips the loop and gives an empty path.
            var prev = pts[(i - 1 + n) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            // Each curve starts and ends at the given share of the two edges. With 0.2 on an edge
            // of length 10 it takes 2 at either end and leaves 6 straight; at 0.5 neighbouring
            // curves meet, so larger values would make them overlap.
            var a = Lerp(cur, prev, roundness);
            var b = Lerp(cur, next, roundness);
            if (i == 0) path.MoveTo(a); else path.LineTo(a);
            path.QuadTo(cur, b);
        }
        path.Close();
        return path;
    }

    public static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>
    /// Shared by the fonts that Font creates, so dispose of a font but never of this face.
    /// </summary>
    private static SKTypeface? _bold;

    /// <summary>The rounded Latin face of the game; the Debian package copy and the shipped copy are the same file.</summary>
    public static SKTypeface BoldFace()
    {
        if (_bold != null) return _bold;
        var root = Forge.FindRepositoryRoot();
        // The repository copy is tried first and the system one second; without a repository root
        // only the latter remains. A failed search is not remembered, so the next call looks
        // again.
        var candidates = new List<string>();
        if (root != null) candidates.Add(Path.Combine(root, "assets/fonts/Quicksand-Bold.ttf"));
        candidates.Add("/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf");
        foreach (var f in candidates)
            if (File.Exists(f)) return _bold = SKTypeface.FromFile(f);
        throw new FileNotFoundException("Quicksand-Bold.ttf not found (install fonts-quicksand)");
    }

    public static SKFont Font(float size) => new(BoldFace(), size) { Edging = SKFontEdging.Antialias, Subpixel = true };

    /// <summary>Centred text with a coloured outline, like a sticker.</summary>
    public static void StickerText(SKCanvas c, string text, float cx, float baseline, float size, SKColor fill, SKColor outline, float outlineWidth)
    {
        using var font = Font(size);
        float w = font.MeasureText(text);
        // Half the measured width is taken off cx to centre the line, while baseline is the y on
        // which the letters stand.
        using var path = font.GetTextPath(text, new SKPoint(cx - w / 2, baseline));
        // The fill goes over the stroke and hides its inner half, so an outlineWidth of 8 shows as
        // 4 around the letters.
        using (var s = Stroke(outline, outlineWidth)) c.DrawPath(path, s);
        using (var f = Fill(fill)) c.DrawPath(path, f);
    }
}
