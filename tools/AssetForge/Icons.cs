/*
 * Draws small pictograms from Ink's shapes and paints and Palette's colours. Lengths are fractions
 * of the side s, so an icon scales to any size, and the caller moves the canvas origin to the
 * wanted centre first. Bow and Sparkle also take a position, because larger icons reuse them as
 * parts, and HeartPath gives out the bare outline that Heart paints. Layers go from back to front,
 * and many borders come from a wide dark stroke under a narrower light one or from an outline laid
 * over a fill.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Icon drawings shared by the skin, the particles, the store and the figures. Each draws centred on (0, 0) in a box of side s.</summary>
public static class Icons
{
    public static void Coin(SKCanvas c, float s)
    {
        // With half of the outline added, the rim reaches 0.4775 of s, just inside the half side
        // of 0.5.
        float r = s * 0.46f;
        using var rim = Ink.Circle(0, 0, r);
        Ink.Blob(c, rim, Palette.Gold, Palette.Hex("#B86E0E"), s * 0.035f, gloss: false);
        using var face = Ink.Circle(0, 0, r * 0.78f);
        using (var p = Ink.Radial(new SKPoint(-r * 0.3f, -r * 0.3f), r * 1.2f, Palette.Hex("#FFF0A0"), Palette.Hex("#FFB62E"))) c.DrawPath(face, p);
        using (var st = Ink.Stroke(Palette.Hex("#E89B1A"), s * 0.025f)) c.DrawPath(face, st);
        // The star sits a little low because its top point reaches further from the centre than
        // its two lower points do, which would make it look too high.
        using var star = Ink.Star(0, r * 0.04f, r * 0.55f, r * 0.24f, 5, -90, 0.22f);
        using (var p = Ink.Fill(Palette.Hex("#FFFBE6"))) c.DrawPath(star, p);
        using (var st = Ink.Stroke(Palette.Hex("#E89B1A"), s * 0.022f)) c.DrawPath(star, st);
        // The shine comes last so that it lies over the star as well; that is why the rim was
        // drawn with its own gloss turned off.
        Ink.Gloss(c, rim, 0.5f);
    }

    public static void Diamond(SKCanvas c, float s)
    {
        // w is half the width, while top, mid and bottom are heights measured from the centre; mid
        // is the widest level, where the crown meets the lower point.
        float w = s * 0.46f, top = -s * 0.3f, mid = -s * 0.1f, bottom = s * 0.42f;
        var outline = Palette.Hex("#3A78C8");
        using var gem = new SKPath();
        gem.MoveTo(-w * 0.55f, top); gem.LineTo(w * 0.55f, top); gem.LineTo(w, mid); gem.LineTo(0, bottom); gem.LineTo(-w, mid); gem.Close();
        using (var p = Ink.Vertical(gem.Bounds, Palette.Hex("#A8F0FF"), Palette.Hex("#4FA8F5"))) c.DrawPath(gem, p);
        using var crown = new SKPath();
        crown.MoveTo(-w * 0.55f, top); crown.LineTo(w * 0.55f, top); crown.LineTo(w, mid); crown.LineTo(-w, mid); crown.Close();
        // The crown is partly transparent, so the gradient of the whole gem still shows through
        // and the two parts keep one tone.
        using (var p = Ink.Fill(Palette.Hex("#D8FAFF").WithAlpha(200))) c.DrawPath(crown, p);
        using var facet = Ink.Stroke(Palette.Hex("#7CC8F8"), s * 0.02f);
        c.DrawLine(-w * 0.2f, top, -w * 0.4f, mid, facet);
        c.DrawLine(w * 0.2f, top, w * 0.4f, mid, facet);
        c.DrawLine(-w * 0.4f, mid, 0, bottom, facet);
        c.DrawLine(w * 0.4f, mid, 0, bottom, facet);
        // The outline follows the facet lines in order to cover their ends at the rim.
        using (var st = Ink.Stroke(outline, s * 0.035f)) c.DrawPath(gem, st);
        using var shine = Ink.Fill(SKColors.White.WithAlpha(230));
        c.DrawOval(new SKRect(-w * 0.5f, top + s * 0.04f, -w * 0.15f, mid - s * 0.02f), shine);
    }

    public static SKPath HeartPath(float s)
    {
        // The numbers are laid out on a grid of 100 units, and k scales them: for s = 64 the lower
        // tip at 38 lands on 24.32. The path starts at that tip, climbs the left side to the notch
        // at -22 and comes down the right side as its mirror image. The caller disposes the path.
        float k = s / 100f;
        var p = new SKPath();
        p.MoveTo(0, 38 * k);
        p.CubicTo(-20 * k, 22 * k, -46 * k, 8 * k, -44 * k, -14 * k);
        p.CubicTo(-42 * k, -36 * k, -14 * k, -42 * k, 0, -22 * k);
        p.CubicTo(14 * k, -42 * k, 42 * k, -36 * k, 44 * k, -14 * k);
        p.CubicTo(46 * k, 8 * k, 20 * k, 22 * k, 0, 38 * k);
        p.Close();
        return p;
    }

    public static void Heart(SKCanvas c, float s, SKColor? color = null)
    {
        // Only the fill follows the colour argument; the outline stays the same deep pink for
        // every fill.
        using var h = HeartPath(s);
        Ink.Blob(c, h, color ?? Palette.Hex("#FF6B8E"), Palette.Hex("#C63A62"), s * 0.035f);
    }

    public static void InfiniteHeart(SKCanvas c, float s)
    {
        Heart(c, s, Palette.Hex("#FF8A5B"));
        using var inf = new SKPath();
        float k = s / 100f;
        // The two loops leave and re-enter (0, 0), which makes a lying figure eight in one path.
        inf.MoveTo(0, 0);
        inf.CubicTo(8 * k, -12 * k, 24 * k, -12 * k, 24 * k, 0);
        inf.CubicTo(24 * k, 12 * k, 8 * k, 12 * k, 0, 0);
        inf.CubicTo(-8 * k, -12 * k, -24 * k, -12 * k, -24 * k, 0);
        inf.CubicTo(-24 * k, 12 * k, -8 * k, 12 * k, 0, 0);
        c.Save();
        // Lifts the sign a little towards the wider part of the heart, whose lower half narrows to
        // a tip.
        c.Translate(0, -2 * k);
        // The whole path is stroked once in each colour, so the white stays unbroken at the
        // crossing. Widths of 11 and 6 leave a border of 2.5 units on each side.
        using (var st = Ink.Stroke(Palette.Hex("#B84A2A"), 11 * k)) c.DrawPath(inf, st);
        using (var st = Ink.Stroke(SKColors.White, 6 * k)) c.DrawPath(inf, st);
        c.Restore();
    }

    public static void Check(SKCanvas c, float s, SKColor? color = null)
    {
        using var path = new SKPath();
        path.MoveTo(-s * 0.3f, 0); path.LineTo(-s * 0.08f, s * 0.22f); path.LineTo(s * 0.34f, -s * 0.24f);
        // The darker stroke is wider by 0.08 of s, leaving a border of 0.04 all round. Its round
        // cap takes the right end from 0.34 to 0.44, still within the half side.
        using (var st = Ink.Stroke(Palette.Hex("#2E8F5E"), s * 0.2f)) c.DrawPath(path, st);
        using (var st = Ink.Stroke(color ?? Palette.Hex("#6FE0A0"), s * 0.12f)) c.DrawPath(path, st);
    }

    public static void Gift(SKCanvas c, float s, SKColor? boxColor = null)
    {
        var box = boxColor ?? Palette.Hex("#FF8FB1");
        var ribbon = Palette.Hex("#FFD45C");
        // Widths are taken from w and heights from s. The lid is half of 1.04 w to each side and
        // the body half of 0.9 w, so for s = 100 they reach 41.6 and 36, and the lid overhangs by
        // 5.6.
        float w = s * 0.8f;
        var body = new SKRect(-w * 0.45f, -s * 0.08f, w * 0.45f, s * 0.42f);
        using (var p = Ink.RoundRect(body, s * 0.05f)) Ink.Blob(c, p, box, Palette.Darken(box, 0.45f), s * 0.03f);
        // The lid ends at -0.04 of s while the body starts at -0.08, and this overlap hides the
        // body's upper edge.
        var lid = new SKRect(-w * 0.52f, -s * 0.24f, w * 0.52f, -s * 0.04f);
        using (var p = Ink.RoundRect(lid, s * 0.05f)) Ink.Blob(c, p, Palette.Lighten(box, 0.1f), Palette.Darken(box, 0.45f), s * 0.03f);
        using var band = Ink.Fill(ribbon);
        using var bandEdge = Ink.Stroke(Palette.Hex("#C8901A"), s * 0.02f);
        var v = new SKRect(-s * 0.07f, -s * 0.24f, s * 0.07f, s * 0.42f);
        c.DrawRect(v, band); c.DrawRect(v, bandEdge);
        // Drawn last, because the bow has to cover the top end of the ribbon.
        Bow(c, 0, -s * 0.25f, s * 0.5f, ribbon);
    }

    public static void Bow(SKCanvas c, float x, float y, float s, SKColor ribbon)
    {
        var edge = Palette.Hex("#C8901A");
        foreach (var side in new[] { -1f, 1f })
        {
            // Both loops start at (x, y), and side mirrors the x offsets. The knot is painted
            // afterwards to hide the point where they meet.
            using var loop = new SKPath();
            loop.MoveTo(x, y);
            loop.CubicTo(x + side * s * 0.2f, y - s * 0.5f, x + side * s * 0.62f, y - s * 0.3f, x + side * s * 0.3f, y + s * 0.02f);
            loop.Close();
            Ink.Blob(c, loop, ribbon, edge, s * 0.05f, gloss: false);
        }
        using var knot = Ink.Circle(x, y - s * 0.02f, s * 0.1f);
        Ink.Blob(c, knot, ribbon, edge, s * 0.05f, gloss: false);
    }

    /// <summary>The match prop: a magic wand that finishes a triple.</summary>
    public static void MagicWand(SKCanvas c, float s)
    {
        c.Save();
        // A negative angle turns anticlockwise on screen, so the stick, which hangs down from the
        // origin, swings its lower end to the right, to about (0.30, 0.35) of s.
        c.RotateDegrees(-40);
        var stick = new SKRect(-s * 0.05f, -s * 0.05f, s * 0.05f, s * 0.46f);
        using (var p = Ink.RoundRect(stick, s * 0.04f)) Ink.Blob(c, p, Palette.Hex("#9C7FE0"), Palette.Hex("#5B3FA8"), s * 0.025f, gloss: false);
        using (var band = Ink.Fill(Palette.Hex("#FFF3FA"))) c.DrawRect(new SKRect(-s * 0.05f, s * 0.3f, s * 0.05f, s * 0.36f), band);
        c.Restore();
        // Placed after Restore, so its position is in upright coordinates; its body covers the
        // upper end of the stick.
        using var star = Ink.Star(-s * 0.04f, -s * 0.12f, s * 0.3f, s * 0.14f, 5, -90, 0.2f);
        Ink.Blob(c, star, Palette.Gold, Palette.Hex("#B86E0E"), s * 0.03f);
        Sparkle(c, s * 0.3f, -s * 0.32f, s * 0.14f, SKColors.White, Palette.Hex("#FFB0D0"));
        Sparkle(c, -s * 0.36f, s * 0.12f, s * 0.1f, SKColors.White, Palette.Hex("#B0D8FF"));
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor fill, SKColor outline)
    {
        using var p = Ink.Star(x, y, r, r * 0.28f, 4, -90, 0.1f);
        using (var f = Ink.Fill(fill)) c.DrawPath(p, f);
        // The minimum of 1.5 keeps the outline visible on tiny twinkles: it applies below a radius
        // of 12.5, as for the wand's radius of about 9 at s = 64.
        using (var st = Ink.Stroke(outline, Math.Max(1.5f, r * 0.12f))) c.DrawPath(p, st);
    }

    public static void Close(SKCanvas c, float s)
    {
        using var circle = Ink.Circle(0, 0, s * 0.44f);
        // The shadow must precede the disc, which leaves just the lower rim of the blur in view.
        Ink.Shadow(c, circle, 0, s * 0.04f, s * 0.03f, new SKColor(120, 60, 80, 80));
        Ink.Blob(c, circle, Palette.Hex("#FF8FAE"), Palette.Hex("#C2496E"), s * 0.045f);
        using var x = Ink.Stroke(SKColors.White, s * 0.11f);
        // d is half the extent of each arm along an axis; the round caps add half the stroke width
        // beyond it.
        float d = s * 0.15f;
        c.DrawLine(-d, -d, d, d, x);
        c.DrawLine(-d, d, d, -d, x);
    }

    public static void Plus(SKCanvas c, float s)
    {
        using var circle = Ink.Circle(0, 0, s * 0.44f);
        Ink.Blob(c, circle, Palette.Hex("#7EDB8E"), Palette.Hex("#2F9A5A"), s * 0.06f);
        using var x = Ink.Stroke(SKColors.White, s * 0.14f);
        float d = s * 0.2f;
        c.DrawLine(-d, 0, d, 0, x);
        c.DrawLine(0, -d, 0, d, x);
    }

    public static void MusicNote(SKCanvas c, float s, SKColor col)
    {
        using var st = Ink.Stroke(col, s * 0.08f);
        // The right stem, the beam and the right note head all sit 0.08 of s higher than their
        // left counterparts, so the slant stays even. Changing one of them means moving the others
        // too.
        c.DrawLine(-s * 0.1f, s * 0.22f, -s * 0.1f, -s * 0.28f, st);
        c.DrawLine(s * 0.22f, s * 0.14f, s * 0.22f, -s * 0.36f, st);
        using var beam = new SKPath();
        beam.MoveTo(-s * 0.1f, -s * 0.28f); beam.LineTo(s * 0.22f, -s * 0.36f); beam.LineTo(s * 0.22f, -s * 0.24f); beam.LineTo(-s * 0.1f, -s * 0.16f); beam.Close();
        using var f = Ink.Fill(col);
        c.DrawPath(beam, f);
        c.DrawOval(new SKRect(-s * 0.3f, s * 0.12f, -s * 0.06f, s * 0.32f), f);
        c.DrawOval(new SKRect(s * 0.02f, s * 0.04f, s * 0.26f, s * 0.24f), f);
    }

    public static void Speaker(SKCanvas c, float s, SKColor col)
    {
        using var body = new SKPath();
        body.MoveTo(-s * 0.3f, -s * 0.1f); body.LineTo(-s * 0.14f, -s * 0.1f); body.LineTo(s * 0.06f, -s * 0.28f);
        body.LineTo(s * 0.06f, s * 0.28f); body.LineTo(-s * 0.14f, s * 0.1f); body.LineTo(-s * 0.3f, s * 0.1f); body.Close();
        using var f = Ink.Fill(col);
        using var round = Ink.Stroke(col, s * 0.05f);
        // Stroking the filled body in its own colour rounds the corners and makes it slightly
        // larger.
        c.DrawPath(body, f); c.DrawPath(body, round);
        using var wave = Ink.Stroke(col, s * 0.06f);
        // Starting at -50 and sweeping 100 degrees centres each wave on the positive x axis, the
        // side the horn opens to.
        c.DrawArc(new SKRect(-s * 0.02f, -s * 0.16f, s * 0.26f, s * 0.16f), -50, 100, false, wave);
        c.DrawArc(new SKRect(-s * 0.08f, -s * 0.3f, s * 0.4f, s * 0.3f), -50, 100, false, wave);
    }

    public static void Vibrate(SKCanvas c, float s, SKColor col)
    {
        var phone = new SKRect(-s * 0.14f, -s * 0.26f, s * 0.14f, s * 0.26f);
        using (var st = Ink.Stroke(col, s * 0.06f)) c.DrawRoundRect(phone, s * 0.05f, s * 0.05f, st);
        using (var f = Ink.Fill(col)) c.DrawCircle(0, s * 0.18f, s * 0.03f, f);
        using var wave = Ink.Stroke(col, s * 0.05f);
        foreach (var side in new[] { -1f, 1f })
        {
            // The zigzag is left open and only stroked; side flips it, so both waves bend away
            // from the phone at the same heights.
            using var z = new SKPath();
            z.MoveTo(side * s * 0.24f, -s * 0.16f); z.LineTo(side * s * 0.3f, -s * 0.08f); z.LineTo(side * s * 0.24f, 0); z.LineTo(side * s * 0.3f, s * 0.08f); z.LineTo(side * s * 0.24f, s * 0.16f);
            c.DrawPath(z, wave);
        }
    }

    /// <summary>A red slash over an icon that is switched off.</summary>
    public static void OffMark(SKCanvas c, float s)
    {
        // Call this after the icon, since it paints on top. The white line is wider by 0.06 of s
        // and leaves 0.03 on each side, which separates the red from whatever colour lies below.
        using var back = Ink.Stroke(SKColors.White, s * 0.14f);
        using var red = Ink.Stroke(Palette.Hex("#F0506E"), s * 0.08f);
        c.DrawLine(-s * 0.3f, -s * 0.3f, s * 0.3f, s * 0.3f, back);
        c.DrawLine(-s * 0.3f, -s * 0.3f, s * 0.3f, s * 0.3f, red);
    }
}
