/*
 * Draws a fixed set of button pictures and writes them as resources named after the entries in
 * Names. Run loops over the names and gives UiForge.Icon a callback, which hands the canvas and a
 * size to Draw; Draw then picks the picture by name. Coordinates are fractions of that size around
 * an origin in the middle, with y growing downwards, so the pictures scale together. Shapes are
 * layered from back to front, mostly through Ink.Blob, which takes a fill, an edge colour and an
 * edge width.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Icons for the home and result buttons: tasks, dress-up, store, home, retry, back, next, a rewarded video.</summary>
public static class ButtonIcons
{
    /// <summary>
    /// An entry is both the end of the resource name and the key of a case in Draw. The switch has
    /// no default, so a name added here without a case would give an icon with nothing drawn on it.
    /// </summary>
    public static readonly string[] Names = { "task", "dress", "shop", "home", "retry", "back", "next", "video", "play" };

    public static void Run(AssetOutput o)
    {
        foreach (var name in Names)
            o.WriteResourcePng("UI/icon_" + name, UiForge.Icon(160, (c, s) => Draw(c, name, s)), sheetLabel: "icon_" + name);
    }

    private static void Draw(SKCanvas c, string name, float s)
    {
        var edge = Palette.Hex("#8A4A64");
        switch (name)
        {
            case "task":
                using (var board = Ink.RoundRect(new SKRect(-s * 0.3f, -s * 0.36f, s * 0.3f, s * 0.42f), s * 0.08f)) Ink.Blob(c, board, Palette.Hex("#FFD9A8"), Palette.Hex("#A8683A"), s * 0.035f);
                using (var paper = Ink.RoundRect(new SKRect(-s * 0.22f, -s * 0.26f, s * 0.22f, s * 0.34f), s * 0.04f)) Ink.Blob(c, paper, SKColors.White, Palette.Hex("#C8B0A0"), s * 0.02f, gloss: false);
                using (var clip = Ink.RoundRect(new SKRect(-s * 0.12f, -s * 0.42f, s * 0.12f, -s * 0.28f), s * 0.04f)) Ink.Blob(c, clip, Palette.Hex("#C9B2F5"), Palette.Hex("#6F56B8"), s * 0.025f, gloss: false);
                using (var line = Ink.Stroke(Palette.Hex("#E0C8D8"), s * 0.035f))
                    for (int i = 0; i < 3; i++) c.DrawLine(-s * 0.02f, -s * 0.12f + i * s * 0.13f, s * 0.15f, -s * 0.12f + i * s * 0.13f, line);
                // The checks use the same row formula as the lines above, giving heights of -0.12,
                // 0.01 and 0.14 of s. Change both loops together or the ticks drift off their
                // lines.
                for (int i = 0; i < 3; i++) { c.Save(); c.Translate(-s * 0.11f, -s * 0.12f + i * s * 0.13f); Icons.Check(c, s * 0.16f); c.Restore(); }
                break;
            case "dress":
                // The arc starts at the left and sweeps 270 degrees clockwise over the top to the
                // bottom, leaving the lower left open. It ends at -0.32 of s, exactly where the
                // hanger's peak begins.
                using (var hook = Ink.Stroke(Palette.Hex("#A8A0B0"), s * 0.04f)) { c.DrawArc(new SKRect(-s * 0.06f, -s * 0.44f, s * 0.06f, -s * 0.32f), 180, 270, false, hook); }
                using (var hanger = new SKPath())
                {
                    hanger.MoveTo(0, -s * 0.32f); hanger.LineTo(s * 0.4f, -s * 0.14f); hanger.LineTo(-s * 0.4f, -s * 0.14f); hanger.Close();
                    using var st = Ink.Stroke(Palette.Hex("#A8A0B0"), s * 0.04f);
                    c.DrawPath(hanger, st);
                }
                // The key is one of the slot names in CharacterForge.DressSlots. The garment comes
                // last so that it hangs in front of the hanger.
                c.Save(); c.Translate(0, s * 0.12f); SlotSymbols.Draw(c, "lianyiqun", s * 0.7f); c.Restore();
                break;
            case "shop":
                using (var house = Ink.RoundRect(new SKRect(-s * 0.34f, -s * 0.06f, s * 0.34f, s * 0.4f), s * 0.05f)) Ink.Blob(c, house, Palette.Hex("#FFF4E8"), Palette.Hex("#B88A6A"), s * 0.03f, gloss: false);
                using (var door = Ink.RoundRect(new SKRect(-s * 0.1f, s * 0.1f, s * 0.1f, s * 0.4f), s * 0.04f)) Ink.Blob(c, door, Palette.Hex("#8CC8FF"), Palette.Hex("#3A78C8"), s * 0.025f, gloss: false);
                for (int i = 0; i < 4; i++)
                {
                    // Four strips of 0.21 fill the awning from -0.42 to 0.42 of s, alternating
                    // pink and white.
                    float x0 = -s * 0.42f + i * s * 0.21f;
                    using var scallop = new SKPath();
                    scallop.MoveTo(x0, -s * 0.3f); scallop.LineTo(x0 + s * 0.21f, -s * 0.3f); scallop.LineTo(x0 + s * 0.21f, -s * 0.06f);
                    // The arc starts at its right end, the point the last line reached, and runs
                    // through the bottom to the left, so the strip gets a rounded lower edge
                    // without a joining line.
                    scallop.ArcTo(new SKRect(x0, -s * 0.16f, x0 + s * 0.21f, s * 0.04f), 0, 180, false); scallop.Close();
                    Ink.Blob(c, scallop, i % 2 == 0 ? Palette.Hex("#FF8FB1") : SKColors.White, Palette.Hex("#C2496E"), s * 0.025f, gloss: false);
                }
                break;
            case "home":
                using (var roof = new SKPath())
                {
                    roof.MoveTo(-s * 0.42f, -s * 0.02f); roof.LineTo(0, -s * 0.4f); roof.LineTo(s * 0.42f, -s * 0.02f); roof.Close();
                    // RoundedPolygon works from a list of corners, so just the three that were set
                    // are taken from the path. The count has to match the number of corners drawn.
                    using var r = Ink.RoundedPolygon(roof.Points.Take(3).ToList(), 0.12f);
                    Ink.Blob(c, r, Palette.Hex("#FF8FB1"), Palette.Hex("#C2496E"), s * 0.035f);
                }
                using (var walls = Ink.RoundRect(new SKRect(-s * 0.3f, -s * 0.1f, s * 0.3f, s * 0.38f), s * 0.05f)) Ink.Blob(c, walls, Palette.Hex("#FFF4E8"), Palette.Hex("#B88A6A"), s * 0.03f, gloss: false);
                c.Save(); c.Translate(0, s * 0.16f); Icons.Heart(c, s * 0.3f); c.Restore();
                break;
            case "retry":
            {
                using var arc = Ink.Stroke(Palette.Hex("#4FBF90"), s * 0.14f);
                arc.StrokeCap = SKStrokeCap.Round;
                using var arcEdge = Ink.Stroke(Palette.Hex("#2E8F5E"), s * 0.2f);
                var r = new SKRect(-s * 0.3f, -s * 0.3f, s * 0.3f, s * 0.3f);
                // The wider dark arc goes first and leaves a rim of 0.03 of s on both sides of the
                // green one.
                c.DrawArc(r, -60, 290, false, arcEdge);
                c.DrawArc(r, -60, 290, false, arc);
                // The head sits at the end of the sweep and points along it.
                float a = 230 * MathF.PI / 180, rad = s * 0.3f;
                var n = new SKPoint(MathF.Cos(a), MathF.Sin(a));
                // A quarter turn of the outward direction n gives the direction of travel along
                // the arc. At 230 degrees n is about (-0.64, -0.77) and t about (0.77, -0.64), so
                // the head points up and to the right.
                var t = new SKPoint(-n.Y, n.X);
                var p0 = new SKPoint(rad * n.X, rad * n.Y);
                using var head = new SKPath();
                // The tip lies 0.2 of s ahead along t; the two base corners lie 0.17 to either
                // side of the ring and 0.04 behind its end, overlapping the stroke.
                head.MoveTo(p0.X + t.X * s * 0.2f, p0.Y + t.Y * s * 0.2f);
                head.LineTo(p0.X + n.X * s * 0.17f - t.X * s * 0.04f, p0.Y + n.Y * s * 0.17f - t.Y * s * 0.04f);
                head.LineTo(p0.X - n.X * s * 0.17f - t.X * s * 0.04f, p0.Y - n.Y * s * 0.17f - t.Y * s * 0.04f);
                head.Close();
                Ink.Blob(c, head, Palette.Hex("#4FBF90"), Palette.Hex("#2E8F5E"), s * 0.03f, gloss: false);
                break;
            }
            case "back":
            case "next":
            {
                // The sign mirrors the x coordinates, so one outline serves both directions: the
                // tip is at -0.38 of s for back and at 0.38 for next.
                float d = name == "back" ? -1 : 1;
                using var arrow = new SKPath();
                arrow.MoveTo(d * s * 0.38f, 0); arrow.LineTo(d * s * 0.02f, -s * 0.34f); arrow.LineTo(d * s * 0.02f, -s * 0.14f); arrow.LineTo(-d * s * 0.34f, -s * 0.14f);
                arrow.LineTo(-d * s * 0.34f, s * 0.14f); arrow.LineTo(d * s * 0.02f, s * 0.14f); arrow.LineTo(d * s * 0.02f, s * 0.34f); arrow.Close();
                using var r = Ink.RoundedPolygon(arrow.Points.Take(7).ToList(), 0.12f);
                Ink.Blob(c, r, Palette.Hex("#8CC8FF"), Palette.Hex("#3A78C8"), s * 0.035f);
                break;
            }
            case "video":
                using (var tv = Ink.RoundRect(new SKRect(-s * 0.4f, -s * 0.28f, s * 0.4f, s * 0.3f), s * 0.1f)) Ink.Blob(c, tv, Palette.Hex("#C9B2F5"), Palette.Hex("#6F56B8"), s * 0.035f);
                using (var play = new SKPath())
                {
                    // The corners average to x -0.007, so the triangle balances on the middle of
                    // the screen although its box reaches further right than left.
                    play.MoveTo(-s * 0.1f, -s * 0.15f); play.LineTo(s * 0.18f, 0); play.LineTo(-s * 0.1f, s * 0.17f); play.Close();
                    using var r = Ink.RoundedPolygon(play.Points.Take(3).ToList(), 0.15f);
                    using var f = Ink.Fill(SKColors.White);
                    c.DrawPath(r, f);
                }
                break;
            case "play":
                using (var p = new SKPath())
                {
                    p.MoveTo(-s * 0.26f, -s * 0.36f); p.LineTo(s * 0.38f, 0); p.LineTo(-s * 0.26f, s * 0.36f); p.Close();
                    using var r = Ink.RoundedPolygon(p.Points.Take(3).ToList(), 0.18f);
                    Ink.Blob(c, r, Palette.Hex("#7ED89A"), Palette.Hex("#2F9A5A"), s * 0.04f);
                }
                break;
        }
    }
}
