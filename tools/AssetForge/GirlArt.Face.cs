/*
 * Draws the facial features and head jewellery, each method choosing a variant by index and
 * repeating paired parts on both sides. Index 1 draws nothing for eye shadow, blush, stickers,
 * earrings and ornaments, while eyes, brows and mouth still draw a plain version. Eyes, EyeShadow
 * and Brows share EyeX, which keeps the three in line. Coordinates are absolute in the y-down
 * figure space and fit the face and ears that Head draws, so a change of head shape has to be
 * carried over here.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Eyes, brows, blush, mouth, stickers, earrings and head ornaments.</summary>
public static partial class GirlArt
{
    /// <summary>
    /// Centre x of each eye; changing a value moves the eye, its shadow and its brow together. The
    /// sign tells the loops which side they are on.
    /// </summary>
    private static readonly float[] EyeX = { -95, 95 };

    /// <summary>
    /// Builds each eye from back to front: white, iris, pupil, glints, then lashes. Another order
    /// would bury the smaller parts under the larger ones.
    /// </summary>
    private static void Eyes(SKCanvas c, GirlLook l, int index)
    {
        var lash = Palette.Hex("#4A2E36");
        // Only the first two variants keep the look's own eye colour; the others replace it with a
        // fixed one.
        var iris = index switch { 1 => l.Eyes, 2 => l.Eyes, 3 => Palette.Hex("#4F9BE0"), _ => Palette.Hex("#4FBF90") };
        foreach (var x in EyeX)
        {
            float y = -1095;
            if (index == 1)
            {
                // Bare morning eyes: open and bright, just plainer than the made-up ones (no lash flick, one glint),
                // so the resting face looks content rather than half asleep.
                var bare = new SKRect(x - 34, y - 40, x + 34, y + 42);
                using (var f = Ink.Fill(SKColors.White)) c.DrawOval(bare, f);
                var ring = new SKRect(x - 27, y - 30, x + 27, y + 38);
                using (var f = Ink.Vertical(ring, Palette.Darken(iris, 0.3f), Palette.Lighten(iris, 0.3f))) c.DrawOval(ring, f);
                using (var f = Ink.Fill(Palette.Darken(iris, 0.6f))) c.DrawOval(new SKRect(x - 13, y - 8, x + 13, y + 22), f);
                using (var f = Ink.Fill(SKColors.White)) c.DrawCircle(x - 10, y - 10, 10, f);
                using var lashLine = Ink.Stroke(lash, 8);
                c.DrawArc(new SKRect(x - 40, y - 46, x + 40, y + 36), 205, 130, false, lashLine);
                // The plain eye is finished at this point, and skipping ahead keeps the made-up
                // one from being painted over it.
                continue;
            }
            var white = new SKRect(x - 38, y - 48, x + 38, y + 48);
            using (var f = Ink.Fill(SKColors.White)) c.DrawOval(white, f);
            var irisRect = new SKRect(x - 31, y - 38, x + 31, y + 44);
            using (var f = Ink.Vertical(irisRect, Palette.Darken(iris, 0.35f), Palette.Lighten(iris, 0.35f))) c.DrawOval(irisRect, f);
            using (var f = Ink.Fill(Palette.Darken(iris, 0.6f))) c.DrawOval(new SKRect(x - 15, y - 14, x + 15, y + 22), f);
            using (var f = Ink.Fill(SKColors.White))
            {
                // The glints use the same offsets in both eyes instead of mirrored ones, so the
                // light seems to come from one side.
                c.DrawCircle(x - 12, y - 16, 12, f);
                c.DrawCircle(x + 12, y + 20, 6, f);
            }
            if (index == 4) Icons.Sparkle(c, x + 10, y - 8, 12, SKColors.White, SKColors.White);
            using var top = Ink.Stroke(lash, index == 3 ? 11 : 9);
            // Starting at 200 and sweeping 140 centres the arc on 270 degrees, which is the top of
            // the oval.
            c.DrawArc(new SKRect(x - 44, y - 54, x + 44, y + 40), 200, 140, false, top);
            // The outer flick of the lashes.
            float sx = x < 0 ? -1 : 1;
            // Multiplying by sx turns the flick away from the nose: for x = 95 it runs from 135 to
            // 151, and for x = -95 from -135 to -151.
            c.DrawLine(x + sx * 40, y - 30, x + sx * 56, y - 44, top);
            if (index == 3) c.DrawLine(x + sx * 30, y - 42, x + sx * 42, y - 58, top);
        }
    }

    private static void EyeShadow(SKCanvas c, GirlLook l, int index)
    {
        if (index == 1) return;
        var col = index switch { 2 => Palette.Hex("#FF8FB1"), 3 => Palette.Hex("#B59AF0"), _ => Palette.Hex("#F5B860") };
        foreach (var x in EyeX)
        {
            var r = new SKRect(x - 58, -1160, x + 58, -1080);
            // Both stops are the same colour and differ only in alpha, so the patch fades into the
            // skin without drifting toward another hue.
            using var p = Ink.Radial(new SKPoint(x, -1110), 62, col.WithAlpha(200), col.WithAlpha(0));
            c.DrawOval(r, p);
            if (index == 4)
                using (var g = Ink.Fill(SKColors.White.WithAlpha(220))) { c.DrawCircle(x - 20, -1135, 4, g); c.DrawCircle(x + 18, -1140, 3, g); }
        }
    }

    private static void Brows(SKCanvas c, GirlLook l, int index)
    {
        // Taking the colour from the hair keeps the brows in step with whatever look is passed in.
        var col = Palette.Darken(l.Hair, 0.25f);
        foreach (var x in EyeX)
        {
            float s = x < 0 ? -1 : 1;
            using var p = new SKPath();
            switch (index)
            {
                case 1:
                    using (var bushy = Ink.Stroke(col, 16))
                    {
                        // Unplucked but level: a slant here reads as a scowl.
                        using var arch = new SKPath();
                        arch.MoveTo(x - 36, -1166); arch.QuadTo(x, -1186, x + 36, -1168);
                        c.DrawPath(arch, bushy);
                        using var hairs = Ink.Stroke(col, 4);
                        c.DrawLine(x - 20, -1182, x - 26, -1196, hairs);
                        c.DrawLine(x + 10, -1186, x + 16, -1200, hairs);
                    }
                    // This variant has drawn itself with its own strokes and left p empty, so it
                    // skips the shared stroke below that the other cases rely on.
                    continue;
                case 2: p.MoveTo(x - 40, -1168); p.QuadTo(x, -1196, x + 40, -1172); break;
                case 3: p.MoveTo(x - 40, -1176); p.LineTo(x + 40, -1176); break;
                // Subtracting s * 10 shifts the peak of the arch toward the nose on either side:
                // the control point is at 85 for the eye at 95, and at -85 for the one at -95.
                default: p.MoveTo(x - 38, -1164); p.QuadTo(x - s * 10, -1204, x + 42, -1178); break;
            }
            using var st = Ink.Stroke(col, index == 4 ? 7 : 11);
            c.DrawPath(p, st);
        }
    }

    private static void Blush(SKCanvas c, GirlLook l, int index)
    {
        if (index == 1) return;
        foreach (var side in new[] { -1, 1 })
        {
            float x = side * 150, y = -1030;
            switch (index)
            {
                case 2:
                    using (var p = Ink.Radial(new SKPoint(x, y), 48, Palette.Hex("#FF8FAA").WithAlpha(190), Palette.Hex("#FF8FAA").WithAlpha(0))) c.DrawOval(new SKRect(x - 50, y - 32, x + 50, y + 32), p);
                    break;
                case 3:
                    using (var p = Ink.Fill(Palette.Hex("#FFA98F").WithAlpha(150))) c.DrawOval(new SKRect(x - 46, y - 24, x + 46, y + 24), p);
                    // Three short strokes 18 apart cross the patch, leaning the same way on both
                    // cheeks.
                    using (var st = Ink.Stroke(Palette.Hex("#F07A70").WithAlpha(200), 4))
                        for (int i = -1; i <= 1; i++) c.DrawLine(x + i * 18 - 6, y + 10, x + i * 18 + 6, y - 10, st);
                    break;
                default:
                    c.Save(); c.Translate(x, y);
                    // Alpha 170 lets the skin show through the heart, and the path is filled
                    // without an outline.
                    using (var h = Icons.HeartPath(70)) using (var f = Ink.Fill(Palette.Hex("#FF7A9A").WithAlpha(170))) c.DrawPath(h, f);
                    c.Restore();
                    break;
            }
        }
    }

    /// <summary>
    /// Every index draws something, because Head leaves the face without a mouth.
    /// </summary>
    private static void Mouth(SKCanvas c, GirlLook l, int index)
    {
        float y = -995;
        switch (index)
        {
            case 1:
                // A small closed smile: the bare face before any lipstick still looks glad to see the player.
                using (var st = Ink.Stroke(Palette.Hex("#A8585A"), 7)) c.DrawArc(new SKRect(-26, y - 18, 26, y + 14), 25, 130, false, st);
                break;
            case 2:
                using (var p = new SKPath())
                {
                    // Two curves share the same corners, and the gap between them forms the lips.
                    // A quadratic curve goes halfway to its control point, so at the middle the
                    // upper one passes y and the lower one y + 14.
                    p.MoveTo(-30, y - 6); p.QuadTo(0, y + 34, 30, y - 6); p.QuadTo(0, y + 6, -30, y - 6); p.Close();
                    Paint(c, p, Palette.Hex("#FF8FA4"), Palette.Hex("#B8485E"), 5, shade: false);
                }
                break;
            case 3:
                using (var p = new SKPath())
                {
                    p.MoveTo(-34, y); p.QuadTo(-17, y - 14, 0, y - 6); p.QuadTo(17, y - 14, 34, y); p.QuadTo(0, y + 28, -34, y); p.Close();
                    Paint(c, p, Palette.Hex("#E8365A"), Palette.Hex("#9A1E3A"), 5, shade: false);
                    using var gloss = Ink.Fill(SKColors.White.WithAlpha(180));
                    c.DrawOval(new SKRect(6, y + 4, 18, y + 10), gloss);
                }
                break;
            default:
                using (var p = new SKPath())
                {
                    p.MoveTo(-36, y - 10); p.QuadTo(0, y - 4, 36, y - 10); p.QuadTo(30, y + 38, 0, y + 38); p.QuadTo(-30, y + 38, -36, y - 10); p.Close();
                    Paint(c, p, Palette.Hex("#B8485E"), Palette.Hex("#7A2A3A"), 5, shade: false);
                    using var tongue = Ink.Fill(Palette.Hex("#FF8FA4"));
                    c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
                    // The tongue's oval reaches y + 48, which is 10 below the bottom of the mouth,
                    // so without the clip it would spill onto the chin.
                    c.DrawOval(new SKRect(-22, y + 14, 22, y + 48), tongue);
                    c.Restore();
                }
                break;
        }
    }

    private static void FaceSticker(SKCanvas c, GirlLook l, int index)
    {
        switch (index)
        {
            case 1: return;
            case 2:
                // Translate has to come before the rotation so that the heart tilts in place. The
                // other way round, the 12 degrees would swing its position about the figure's
                // origin, from 160, -1085 to roughly 382, -1028.
                c.Save(); c.Translate(160, -1085); c.RotateDegrees(12);
                Icons.Heart(c, 60, l.Accent);
                c.Restore();
                break;
            case 3:
                // Each cheek gets dots at 120, 142 and 164 from the middle, with the second raised
                // by 12 to break up the row.
                using (var f = Ink.Fill(Palette.Darken(l.Skin, 0.25f)))
                    foreach (var side in new[] { -1, 1 })
                        for (int i = 0; i < 3; i++) c.DrawCircle(side * (120 + i * 22), -1040 - (i % 2) * 12, 5, f);
                break;
            default:
                Icons.Sparkle(c, 175, -1070, 26, Palette.Butter, Palette.GoldDeep);
                Icons.Sparkle(c, 205, -1020, 14, Palette.Butter, Palette.GoldDeep);
                Icons.Sparkle(c, -180, -1065, 18, Palette.Butter, Palette.GoldDeep);
                break;
        }
    }

    private static void Earrings(SKCanvas c, GirlLook l, int index)
    {
        if (index == 1) return;
        foreach (var side in new[] { -1, 1 })
        {
            // The anchor lies at the lower end of the ear, whose bottom edge is y = -1040; if Head
            // moves the ears, this point must move with them.
            float x = side * 232, y = -1048;
            switch (index)
            {
                case 2:
                    using (var pearl = Ink.Circle(x, y, 14)) Ink.Blob(c, pearl, Palette.Hex("#FFF8F0"), Palette.Hex("#C8B8A8"), 4);
                    break;
                case 3:
                    // The wire goes first so that the drop, which begins at y + 16, covers its end
                    // at y + 20.
                    using (var st = Ink.Stroke(Palette.GoldDeep, 5)) c.DrawLine(x, y - 6, x, y + 20, st);
                    using (var drop = new SKPath())
                    {
                        drop.MoveTo(x, y + 16); drop.CubicTo(x + 24, y + 44, x + 20, y + 70, x, y + 70); drop.CubicTo(x - 20, y + 70, x - 24, y + 44, x, y + 16); drop.Close();
                        Ink.Blob(c, drop, l.Accent, Palette.Darken(l.Accent, 0.45f), 4);
                    }
                    break;
                default:
                    // A ring of radius 30 centred 30 below the anchor hangs from it by its top.
                    // The dark stroke is 12 wide and the gold one over it 7, which leaves a rim of
                    // 2.5 on each side.
                    using (var outer = Ink.Stroke(Palette.Darken(Palette.Gold, 0.3f), 12)) c.DrawCircle(x, y + 30, 30, outer);
                    using (var ring = Ink.Stroke(Palette.Gold, 7)) c.DrawCircle(x, y + 30, 30, ring);
                    break;
            }
        }
    }

    private static void HeadOrnament(SKCanvas c, GirlLook l, int index)
    {
        switch (index)
        {
            case 1: return;
            case 2:
                Icons.Bow(c, 150, -1350, 210, l.Accent);
                break;
            case 3:
                for (int i = 0; i < 5; i++)
                {
                    // Five steps of 72 degrees close the circle, and -90 puts the first petal at
                    // the top, at -150, -1394. Petal centres are about 40 apart with a radius of
                    // 28, so neighbours overlap.
                    float a = (i * 72 - 90) * MathF.PI / 180;
                    using var petal = Ink.Circle(-150 + 34 * MathF.Cos(a), -1360 + 34 * MathF.Sin(a), 28);
                    Ink.Blob(c, petal, Palette.Lighten(l.Accent, 0.3f), Palette.Darken(l.Accent, 0.4f), 4);
                }
                // The petals stop 6 short of the flower's middle, so the centre disc of radius 20
                // is painted last to cover that gap and their inner edges.
                using (var centre = Ink.Circle(-150, -1360, 20)) Ink.Blob(c, centre, Palette.Butter, Palette.GoldDeep, 4);
                break;
            default:
                using (var band = new SKPath())
                {
                    band.MoveTo(-150, -1395); band.LineTo(-110, -1470); band.LineTo(-60, -1420); band.LineTo(0, -1480); band.LineTo(60, -1420); band.LineTo(110, -1470); band.LineTo(150, -1395);
                    // The control point lies above the two lower corners, so the base bows upward
                    // to about y = -1407 in the middle and follows the curve of the head.
                    band.QuadTo(0, -1420, -150, -1395); band.Close();
                    Ink.Blob(c, band, Palette.Gold, Palette.Hex("#B86E0E"), 5);
                }
                // The gem spans y = -1444 to -1416, which keeps it between the middle peak at
                // -1480 and the curved base.
                using (var gem = Ink.Circle(0, -1430, 14)) Ink.Blob(c, gem, l.Accent, Palette.Darken(l.Accent, 0.4f), 4);
                break;
        }
    }
}
