/*
 * Draws the store's pictures and hands them to the AssetOutput given to Run, which UiForge.Run
 * calls near its end. Run writes the backdrop, then a title strip and a card for each theme
 * colour, then one picture for each offer name. Title, OfferBack and OfferPicture do their drawing
 * in an Ink.Draw callback, and OfferPicture uses Pile for heaps of one icon. Array positions and
 * names turn into file names, so editing either array changes which files come out.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Store pictures: indexed title and background pictures, and the offer pictures served from the store-picture folder.</summary>
public static class StoreForge
{
    /// <summary>
    /// The position is the file number: the third colour gives title_2 and bg_2. Reordering
    /// recolours existing names, and a fifth colour would add title_4 and bg_4.
    /// </summary>
    public static readonly SKColor[] Themes = { Palette.Hex("#FF9EBB"), Palette.Hex("#8CC8FF"), Palette.Hex("#FFC93C"), Palette.Hex("#8EDCB8") };

    /// <summary>Offer pictures by name (the catalogue's picture names).</summary>
    public static readonly string[] Offers = { "diamond_small", "diamond_big", "coin_pack", "prop_pack", "energy_pack", "starter_pack", "gift_pack" };

    public static void Run(AssetOutput o)
    {
        // Shaped like the other full-screen pictures (9:20, a quarter of 1440 x 3200), so a landscape window shows the
        // store in the same column as every other screen, the dots at the size a portrait window always showed them.
        o.WriteResourcePng("Store/store_bg", Ink.Draw(StoreBackW, StoreBackH, c =>
        {
            var r = new SKRect(0, 0, StoreBackW, StoreBackH);
            using var f = Ink.Vertical(r, Palette.Hex("#FFF1F6"), Palette.Hex("#F6E6FF"));
            c.DrawRect(r, f);
            DotPattern(c, StoreBackW, StoreBackH, Palette.Hex("#FFFFFF").WithAlpha(150), 71, 9f);
        }));
        for (int i = 0; i < Themes.Length; i++)
        {
            o.WriteResourcePng($"Store/title_{i}", Title(Themes[i]), UiForge.Border(120, 30, 120, 30), $"store_title_{i}");
            // The card's corners end 68 pixels in (inset 8 plus radius 60), inside the borders of
            // 80, so a stretched card keeps its corners round.
            o.WriteResourcePng($"Store/bg_{i}", OfferBack(Themes[i]), UiForge.Border(80, 80, 80, 80), $"store_bg_{i}");
        }
        foreach (var name in Offers)
        {
            var bmp = OfferPicture(name);
            o.WritePng($"content/store/{name}.png", bmp);
            // The sheet receives the same bitmap that was just written, so it must not be disposed
            // in this loop.
            o.Sheet.Add(("store/" + name, bmp));
        }
    }

    private const int StoreBackW = 360, StoreBackH = 800;

    private static void DotPattern(SKCanvas c, int w, int h, SKColor col, int step, float radius = 5f)
    {
        using var f = Ink.Fill(col);
        // Odd rows start half a step in, which staggers the dots: with step 71, row 0 has them at
        // 0, 71, 142 and row 1 at 35, 106, 177. The step must be above zero, as it is also the
        // divisor.
        for (int y = 0; y < h; y += step)
            for (int x = (y / step) % 2 == 0 ? 0 : step / 2; x < w; x += step)
                c.DrawCircle(x, y, radius, f);
    }

    private static SKBitmap Title(SKColor col) => Ink.Draw(600, 130, c =>
    {
        var r = new SKRect(10, 10, 590, 116);
        using var p = Ink.RoundRect(r, 52);
        using (var f = Ink.Vertical(r, Palette.Lighten(col, 0.3f), col)) c.DrawPath(p, f);
        using (var s = Ink.Stroke(Palette.Darken(col, 0.35f), 5)) c.DrawPath(p, s);
        Icons.Sparkle(c, 60, 62, 22, SKColors.White, Palette.Darken(col, 0.3f));
        Icons.Sparkle(c, 540, 62, 22, SKColors.White, Palette.Darken(col, 0.3f));
    });

    private static SKBitmap OfferBack(SKColor col) => Ink.Draw(400, 400, c =>
    {
        var r = new SKRect(8, 8, 392, 388);
        using var p = Ink.RoundRect(r, 60);
        Ink.Shadow(c, p, 0, 5, 5, new SKColor(100, 60, 80, 70));
        using (var f = Ink.Vertical(r, Palette.Lighten(col, 0.7f), Palette.Lighten(col, 0.35f))) c.DrawPath(p, f);
        // The rays are longer than the card, so they are clipped to its shape. Restore has to come
        // before the outline, or the clip would cut off the outline's outer half.
        c.Save(); c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var rays = Ink.Fill(SKColors.White.WithAlpha(60)))
            for (int i = 0; i < 12; i += 2)
            {
                using var ray = new SKPath();
                // Each step of i is 30 degrees and the loop takes every second one: i = 2 fills 60
                // to 90 degrees, and the next ray starts at 120.
                float a0 = i * MathF.PI / 6, a1 = (i + 1) * MathF.PI / 6;
                ray.MoveTo(200, 200); ray.LineTo(200 + 400 * MathF.Cos(a0), 200 + 400 * MathF.Sin(a0)); ray.LineTo(200 + 400 * MathF.Cos(a1), 200 + 400 * MathF.Sin(a1)); ray.Close();
                c.DrawPath(ray, rays);
            }
        c.Restore();
        using (var s = Ink.Stroke(Palette.Darken(col, 0.3f), 6)) c.DrawPath(p, s);
    });

    /// <summary>
    /// An unknown name raises no error and yields just the glow and sparkles, so a name added to
    /// Offers needs a case here too.
    /// </summary>
    public static SKBitmap OfferPicture(string name) => Ink.Draw(400, 300, c =>
    {
        c.Translate(200, 160);
        using (var glow = Ink.Radial(new SKPoint(0, 0), 160, SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0))) c.DrawCircle(0, 0, 160, glow);
        switch (name)
        {
            case "diamond_small": Pile(c, Icons.Diamond, 3, 120); break;
            case "diamond_big": Pile(c, Icons.Diamond, 6, 110); break;
            case "coin_pack": Pile(c, Icons.Coin, 6, 110); break;
            case "prop_pack": Pile(c, Icons.MagicWand, 2, 170); break;
            case "energy_pack": c.Save(); c.Translate(-60, 0); Icons.Heart(c, 170); c.Restore(); c.Save(); c.Translate(70, 10); Icons.InfiniteHeart(c, 150); c.Restore(); break;
            case "starter_pack":
                c.Save(); c.Translate(0, 10); Icons.Gift(c, 200); c.Restore();
                c.Save(); c.Translate(-120, 60); Icons.Coin(c, 90); c.Restore();
                c.Save(); c.Translate(120, 60); Icons.Diamond(c, 90); c.Restore();
                break;
            case "gift_pack": c.Save(); c.Translate(0, 0); Icons.Gift(c, 230, Palette.Hex("#C9B2F5")); c.Restore(); break;
        }
        Icons.Sparkle(c, -150, -110, 18, SKColors.White, Palette.PinkDeep);
        Icons.Sparkle(c, 150, -90, 14, SKColors.White, Palette.SkyDeep);
    });

    private static void Pile(SKCanvas c, Action<SKCanvas, float> icon, int count, float size)
    {
        // A little heap: back row first.
        var spots = new (float X, float Y)[] { (-70, -30), (70, -30), (0, -50), (-100, 40), (100, 40), (0, 30) };
        // A count of two passes both tests, so its own layout must be chosen last. A count of one
        // would take the first of the three spots, left of centre, and a count above six still
        // draws six.
        if (count <= 3) spots = new (float, float)[] { (-70, 20), (70, 20), (0, -20) };
        if (count == 2) spots = new (float, float)[] { (-50, 0), (50, 10) };
        foreach (var (x, y) in spots.Take(count))
        {
            c.Save(); c.Translate(x, y); icon(c, size); c.Restore();
        }
    }
}
