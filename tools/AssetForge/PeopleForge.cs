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
            o.WriteResourcePng("CharacterImage/" + name, CharacterForge.Composite(look, Pick, 0.5f), sheetLabel: "CharacterImage/" + name);
        }
        // The player's own messages carry the owner "self"; they show the first girl in her everyday look.
        o.WriteResourcePng("HeadImage/self", CharacterForge.Portrait(GirlLook.Girl1 with { Accent = Palette.Hex("#8EDCB8") }, _ => 2, 256), sheetLabel: "HeadImage/self");
        // Pictures sent in phone messages.
        o.WriteResourcePng("HeadImage/photo_cake", Photo(Palette.Hex("#FFF0E0"), (c, s) => Cake(c, s)), sheetLabel: "photo_cake");
        o.WriteResourcePng("HeadImage/photo_flowers", Photo(Palette.Hex("#E8FAEF"), (c, s) => Bouquet(c, s)), sheetLabel: "photo_flowers");
        o.WriteResourcePng("HeadImage/photo_dress", Photo(Palette.Hex("#F1E9FF"), (c, s) => SlotSymbols.Draw(c, "lianyiqun", s)), sheetLabel: "photo_dress");
        o.WriteResourcePng("HeadImage/sticker_heart", UiForge.Icon(256, (c, s) => { Icons.Heart(c, s * 0.8f); Icons.Sparkle(c, s * 0.3f, -s * 0.3f, s * 0.1f, SKColors.White, Palette.PinkDeep); }), sheetLabel: "sticker_heart");
    }

    private static SKBitmap Photo(SKColor back, Action<SKCanvas, float> draw) => Ink.Draw(360, 280, c =>
    {
        var r = new SKRect(8, 8, 352, 272);
        using (var p = Ink.RoundRect(r, 28))
        {
            using var f = Ink.Fill(back);
            c.DrawPath(p, f);
            using var st = Ink.Stroke(SKColors.White, 10);
            c.DrawPath(p, st);
        }
        c.Save();
        c.Translate(180, 140);
        draw(c, 220);
        c.Restore();
    });

    /// <summary>A bunch of roses in a paper cone, tied with a bow: what a flower stall sells.</summary>
    private static void Bouquet(SKCanvas c, float s)
    {
        // Leaves behind the heads.
        var leaf = Palette.Hex("#7CCB8E");
        var leafEdge = Palette.Hex("#3E8A56");
        foreach (var (x, y, turn) in new[] { (-0.30f, -0.02f, -40f), (0.30f, -0.02f, 40f), (-0.12f, -0.36f, -15f), (0.16f, -0.38f, 20f) })
        {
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
            c.DrawArc(new SKRect((x - r * 0.55f) * s, (y - r * 0.55f) * s, (x + r * 0.55f) * s, (y + r * 0.55f) * s), 200, 250, false, curl);
            c.DrawArc(new SKRect((x - r * 0.25f) * s, (y - r * 0.25f) * s, (x + r * 0.25f) * s, (y + r * 0.25f) * s), 20, 250, false, curl);
        }
        Icons.Bow(c, 0, s * 0.22f, s * 0.45f, Palette.PinkDeep);
    }

    private static void Cake(SKCanvas c, float s)
    {
        var body = new SKRect(-s * 0.38f, -s * 0.05f, s * 0.38f, s * 0.36f);
        using (var p = Ink.RoundRect(body, s * 0.06f)) Ink.Blob(c, p, Palette.Hex("#FFE9D0"), Palette.Hex("#C8906A"), s * 0.02f, gloss: false);
        using (var cream = new SKPath())
        {
            cream.MoveTo(-s * 0.4f, -s * 0.02f);
            for (int i = 0; i < 5; i++) cream.QuadTo(-s * 0.4f + (i + 0.5f) * s * 0.16f, s * 0.12f, -s * 0.4f + (i + 1) * s * 0.16f, -s * 0.02f);
            cream.LineTo(s * 0.4f, -s * 0.12f); cream.LineTo(-s * 0.4f, -s * 0.12f); cream.Close();
            Ink.Blob(c, cream, Palette.Hex("#FFC2D4"), Palette.Hex("#D0708E"), s * 0.02f, gloss: false);
        }
        using (var st = Ink.RoundRect(new SKRect(-s * 0.03f, -s * 0.36f, s * 0.03f, -s * 0.12f), s * 0.02f)) Ink.Blob(c, st, Palette.Hex("#9ED2FF"), Palette.Hex("#3A78C8"), s * 0.015f, gloss: false);
        using (var flame = Ink.Oval(new SKRect(-s * 0.035f, -s * 0.46f, s * 0.035f, -s * 0.36f))) Ink.Blob(c, flame, Palette.Hex("#FFD23C"), Palette.Hex("#E08A1A"), s * 0.01f);
        using (var cherry = Ink.Circle(s * 0.2f, -s * 0.16f, s * 0.05f)) Ink.Blob(c, cherry, Palette.Hex("#E3263F"), Palette.Hex("#8A1020"), s * 0.012f);
    }
}
