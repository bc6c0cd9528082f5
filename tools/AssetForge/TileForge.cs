/*
 * Paints the fruit tile pictures and writes them through the output passed to Run. For each name
 * in Fruits, Run makes a tile with the fruit on it and a bare fruit, then adds an empty picture, a
 * translucent cover and a blank tile. DrawFruit picks the painter for a name. The painters draw
 * around the canvas origin, so the caller must first move the origin to where the fruit belongs.
 * Painting goes from back to front, so the order of the draw calls decides what overlaps what.
 * Fixed random seeds give a fruit the same dots in both of its pictures.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>The fifteen fruit tiles and the empty slot. A tile is 166 board units, drawn at twice that.</summary>
public static class TileForge
{
    public const int Size = 332;

    /// <summary>Resource names in the order of the tile kinds (0 = orange … 14 = coconut).</summary>
    public static readonly string[] Fruits =
    {
        "orange", "strawberry", "grape", "watermelon", "banana", "apple", "cherry", "longan",
        "peach", "pear", "durian", "avocado", "pomegranate", "carambola", "coconut",
    };

    /// <summary>
    /// A name in Fruits becomes part of two resource paths and is also the key DrawFruit switches
    /// on, so a new name needs a case there or the run stops with an exception.
    /// </summary>
    public static void Run(AssetOutput output)
    {
        foreach (var fruit in Fruits)
        {
            var bmp = Ink.Draw(Size, Size, c =>
            {
                DrawTile(c);
                c.Save();
                // The tile face spans y 6 to 304, so its middle is 155; an origin at 150 sets the
                // fruit slightly above that. Save and Restore keep the shift from leaking out of
                // this step.
                c.Translate(Size / 2f, 150f);
                DrawFruit(c, fruit);
                c.Restore();
            });
            output.WriteResourcePng("ZenMatch/fruits_" + fruit, bmp, sheetLabel: "fruits_" + fruit);
            // The bare fruit, for places that show a kind without its tile (tutorial hints, the contact sheet).
            var bare = Ink.Draw(256, 256, c => { c.Translate(128, 128); DrawFruit(c, fruit); });
            // The fruit is not rescaled for the smaller picture, so with the origin at 128
            // anything painted more than 128 units from it is cut off.
            output.WriteResourcePng("ZenMatch/Fruit/" + fruit, bare);
        }
        output.WriteResourcePng("ZenMatch/null", Ink.NewBitmap(Size, Size));
        // A tile that cannot be picked yet is drawn with a shade over it.
        output.WriteResourcePng("ZenMatch/tile_cover", Ink.Draw(Size, Size, c =>
        {
            // Starts at the top of the face (6) and stops just short of the bottom of the edge
            // (324), so face and visible thickness are both shaded. Alpha 110 of 255 lets about 57
            // percent of the tile show through.
            using var path = Ink.RoundRect(new SKRect(8, 6, 324, 322), 46);
            using var p = Ink.Fill(new SKColor(70, 50, 60, 110));
            c.DrawPath(path, p);
        }));
        output.WriteResourcePng("ZenMatch/tile_blank", Ink.Draw(Size, Size, DrawTile), sheetLabel: "tile_blank");
    }

    /// <summary>
    /// Uses absolute coordinates for a canvas of Size by Size, so call it before moving the origin.
    /// The face ends at y 304 and the edge behind it at 324, which leaves a 20 unit strip at the
    /// bottom that reads as the tile's thickness.
    /// </summary>
    public static void DrawTile(SKCanvas c)
    {
        var face = new SKRect(8, 6, 324, 304);
        var edge = new SKRect(8, 20, 324, 324);
        using (var shadowPath = Ink.RoundRect(new SKRect(12, 26, 320, 326), 46))
            Ink.Shadow(c, shadowPath, 0, 2, 4, new SKColor(120, 80, 60, 60));
        // The edge has to be painted before the face, because the face covers all of it but that
        // lower strip.
        using (var p = Ink.RoundRect(edge, 46))
        {
            using var f = Ink.Vertical(edge, Palette.CreamEdge, Palette.Darken(Palette.CreamEdge, 0.12f));
            c.DrawPath(p, f);
            using var s = Ink.Stroke(Palette.OutlineSoft, 5);
            c.DrawPath(p, s);
        }
        using (var p = Ink.RoundRect(face, 44))
        {
            using var f = Ink.Vertical(face, Palette.Hex("#FFFDF7"), Palette.CreamShade);
            c.DrawPath(p, f);
            using var s = Ink.Stroke(Palette.OutlineSoft, 5);
            c.DrawPath(p, s);
        }
        // A soft inner rim makes the face read as raised.
        var rim = new SKRect(22, 18, 310, 290);
        // The rim lies 14 units inside the face at the sides and bottom and 12 at the top, and is
        // two thirds opaque, so the face's gradient still shows through it.
        using (var p = Ink.RoundRect(rim, 34))
        using (var s = Ink.Stroke(SKColors.White.WithAlpha(170), 5))
            c.DrawPath(p, s);
    }

    /// <summary>
    /// Expects the origin at the fruit's centre and leaves the canvas transform as it found it.
    /// Names are matched exactly, including case.
    /// </summary>
    public static void DrawFruit(SKCanvas c, string fruit)
    {
        switch (fruit)
        {
            case "orange": Orange(c); break;
            case "strawberry": Strawberry(c); break;
            case "grape": Grape(c); break;
            // The shift comes after the scale, so it is enlarged too: 22 becomes about 27 units
            // down. The wedge is 208 wide but only 104 tall, and it fills the half of its circle
            // below y -40; the scale makes it about 254 by 127.
            case "watermelon": c.Save(); c.Scale(1.22f); c.Translate(0, 22); Watermelon(c); c.Restore(); break;
            case "banana": Banana(c); break;
            case "apple": Apple(c); break;
            case "cherry": Cherry(c); break;
            case "longan": Longan(c); break;
            case "peach": Peach(c); break;
            case "pear": Pear(c); break;
            case "durian": Durian(c); break;
            case "avocado": Avocado(c); break;
            case "pomegranate": Pomegranate(c); break;
            case "carambola": c.Save(); c.Scale(1.12f); Carambola(c); c.Restore(); break;
            case "coconut": Coconut(c); break;
            // An unknown name stops the run here instead of quietly producing a tile without a
            // fruit.
            default: throw new ArgumentException(fruit);
        }
    }

    /// <summary>
    /// Used by Leaf when the caller passes no colour.
    /// </summary>
    private static readonly SKColor LeafGreen = Palette.Hex("#6CC66A");
    private static readonly SKColor StemBrown = Palette.Hex("#9A6A45");

    /// <summary>
    /// The leaf's base is at (x, y) and it grows along the positive x axis before being turned.
    /// Positive angles turn clockwise, so -28 points right and up and -150 points left and up. The
    /// width follows the length: the curves bulge to about 0.3 of len on each side, so a leaf of 62
    /// is roughly 37 wide.
    /// </summary>
    private static void Leaf(SKCanvas c, float x, float y, float len, float angleDeg, SKColor? color = null)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angleDeg);
        using var path = new SKPath();
        path.MoveTo(0, 0);
        path.CubicTo(len * 0.3f, -len * 0.42f, len * 0.8f, -len * 0.38f, len, 0);
        path.CubicTo(len * 0.8f, len * 0.38f, len * 0.3f, len * 0.42f, 0, 0);
        path.Close();
        var col = color ?? LeafGreen;
        Ink.Blob(c, path, col, Palette.Darken(col, 0.45f), 5, gloss: false);
        using var vein = Ink.Stroke(Palette.Darken(col, 0.3f), 3.5f);
        // The vein runs from 12 to 82 percent of the length, so it stops short of the base and the
        // tip and does not touch the outline.
        c.DrawLine(len * 0.12f, 0, len * 0.82f, 0, vein);
        c.Restore();
    }

    /// <summary>
    /// The curve's control point is the midpoint moved sideways by bend, and a quadratic curve
    /// passes only halfway to it: a bend of 6 moves the middle of the stem by 3. A negative bend
    /// bows it to the left.
    /// </summary>
    private static void Stem(SKCanvas c, float x0, float y0, float x1, float y1, float bend, float width = 10)
    {
        using var path = new SKPath();
        path.MoveTo(x0, y0);
        path.QuadTo((x0 + x1) / 2 + bend, (y0 + y1) / 2, x1, y1);
        // The same path is stroked twice, dark and wide first. The 6 extra units leave a dark
        // border of 3 on each side of the brown.
        using var outline = Ink.Stroke(Palette.Darken(StemBrown, 0.35f), width + 6);
        c.DrawPath(path, outline);
        using var s = Ink.Stroke(StemBrown, width);
        c.DrawPath(path, s);
    }

    private static void Orange(SKCanvas c)
    {
        var col = Palette.Hex("#FFA43A");
        using var body = Ink.Circle(0, 10, 92);
        Ink.Blob(c, body, col);
        // Peel pores.
        using var dot = Ink.Fill(Palette.Darken(col, 0.12f).WithAlpha(150));
        // The fixed seed repeats the same pores on each call, so the tile and the bare fruit
        // match.
        var rng = new Random(11);
        for (int i = 0; i < 26; i++)
        {
            // The square root spreads the pores evenly over the disc; a plain random radius would
            // crowd them at the centre. The limit of 74 keeps them well inside the body's radius
            // of 92. The angle is drawn before the radius, and swapping the two would change the
            // pattern.
            float a = (float)(rng.NextDouble() * Math.PI * 2), r = (float)(Math.Sqrt(rng.NextDouble()) * 74);
            c.DrawCircle(r * MathF.Cos(a), 10 + r * MathF.Sin(a), 3.2f, dot);
        }
        using var navel = Ink.Fill(Palette.Darken(col, 0.3f));
        c.DrawCircle(0, -70, 7, navel);
        Leaf(c, 2, -78, 62, -28);
    }

    private static void Strawberry(SKCanvas c)
    {
        var col = Palette.Hex("#FF5A6E");
        using var body = new SKPath();
        // The right half mirrors the left about x 0, so a change to one control point needs the
        // same change with the opposite sign of x on the other side. The outline dips to -70 at
        // the top centre, where the crown sits.
        body.MoveTo(0, 100);
        body.CubicTo(-60, 70, -100, 10, -92, -34);
        body.CubicTo(-84, -78, -36, -84, 0, -70);
        body.CubicTo(36, -84, 84, -78, 92, -34);
        body.CubicTo(100, 10, 60, 70, 0, 100);
        body.Close();
        Ink.Blob(c, body, col);
        using var seed = Ink.Fill(Palette.Hex("#FFE9A0"));
        using var seedEdge = Ink.Stroke(Palette.Hex("#D9435A"), 2);
        // Each pair is a seed's centre. The f on the first number makes the pair a float array;
        // with two plain integers it would not compile here.
        float[][] seeds = { new[] { -50f, -30 }, new[] { -12f, -36 }, new[] { 28f, -32 }, new[] { 62f, -20 }, new[] { -66f, 4 }, new[] { -28f, 0 }, new[] { 12f, -2 }, new[] { 50f, 10 }, new[] { -40f, 36 }, new[] { -4f, 34 }, new[] { 32f, 42 }, new[] { -14f, 66 }, new[] { 14f, 72 } };
        foreach (var s in seeds)
        {
            var r = new SKRect(s[0] - 4, s[1] - 6, s[0] + 4, s[1] + 6);
            c.DrawOval(r, seed);
            c.DrawOval(r, seedEdge);
        }
        // Leafy crown.
        var green = Palette.Hex("#5DBE5B");
        // The angles come out as -158, -124, -90, -56 and -22, a fan symmetric about straight up.
        // The leaves share one base point just above the dip in the body.
        for (int i = 0; i < 5; i++)
            Leaf(c, 0, -72, 56, -180 + 22 + i * 34, green);
        Stem(c, 0, -76, 8, -104, 6, 9);
    }

    private static void Grape(SKCanvas c)
    {
        var col = Palette.Hex("#9B6BD6");
        Stem(c, 0, -70, 6, -108, -8);
        Leaf(c, 6, -92, 60, -20);
        float[][] g = { new[] { -54f, -50 }, new[] { 0f, -54 }, new[] { 54f, -50 }, new[] { -30f, -4 }, new[] { 30f, -4 }, new[] { -62f, -6 }, new[] { 62f, -6 }, new[] { 0f, 40 }, new[] { -34f, 44 }, new[] { 34f, 44 }, new[] { 0f, 84 } };
        // Draw from the back (top) to the front (bottom) so lower grapes overlap.
        var order = new[] { 0, 1, 2, 5, 6, 3, 4, 8, 9, 7, 10 };
        // The order must name each index of g once, since a missing index loses a grape. Within
        // the second and third rows the outer grapes (5, 6 and 8, 9) go before the inner ones (3,
        // 4 and 7), so the inner ones lie on top.
        foreach (var i in order)
        {
            using var berry = Ink.Circle(g[i][0], g[i][1], 30);
            Ink.Blob(c, berry, col, Palette.Darken(col, 0.5f), 5);
        }
    }

    private static void Watermelon(SKCanvas c)
    {
        // A wedge: the flat edge up, the rind around the bottom.
        using var rind = new SKPath();
        rind.MoveTo(-104, -40);
        // Starting at 180 degrees with a negative sweep runs from the left end through the bottom
        // at y 64 to the right end. A positive sweep would give the upper half instead. Close then
        // draws the flat top.
        rind.ArcTo(new SKRect(-104, -144, 104, 64), 180, -180, false);
        rind.Close();
        var green = Palette.Hex("#3FAE5A");
        using (var p = Ink.Fill(green)) c.DrawPath(rind, p);
        // Rind, pale layer and flesh are half discs around the same centre (0, -40) with radii
        // 104, 92 and 82, so the rind shows 12 units thick and the pale layer 10.
        using var white = new SKPath();
        white.MoveTo(-92, -40);
        white.ArcTo(new SKRect(-92, -132, 92, 52), 180, -180, false);
        white.Close();
        using (var p = Ink.Fill(Palette.Hex("#E9F8D8"))) c.DrawPath(white, p);
        using var flesh = new SKPath();
        flesh.MoveTo(-82, -40);
        flesh.ArcTo(new SKRect(-82, -122, 82, 42), 180, -180, false);
        flesh.Close();
        Ink.Blob(c, flesh, Palette.Hex("#FF6170"), Palette.Hex("#D8405A"), 0.1f);
        using var seed = Ink.Fill(Palette.Hex("#3B2A2A"));
        float[][] seeds = { new[] { -44f, -18 }, new[] { 0f, -14 }, new[] { 44f, -18 }, new[] { -24f, 12 }, new[] { 24f, 12 } };
        foreach (var s in seeds)
        {
            c.Save();
            c.Translate(s[0], s[1]);
            // The tilt grows with the distance from the middle: a seed at x 44 turns 22 degrees
            // clockwise and one at -44 the other way, so their upper ends lean outwards.
            c.RotateDegrees(s[0] * 0.5f);
            c.DrawOval(new SKRect(-5, -9, 5, 9), seed);
            c.Restore();
        }
        // Stroked after the inner layers because they share the flat edge at y -40 and would
        // otherwise cover the lower half of this line.
        using (var s = Ink.Stroke(Palette.Darken(green, 0.4f), 6)) c.DrawPath(rind, s);
        // Stripes on the rind.
        using var stripe = Ink.Stroke(Palette.Darken(green, 0.25f), 5);
        for (int i = 0; i < 5; i++)
        {
            // Gives 20, 55, 90, 125 and 160 degrees, symmetric about straight down. From radius 98
            // to 104 the stripes stay in the outer half of the rind.
            float a = (20 + i * 35) * MathF.PI / 180f;
            c.DrawLine(98 * MathF.Cos(a), -40 + 98 * MathF.Sin(a), 104 * MathF.Cos(a), -40 + 104 * MathF.Sin(a), stripe);
        }
    }

    private static void Banana(SKCanvas c)
    {
        var col = Palette.Hex("#FFD93D");
        using var body = new SKPath();
        body.MoveTo(-96, -52);
        body.CubicTo(-98, 40, -10, 96, 94, 56);
        body.CubicTo(100, 52, 100, 42, 92, 40);
        body.CubicTo(0, 36, -46, 0, -58, -62);
        body.CubicTo(-70, -74, -92, -70, -96, -52);
        body.Close();
        Ink.Blob(c, body, col, Palette.Hex("#B98A20"), 6);
        // A ridge along the banana.
        using var ridge = new SKPath();
        ridge.MoveTo(-80, -46);
        ridge.CubicTo(-76, 30, 0, 70, 84, 48);
        using (var s = Ink.Stroke(Palette.Hex("#E8B92A"), 5)) c.DrawPath(ridge, s);
        using var tip = Ink.Fill(Palette.Hex("#7A5430"));
        // Covers the blunt end of the body, which closes between y 56 and 40 near x 93.
        c.DrawCircle(93, 47, 8, tip);
        // Stalk.
        using var stalk = new SKPath();
        // Painted after the body so that its base overlaps the banana's upper end and hides the
        // outline there.
        stalk.MoveTo(-90, -60);
        stalk.LineTo(-80, -92);
        stalk.LineTo(-62, -90);
        stalk.LineTo(-68, -62);
        stalk.Close();
        Ink.Blob(c, stalk, Palette.Hex("#A3C34A"), Palette.Hex("#5E7A22"), 5, gloss: false);
    }

    private static void Apple(SKCanvas c)
    {
        var col = Palette.Hex("#F2444E");
        using var body = new SKPath();
        // Begins and ends at the dip at y -58, and the halves mirror each other about x 0. The
        // stem starts at -56, just inside that dip.
        body.MoveTo(0, -58);
        body.CubicTo(30, -84, 98, -78, 98, -6);
        body.CubicTo(98, 60, 52, 100, 22, 92);
        body.CubicTo(10, 88, -10, 88, -22, 92);
        body.CubicTo(-52, 100, -98, 60, -98, -6);
        body.CubicTo(-98, -78, -30, -84, 0, -58);
        body.Close();
        Ink.Blob(c, body, col);
        Stem(c, 0, -56, 10, -100, -10);
        Leaf(c, 10, -86, 58, -30);
    }

    private static void Cherry(SKCanvas c)
    {
        var col = Palette.Hex("#E3263F");
        // Both stems and the leaf meet at (16, -96). The stems' lower ends lie inside the two
        // circles, so painting the cherries afterwards hides them.
        Stem(c, -44, 30, 16, -96, -30, 8);
        Stem(c, 52, 44, 16, -96, 18, 8);
        Leaf(c, 16, -96, 58, -10);
        using var a = Ink.Circle(-48, 52, 46);
        Ink.Blob(c, a, col);
        using var b = Ink.Circle(54, 62, 46);
        Ink.Blob(c, b, col);
    }

    private static void Longan(SKCanvas c)
    {
        var col = Palette.Hex("#D6A866");
        // A sprig of round tan fruits; the front one is half peeled to show the glassy white flesh.
        using (var twig = Ink.Stroke(Palette.Hex("#8C6A3E"), 9))
        {
            // The three twigs fan out from (-10, -104) and end inside the fruits painted later, so
            // no loose end shows.
            c.DrawLine(-10, -104, -46, -44, twig);
            c.DrawLine(-10, -104, 44, -46, twig);
            c.DrawLine(-10, -104, 0, 0, twig);
        }
        Leaf(c, -10, -100, 54, -160);
        // Each fruit passes its own seed to Speckle; with equal seeds the two shells would carry
        // the same dots.
        using (var a = Ink.Circle(-50, -26, 40)) { Ink.Blob(c, a, col); Speckle(c, -50, -26, 40, 3); }
        using (var b = Ink.Circle(50, -24, 40)) { Ink.Blob(c, b, col); Speckle(c, 50, -24, 40, 4); }
        using var flesh = Ink.Circle(0, 44, 50);
        using (var p = Ink.Radial(new SKPoint(-14, 26), 64, Palette.Hex("#FFFFFF"), Palette.Hex("#E6E0D0"))) c.DrawPath(flesh, p);
        using (var st = Ink.Stroke(Palette.Hex("#B8AC94"), 5)) c.DrawPath(flesh, st);
        // The shell still cups the lower half, with a torn edge.
        using var cup = new SKPath();
        cup.MoveTo(-50, 44);
        // Nine points, 12.5 apart, run from x -50 to 50. Even ones lie at y 44 and odd ones at 32,
        // which makes the torn edge. The last point is (50, 44), exactly where the arc below
        // begins, so no stray line joins them.
        for (int i = 0; i <= 8; i++) cup.LineTo(-50 + i * 12.5f, 44 + (i % 2 == 0 ? 0 : -12));
        // The arc runs clockwise through the bottom on the same circle as the flesh (centre (0,
        // 44), radius 50), so shell and flesh share their lower edge. Move both together.
        cup.ArcTo(new SKRect(-50, -6, 50, 94), 0, 180, false);
        cup.Close();
        Ink.Blob(c, cup, col, Palette.Darken(col, 0.45f), 5, gloss: false);
        // With radius 26 the dots stay within 19.5 of (0, 70), which keeps them below the torn
        // edge.
        Speckle(c, 0, 70, 26, 5);
        Ink.Gloss(c, flesh, 0.9f);
    }

    /// <summary>
    /// Scatters nine dots evenly within three quarters of r, so a fruit of radius 40 has them
    /// within 30 of its centre and clear of its outline. The same seed repeats the same pattern.
    /// </summary>
    private static void Speckle(SKCanvas c, float x, float y, float r, int seed)
    {
        var rng = new Random(seed);
        using var dot = Ink.Fill(Palette.Hex("#A97C45").WithAlpha(170));
        for (int i = 0; i < 9; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = (float)(Math.Sqrt(rng.NextDouble()) * r * 0.75);
            c.DrawCircle(x + d * MathF.Cos(a), y + d * MathF.Sin(a), 2.6f, dot);
        }
    }

    private static void Peach(SKCanvas c)
    {
        using var body = new SKPath();
        body.MoveTo(0, -72);
        body.CubicTo(50, -96, 100, -50, 96, 6);
        body.CubicTo(92, 70, 40, 98, 0, 96);
        body.CubicTo(-40, 98, -92, 70, -96, 6);
        body.CubicTo(-100, -50, -50, -96, 0, -72);
        body.Close();
        // Bounds takes in the curves' control points, so it reaches from (-100, -96) to (100, 98),
        // a little beyond the visible outline. The gradient runs from its lower left corner to its
        // upper right one.
        var b = body.Bounds;
        using (var p = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(b.Left, b.Bottom), new SKPoint(b.Right, b.Top),
                new[] { Palette.Hex("#FFE2A8"), Palette.Hex("#FFB0A8"), Palette.Hex("#FF7F9A") }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp),
        })
            c.DrawPath(body, p);
        Ink.Gloss(c, body, 0.6f);
        // The outline follows the fill and the gloss so that neither covers its inner half; the
        // crease and leaves then lie on top.
        using (var s = Ink.Stroke(Palette.Hex("#C95A70"), 6)) c.DrawPath(body, s);
        using var crease = new SKPath();
        crease.MoveTo(0, -70);
        crease.CubicTo(-34, -30, -30, 40, -6, 90);
        using (var s = Ink.Stroke(Palette.Hex("#E67D8F"), 5)) c.DrawPath(crease, s);
        Leaf(c, 0, -74, 52, -150);
        Leaf(c, 2, -74, 60, -40);
    }

    private static void Pear(SKCanvas c)
    {
        var col = Palette.Hex("#C4DC5A");
        using var body = new SKPath();
        body.MoveTo(0, -84);
        body.CubicTo(30, -84, 38, -50, 44, -24);
        body.CubicTo(52, 8, 92, 24, 86, 62);
        body.CubicTo(80, 100, 30, 104, 0, 104);
        body.CubicTo(-30, 104, -80, 100, -86, 62);
        body.CubicTo(-92, 24, -52, 8, -44, -24);
        body.CubicTo(-38, -50, -30, -84, 0, -84);
        body.Close();
        Ink.Blob(c, body, col, Palette.Hex("#7E9630"));
        using var freckle = Ink.Fill(Palette.Hex("#9DB43D"));
        c.DrawCircle(30, 40, 3, freckle); c.DrawCircle(-36, 60, 3, freckle); c.DrawCircle(10, 74, 3, freckle); c.DrawCircle(48, 70, 3, freckle);
        Stem(c, 0, -82, 8, -112, 10, 8);
        Leaf(c, 6, -100, 46, -10);
    }

    private static void Durian(SKCanvas c)
    {
        var col = Palette.Hex("#A6B84A");
        // Spiky outline: an oval with triangular thorns all round.
        var pts = new List<SKPoint>();
        int spikes = 18;
        for (int i = 0; i < spikes * 2; i++)
        {
            // Steps of 10 degrees give 36 points. Even ones are thorn tips at full radius (96
            // across, 86 down) and odd ones the valleys at 0.84 of that, about 81 and 72. The
            // count must stay even for tips and valleys to alternate all the way round.
            float a = i * MathF.PI / spikes;
            float r = i % 2 == 0 ? 1.0f : 0.84f;
            pts.Add(new SKPoint(96 * r * MathF.Cos(a), 8 + 86 * r * MathF.Sin(a)));
        }
        using var body = Ink.RoundedPolygon(pts, 0.18f);
        Ink.Blob(c, body, col, Palette.Hex("#5E6B22"));
        // Small thorns on the face.
        using var thorn = Ink.Fill(Palette.Hex("#8A9C34"));
        using var thornEdge = Ink.Stroke(Palette.Hex("#5E6B22"), 3);
        for (int row = -1; row <= 1; row++)
            for (int col2 = -2; col2 <= 2; col2++)
            {
                // The outer rows lose their end columns, where the oval is narrower, so the rows
                // hold three, five and three thorns.
                if (Math.Abs(col2) == 2 && row != 0) continue;
                // Rows -1 and 1 are shifted by half a column. In C# the remainder of -1 by 2 is
                // -1, so the test compares with 0 and not with 1.
                float x = col2 * 30 + (row % 2 == 0 ? 0 : 15), y = 8 + row * 40;
                using var t = new SKPath();
                t.MoveTo(x, y - 12); t.LineTo(x + 10, y + 8); t.LineTo(x - 10, y + 8); t.Close();
                c.DrawPath(t, thorn);
                c.DrawPath(t, thornEdge);
            }
        Stem(c, 0, -74, 4, -104, 0, 12);
    }

    private static void Avocado(SKCanvas c)
    {
        using var skin = new SKPath();
        skin.MoveTo(0, -98);
        skin.CubicTo(40, -98, 56, -40, 74, 10);
        skin.CubicTo(96, 70, 50, 106, 0, 106);
        skin.CubicTo(-50, 106, -96, 70, -74, 10);
        skin.CubicTo(-56, -40, -40, -98, 0, -98);
        skin.Close();
        Ink.Blob(c, skin, Palette.Hex("#3E7A34"), Palette.Hex("#234A1E"), 6, gloss: false);
        c.Save();
        c.Translate(0, 6);
        // The scale works about the origin and then the flesh moves down 6, so it spans y -76 to
        // 95 inside a skin of -98 to 106. That leaves a rim of about 22 at the top and 11 at the
        // bottom.
        c.Scale(0.84f);
        using (var flesh = new SKPath(skin))
        {
            var b = flesh.Bounds;
            // The gradient's centre is scaled as well: 30 lands at about 31, close to the pit's
            // centre at 36, so the yellow surrounds the pit.
            using var p = Ink.Radial(new SKPoint(0, 30), 110, Palette.Hex("#F4F2A0"), Palette.Hex("#B9DA6A"));
            c.DrawPath(flesh, p);
        }
        c.Restore();
        // Painted after Restore, so its position and radius are in the fruit's own units, not the
        // scaled ones.
        using var pit = Ink.Circle(0, 36, 40);
        Ink.Blob(c, pit, Palette.Hex("#A8683A"), Palette.Hex("#6A3E20"), 5);
    }

    private static void Pomegranate(SKCanvas c)
    {
        var col = Palette.Hex("#D8324E");
        // Crown first so the body overlaps its base.
        using var crown = new SKPath();
        // The crown's base at y -66 lies below the top of the body at -78, so the body painted
        // next hides the seam.
        crown.MoveTo(-30, -66);
        crown.LineTo(-36, -100); crown.LineTo(-16, -84); crown.LineTo(0, -108); crown.LineTo(16, -84); crown.LineTo(36, -100); crown.LineTo(30, -66);
        crown.Close();
        using (var rounded = crown) Ink.Blob(c, rounded, Palette.Hex("#B82A44"), Palette.Hex("#7A1A2C"), 5, gloss: false);
        using var body = new SKPath();
        body.AddOval(new SKRect(-96, -78, 96, 102));
        Ink.Blob(c, body, col, Palette.Hex("#8A1E32"));
        // A split in the skin shows the ruby seeds.
        using var split = new SKPath();
        split.AddOval(new SKRect(-8, 4, 72, 74));
        using (var p = Ink.Fill(Palette.Hex("#FFE6D8"))) c.DrawPath(split, p);
        using var seedEdge = Ink.Stroke(Palette.Hex("#9A1630"), 2.5f);
        float[][] seeds = { new[] { 14f, 22 }, new[] { 36f, 18 }, new[] { 56f, 30 }, new[] { 8f, 44 }, new[] { 30f, 40 }, new[] { 52f, 52 }, new[] { 20f, 62 }, new[] { 40f, 62 } };
        foreach (var s in seeds)
        {
            using var seed = Ink.Circle(s[0], s[1], 9);
            // The gradient's centre sits 3 units up and left of the seed's centre, which puts the
            // light on that side.
            using var p = Ink.Radial(new SKPoint(s[0] - 3, s[1] - 3), 12, Palette.Hex("#FF7A92"), Palette.Hex("#D0203E"));
            c.DrawPath(seed, p);
            c.DrawPath(seed, seedEdge);
        }
        // The rim goes on after the seeds so that it lies over those close to the edge, such as
        // the one at (20, 62).
        using (var s = Ink.Stroke(Palette.Hex("#8A1E32"), 5)) c.DrawPath(split, s);
    }

    private static void Carambola(SKCanvas c)
    {
        var col = Palette.Hex("#FFD64A");
        using var star = Ink.Star(0, 10, 104, 52, 5, -90, 0.26f);
        Ink.Blob(c, star, col, Palette.Hex("#C79216"));
        using var inner = Ink.Star(0, 10, 40, 22, 5, -90, 0.3f);
        using (var p = Ink.Fill(Palette.Hex("#FFF1B0"))) c.DrawPath(inner, p);
        using (var s = Ink.Stroke(Palette.Hex("#E7B02A"), 4)) c.DrawPath(inner, s);
        using var seed = Ink.Fill(Palette.Hex("#B07A20"));
        for (int i = 0; i < 5; i++)
        {
            // One seed for each of the five points, 72 degrees apart from straight up; the first
            // lands at (0, -12). The centre (0, 10) must match that of both stars.
            float a = (-90 + i * 72) * MathF.PI / 180f;
            c.DrawCircle(22 * MathF.Cos(a), 10 + 22 * MathF.Sin(a), 4.5f, seed);
        }
    }

    private static void Coconut(SKCanvas c)
    {
        // A halved coconut: hairy brown shell, white flesh, a clear middle.
        using var shell = Ink.Circle(0, 6, 96);
        Ink.Blob(c, shell, Palette.Hex("#9A6238"), Palette.Hex("#5A3418"), 6, gloss: false);
        using var fibre = Ink.Stroke(Palette.Hex("#7A4A26"), 3);
        for (int i = 0; i < 36; i++)
        {
            float a = i * 10 * MathF.PI / 180f;
            // The outer end is turned 0.05 radians, about 3 degrees, further than the inner one,
            // so the fibres slant. Radii 86 to 94 keep them inside the visible shell ring, clear
            // of the flesh painted next.
            c.DrawLine(86 * MathF.Cos(a), 6 + 86 * MathF.Sin(a), 94 * MathF.Cos(a + 0.05f), 6 + 94 * MathF.Sin(a + 0.05f), fibre);
        }
        using var flesh = Ink.Circle(0, 6, 76);
        Ink.Blob(c, flesh, Palette.Hex("#FFFDF6"), Palette.Hex("#D9CBB6"), 4, gloss: false);
        using var milk = Ink.Circle(0, 6, 52);
        using (var p = Ink.Radial(new SKPoint(-14, -10), 64, Palette.Hex("#FFFFFF"), Palette.Hex("#E4EEF2"))) c.DrawPath(milk, p);
        using (var s = Ink.Stroke(Palette.Hex("#D9CBB6"), 3)) c.DrawPath(milk, s);
        Ink.Gloss(c, milk, 0.8f);
    }
}
