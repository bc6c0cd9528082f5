/*
 * Draws the small pictures the stories show and writes them through AssetOutput. Run hands each
 * row of People, as a look and a slot-to-picture function, to CharacterForge for a round portrait
 * and a whole figure, then writes the "self" portrait, the photos and a sticker. Photo paints the
 * print, clips to its inside and moves the origin to its centre before it calls a painter such as
 * Cake or Stars. The painters keep no state: they place shapes as fractions of the size s they are
 * given, y down, from back to front.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>The people of the stories: head pictures ("HeadImage/…"), side-character pictures ("CharacterImage/…") and message pictures.</summary>
public static class PeopleForge
{
    /// <summary>Side characters by picture name, each with the looks of the pictures they wear.</summary>
    public static readonly (string Name, GirlLook Look, int[] Pick)[] People =
    {
        ("friend", new GirlLook("friend", Palette.Hex("#FFE9DC"), Palette.Hex("#F08AAE"), Palette.Hex("#D0508A"), Palette.Hex("#FFE28A"), Palette.Hex("#C9B2F5"),
            new[] { "twintails", "twintails", "twintails", "twintails" }, new[] { "blunt", "blunt", "blunt", "blunt" }), new[] { 2, 3, 2, 2 }),
        ("mom", new GirlLook("mom", Palette.Hex("#FBE0CC"), Palette.Hex("#7A4A30"), Palette.Hex("#6A4A2A"), Palette.Hex("#8EDCB8"), Palette.Hex("#FFC2A1"),
            new[] { "buns", "buns", "buns", "buns" }, new[] { "side", "side", "side", "side" }), new[] { 3, 2, 2, 3 }),
        ("boy", new GirlLook("boy", Palette.Hex("#F6D8C2"), Palette.Hex("#4A3A34"), Palette.Hex("#4A6AA8"), Palette.Hex("#8CC8FF"), Palette.Hex("#8EDCB8"),
            new[] { "short", "short", "short", "short" }, new[] { "short", "short", "short", "short" }), new[] { 2, 3, 2, 2 }),
        ("grandma", new GirlLook("grandma", Palette.Hex("#FBE4D6"), Palette.Hex("#E6E2EC"), Palette.Hex("#7A6A5A"), Palette.Hex("#C9B2F5"), Palette.Hex("#FFE28A"),
            new[] { "buns", "buns", "buns", "buns" }, new[] { "curtain", "curtain", "curtain", "curtain" }), new[] { 4, 3, 3, 3 }),
    };

    public static void Run(AssetOutput o)
    {
        // CharacterForge calls Pick with the part of a stem before the dash, so toufa-hou and
        // toufa-qian both ask for "toufa" and get the same number. Each pick array needs four
        // entries, since index 3 is read for yanjing. For mom, { 3, 2, 2, 3 } gives lianyiqun 3,
        // yanjing 3, and 2 for zuiba, xiabanshen and slots without a case of their own, such as
        // toufa and xiezi.
        foreach (var (name, look, pick) in People)
        {
            // pick: clothes set, face set, mouth, eyes.
            int Pick(string slot) => slot switch
            {
                "toushi" or "mianshi" or "saihong" or "yanying" or "xianglian" or "shoulian" or "shouguawu" or "ershi" => name == "friend" ? 2 : 1,
                "zuiba" => pick[2],
                "yanjing" => pick[3],
                "meimao" => name == "boy" ? 3 : 2,
                "lianyiqun" => name == "boy" ? 1 : pick[0],
                "xiabanshen" => name == "boy" ? 4 : pick[1],
                _ => pick[1],
            };
            o.WriteResourcePng("HeadImage/" + name, CharacterForge.Portrait(look, Pick, 256), sheetLabel: "HeadImage/" + name);
            // At scale 0.5 the 760 by 1560 figure comes out as 380 by 780 pixels.
            o.WriteResourcePng("CharacterImage/" + name, CharacterForge.Composite(look, Pick, 0.5f), sheetLabel: "CharacterImage/" + name);
        }
        // The player's own messages carry the owner "self"; they show the first girl in her everyday look.
        o.WriteResourcePng("HeadImage/self", CharacterForge.Portrait(GirlLook.Girl1 with { Accent = Palette.Hex("#8EDCB8") }, _ => 2, 256), sheetLabel: "HeadImage/self");
        // Pictures sent in phone messages.
        o.WriteResourcePng("HeadImage/photo_cake", Photo(Palette.Hex("#FFF0E0"), (c, s) => Cake(c, s)), sheetLabel: "photo_cake");
        o.WriteResourcePng("HeadImage/photo_flowers", Photo(Palette.Hex("#E8FAEF"), (c, s) => Bouquet(c, s)), sheetLabel: "photo_flowers");
        o.WriteResourcePng("HeadImage/photo_dress", Photo(Palette.Hex("#F1E9FF"), (c, s) => SlotSymbols.Draw(c, "lianyiqun", s)), sheetLabel: "photo_dress");
        o.WriteResourcePng("HeadImage/photo_lantern", Photo(Palette.Hex("#3A3468"), (c, s) => Lantern(c, s)), sheetLabel: "photo_lantern");
        o.WriteResourcePng("HeadImage/photo_painting", Photo(Palette.Hex("#FFF4E2"), (c, s) => Painting(c, s)), sheetLabel: "photo_painting");
        o.WriteResourcePng("HeadImage/photo_stars", Photo(Palette.Hex("#2E2A5A"), (c, s) => Stars(c, s)), sheetLabel: "photo_stars");
        o.WriteResourcePng("HeadImage/sticker_heart", UiForge.Icon(256, (c, s) => { Icons.Heart(c, s * 0.8f); Icons.Sparkle(c, s * 0.3f, -s * 0.3f, s * 0.1f, SKColors.White, Palette.PinkDeep); }), sheetLabel: "sticker_heart");
    }

    /// <summary>
    /// The painter gets its origin at the middle of the print and s = 220. The clip leaves it 167
    /// units to each side and 127 up and down, about 0.76 s and 0.58 s; anything beyond that is cut
    /// off.
    /// </summary>
    private static SKBitmap Photo(SKColor back, Action<SKCanvas, float> draw) => Ink.Draw(360, 280, c =>
    {
        // The 10 px border is centred on this edge, so it covers 3 to 13 px from the canvas side:
        // it stays whole on the outside, and its inner side is where the clip below begins.
        var r = new SKRect(8, 8, 352, 272);
        using (var p = Ink.RoundRect(r, 28))
        {
            using var f = Ink.Fill(back);
            c.DrawPath(p, f);
            using var st = Ink.Stroke(SKColors.White, 10);
            c.DrawPath(p, st);
        }
        // The clip and the shifted origin must be undone before the border is drawn again, because
        // r is in canvas coordinates.
        c.Save();
        // What is drawn stays inside the print, under its white border.
        using (var inside = Ink.RoundRect(new SKRect(13, 13, 347, 267), 24)) c.ClipPath(inside, SKClipOperation.Intersect, true);
        c.Translate(180, 140);
        draw(c, 220);
        c.Restore();
        // A second pass of the border covers soft edge pixels the drawing may have left along the
        // clip.
        using (var p = Ink.RoundRect(r, 28))
        {
            using var st = Ink.Stroke(SKColors.White, 10);
            c.DrawPath(p, st);
        }
    });

    /// <summary>A bunch of roses in a paper cone, tied with a bow: what a flower stall sells.</summary>
    private static void Bouquet(SKCanvas c, float s)
    {
        // Leaves behind the heads.
        var leaf = Palette.Hex("#7CCB8E");
        var leafEdge = Palette.Hex("#3E8A56");
        // Each leaf is a centre in fractions of s and a turn in degrees, clockwise when positive,
        // so the left leaves lean left and the right ones right.
        foreach (var (x, y, turn) in new[] { (-0.30f, -0.02f, -40f), (0.30f, -0.02f, 40f), (-0.12f, -0.36f, -15f), (0.16f, -0.38f, 20f) })
        {
            // Save and Restore around each leaf keep its shift and turn from adding to the next
            // one's.
            c.Save();
            c.Translate(x * s, y * s);
            c.RotateDegrees(turn);
            using var p = new SKPath();
            p.MoveTo(0, s * 0.10f);
            p.QuadTo(-s * 0.09f, -s * 0.02f, 0, -s * 0.14f);
            p.QuadTo(s * 0.09f, -s * 0.02f, 0, s * 0.10f);
            p.Close();
            Ink.Blob(c, p, leaf, leafEdge, s * 0.012f, gloss: false);
            c.Restore();
        }
        // The paper cone.
        using (var cone = new SKPath())
        {
            // The cone narrows from 0.68 s at the rim to 0.10 s at the foot. It goes over the
            // leaves but under the roses, whose lowest heads reach 0.02 s and so hide part of the
            // rim at -0.04 s.
            cone.MoveTo(-s * 0.34f, -s * 0.04f);
            cone.LineTo(s * 0.34f, -s * 0.04f);
            cone.LineTo(s * 0.05f, s * 0.44f);
            cone.LineTo(-s * 0.05f, s * 0.44f);
            cone.Close();
            Ink.Blob(c, cone, Palette.Hex("#FFF4E2"), Palette.Hex("#C8A27A"), s * 0.014f, gloss: false);
        }
        // Rose heads: a round bloom with a curl in the middle.
        var roses = new (float X, float Y, float R, string Fill, string Edge)[]
        {
            (-0.20f, -0.10f, 0.12f, "#FF9EBB", "#D0507A"), (0.20f, -0.10f, 0.12f, "#FFD27A", "#D09030"),
            (0f, -0.16f, 0.13f, "#F2739A", "#B03C62"), (-0.10f, -0.30f, 0.11f, "#FFFFFF", "#C8A0B0"),
            (0.12f, -0.30f, 0.11f, "#C9B2F5", "#8A6AC8"),
        };
        foreach (var (x, y, r, fill, edge) in roses)
        {
            using (var head = Ink.Circle(x * s, y * s, r * s)) Ink.Blob(c, head, Palette.Hex(fill), Palette.Hex(edge), s * 0.012f);
            using var curl = Ink.Stroke(Palette.Hex(edge), s * 0.014f);
            // Angles run clockwise from the right. This arc goes from 200 to 90 degrees and is
            // open at the lower left; the smaller one goes from 20 to 270 and is open at the upper
            // right, so the two read as a curl.
            c.DrawArc(new SKRect((x - r * 0.55f) * s, (y - r * 0.55f) * s, (x + r * 0.55f) * s, (y + r * 0.55f) * s), 200, 250, false, curl);
            c.DrawArc(new SKRect((x - r * 0.25f) * s, (y - r * 0.25f) * s, (x + r * 0.25f) * s, (y + r * 0.25f) * s), 20, 250, false, curl);
        }
        Icons.Bow(c, 0, s * 0.22f, s * 0.45f, Palette.PinkDeep);
    }

    /// <summary>A round paper lantern glowing on its string, over a river at night.</summary>
    private static void Lantern(SKCanvas c, float s)
    {
        // Its reflection in the river, broken into ripples.
        using (var ripple = Ink.Stroke(Palette.Hex("#FFB59E").WithAlpha(150), s * 0.018f))
            for (int i = 0; i < 3; i++)
                c.DrawLine(-s * (0.16f - i * 0.04f), s * (0.46f + i * 0.045f), s * (0.16f - i * 0.04f), s * (0.46f + i * 0.045f), ripple);
        // The gradient fades to nothing at 0.55 s, the same radius as the circle, so the glow has
        // no hard rim. Change both together.
        using (var glow = Ink.Radial(new SKPoint(0, 0), s * 0.55f, Palette.Hex("#FFE9A0").WithAlpha(170), Palette.Hex("#FFE9A0").WithAlpha(0))) c.DrawCircle(0, 0, s * 0.55f, glow);
        using (var cord = Ink.Stroke(Palette.Hex("#E8C060"), s * 0.012f)) c.DrawLine(0, -s * 0.5f, 0, -s * 0.3f, cord);
        using (var body = Ink.Oval(new SKRect(-s * 0.3f, -s * 0.3f, s * 0.3f, s * 0.26f))) Ink.Blob(c, body, Palette.Hex("#FF8A6B"), Palette.Hex("#C04A30"), s * 0.014f);
        using (var rib = Ink.Stroke(Palette.Hex("#C04A30"), s * 0.01f))
            foreach (var k in new[] { -0.15f, 0f, 0.15f }) c.DrawLine(k * s, -s * 0.28f, k * s, s * 0.24f, rib);
        // The caps come after cord and body to hide the joints: the upper one covers -0.35 s to
        // -0.29 s, where the cord meets the body at -0.3 s. The lower one ends at 0.29 s, where
        // the tassel starts.
        foreach (var y in new[] { -0.32f, 0.26f })
            using (var cap = Ink.RoundRect(new SKRect(-s * 0.12f, (y - 0.03f) * s, s * 0.12f, (y + 0.03f) * s), s * 0.02f)) Ink.Blob(c, cap, Palette.Hex("#FFC93C"), Palette.Hex("#B07A10"), s * 0.01f, gloss: false);
        using (var tassel = Ink.Stroke(Palette.Hex("#FFC93C"), s * 0.014f)) c.DrawLine(0, s * 0.29f, 0, s * 0.4f, tassel);
        Icons.Sparkle(c, s * 0.32f, -s * 0.3f, s * 0.05f, SKColors.White, Palette.Hex("#E8C060"));
    }

    /// <summary>A framed picture of a crescent moon over a garden.</summary>
    private static void Painting(SKCanvas c, float s)
    {
        var frame = new SKRect(-s * 0.42f, -s * 0.34f, s * 0.42f, s * 0.34f);
        using (var p = Ink.RoundRect(frame, s * 0.03f)) Ink.Blob(c, p, Palette.Hex("#D9A866"), Palette.Hex("#8A5A2A"), s * 0.014f, gloss: false);
        // The canvas is inset 0.06 s on every side, and that strip is what shows as the frame.
        // Nothing clips to it here, so the shapes below must keep within it by their own
        // coordinates.
        var canvas = new SKRect(-s * 0.36f, -s * 0.28f, s * 0.36f, s * 0.28f);
        using (var sky = Ink.Vertical(canvas, Palette.Hex("#3A3468"), Palette.Hex("#9C8AD8"))) c.DrawRect(canvas, sky);
        using (var hill = new SKPath())
        {
            // The curve only goes halfway to its control point: the middle of the hill lies at
            // about 0.045 s, not -0.02 s.
            hill.MoveTo(canvas.Left, s * 0.12f); hill.QuadTo(0, -s * 0.02f, canvas.Right, s * 0.1f); hill.LineTo(canvas.Right, canvas.Bottom); hill.LineTo(canvas.Left, canvas.Bottom); hill.Close();
            using var f = Ink.Fill(Palette.Hex("#4E6E8A"));
            c.DrawPath(hill, f);
        }
        using (var moon = BackgroundForge.Crescent(s * 0.16f, -s * 0.12f, s * 0.09f, s * 0.04f, -s * 0.03f, s * 0.075f))
        using (var f = Ink.Fill(Palette.Hex("#FFF6D8"))) c.DrawPath(moon, f);
        string[] flowers = { "#FFB3C8", "#FFE28A", "#FFFFFF" };
        // Six flowers run from -0.28 s to 0.27 s, every second one 0.04 s higher. The remainder by
        // 3 must match the length of flowers.
        for (int i = 0; i < 6; i++)
            using (var f = Ink.Fill(Palette.Hex(flowers[i % 3]))) c.DrawCircle(-s * 0.28f + i * s * 0.11f, s * 0.2f - (i % 2) * s * 0.04f, s * 0.025f, f);
    }

    /// <summary>A night sky full of stars with a telescope's silhouette.</summary>
    private static void Stars(SKCanvas c, float s)
    {
        // The fixed seed gives the same sky on each run. Every star draws opacity, x, y and radius
        // in that order, so one more or one fewer call in the loop moves the stars after it.
        var rng = new Random(7);
        // Opacity falls between 140 and 249, which fits a byte. Stars spread 0.7 s to either side
        // and from -0.54 s to 0.36 s; the roof, drawn later, hides those that land below 0.3 s.
        for (int i = 0; i < 40; i++)
            using (var f = Ink.Fill(SKColors.White.WithAlpha((byte)(140 + rng.Next(110)))))
                c.DrawCircle(((float)rng.NextDouble() - 0.5f) * s * 1.4f, ((float)rng.NextDouble() - 0.6f) * s * 0.9f, s * (0.006f + (float)rng.NextDouble() * 0.012f), f);
        Icons.Sparkle(c, -s * 0.3f, -s * 0.2f, s * 0.07f, Palette.Hex("#FFF3B0"), Palette.Hex("#E8C060"));
        Icons.Sparkle(c, s * 0.25f, -s * 0.32f, s * 0.05f, Palette.Hex("#FFF3B0"), Palette.Hex("#E8C060"));
        Icons.Sparkle(c, s * 0.05f, -s * 0.05f, s * 0.04f, Palette.Hex("#FFF3B0"), Palette.Hex("#E8C060"));
        using (var roof = Ink.Fill(Palette.Hex("#1E1A3A"))) c.DrawRect(new SKRect(-s, s * 0.3f, s, s), roof);
        using (var tube = Ink.RoundRect(new SKRect(-s * 0.02f, -s * 0.04f, s * 0.34f, s * 0.06f), s * 0.03f))
        {
            // The pivot is the tube's own centre, so it tilts in place with its right end up. The
            // turn is undone before the legs, which stand in upright coordinates.
            c.Save(); c.RotateDegrees(-25, s * 0.16f, s * 0.01f);
            using var f = Ink.Fill(Palette.Hex("#1E1A3A"));
            c.DrawPath(tube, f);
            c.Restore();
        }
        using (var leg = Ink.Stroke(Palette.Hex("#1E1A3A"), s * 0.02f))
        {
            // Both legs start near the tube's centre and end at 0.31 s, just under the roof line
            // at 0.3 s; sharing one colour, they melt into a single silhouette.
            c.DrawLine(s * 0.16f, s * 0.04f, s * 0.06f, s * 0.31f, leg);
            c.DrawLine(s * 0.16f, s * 0.04f, s * 0.26f, s * 0.31f, leg);
        }
    }

    private static void Cake(SKCanvas c, float s)
    {
        var body = new SKRect(-s * 0.38f, -s * 0.05f, s * 0.38f, s * 0.36f);
        using (var p = Ink.RoundRect(body, s * 0.06f)) Ink.Blob(c, p, Palette.Hex("#FFE9D0"), Palette.Hex("#C8906A"), s * 0.02f, gloss: false);
        using (var cream = new SKPath())
        {
            cream.MoveTo(-s * 0.4f, -s * 0.02f);
            // Five scallops of 0.16 s cover the 0.8 s from -0.4 s to 0.4 s; the first ends at
            // -0.24 s. Each hangs to about 0.05 s, half the way to its control point. A new count
            // needs a new width, or the edge misses the corner of the next line.
            for (int i = 0; i < 5; i++) cream.QuadTo(-s * 0.4f + (i + 0.5f) * s * 0.16f, s * 0.12f, -s * 0.4f + (i + 1) * s * 0.16f, -s * 0.02f);
            cream.LineTo(s * 0.4f, -s * 0.12f); cream.LineTo(-s * 0.4f, -s * 0.12f); cream.Close();
            Ink.Blob(c, cream, Palette.Hex("#FFC2D4"), Palette.Hex("#D0708E"), s * 0.02f, gloss: false);
        }
        // The candle stands on the cream's top edge at -0.12 s and ends at -0.36 s, where the
        // flame begins; move these together.
        using (var st = Ink.RoundRect(new SKRect(-s * 0.03f, -s * 0.36f, s * 0.03f, -s * 0.12f), s * 0.02f)) Ink.Blob(c, st, Palette.Hex("#9ED2FF"), Palette.Hex("#3A78C8"), s * 0.015f, gloss: false);
        using (var flame = Ink.Oval(new SKRect(-s * 0.035f, -s * 0.46f, s * 0.035f, -s * 0.36f))) Ink.Blob(c, flame, Palette.Hex("#FFD23C"), Palette.Hex("#E08A1A"), s * 0.01f);
        using (var cherry = Ink.Circle(s * 0.2f, -s * 0.16f, s * 0.05f)) Ink.Blob(c, cherry, Palette.Hex("#E3263F"), Palette.Hex("#8A1020"), s * 0.012f);
    }
}
