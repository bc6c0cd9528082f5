using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>
/// Draws the dressable girl piece by piece. Every piece is drawn in one figure space (y down, origin between the
/// feet, one unit per pixel) and cut out by its fixed rectangle, so that all numbered pictures of one slot line up.
/// </summary>
public static class GirlArt
{
    public readonly record struct Box(float Cx, float Cy, float W, float H)
    {
        public SKRect Rect => new(Cx - W / 2, Cy - H / 2, Cx + W / 2, Cy + H / 2);
    }

    /// <summary>Picture rectangles in figure space (y down) by picture stem.</summary>
    public static readonly Dictionary<string, Box> Boxes = new()
    {
        ["toufa-hou"] = new(0, -1080, 720, 820),
        ["skin_leg_l"] = new(-58, -300, 110, 520),
        ["skin_leg_r"] = new(58, -300, 110, 520),
        ["xiezi-zuo"] = new(-64, -85, 160, 190),
        ["xiezi-you"] = new(64, -85, 160, 190),
        ["skin_arm_l"] = new(-150, -700, 150, 356),
        ["skin_arm_r"] = new(150, -700, 150, 356),
        ["skin_body"] = new(0, -690, 270, 360),
        ["skin_neck"] = new(0, -880, 100, 90),
        ["xiabanshen"] = new(0, -420, 400, 460),
        ["shangbanshen"] = new(0, -705, 440, 380),
        ["lianyiqun"] = new(0, -570, 540, 740),
        ["xianglian"] = new(0, -820, 250, 170),
        ["shoulian"] = new(162, -612, 100, 80),
        ["shouguawu"] = new(-190, -565, 240, 310),
        ["skin_head"] = new(0, -1105, 560, 520),
        ["ershi"] = new(0, -1030, 560, 200),
        ["saihong"] = new(0, -1030, 420, 100),
        ["yanying"] = new(0, -1095, 330, 150),
        ["yanjing"] = new(0, -1095, 330, 150),
        ["meimao"] = new(0, -1178, 330, 70),
        ["zuiba"] = new(0, -995, 150, 90),
        ["mianshi"] = new(0, -1040, 470, 170),
        ["toufa-qian"] = new(0, -1200, 660, 580),
        ["toushi"] = new(0, -1345, 560, 280),
    };

    public static SKBitmap Picture(GirlLook look, string stem, int index)
    {
        var box = Boxes[stem];
        return Ink.Draw((int)box.W, (int)box.H, c =>
        {
            c.Translate(box.W / 2 - box.Cx, box.H / 2 - box.Cy);
            Draw(c, look, stem, index);
        });
    }

    public static void Draw(SKCanvas c, GirlLook look, string stem, int index)
    {
        switch (stem)
        {
            case "toufa-hou": BackHair(c, look, look.BackHair[index - 1]); break;
            case "toufa-qian": FrontHair(c, look, look.FrontHair[index - 1], index); break;
            case "skin_leg_l": Leg(c, look, -1); break;
            case "skin_leg_r": Leg(c, look, 1); break;
            case "skin_arm_l": Arm(c, look, -1); break;
            case "skin_arm_r": Arm(c, look, 1); break;
            case "skin_body": Body(c, look); break;
            case "skin_neck": Neck(c, look); break;
            case "skin_head": Head(c, look); break;
            case "xiezi-zuo": Shoe(c, look, index, -1); break;
            case "xiezi-you": Shoe(c, look, index, 1); break;
            case "xiabanshen": Bottom(c, look, index); break;
            case "shangbanshen": Top(c, look, index); break;
            case "lianyiqun": Dress(c, look, index); break;
            case "xianglian": Necklace(c, look, index); break;
            case "shoulian": Bracelet(c, look, index); break;
            case "shouguawu": Held(c, look, index); break;
            case "ershi": Earrings(c, look, index); break;
            case "saihong": Blush(c, look, index); break;
            case "yanying": EyeShadow(c, look, index); break;
            case "yanjing": Eyes(c, look, index); break;
            case "meimao": Brows(c, look, index); break;
            case "zuiba": Mouth(c, look, index); break;
            case "mianshi": FaceSticker(c, look, index); break;
            case "toushi": HeadOrnament(c, look, index); break;
            default: throw new ArgumentException(stem);
        }
    }

    private static void Paint(SKCanvas c, SKPath p, SKColor fill, SKColor edge, float width = 6, bool shade = true)
    {
        if (shade)
        {
            var b = p.Bounds;
            using var f = Ink.Vertical(b, Palette.Lighten(fill, 0.18f), Palette.Darken(fill, 0.06f));
            c.DrawPath(p, f);
        }
        else
        {
            using var f = Ink.Fill(fill);
            c.DrawPath(p, f);
        }
        using var s = Ink.Stroke(edge, width);
        c.DrawPath(p, s);
    }

    private static SKPath Capsule(float x0, float y0, float x1, float y1, float r0, float r1)
    {
        float dx = x1 - x0, dy = y1 - y0, len = MathF.Sqrt(dx * dx + dy * dy);
        float nx = -dy / len, ny = dx / len;
        var p = new SKPath();
        p.MoveTo(x0 + nx * r0, y0 + ny * r0);
        p.LineTo(x1 + nx * r1, y1 + ny * r1);
        p.ArcTo(new SKRect(x1 - r1, y1 - r1, x1 + r1, y1 + r1), MathF.Atan2(ny, nx) * 180 / MathF.PI, -180, false);
        p.LineTo(x0 - nx * r0, y0 - ny * r0);
        p.ArcTo(new SKRect(x0 - r0, y0 - r0, x0 + r0, y0 + r0), MathF.Atan2(-ny, -nx) * 180 / MathF.PI, -180, false);
        p.Close();
        return p;
    }

    // ---- body ----

    private static void Leg(SKCanvas c, GirlLook l, int side)
    {
        using var p = Capsule(side * 55, -510, side * 60, -80, 45, 36);
        Paint(c, p, l.Skin, l.SkinEdge, 5);
    }

    private static void Arm(SKCanvas c, GirlLook l, int side)
    {
        using var p = Capsule(side * 122, -830, side * 162, -605, 38, 31);
        Paint(c, p, l.Skin, l.SkinEdge, 5);
        using var hand = Ink.Circle(side * 170, -575, 39);
        Paint(c, hand, l.Skin, l.SkinEdge, 5);
    }

    private static void Body(SKCanvas c, GirlLook l)
    {
        using var p = new SKPath();
        p.MoveTo(-110, -850); p.LineTo(110, -850); p.QuadTo(90, -700, 110, -520); p.LineTo(-110, -520); p.QuadTo(-90, -700, -110, -850); p.Close();
        Paint(c, p, l.Skin, l.SkinEdge, 5);
    }

    private static void Neck(SKCanvas c, GirlLook l)
    {
        using var p = Ink.RoundRect(new SKRect(-32, -920, 32, -842), 18);
        Paint(c, p, Palette.Darken(l.Skin, 0.04f), l.SkinEdge, 5, shade: false);
    }

    private static void Head(SKCanvas c, GirlLook l)
    {
        foreach (var side in new[] { -1, 1 })
        {
            using var ear = Ink.Oval(new SKRect(side * 228 - 36, -1140, side * 228 + 36, -1040));
            Paint(c, ear, l.Skin, l.SkinEdge, 5);
            using var inner = Ink.Fill(Palette.Darken(l.Skin, 0.1f));
            c.DrawOval(new SKRect(side * 228 - 16, -1115, side * 228 + 16, -1065), inner);
        }
        using var face = new SKPath();
        face.MoveTo(-236, -1140);
        face.CubicTo(-236, -1300, -130, -1340, 0, -1340);
        face.CubicTo(130, -1340, 236, -1300, 236, -1140);
        face.CubicTo(236, -1000, 130, -890, 0, -890);
        face.CubicTo(-130, -890, -236, -1000, -236, -1140);
        face.Close();
        using (var f = Ink.Radial(new SKPoint(-60, -1180), 320, Palette.Lighten(l.Skin, 0.4f), l.Skin)) c.DrawPath(face, f);
        using (var s = Ink.Stroke(l.SkinEdge, 6)) c.DrawPath(face, s);
        // A tiny nose.
        using var nose = Ink.Stroke(Palette.Darken(l.Skin, 0.2f), 5);
        c.DrawArc(new SKRect(-8, -1045, 8, -1030), 20, 140, false, nose);
    }

    // ---- hair ----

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
                using var bun = Ink.Circle(side * 190, -1370, 82);
                Paint(c, bun, hair, edge);
                using var swirl = Ink.Stroke(edge.WithAlpha(140), 5);
                c.DrawArc(new SKRect(side * 190 - 45, -1415, side * 190 + 45, -1325), 200, 200, false, swirl);
            }
        Paint(c, p, Palette.Darken(hair, 0.08f), edge);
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
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using var shine = Ink.Stroke(Palette.Lighten(hair, 0.45f).WithAlpha(170), 16);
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
                curl.MoveTo(x, y); curl.QuadTo(x + dx, y + dy * 0.2f, x + dx * 0.6f, y + dy);
                c.DrawPath(curl, fly);
                c.DrawPath(curl, flyFill);
            }
        }
    }

    // ---- face ----

    private static readonly float[] EyeX = { -95, 95 };

    private static void Eyes(SKCanvas c, GirlLook l, int index)
    {
        var lash = Palette.Hex("#4A2E36");
        var iris = index switch { 1 => l.Eyes, 2 => l.Eyes, 3 => Palette.Hex("#4F9BE0"), _ => Palette.Hex("#4FBF90") };
        foreach (var x in EyeX)
        {
            float y = -1095;
            if (index == 1)
            {
                // Sleepy: the upper lid half down.
                using var eye = new SKPath();
                eye.MoveTo(x - 42, y); eye.QuadTo(x, y - 12, x + 42, y); eye.QuadTo(x, y + 46, x - 42, y); eye.Close();
                using (var f = Ink.Fill(SKColors.White)) c.DrawPath(eye, f);
                c.Save(); c.ClipPath(eye, SKClipOperation.Intersect, true);
                using (var f = Ink.Fill(iris)) c.DrawCircle(x, y + 14, 26, f);
                using (var f = Ink.Fill(Palette.Darken(iris, 0.5f))) c.DrawCircle(x, y + 16, 12, f);
                c.Restore();
                using var lid = Ink.Stroke(lash, 9);
                c.DrawLine(x - 46, y + 2, x + 46, y + 2, lid);
                continue;
            }
            var white = new SKRect(x - 38, y - 48, x + 38, y + 48);
            using (var f = Ink.Fill(SKColors.White)) c.DrawOval(white, f);
            var irisRect = new SKRect(x - 31, y - 38, x + 31, y + 44);
            using (var f = Ink.Vertical(irisRect, Palette.Darken(iris, 0.35f), Palette.Lighten(iris, 0.35f))) c.DrawOval(irisRect, f);
            using (var f = Ink.Fill(Palette.Darken(iris, 0.6f))) c.DrawOval(new SKRect(x - 15, y - 14, x + 15, y + 22), f);
            using (var f = Ink.Fill(SKColors.White))
            {
                c.DrawCircle(x - 12, y - 16, 12, f);
                c.DrawCircle(x + 12, y + 20, 6, f);
            }
            if (index == 4) Icons.Sparkle(c, x + 10, y - 8, 12, SKColors.White, SKColors.White);
            using var top = Ink.Stroke(lash, index == 3 ? 11 : 9);
            c.DrawArc(new SKRect(x - 44, y - 54, x + 44, y + 40), 200, 140, false, top);
            // The outer flick of the lashes.
            float sx = x < 0 ? -1 : 1;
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
            using var p = Ink.Radial(new SKPoint(x, -1110), 62, col.WithAlpha(200), col.WithAlpha(0));
            c.DrawOval(r, p);
            if (index == 4)
                using (var g = Ink.Fill(SKColors.White.WithAlpha(220))) { c.DrawCircle(x - 20, -1135, 4, g); c.DrawCircle(x + 18, -1140, 3, g); }
        }
    }

    private static void Brows(SKCanvas c, GirlLook l, int index)
    {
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
                        c.DrawLine(x - 38, -1170 + s * 4, x + 38, -1178 - s * 4, bushy);
                        using var hairs = Ink.Stroke(col, 4);
                        c.DrawLine(x - 20, -1182, x - 26, -1196, hairs);
                        c.DrawLine(x + 10, -1186, x + 16, -1200, hairs);
                    }
                    continue;
                case 2: p.MoveTo(x - 40, -1168); p.QuadTo(x, -1196, x + 40, -1172); break;
                case 3: p.MoveTo(x - 40, -1176); p.LineTo(x + 40, -1176); break;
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
                    using (var st = Ink.Stroke(Palette.Hex("#F07A70").WithAlpha(200), 4))
                        for (int i = -1; i <= 1; i++) c.DrawLine(x + i * 18 - 6, y + 10, x + i * 18 + 6, y - 10, st);
                    break;
                default:
                    c.Save(); c.Translate(x, y);
                    using (var h = Icons.HeartPath(70)) using (var f = Ink.Fill(Palette.Hex("#FF7A9A").WithAlpha(170))) c.DrawPath(h, f);
                    c.Restore();
                    break;
            }
        }
    }

    private static void Mouth(SKCanvas c, GirlLook l, int index)
    {
        float y = -995;
        switch (index)
        {
            case 1:
                using (var st = Ink.Stroke(Palette.Hex("#A8585A"), 6)) c.DrawArc(new SKRect(-18, y - 10, 18, y + 10), 200, 140, false, st);
                break;
            case 2:
                using (var p = new SKPath())
                {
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
                c.Save(); c.Translate(160, -1085); c.RotateDegrees(12);
                Icons.Heart(c, 60, l.Accent);
                c.Restore();
                break;
            case 3:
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
            float x = side * 232, y = -1048;
            switch (index)
            {
                case 2:
                    using (var pearl = Ink.Circle(x, y, 14)) Ink.Blob(c, pearl, Palette.Hex("#FFF8F0"), Palette.Hex("#C8B8A8"), 4);
                    break;
                case 3:
                    using (var st = Ink.Stroke(Palette.GoldDeep, 5)) c.DrawLine(x, y - 6, x, y + 20, st);
                    using (var drop = new SKPath())
                    {
                        drop.MoveTo(x, y + 16); drop.CubicTo(x + 24, y + 44, x + 20, y + 70, x, y + 70); drop.CubicTo(x - 20, y + 70, x - 24, y + 44, x, y + 16); drop.Close();
                        Ink.Blob(c, drop, l.Accent, Palette.Darken(l.Accent, 0.45f), 4);
                    }
                    break;
                default:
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
                    float a = (i * 72 - 90) * MathF.PI / 180;
                    using var petal = Ink.Circle(-150 + 34 * MathF.Cos(a), -1360 + 34 * MathF.Sin(a), 28);
                    Ink.Blob(c, petal, Palette.Lighten(l.Accent, 0.3f), Palette.Darken(l.Accent, 0.4f), 4);
                }
                using (var centre = Ink.Circle(-150, -1360, 20)) Ink.Blob(c, centre, Palette.Butter, Palette.GoldDeep, 4);
                break;
            default:
                using (var band = new SKPath())
                {
                    band.MoveTo(-150, -1395); band.LineTo(-110, -1470); band.LineTo(-60, -1420); band.LineTo(0, -1480); band.LineTo(60, -1420); band.LineTo(110, -1470); band.LineTo(150, -1395);
                    band.QuadTo(0, -1420, -150, -1395); band.Close();
                    Ink.Blob(c, band, Palette.Gold, Palette.Hex("#B86E0E"), 5);
                }
                using (var gem = Ink.Circle(0, -1430, 14)) Ink.Blob(c, gem, l.Accent, Palette.Darken(l.Accent, 0.4f), 4);
                break;
        }
    }

    // ---- clothes ----

    private static SKColor Pajama => Palette.Hex("#D9CCF5");

    private static void Stripes(SKCanvas c, SKPath clip, SKColor col, float step)
    {
        c.Save();
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        using var st = Ink.Stroke(col, step * 0.35f);
        var b = clip.Bounds;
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
        for (float y = b.Top + step / 2; y < b.Bottom; y += step, row++)
            for (float x = b.Left + (row % 2 == 0 ? step / 2 : step); x < b.Right; x += step) c.DrawCircle(x, y, r, f);
        c.Restore();
    }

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

    private static void Top(SKCanvas c, GirlLook l, int index)
    {
        switch (index)
        {
            case 1:
                using (var p = TopShape(-548, 120))
                {
                    Paint(c, p, Pajama, Palette.Darken(Pajama, 0.4f));
                    Stripes(c, p, SKColors.White.WithAlpha(140), 40);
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
                using (var s = Ink.Stroke(SKColors.White.WithAlpha(200), 8)) c.DrawLine(-160, -415, 160, -415, s);
                break;
            case 3:
                p.MoveTo(-112, -600); p.LineTo(112, -600); p.LineTo(180, -300); p.QuadTo(0, -280, -180, -300); p.Close();
                Paint(c, p, Palette.Lighten(l.Accent2, 0.2f), Palette.Darken(l.Accent2, 0.4f));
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
                using var puff = Ink.Oval(new SKRect(side * 130 - 48, -892, side * 130 + 48, -800));
                Paint(c, puff, col, edge);
                Dots(c, puff, SKColors.White.WithAlpha(210), 40, 8);
            }
        // Hem frill.
        using var frill = Ink.Stroke(SKColors.White.WithAlpha(200), 10);
        frill.PathEffect = SKPathEffect.CreateDash(new[] { 18f, 12f }, 0);
        c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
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
                    float a = (180 - i * 18) * MathF.PI / 180;
                    using var pearl = Ink.Circle(62 * MathF.Cos(a), -860 + 46 * MathF.Sin(a) + 20, 11);
                    Ink.Blob(c, pearl, Palette.Hex("#FFF8F0"), Palette.Hex("#C8B8A8"), 3);
                }
                break;
            case 3:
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
                using (var hand = Ink.Stroke(Palette.Ink, 3)) { c.DrawLine(x, y, x, y - 12, hand); c.DrawLine(x, y, x + 9, y, hand); }
                break;
        }
    }

    private static void Held(SKCanvas c, GirlLook l, int index)
    {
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
                    for (int i = -3; i <= 3; i++) { c.DrawLine(x + i * 24 - 60, y - 40, x + i * 24 + 60, y + 90, grid); c.DrawLine(x + i * 24 + 60, y - 40, x + i * 24 - 60, y + 90, grid); }
                    c.Restore();
                }
                using (var scoop = Ink.Circle(x, y - 70, 46)) Ink.Blob(c, scoop, Palette.Hex("#FFC2D4"), Palette.Hex("#D0708E"), 5);
                using (var cherry = Ink.Circle(x + 6, y - 120, 14)) Ink.Blob(c, cherry, Palette.Hex("#E3263F"), Palette.Hex("#8A1020"), 3);
                break;
        }
    }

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
            using var boot = p.Op(toe, SKPathOp.Union) ?? new SKPath(p);
            Paint(c, boot, col, edge);
            using var cuff = Ink.RoundRect(new SKRect(x - 48, y - 124, x + 48, y - 88), 16);
            Paint(c, cuff, Palette.Hex("#FFF8F0"), Palette.Hex("#C8B8A8"), 5);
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
