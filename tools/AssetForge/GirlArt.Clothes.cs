/*
 * Draws one wardrobe piece per call, with index choosing the variant and GirlLook giving the
 * accent colours. Each method uses fixed coordinates in the same y-down figure space as the body,
 * so a piece lands on the limb it belongs to. Index 1 is an empty slot for the dress, necklace,
 * bracelet and held item, but a real garment for tops, bottoms and shoes. Stripes and Dots pattern
 * an outline through a clip, and TopShape gives Top its cut. An index outside 1 to 4 is not
 * rejected; it gets a fallback colour or shape.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Tops, bottoms, dresses, jewellery, held things and shoes.</summary>
public static partial class GirlArt
{
    /// <summary>
    /// Shared by the first top and the first bottom, so a change here recolours both and keeps them
    /// a matching set.
    /// </summary>
    private static SKColor Pajama => Palette.Hex("#D9CCF5");

    /// <summary>
    /// Stripe width is 35% of step, so a step of 40 gives bands 14 wide. The clip trims the lines
    /// to the garment, and Save with Restore keeps that clip from cutting off whatever is drawn
    /// next.
    /// </summary>
    private static void Stripes(SKCanvas c, SKPath clip, SKColor col, float step)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var st = Ink.Stroke(col, step * 0.35f);
        var b = clip.Bounds;
        // Each line leans right by 0.3 of the height on its way up, so the first ones must start
        // left of the shape or its upper left corner would stay bare. A shape 340 high needs a
        // lead of 102; starting a full height early covers that, and the clip drops the surplus.
        for (float x = b.Left - b.Height; x < b.Right; x += step) c.DrawLine(x, b.Bottom, x + b.Height * 0.3f, b.Top, st);
        c.Restore();
    }

    private static void Dots(SKCanvas c, SKPath clip, SKColor col, float step, float r)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var f = Ink.Fill(col);
        var b = clip.Bounds;
        int row = 0;
        // Odd rows start half a step further right, which staggers the dots: with a step of 46,
        // even rows begin 23 from the left bound and odd rows 46.
        for (float y = b.Top + step / 2; y < b.Bottom; y += step, row++)
            for (float x = b.Left + (row % 2 == 0 ? step / 2 : step); x < b.Right; x += step) c.DrawCircle(x, y, r, f);
        c.Restore();
    }

    /// <summary>
    /// Builds the mirrored outline of a top: hem is the y of the bottom edge, and sleeveLen sets
    /// how far the sleeve runs down and out. A length of 80 puts the outer cuff corner at x = 154,
    /// y = -776, and 200 puts it at 208, -656. The caller owns the returned path and must dispose
    /// it.
    /// </summary>
    private static SKPath TopShape(float hem, float sleeveLen)
    {
        var p = new SKPath();
        p.MoveTo(-60, -872);
        p.QuadTo(0, -840, 60, -872);
        p.LineTo(125, -856);
        p.LineTo(118 + sleeveLen * 0.45f, -856 + sleeveLen);
        p.LineTo(95 + sleeveLen * 0.05f, -840 + sleeveLen);
        p.QuadTo(104, -700, 118, hem);
        p.QuadTo(0, hem + 16, -118, hem);
        p.QuadTo(-104, -700, -95 - sleeveLen * 0.05f, -840 + sleeveLen);
        p.LineTo(-118 - sleeveLen * 0.45f, -856 + sleeveLen);
        p.LineTo(-125, -856);
        p.Close();
        return p;
    }

    /// <summary>
    /// Each case picks its own hem and sleeve length, then paints the cloth before the trim that
    /// sits on it.
    /// </summary>
    private static void Top(SKCanvas c, GirlLook l, int index)
    {
        switch (index)
        {
            case 1:
                using (var p = TopShape(-548, 120))
                {
                    Paint(c, p, Pajama, Palette.Darken(Pajama, 0.4f));
                    Stripes(c, p, SKColors.White.WithAlpha(140), 40);
                    // The stripes are clipped to the path itself and so cover the inner half of a
                    // line centred on it; stroking the outline again brings back its full width.
                    using var s = Ink.Stroke(Palette.Darken(Pajama, 0.4f), 6); c.DrawPath(p, s);
                    using var b = Ink.Fill(SKColors.White);
                    // Buttoned one hole off, as one does in the morning.
                    for (int i = 0; i < 3; i++) c.DrawCircle(6, -810 + i * 80 + (i == 1 ? 14 : 0), 9, b);
                }
                break;
            case 2:
                using (var p = TopShape(-560, 80))
                {
                    Paint(c, p, l.Accent, Palette.Darken(l.Accent, 0.4f));
                    c.Save(); c.Translate(0, -720); Icons.Heart(c, 80, SKColors.White); c.Restore();
                }
                break;
            case 3:
                using (var p = TopShape(-556, 110))
                {
                    Paint(c, p, Palette.Hex("#FFFDF8"), Palette.Hex("#C8B0A8"));
                    using var collar = new SKPath();
                    collar.MoveTo(-62, -868); collar.QuadTo(-70, -810, -10, -816); collar.LineTo(0, -850); collar.LineTo(10, -816); collar.QuadTo(70, -810, 62, -868); collar.QuadTo(0, -836, -62, -868); collar.Close();
                    Paint(c, collar, Palette.Lighten(l.Accent2, 0.5f), Palette.Darken(l.Accent2, 0.4f), 5);
                    Icons.Bow(c, 0, -820, 70, l.Accent2);
                }
                break;
            default:
                using (var p = TopShape(-545, 200))
                {
                    Paint(c, p, l.Accent2, Palette.Darken(l.Accent2, 0.4f));
                    using var st = Ink.Stroke(Palette.Darken(l.Accent2, 0.3f), 5);
                    c.DrawLine(0, -850, 0, -550, st);
                    foreach (var side in new[] { -1, 1 })
                        c.DrawRoundRect(new SKRect(side * 70 - 32, -650, side * 70 + 32, -600), 10, 10, st);
                    using var f = Ink.Fill(SKColors.White);
                    for (int i = 0; i < 4; i++) c.DrawCircle(-14, -820 + i * 60, 7, f);
                }
                break;
        }
    }

    /// <summary>
    /// Each case fills the shared path p with its own outline and paints it. The waist edge is at y
    /// = -600 in all of them, which is what lets the one belt line after the switch suit every
    /// variant.
    /// </summary>
    private static void Bottom(SKCanvas c, GirlLook l, int index)
    {
        using var p = new SKPath();
        switch (index)
        {
            case 1:
                p.MoveTo(-116, -600); p.LineTo(116, -600); p.LineTo(128, -430); p.LineTo(10, -430); p.LineTo(0, -470); p.LineTo(-10, -430); p.LineTo(-128, -430); p.Close();
                Paint(c, p, Pajama, Palette.Darken(Pajama, 0.4f));
                Stripes(c, p, SKColors.White.WithAlpha(140), 40);
                using (var s = Ink.Stroke(Palette.Darken(Pajama, 0.4f), 6)) c.DrawPath(p, s);
                break;
            case 2:
                p.MoveTo(-112, -600); p.LineTo(112, -600); p.QuadTo(150, -500, 172, -400); p.QuadTo(0, -370, -172, -400); p.QuadTo(-150, -500, -112, -600); p.Close();
                Paint(c, p, l.Accent, Palette.Darken(l.Accent, 0.4f));
                // The line stops at x = 160 while the skirt reaches about 168 at that height, so
                // it stays inside without a clip.
                using (var s = Ink.Stroke(SKColors.White.WithAlpha(200), 8)) c.DrawLine(-160, -415, 160, -415, s);
                break;
            case 3:
                p.MoveTo(-112, -600); p.LineTo(112, -600); p.LineTo(180, -300); p.QuadTo(0, -280, -180, -300); p.Close();
                Paint(c, p, Palette.Lighten(l.Accent2, 0.2f), Palette.Darken(l.Accent2, 0.4f));
                // Pleats fan out because their spacing grows from 22 at the waist to 46 at the
                // hem; the outermost runs from x = 66 to 138.
                using (var s = Ink.Stroke(Palette.Darken(l.Accent2, 0.25f), 4))
                    for (int i = -3; i <= 3; i++) c.DrawLine(i * 22, -590, i * 46, -300, s);
                break;
            default:
                p.MoveTo(-116, -600); p.LineTo(116, -600); p.LineTo(118, -210); p.LineTo(14, -210); p.LineTo(4, -520); p.LineTo(-4, -520); p.LineTo(-14, -210); p.LineTo(-118, -210); p.Close();
                var denim = Palette.Hex("#7FA8E0");
                Paint(c, p, denim, Palette.Darken(denim, 0.45f));
                using (var s = Ink.Stroke(Palette.Lighten(denim, 0.45f), 4))
                {
                    s.PathEffect = SKPathEffect.CreateDash(new[] { 10f, 8f }, 0);
                    c.DrawLine(-104, -570, 104, -570, s);
                    c.DrawLine(-70, -540, -70, -250, s);
                    c.DrawLine(70, -540, 70, -250, s);
                }
                break;
        }
        using (var belt = Ink.Stroke(Palette.Darken(Palette.Hex("#FFFFFF"), 0.1f).WithAlpha(90), 6)) c.DrawLine(-110, -590, 110, -590, belt);
    }

    /// <summary>
    /// The skirt follows from hem and flare, its bottom y and half-width. Only index 4 is long and
    /// wide, at -225 and 245 against -400 and 185. An index above 4 would share its colour but get
    /// the short cut and no sparkles.
    /// </summary>
    private static void Dress(SKCanvas c, GirlLook l, int index)
    {
        if (index == 1) return;
        var col = index switch { 2 => Palette.Lighten(l.Accent, 0.2f), 3 => l.Accent2, _ => Palette.Hex("#C9B2F5") };
        var edge = Palette.Darken(col, 0.42f);
        float hem = index == 4 ? -225 : -400;
        float flare = index == 4 ? 245 : 185;
        using var p = new SKPath();
        p.MoveTo(-64, -870); p.QuadTo(0, -836, 64, -870);
        p.LineTo(112, -860); p.QuadTo(96, -720, 106, -640);
        p.QuadTo(flare * 0.8f, -520, flare, hem);
        p.QuadTo(flare * 0.5f, hem + 22, 0, hem + 10);
        p.QuadTo(-flare * 0.5f, hem + 22, -flare, hem);
        p.QuadTo(-flare * 0.8f, -520, -106, -640);
        p.QuadTo(-96, -720, -112, -860);
        p.Close();
        Paint(c, p, col, edge);
        if (index == 3) { Dots(c, p, SKColors.White.WithAlpha(210), 46, 9); using var s = Ink.Stroke(edge, 6); c.DrawPath(p, s); }
        if (index == 4)
        {
            c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
            // The fixed seed repeats the same scatter on each run. Every sparkle takes x, y and
            // size from the generator in that order, so adding or reordering a call moves the ones
            // that follow. Centres fall within x -200 to 200 and y -860 to -360, and the clip
            // hides what lands off the dress.
            var rng = new Random(4);
            for (int i = 0; i < 22; i++) Icons.Sparkle(c, (float)(rng.NextDouble() * 400 - 200), (float)(rng.NextDouble() * 500 - 860), 8 + (float)rng.NextDouble() * 8, SKColors.White, Palette.Lighten(col, 0.5f));
            c.Restore();
        }
        using var waist = Ink.Stroke(index == 2 ? SKColors.White : Palette.Darken(col, 0.25f), 14);
        c.DrawLine(-104, -650, 104, -650, waist);
        if (index == 2) Icons.Bow(c, 0, -655, 80, Palette.Hex("#FFFFFF"));
        if (index == 3)
            foreach (var side in new[] { -1, 1 })
            {
                // The sleeves are painted after the body because they overlap its shoulder corners
                // at x = 112: each spans 82 to 178.
                using var puff = Ink.Oval(new SKRect(side * 130 - 48, -892, side * 130 + 48, -800));
                Paint(c, puff, col, edge);
                Dots(c, puff, SKColors.White.WithAlpha(210), 40, 8);
            }
        // Hem frill.
        using var frill = Ink.Stroke(SKColors.White.WithAlpha(200), 10);
        frill.PathEffect = SKPathEffect.CreateDash(new[] { 18f, 12f }, 0);
        c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
        // Just above the hem the skirt is narrower than flare, so the line overshoots on both
        // sides and the clip trims it to the slanted edges.
        c.DrawLine(-flare, hem - 10, flare, hem - 10, frill);
        c.Restore();
    }

    private static void Necklace(SKCanvas c, GirlLook l, int index)
    {
        switch (index)
        {
            case 1: return;
            case 2:
                for (int i = 0; i <= 10; i++)
                {
                    // Angles run from 180 down to 0 degrees, and since y grows downward a positive
                    // sine makes the string hang: the first pearl is at -62, -840, the sixth at 0,
                    // -794 and the last at 62, -840. Neighbours are less than 20 apart with a
                    // radius of 11, so they overlap and leave no gaps.
                    float a = (180 - i * 18) * MathF.PI / 180;
                    using var pearl = Ink.Circle(62 * MathF.Cos(a), -860 + 46 * MathF.Sin(a) + 20, 11);
                    Ink.Blob(c, pearl, Palette.Hex("#FFF8F0"), Palette.Hex("#C8B8A8"), 3);
                }
                break;
            case 3:
                // Skia measures arc angles clockwise from the right, so 10 to 170 degrees is the
                // lower part of the oval. Its lowest point is y = -790, and the heart's origin is
                // set 14 below that.
                using (var chain = Ink.Stroke(Palette.GoldDeep, 5)) c.DrawArc(new SKRect(-62, -900, 62, -790), 10, 160, false, chain);
                c.Save(); c.Translate(0, -776); Icons.Heart(c, 56, l.Accent); c.Restore();
                break;
            default:
                using (var band = Ink.Stroke(Palette.Darken(l.Accent, 0.25f), 16)) c.DrawArc(new SKRect(-40, -940, 40, -870), 20, 140, false, band);
                Icons.Bow(c, 0, -866, 60, l.Accent);
                break;
        }
    }

    private static void Bracelet(SKCanvas c, GirlLook l, int index)
    {
        // This matches the wrist of the side 1 arm, which ends at x = 162, y = -605; if Arm moves,
        // these numbers have to follow.
        float x = 162, y = -612;
        switch (index)
        {
            case 1: return;
            case 2:
                for (int i = 0; i < 5; i++)
                {
                    using var bead = Ink.Circle(x - 30 + i * 15, y + (i % 2) * 3, 10);
                    Ink.Blob(c, bead, i % 2 == 0 ? l.Accent : l.Accent2, Palette.Darken(l.Accent, 0.5f), 3);
                }
                break;
            case 3:
                using (var outer = Ink.RoundRect(new SKRect(x - 36, y - 12, x + 36, y + 12), 12)) Ink.Blob(c, outer, Palette.Gold, Palette.Hex("#B86E0E"), 4);
                break;
            default:
                using (var strap = Ink.RoundRect(new SKRect(x - 36, y - 10, x + 36, y + 10), 8)) Ink.Blob(c, strap, l.Accent, Palette.Darken(l.Accent, 0.45f), 4, gloss: false);
                using (var face = Ink.Circle(x, y, 20)) Ink.Blob(c, face, SKColors.White, Palette.Darken(l.Accent, 0.45f), 4);
                // The longer hand points up and the shorter one right, so the watch reads three
                // o'clock.
                using (var hand = Ink.Stroke(Palette.Ink, 3)) { c.DrawLine(x, y, x, y - 12, hand); c.DrawLine(x, y, x + 9, y, hand); }
                break;
        }
    }

    private static void Held(SKCanvas c, GirlLook l, int index)
    {
        // The grip point is close to the centre of the hand on side -1, at -170, -575, and the
        // shapes below are placed relative to it.
        float x = -172, y = -568;
        switch (index)
        {
            case 1: return;
            case 2:
                using (var handle = Ink.Stroke(Palette.Darken(l.Accent, 0.4f), 9)) c.DrawArc(new SKRect(x - 38, y - 40, x + 38, y + 40), 180, 180, false, handle);
                using (var bag = Ink.RoundRect(new SKRect(x - 70, y + 10, x + 70, y + 120), 24)) Ink.Blob(c, bag, l.Accent, Palette.Darken(l.Accent, 0.45f), 5);
                using (var clasp = Ink.Circle(x, y + 40, 11)) Ink.Blob(c, clasp, Palette.Gold, Palette.GoldDeep, 3);
                break;
            case 3:
                using (var wrap = new SKPath())
                {
                    wrap.MoveTo(x - 60, y - 60); wrap.LineTo(x + 60, y - 60); wrap.LineTo(x + 14, y + 120); wrap.LineTo(x - 14, y + 120); wrap.Close();
                    for (int i = 0; i < 5; i++)
                    {
                        float fx = x - 60 + i * 30, fy = y - 90 - (i % 2) * 30;
                        using var stem = Ink.Stroke(Palette.Hex("#5DAE5B"), 6);
                        c.DrawLine(fx, fy, x, y + 40, stem);
                        using var bloom = Ink.Circle(fx, fy, 28);
                        Ink.Blob(c, bloom, i % 2 == 0 ? Palette.Hex("#FF9EBB") : Palette.Hex("#FFE28A"), Palette.Hex("#C0607E"), 4);
                    }
                    // The wrap is painted after the flowers so that it hides where the five stems
                    // meet at y + 40; its rim is at y - 60, so the blooms stay in view above it.
                    Paint(c, wrap, Palette.Hex("#FFF4E0"), Palette.Hex("#C8A888"), 5);
                    Icons.Bow(c, x, y + 10, 60, l.Accent);
                }
                break;
            default:
                using (var cone = new SKPath())
                {
                    cone.MoveTo(x - 40, y - 40); cone.LineTo(x + 40, y - 40); cone.LineTo(x, y + 90); cone.Close();
                    Paint(c, cone, Palette.Hex("#F2C27A"), Palette.Hex("#A8783A"), 5);
                    using var grid = Ink.Stroke(Palette.Hex("#C8924A"), 3);
                    c.Save(); c.ClipPath(cone, SKClipOperation.Intersect, true);
                    // Each pass crosses two diagonals that shift 120 sideways over the height of
                    // the cone. Together they reach past its edges, so the clip is what keeps the
                    // pattern on the wafer.
                    for (int i = -3; i <= 3; i++) { c.DrawLine(x + i * 24 - 60, y - 40, x + i * 24 + 60, y + 90, grid); c.DrawLine(x + i * 24 + 60, y - 40, x + i * 24 - 60, y + 90, grid); }
                    c.Restore();
                }
                using (var scoop = Ink.Circle(x, y - 70, 46)) Ink.Blob(c, scoop, Palette.Hex("#FFC2D4"), Palette.Hex("#D0708E"), 5);
                using (var cherry = Ink.Circle(x + 6, y - 120, 14)) Ink.Blob(c, cherry, Palette.Hex("#E3263F"), Palette.Hex("#8A1020"), 3);
                break;
        }
    }

    /// <summary>
    /// The side * 10 and side * 14 offsets push sole and toe away from the middle, so the two shoes
    /// of a pair point apart.
    /// </summary>
    private static void Shoe(SKCanvas c, GirlLook l, int index, int side)
    {
        float x = side * 64, y = -45;
        var col = index switch { 1 => Palette.Hex("#FFE4EC"), 2 => Palette.Hex("#FFFFFF"), 3 => Palette.Darken(l.Accent, 0.15f), _ => Palette.Hex("#B88A6A") };
        var edge = index == 2 ? Palette.Hex("#A8A0B0") : Palette.Darken(col, 0.42f);
        using var p = new SKPath();
        if (index == 4)
        {
            p.AddRoundRect(new SKRect(x - 42, y - 110, x + 42, y + 34), 28, 28);
            using var toe = new SKPath();
            toe.AddRoundRect(new SKRect(x - 46 + side * 14, y - 10, x + 46 + side * 14, y + 36), 22, 22);
            // Joining shaft and toe into one path avoids an outline running across the ankle. Op
            // returns null when it fails, and then the shaft alone is used, as a copy, because p
            // and boot are each disposed when the block ends.
            using var boot = p.Op(toe, SKPathOp.Union) ?? new SKPath(p);
            Paint(c, boot, col, edge);
            using var cuff = Ink.RoundRect(new SKRect(x - 48, y - 124, x + 48, y - 88), 16);
            Paint(c, cuff, Palette.Hex("#FFF8F0"), Palette.Hex("#C8B8A8"), 5);
            // Leaving here keeps the low shoe below from being painted over the boot.
            return;
        }
        p.AddRoundRect(new SKRect(x - 52 + side * 10, y - 26, x + 52 + side * 10, y + 34), 30, 30);
        Paint(c, p, col, edge);
        switch (index)
        {
            case 1:
                using (var fluff = Ink.Stroke(SKColors.White, 16)) c.DrawLine(x - 30 + side * 10, y - 20, x + 30 + side * 10, y - 20, fluff);
                using (var ears = Ink.Fill(Palette.Hex("#FFB3C8"))) { c.DrawCircle(x - 20 + side * 10, y - 28, 10, ears); c.DrawCircle(x + 20 + side * 10, y - 28, 10, ears); }
                break;
            case 2:
                using (var sole = Ink.Stroke(l.Accent2, 10)) c.DrawLine(x - 44 + side * 10, y + 26, x + 44 + side * 10, y + 26, sole);
                using (var lace = Ink.Stroke(l.Accent, 5)) { c.DrawLine(x - 14 + side * 10, y - 12, x + 14 + side * 10, y - 4, lace); c.DrawLine(x - 14 + side * 10, y - 2, x + 14 + side * 10, y + 6, lace); }
                break;
            case 3:
                using (var strap = Ink.Stroke(edge, 8)) c.DrawLine(x - 34 + side * 10, y - 10, x + 34 + side * 10, y - 10, strap);
                using (var buckle = Ink.Fill(Palette.Gold)) c.DrawCircle(x + side * 30, y - 10, 7, buckle);
                break;
        }
    }
}
