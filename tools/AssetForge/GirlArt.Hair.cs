/*
 * Builds a girl's hair as vector paths in figure space, where the hair spans roughly y -1480 to
 * -680, so the numbers are absolute positions and not offsets. Draw picks a style name from the
 * look and calls BackHair for the back layer or FrontHair for the crown and fringe. Both choose an
 * outline by that name, close it and hand it to Paint, which fills it and strokes its edge. Later
 * shapes cover earlier ones, so the order of the paint calls decides what hides what.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Back and front hair of every style.</summary>
public static partial class GirlArt
{
    /// <summary>
    /// Twintails, ponytail, buns and any unlisted name take the default outline; the first three
    /// then add their own parts. The outline p is built first but painted late, so that it can
    /// cover the roots of those parts.
    /// </summary>
    private static void BackHair(SKCanvas c, GirlLook l, string style)
    {
        var hair = l.Hair;
        var edge = l.HairEdge;
        using var p = new SKPath();
        switch (style)
        {
            case "messy":
                p.MoveTo(-270, -1120);
                p.CubicTo(-300, -1330, -160, -1420, 0, -1420);
                p.CubicTo(160, -1420, 300, -1330, 270, -1120);
                p.LineTo(285, -960); p.LineTo(230, -1000); p.LineTo(240, -900); p.LineTo(170, -960); p.LineTo(120, -900);
                p.LineTo(-120, -900); p.LineTo(-170, -960); p.LineTo(-240, -900); p.LineTo(-230, -1000); p.LineTo(-285, -960);
                p.Close();
                break;
            case "bob":
                p.MoveTo(-280, -1120);
                p.CubicTo(-300, -1340, -160, -1420, 0, -1420);
                p.CubicTo(160, -1420, 300, -1340, 280, -1120);
                p.CubicTo(275, -1010, 290, -950, 240, -930);
                p.CubicTo(120, -900, -120, -900, -240, -930);
                p.CubicTo(-290, -950, -275, -1010, -280, -1120);
                p.Close();
                break;
            case "long":
                p.MoveTo(-275, -1120);
                p.CubicTo(-300, -1340, -160, -1420, 0, -1420);
                p.CubicTo(160, -1420, 300, -1340, 275, -1120);
                p.CubicTo(260, -950, 330, -840, 280, -700);
                p.CubicTo(240, -680, 220, -720, 190, -690);
                p.CubicTo(100, -700, -100, -700, -190, -690);
                p.CubicTo(-220, -720, -240, -680, -280, -700);
                p.CubicTo(-330, -840, -260, -950, -275, -1120);
                p.Close();
                break;
            default:
                // Short under-hair for styles that add tails or buns.
                p.MoveTo(-270, -1120);
                p.CubicTo(-295, -1340, -160, -1420, 0, -1420);
                p.CubicTo(160, -1420, 295, -1340, 270, -1120);
                p.CubicTo(265, -1040, 250, -990, 200, -980);
                p.LineTo(-200, -980);
                p.CubicTo(-250, -990, -265, -1040, -270, -1120);
                p.Close();
                break;
        }
        // The tails go down before the main outline, whose edge near x 270 then hides their roots
        // at x 250. Multiplying x by side mirrors one set of numbers to both sides.
        if (style == "twintails")
            foreach (var side in new[] { -1, 1 })
            {
                using var tail = new SKPath();
                tail.MoveTo(side * 250, -1200);
                tail.CubicTo(side * 380, -1150, side * 370, -900, side * 300, -720);
                tail.CubicTo(side * 280, -760, side * 250, -800, side * 230, -860);
                tail.CubicTo(side * 250, -950, side * 230, -1100, side * 250, -1200);
                tail.Close();
                Paint(c, tail, hair, edge);
            }
        if (style == "ponytail")
        {
            // This tail hangs on the positive x side alone, so nothing is mirrored. Its root
            // between y -1330 and -1260 ends up under the crown.
            using var tail = new SKPath();
            tail.MoveTo(180, -1330);
            tail.CubicTo(360, -1320, 360, -1000, 300, -780);
            tail.CubicTo(270, -820, 250, -860, 240, -900);
            tail.CubicTo(290, -1050, 280, -1200, 180, -1260);
            tail.Close();
            Paint(c, tail, hair, edge);
        }
        if (style == "buns")
            foreach (var side in new[] { -1, 1 })
            {
                // A bun of radius 82 centred at y -1370 rises to -1452, above the crown at -1420,
                // so its top stays visible after the main outline covers its lower inner part.
                using var bun = Ink.Circle(side * 190, -1370, 82);
                Paint(c, bun, hair, edge);
                using var swirl = Ink.Stroke(edge.WithAlpha(140), 5);
                c.DrawArc(new SKRect(side * 190 - 45, -1415, side * 190 + 45, -1325), 200, 200, false, swirl);
            }
        // Slightly darker than the tails and the fringe, so the mass behind the head looks deeper.
        // It has to follow the tails and buns and precede the ties.
        Paint(c, p, Palette.Darken(hair, 0.08f), edge);
        // A tie sits on the seam where the tail leaves the head; painted any earlier, the main
        // outline would cover part of it.
        if (style == "twintails")
            foreach (var side in new[] { -1, 1 })
            {
                using var tie = Ink.Circle(side * 262, -1180, 24);
                Ink.Blob(c, tie, l.Accent, Palette.Darken(l.Accent, 0.4f), 5);
            }
        if (style == "ponytail")
        {
            using var tie = Ink.Circle(200, -1300, 26);
            Ink.Blob(c, tie, l.Accent, Palette.Darken(l.Accent, 0.4f), 5);
        }
    }

    /// <summary>
    /// The shared crown and right lock end at (200, -1180); each style carries on from there
    /// towards x -200, where the shared left lock takes over. A name with no case adds no fringe
    /// points, so one curve joins the right lock directly to the left.
    /// </summary>
    private static void FrontHair(SKCanvas c, GirlLook l, string style, int index)
    {
        var hair = l.Hair;
        var edge = l.HairEdge;
        using var p = new SKPath();
        // Outer edge over the crown, then the side locks, then the fringe tips from right to left.
        p.MoveTo(-262, -980);
        p.CubicTo(-300, -1250, -200, -1420, 0, -1425);
        p.CubicTo(200, -1420, 300, -1250, 262, -980);
        p.QuadTo(240, -960, 222, -985);
        p.QuadTo(215, -1100, 200, -1180);
        switch (style)
        {
            case "messy":
                p.LineTo(160, -1140); p.LineTo(130, -1200); p.LineTo(80, -1150); p.LineTo(40, -1215);
                p.LineTo(-10, -1150); p.LineTo(-50, -1210); p.LineTo(-100, -1145); p.LineTo(-140, -1205); p.LineTo(-175, -1150);
                break;
            case "blunt":
                for (int i = 0; i < 6; i++)
                {
                    // Six scallops cross the forehead, with ends at x 133.3, 66.6 and so on to
                    // -200.2. The control point at y -1150 lies below the ends near -1180, so each
                    // one sags to about -1164 in its middle.
                    float x0 = 200 - i * 66.7f, x1 = x0 - 66.7f;
                    p.QuadTo((x0 + x1) / 2, -1150, x1, -1178);
                }
                break;
            case "side":
                p.CubicTo(120, -1160, 40, -1170, -30, -1215);
                p.LineTo(-70, -1175); p.LineTo(-110, -1200);
                p.CubicTo(-140, -1170, -170, -1160, -200, -1150);
                break;
            case "short":
                p.CubicTo(170, -1230, 150, -1250, 110, -1290);
                p.LineTo(70, -1240); p.LineTo(20, -1300); p.LineTo(-30, -1245); p.LineTo(-80, -1300); p.LineTo(-130, -1240);
                p.CubicTo(-160, -1220, -190, -1200, -200, -1180);
                break;
            case "curtain":
                p.CubicTo(150, -1210, 60, -1250, 10, -1330);
                p.LineTo(-10, -1330);
                p.CubicTo(-60, -1250, -150, -1210, -200, -1180);
                break;
        }
        p.QuadTo(-215, -1100, -222, -985);
        p.QuadTo(-240, -960, -262, -980);
        p.Close();
        Paint(c, p, hair, edge);
        // Shine band.
        c.Save();
        // The clip keeps the band inside the hair whatever fringe was cut. Restore must lift it
        // again, because the flyaway strands reach outside the outline.
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using var shine = Ink.Stroke(Palette.Lighten(hair, 0.45f).WithAlpha(170), 16);
        // Angles run clockwise from the positive x axis, so 205 to 265 degrees covers the upper
        // left and stops just short of the top.
        c.DrawArc(new SKRect(-190, -1390, 190, -1120), 205, 60, false, shine);
        c.Restore();
        using var strand = Ink.Stroke(edge.WithAlpha(150), 4);
        c.DrawLine(-60, -1400, -90, -1230, strand);
        c.DrawLine(70, -1400, 100, -1240, strand);
        if (style == "messy")
        {
            // Flyaway strands of a just-woken head.
            using var fly = Ink.Stroke(edge, 6);
            using var flyFill = Ink.Stroke(hair, 3);
            foreach (var (x, y, dx, dy) in new[] { (-40f, -1420f, -30f, -60f), (30f, -1420f, 50f, -50f), (210f, -1300f, 70f, -30f), (-220f, -1280f, -60f, -40f) })
            {
                using var curl = new SKPath();
                // The control point reaches further sideways than the end, so the tip hooks back:
                // the first strand leaves (-40, -1420), bends towards (-70, -1432) and ends at
                // (-58, -1480).
                curl.MoveTo(x, y); curl.QuadTo(x + dx, y + dy * 0.2f, x + dx * 0.6f, y + dy);
                c.DrawPath(curl, fly);
                c.DrawPath(curl, flyFill);
            }
        }
    }
}
