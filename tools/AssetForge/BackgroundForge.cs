/*
 * Paints the game's large scenes in code and writes them as PNG files through AssetOutput. Run is
 * the entry point: it has Ink.Draw call a scene painter on a canvas, then stores the resulting
 * bitmap under one or more paths and passes some of them to the contact sheet. The full-screen
 * pictures also go through Side, which makes the small blurred companions. Painters work from back
 * to front, so the order of their statements decides what covers what. Scattered details come from
 * random generators with fixed seeds, so painting a scene again gives the same layout.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Full-screen pictures: the home rooms of the characters, the show stage, the puzzle table and the splash.</summary>
public static class BackgroundForge
{
    /// <summary>
    /// Many coordinates below are plain numbers meant for this size, such as 720 for the middle, so
    /// changing W or H alone would pull the scenes apart.
    /// </summary>
    public const int W = 1440, H = 3200;

    /// <summary>
    /// The bitmaps are reused across several writes, and the contact sheet keeps the bitmap objects
    /// themselves, so they must not be disposed here.
    /// </summary>
    public static void Run(AssetOutput o)
    {
        var home1 = Ink.Draw(W, H, c => Bedroom(c, Palette.Hex("#FFE4EC"), Palette.Hex("#FFF4E6"), Palette.Hex("#F6C9A8")));
        o.WriteResourcePng("Background/BG2", home1, sheetLabel: "Background/BG2");
        var home2 = Ink.Draw(W, H, c => Garden(c));
        o.WritePng("content/pictures/background/2.png", home2);
        // WritePng does not touch the sheet, so the entry is added by hand; the resource copy
        // below passes no label, which keeps the garden from appearing twice.
        o.Sheet.Add(("background/2", home2));
        // Story panels name their backgrounds by resource path, so the second character's garden ships as one too.
        o.WriteResourcePng("Background/Garden", home2);
        // Mei's room is a dance studio, Ivy's home the garden by night; both are published for home and ship as
        // resources for their story panels.
        var home3 = Ink.Draw(W, H, c => Bedroom(c, Palette.Hex("#DDF5EF"), Palette.Hex("#FFF6EA"), Palette.Hex("#E8C8A0")));
        o.WritePng("content/pictures/background/3.png", home3);
        o.WriteResourcePng("Background/Studio", home3, sheetLabel: "background/3");
        var home4 = Ink.Draw(W, H, c => Garden(c, night: true));
        o.WritePng("content/pictures/background/4.png", home4);
        o.WriteResourcePng("Background/NightGarden", home4, sheetLabel: "background/4");
        // The first character's room is also published, so the background URL works for every character name.
        o.WritePng("content/pictures/background/1.png", home1);
        // Stage, Picnic and SplashBack are painted a second time for the side pictures below;
        // their fixed seeds make both paintings match.
        o.WriteResourcePng("Background/ShowBG", Ink.Draw(W, H, Stage), sheetLabel: "Background/ShowBG");
        o.WriteResourcePng("ZenMatch/game_bg", Ink.Draw(W, H, Picnic), sheetLabel: "ZenMatch/game_bg");
        o.WriteResourcePng("Splash/splash_bg", Ink.Draw(W, H, SplashBack), sheetLabel: "Splash/splash_bg");
        o.WriteResourcePng("Splash/logo", Logo(), sheetLabel: "Splash/logo");
        // What a landscape window shows beside the portrait picture: the same scene, blurred and softened.
        foreach (var (name, picture) in new[] { ("BG2", home1), ("Garden", home2), ("Studio", home3), ("NightGarden", home4),
                                                ("ShowBG", Ink.Draw(W, H, Stage)),
                                                ("game_bg", Ink.Draw(W, H, Picnic)), ("splash_bg", Ink.Draw(W, H, SplashBack)) })
            o.WriteResourcePng(SidePath + name, Side(picture), sheetLabel: name == "BG2" ? SidePath + name : null);
        o.WriteResourcePng(SidePath + "column_edge", ColumnEdge());
        // PillBorder's text lands in a .json file beside the PNG. It takes the same 64 as the bar,
        // so change the two together.
        o.WriteResourcePng("Splash/loading_bg", UiForge.Bar(900, 64, Palette.Hex("#FFFFFF"), Palette.Hex("#E49BB5"), true), UiForge.PillBorder(64));
        o.WriteResourcePng("Splash/loading_fill", UiForge.Bar(900, 64, Palette.Hex("#FF9EBB"), Palette.Hex("#E0658C"), false), UiForge.PillBorder(64));
    }

    /// <summary>Where the blurred companions of the full-screen pictures live, by the picture's own name.</summary>
    public const string SidePath = "Background/Side/";

    /// <summary>
    /// A quarter-size copy of a full-screen picture, blurred well past its details and washed a little towards white,
    /// so that stretched over the sides of a landscape window it reads as the same place, out of focus.
    /// </summary>
    public static SKBitmap Side(SKBitmap picture)
    {
        // Both sizes divide evenly, giving 360 by 800, so the proportions of the full picture are
        // kept.
        const int w = W / 4, h = H / 4;
        // Shrinking comes before blurring, so the blur has a sixteenth of the pixels to work on
        // and reaches four times as far in terms of the full picture.
        using var small = Ink.Draw(w, h, c =>
        {
            using var paint = new SKPaint { IsAntialias = true };
            using var image = SKImage.FromBitmap(picture);
            c.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        });
        return Ink.Draw(w, h, c =>
        {
            // A sigma of 14 here equals 56 pixels at full size. Clamp repeats the border pixels
            // outwards; without it, transparency would bleed in and the edges would fade.
            using var blur = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(14f, 14f, SKShaderTileMode.Clamp) };
            c.DrawBitmap(small, 0, 0, blur);
            // Alpha 64 mixes in about a quarter of white: a channel value of 100 ends near 139.
            using var wash = Ink.Fill(SKColors.White.WithAlpha(64));
            c.DrawRect(0, 0, w, h, wash);
        });
    }

    /// <summary>The soft shade a sharp picture casts on its blurred surroundings, dark at the left, gone at the right.</summary>
    private static SKBitmap ColumnEdge() => Ink.Draw(64, 8, c =>
    {
        // Both stops share one colour and differ in alpha alone, so the shade thins out without
        // changing hue: 96 at the left, 48 halfway, 0 at the right. Nothing varies downwards, so 8
        // rows are enough.
        using var shade = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(64, 0),
                new[] { Palette.Hex("#6A3A52").WithAlpha(96), Palette.Hex("#6A3A52").WithAlpha(0) }, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, 0, 64, 8, shade);
    });

    private static void Sky(SKCanvas c, SKRect r, SKColor top, SKColor bottom)
    {
        using var f = Ink.Vertical(r, top, bottom);
        c.DrawRect(r, f);
    }

    /// <summary>
    /// The point x, y is the centre of the left puff, not of the cloud. At scale 1 the shape
    /// reaches from x - 60 to x + 210 and from y - 105 to y + 60. The parts are filled one by one,
    /// so a lower alpha shows the overlaps as denser patches.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float s, byte alpha = 235)
    {
        using var f = Ink.Fill(SKColors.White.WithAlpha(alpha));
        c.DrawCircle(x, y, 60 * s, f);
        c.DrawCircle(x + 70 * s, y - 30 * s, 75 * s, f);
        c.DrawCircle(x + 150 * s, y, 60 * s, f);
        c.DrawRoundRect(new SKRect(x - 40 * s, y, x + 200 * s, y + 55 * s), 28 * s, 28 * s, f);
    }

    /// <summary>
    /// Wall and floor colours come from the caller, which is how two characters get different rooms
    /// with the same furniture. The wall ends at 2200, where the floor begins.
    /// </summary>
    private static void Bedroom(SKCanvas c, SKColor wall, SKColor wall2, SKColor floor)
    {
        Sky(c, new SKRect(0, 0, W, 2200), wall, wall2);
        // Wallpaper hearts.
        using (var dot = Ink.Fill(SKColors.White.WithAlpha(120)))
            for (int y = 80; y < 2150; y += 160)
                for (int x = (y / 160) % 2 == 0 ? 80 : 160; x < W; x += 160)
                {
                    // Rows are staggered: y = 80 gives row 0 and starts at x = 80, y = 240 gives
                    // row 1 and starts at 160. HeartPath takes no position, so the canvas is moved
                    // instead, and Save and Restore keep the moves from adding up.
                    c.Save(); c.Translate(x, y);
                    using var h = Icons.HeartPath(34);
                    c.DrawPath(h, dot);
                    c.Restore();
                }
        // Window with sky.
        var win = new SKRect(300, 420, 1140, 1240);
        using (var p = Ink.RoundRect(win, 60))
        {
            using var frame = Ink.Fill(Palette.Hex("#FFFFFF"));
            c.DrawPath(p, frame);
            using var st = Ink.Stroke(Palette.Hex("#E0B8C8"), 8);
            c.DrawPath(p, st);
        }
        var glass = new SKRect(340, 460, 1100, 1200);
        c.Save();
        // The clip keeps the sky, clouds and sun inside the rounded pane, which sits 40 pixels
        // within the frame. It must be restored before the bars and curtains, or they would be cut
        // off too.
        c.ClipRoundRect(new SKRoundRect(glass, 40), SKClipOperation.Intersect, true);
        Sky(c, glass, Palette.Hex("#9FD6FF"), Palette.Hex("#E6F6FF"));
        Cloud(c, 420, 640, 1.1f);
        Cloud(c, 800, 900, 0.8f);
        using (var sun = Ink.Radial(new SKPoint(950, 600), 150, Palette.Hex("#FFF6C0"), Palette.Hex("#FFE08A").WithAlpha(0))) c.DrawCircle(950, 600, 150, sun);
        c.Restore();
        // The bars are 20 wide and cross at 720, 830, the middle of the pane.
        using (var bar = Ink.Fill(Palette.Hex("#FFFFFF"))) { c.DrawRect(new SKRect(710, 460, 730, 1200), bar); c.DrawRect(new SKRect(340, 820, 1100, 840), bar); }
        // Curtains.
        foreach (var side in new[] { -1, 1 })
        {
            using var cur = new SKPath();
            // Subtracting side times a distance moves towards the middle of the window on both
            // sides. The top edge runs from 230 to 460 on the left and from 1210 to 980 on the
            // right, a mirror image about x = 720.
            float x0 = side < 0 ? 230 : 1210;
            cur.MoveTo(x0, 380);
            cur.LineTo(x0 - side * 230, 380);
            cur.QuadTo(x0 - side * 160, 800, x0 - side * 60, 1320);
            cur.LineTo(x0 + side * 40, 1320);
            cur.Close();
            Ink.Blob(c, cur, Palette.Hex("#FFB3C8"), Palette.Hex("#D8809E"), 6, gloss: false);
            using var tie = Ink.Fill(Palette.Hex("#FFE28A"));
            c.DrawRoundRect(new SKRect(x0 - side * 120 - 40, 960, x0 - side * 120 + 40, 990), 12, 12, tie);
        }
        using (var rod = Ink.Fill(Palette.Hex("#D8A48A"))) c.DrawRoundRect(new SKRect(180, 360, 1260, 392), 16, 16, rod);
        // Fairy lights.
        using (var wire = Ink.Stroke(Palette.Hex("#B89AAE"), 4))
        {
            using var path = new SKPath();
            path.MoveTo(0, 200); path.QuadTo(360, 330, 720, 210); path.QuadTo(1080, 330, 1440, 200);
            c.DrawPath(path, wire);
        }
        string[] bulbs = { "#FFE28A", "#FFB3C8", "#9ED2FF", "#8EDCB8" };
        for (int i = 0; i < 12; i++)
        {
            // The half step puts each bulb in the middle of one of 12 equal slots, so x runs 60,
            // 180, up to 1380.
            float t = (i + 0.5f) / 12f, x = t * W;
            // The sine makes two dips across the width, as the wire does, and the quarter-turn
            // shift starts it at its high point. It stays between 205 and 315; the first bulb gets
            // about 212. The formula is separate from the wire's path, so reshaping the wire does
            // not move the bulbs.
            float y = 200 + 110 * MathF.Sin(t * 2 * MathF.PI * 2 - MathF.PI / 2) * 0.5f + 60;
            using var glow = Ink.Radial(new SKPoint(x, y + 16), 40, Palette.Hex(bulbs[i % 4]).WithAlpha(160), Palette.Hex(bulbs[i % 4]).WithAlpha(0));
            c.DrawCircle(x, y + 16, 40, glow);
            using var b = Ink.Circle(x, y + 16, 13);
            Ink.Blob(c, b, Palette.Hex(bulbs[i % 4]), Palette.Darken(Palette.Hex(bulbs[i % 4]), 0.3f), 3);
        }
        // Shelf with plant and books on the left, wardrobe on the right.
        using (var shelf = Ink.Fill(Palette.Hex("#E8C0A0"))) c.DrawRoundRect(new SKRect(60, 1500, 360, 1530), 12, 12, shelf);
        // Books are 38 wide at steps of 44, leaving gaps of 6. Odd ones start 20 lower, and their
        // bottoms all rest on the shelf top at 1500.
        string[] books = { "#9ED2FF", "#FFB3C8", "#C9B2F5", "#8EDCB8" };
        for (int i = 0; i < 4; i++)
            using (var bk = Ink.RoundRect(new SKRect(90 + i * 44, 1380 + (i % 2) * 20, 128 + i * 44, 1500), 8)) Ink.Blob(c, bk, Palette.Hex(books[i]), Palette.Darken(Palette.Hex(books[i]), 0.35f), 4, gloss: false);
        using (var pot = Ink.RoundRect(new SKRect(270, 1420, 340, 1500), 16)) Ink.Blob(c, pot, Palette.Hex("#FFC2A1"), Palette.Hex("#C07A5A"), 4, gloss: false);
        for (int i = 0; i < 4; i++)
        {
            // The origin moves to the middle of the pot's rim, then each leaf turns by -150, -110,
            // -70 or -30 degrees. With y pointing down, these angles fan evenly around straight
            // up.
            c.Save(); c.Translate(305, 1420); c.RotateDegrees(-150 + i * 40);
            using var leaf = Ink.Oval(new SKRect(0, -16, 90, 16));
            Ink.Blob(c, leaf, Palette.Hex("#8EDCB8"), Palette.Hex("#4F9F78"), 4, gloss: false);
            c.Restore();
        }
        var wardrobe = new SKRect(1130, 1360, 1400, 2240);
        using (var p = Ink.RoundRect(wardrobe, 30)) Ink.Blob(c, p, Palette.Hex("#FFF1E6"), Palette.Hex("#D8B8A0"), 6, gloss: false);
        using (var line = Ink.Stroke(Palette.Hex("#D8B8A0"), 5)) c.DrawLine(1265, 1380, 1265, 2220, line);
        using (var knob = Ink.Fill(Palette.Hex("#E8A880"))) { c.DrawCircle(1245, 1800, 12, knob); c.DrawCircle(1285, 1800, 12, knob); }
        // Floor and rug.
        var fl = new SKRect(0, 2200, W, H);
        using (var f = Ink.Vertical(fl, floor, Palette.Darken(floor, 0.1f))) c.DrawRect(fl, f);
        using (var plank = Ink.Stroke(Palette.Darken(floor, 0.12f), 4))
            for (int y = 2300; y < H; y += 140) c.DrawLine(0, y, W, y, plank);
        // Painted after wall and floor so that it covers their seam at 2200.
        using (var skirting = Ink.Fill(Palette.Hex("#FFFFFF"))) c.DrawRect(new SKRect(0, 2180, W, 2215), skirting);
        var rug = new SKRect(160, 2480, 1280, 2960);
        using (var p = Ink.Oval(rug))
        {
            using var f = Ink.Fill(Palette.Hex("#FFD3E0"));
            c.DrawPath(p, f);
            using var st = Ink.Stroke(Palette.Hex("#FFFFFF"), 14);
            // Dashes of 30 with gaps of 20 look like stitching; the oval lies 40 pixels inside the
            // rug's edge.
            st.PathEffect = SKPathEffect.CreateDash(new[] { 30f, 20f }, 0);
            c.DrawOval(new SKRect(200, 2520, 1240, 2920), st);
        }
    }

    /// <summary>
    /// The night flag changes the sky, the hill and petal colours and the flower scatter; the shape
    /// of the hills and the fence are shared by both versions.
    /// </summary>
    private static void Garden(SKCanvas c, bool night = false)
    {
        if (night)
        {
            Sky(c, new SKRect(0, 0, W, 2100), Palette.Hex("#2E2A5A"), Palette.Hex("#8C7CC8"));
            // Each star takes x, y, radius and alpha in turn from one sequence, so an added or
            // removed draw shifts every star after it.
            var stars = new Random(44);
            for (int i = 0; i < 90; i++)
            {
                float x = (float)stars.NextDouble() * W, y = (float)stars.NextDouble() * 1500;
                float r = 2f + (float)stars.NextDouble() * 5f;
                // Next(100) gives 0 to 99, so alpha lies between 150 and 249 and fits the byte.
                using var f = Ink.Fill(SKColors.White.WithAlpha((byte)(150 + stars.Next(100))));
                c.DrawCircle(x, y, r, f);
            }
            for (int i = 0; i < 5; i++)
                Icons.Sparkle(c, 150 + i * 280, 260 + (i % 2) * 380, 26, Palette.Hex("#FFF3B0"), Palette.Hex("#E8C060"));
            using (var glow = Ink.Radial(new SKPoint(1120, 360), 260, Palette.Hex("#FFF8E0").WithAlpha(120), Palette.Hex("#FFF8E0").WithAlpha(0))) c.DrawCircle(1120, 360, 260, glow);
            // The cutting disc is centred at 1180, 320, about 72 from the moon's centre. As 72 +
            // 110 exceeds the radius of 130, it breaks through the rim and leaves the crescent
            // open at the upper right.
            using (var moon = Crescent(1120, 360, 130, 60, -40, 110))
            using (var f = Ink.Fill(Palette.Hex("#FFF6D8"))) c.DrawPath(moon, f);
        }
        else
        {
            Sky(c, new SKRect(0, 0, W, 2100), Palette.Hex("#A8DCFF"), Palette.Hex("#FFF0F6"));
            Cloud(c, 120, 420, 1.6f);
            Cloud(c, 880, 700, 1.2f);
            Cloud(c, 400, 1100, 0.9f, 200);
            using (var sun = Ink.Radial(new SKPoint(1180, 330), 220, Palette.Hex("#FFF8D0"), Palette.Hex("#FFE9A0").WithAlpha(0))) c.DrawCircle(1180, 330, 220, sun);
        }
        // Rolling hills.
        string[] hills = night ? new[] { "#5E7A9A", "#4E6E8A", "#44627C" } : new[] { "#BFEBD0", "#9EDDB8", "#86D1A6" };
        for (int i = 0; i < 3; i++)
        {
            using var hill = new SKPath();
            // The hills start at 1700, 1920 and 2140. Each is filled down to the bottom edge, so
            // the nearer one must be painted later to cover the one behind. The first also hides
            // the end of the sky at 2100.
            float y = 1700 + i * 220;
            hill.MoveTo(0, y); hill.QuadTo(W * 0.3f, y - 260 + i * 60, W * 0.6f, y - 40); hill.QuadTo(W * 0.85f, y + 80, W, y - 120);
            hill.LineTo(W, H); hill.LineTo(0, H); hill.Close();
            using var f = Ink.Fill(Palette.Hex(hills[i]));
            c.DrawPath(hill, f);
        }
        // A white fence and flowers.
        using (var fence = Ink.Fill(Palette.Hex("#FFFFFF")))
        using (var edge = Ink.Stroke(Palette.Hex("#C8D8D0"), 4))
        {
            var rail = new SKRect(0, 2280, W, 2310);
            c.DrawRect(rail, fence); c.DrawRect(rail, edge);
            // Twelve posts, each 60 wide, start at 30 and end at 1410, which leaves the same
            // margin of 30 on both sides.
            for (int x = 30; x < W; x += 120)
            {
                using var post = new SKPath();
                post.MoveTo(x, 2420); post.LineTo(x, 2200); post.LineTo(x + 30, 2170); post.LineTo(x + 60, 2200); post.LineTo(x + 60, 2420); post.Close();
                c.DrawPath(post, fence); c.DrawPath(post, edge);
            }
        }
        // Separate seeds give day and night different flower positions. Centres fall between 2500
        // and 3150, below the fence and clear of the bottom edge.
        var rng = new Random(night ? 23 : 22);
        string[] petals = night ? new[] { "#FFE9A0", "#C9B2F5", "#FFFFFF", "#9ED2FF" } : new[] { "#FFB3C8", "#FFE28A", "#C9B2F5", "#FFFFFF" };
        for (int i = 0; i < 60; i++)
        {
            float x = (float)rng.NextDouble() * W, y = 2500 + (float)rng.NextDouble() * 650;
            var col = Palette.Hex(petals[i % 4]);
            using var f = Ink.Fill(col);
            for (int k = 0; k < 5; k++)
            {
                // Five petals stand 72 degrees apart, 14 pixels from the centre; the yellow disc
                // is drawn last to cover where they meet.
                float a = k * MathF.PI * 2 / 5;
                c.DrawCircle(x + 14 * MathF.Cos(a), y + 14 * MathF.Sin(a), 11, f);
            }
            using var mid = Ink.Fill(Palette.Hex("#FFC93C"));
            c.DrawCircle(x, y, 8, mid);
        }
    }

    /// <summary>A crescent: a disc with a second, offset disc taken out of it.</summary>
    public static SKPath Crescent(float x, float y, float r, float dx, float dy, float cut)
    {
        using var disc = Ink.Circle(x, y, r);
        using var bite = Ink.Circle(x + dx, y + dy, cut);
        // Op returns null when the path operation fails; an empty path then stands in, so the
        // caller simply draws nothing. The caller owns the returned path and disposes it.
        return disc.Op(bite, SKPathOp.Difference) ?? new SKPath();
    }

    private static void Stage(SKCanvas c)
    {
        using (var f = Ink.Vertical(new SKRect(0, 0, W, H), Palette.Hex("#5A4A8A"), Palette.Hex("#C9A8E8"))) c.DrawRect(0, 0, W, H, f);
        // Spotlights.
        foreach (var x in new[] { 300f, 1140f })
        {
            using var beam = new SKPath();
            // Each beam widens from 80 to 840 and leans inwards, keeping a tenth of its lamp's
            // distance from the middle: the lamp at 300 lands around 678, the one at 1140 around
            // 762.
            beam.MoveTo(x - 40, 0); beam.LineTo(x + 40, 0); beam.LineTo(720 + (x - 720) * 0.1f + 420, 2700); beam.LineTo(720 + (x - 720) * 0.1f - 420, 2700); beam.Close();
            using var p = Ink.Vertical(new SKRect(0, 0, W, 2700), SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(20));
            c.DrawPath(beam, p);
        }
        var rng = new Random(5);
        // Heights stop at 2200 to keep the sparkles above the stage floor. Arguments are evaluated
        // left to right, so x, y and size are drawn from the sequence in that order.
        for (int i = 0; i < 40; i++) Icons.Sparkle(c, (float)rng.NextDouble() * W, (float)rng.NextDouble() * 2200, 8 + (float)rng.NextDouble() * 18, SKColors.White.WithAlpha(220), Palette.Hex("#FFE28A"));
        // Stage floor.
        using (var floor = Ink.Vertical(new SKRect(0, 2500, W, H), Palette.Hex("#F6C9A8"), Palette.Hex("#D8A07A"))) c.DrawOval(new SKRect(-300, 2500, W + 300, 3700), floor);
        // The gradient is a circle of radius 600, but the oval is only 200 high from its middle,
        // so it cuts the light to a flat pool with alpha still near 100 at its top edge.
        using (var glow = Ink.Radial(new SKPoint(720, 2750), 600, SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0))) c.DrawOval(new SKRect(120, 2550, 1320, 2950), glow);
        // Curtains on both sides and a valance.
        foreach (var side in new[] { -1, 1 })
        {
            using var cur = new SKPath();
            // As with the bedroom curtains, subtracting side times a distance goes inwards, here
            // from the canvas edges: to 340 at the left and 1100 at the right.
            float x0 = side < 0 ? 0 : W;
            cur.MoveTo(x0, 0); cur.LineTo(x0 - side * 340, 0); cur.QuadTo(x0 - side * 200, 1400, x0 - side * 260, 2700); cur.LineTo(x0, 2700); cur.Close();
            Ink.Blob(c, cur, Palette.Hex("#F0708E"), Palette.Hex("#A83A5A"), 8, gloss: false);
            using var fold = Ink.Stroke(Palette.Hex("#C8506E"), 8);
            // Folds start 70 apart at the top and end 55 apart, following the curtain as it
            // narrows.
            for (int k = 1; k < 4; k++) c.DrawLine(x0 - side * k * 70, 40, x0 - side * (k * 55 + 10), 2650, fold);
        }
        using var val = new SKPath();
        val.MoveTo(0, 0); val.LineTo(W, 0); val.LineTo(W, 200);
        // The path is at the right end by now, so the count runs down to go leftwards. For i = 6
        // the curve goes from 1440 to 1200 with its control point at 1320, 300, so the scallop
        // hangs to 250. The last one ends at x = 0, ready to close.
        for (int i = 6; i > 0; i--) val.QuadTo(W * (i - 0.5f) / 6, 300, W * (i - 1) / 6, 200);
        val.Close();
        Ink.Blob(c, val, Palette.Hex("#F0708E"), Palette.Hex("#A83A5A"), 8, gloss: false);
        using (var fringe = Ink.Stroke(Palette.Hex("#FFD45C"), 12)) c.DrawLine(0, 40, W, 40, fringe);
    }

    private static void Picnic(SKCanvas c)
    {
        using (var f = Ink.Vertical(new SKRect(0, 0, W, H), Palette.Hex("#FFF3E0"), Palette.Hex("#FFE4EC"))) c.DrawRect(0, 0, W, H, f);
        // Gingham cloth.
        using var band = Ink.Fill(Palette.Hex("#FFB3C8").WithAlpha(70));
        // Bands 90 wide repeat every 180 in both directions. The fill is translucent, so coverage
        // is about 27% in one band and 47% where two cross, which makes the check pattern.
        for (int x = 0; x < W; x += 180) c.DrawRect(new SKRect(x, 0, x + 90, H), band);
        for (int y = 0; y < H; y += 180) c.DrawRect(new SKRect(0, y, W, y + 90), band);
        var rng = new Random(9);
        for (int i = 0; i < 24; i++) Icons.Sparkle(c, (float)rng.NextDouble() * W, (float)rng.NextDouble() * H, 8 + (float)rng.NextDouble() * 10, SKColors.White.WithAlpha(200), Palette.Hex("#FFD3E0"));
    }

    private static void SplashBack(SKCanvas c)
    {
        using (var f = Ink.Vertical(new SKRect(0, 0, W, H), Palette.Hex("#FFD3E0"), Palette.Hex("#D8CCFF"))) c.DrawRect(0, 0, W, H, f);
        Cloud(c, 100, 500, 1.5f, 200);
        Cloud(c, 900, 900, 1.2f, 190);
        Cloud(c, 300, 2500, 1.4f, 180);
        var rng = new Random(3);
        for (int i = 0; i < 30; i++) Icons.Sparkle(c, (float)rng.NextDouble() * W, (float)rng.NextDouble() * H, 10 + (float)rng.NextDouble() * 20, SKColors.White, Palette.Hex("#FFB3C8"));
        // A ring of fruits round where the logo sits.
        for (int i = 0; i < TileForge.Fruits.Length; i++)
        {
            // Dividing by the array's length keeps the ring even when fruits are added. The first
            // sits at the right, 1280, 1450, and the rest follow clockwise because y points down.
            float a = i * MathF.PI * 2 / TileForge.Fruits.Length;
            c.Save();
            c.Translate(720 + 560 * MathF.Cos(a), 1450 + 640 * MathF.Sin(a));
            // Scaling comes after the move, so it shrinks the fruit and not its place on the ring;
            // the other way round, 1280 would become 960.
            c.Scale(0.75f);
            TileForge.DrawFruit(c, TileForge.Fruits[i]);
            c.Restore();
        }
    }

    private static SKBitmap Logo() => Ink.Draw(1200, 440, c =>
    {
        using var font = Ink.Font(200);
        const string text = "Glimmerday";
        // The measured width centres the word on x = 600; 270 is the baseline, not the top.
        float w = font.MeasureText(text);
        using var path = font.GetTextPath(text, new SKPoint(600 - w / 2, 270));
        // Layers go from the widest stroke to the narrowest, with the fill last. A stroke is
        // centred on the outline, so the white shows 20 pixels outside the letters and the pink 7,
        // while the fill covers the inner halves.
        using (var shadow = Ink.Stroke(Palette.Hex("#B8486E"), 44)) { c.Save(); c.Translate(0, 12); c.DrawPath(path, shadow); c.Restore(); }
        using (var outline = Ink.Stroke(SKColors.White, 40)) c.DrawPath(path, outline);
        using (var edge = Ink.Stroke(Palette.Hex("#E0658C"), 14)) c.DrawPath(path, edge);
        // The real bounds of the letters, not the font size, set the range of the gradient and the
        // height of the shine.
        var b = path.Bounds;
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
                new[] { Palette.Hex("#FFC2D4"), Palette.Hex("#FF7FA6"), Palette.Hex("#FF9E7A") }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp),
        })
            c.DrawPath(path, fill);
        // Clipping to the letters keeps the pale band, the top 35% of their height, off the
        // background; the restore frees the canvas for the sparkles and tagline.
        c.Save(); c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var shine = Ink.Fill(SKColors.White.WithAlpha(110))) c.DrawRect(new SKRect(0, b.Top, 1200, b.Top + b.Height * 0.35f), shine);
        c.Restore();
        Icons.Sparkle(c, 130, 110, 40, SKColors.White, Palette.Hex("#FFC93C"));
        Icons.Sparkle(c, 1090, 330, 30, SKColors.White, Palette.Hex("#9ED2FF"));
        Icons.Sparkle(c, 1040, 90, 20, SKColors.White, Palette.Hex("#FFB3C8"));
        Ink.StickerText(c, "match  ·  dress  ·  shine", 600, 395, 64, Palette.Hex("#FFFFFF"), Palette.Hex("#C2496E"), 12);
    });
}
