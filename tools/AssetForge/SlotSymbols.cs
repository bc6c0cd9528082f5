/*
 * Draws small vector symbols chosen by name, centred on the canvas origin and scaled by a size s.
 * Draw does the work through one switch; Badge wraps it with a round background and returns a
 * bitmap, while other code can call Draw on a canvas of its own. Inside a case the order of
 * statements is the painting order, so later shapes cover earlier ones. Positions are fractions of
 * s with y growing downward, which lets one drawing serve different sizes.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>One small symbol per dress-up slot (and a few story extras), used for editor slot icons and task icons.</summary>
public static class SlotSymbols
{
    /// <summary>
    /// These names lie outside the dress-up slots but go through the same switch in Draw, so a name
    /// added here needs a case there.
    /// </summary>
    public static readonly string[] Extras = { "camera", "phone", "heart", "lipstick", "mirror", "sparkle" };

    /// <summary>A symbol on a soft round badge.</summary>
    public static SKBitmap Badge(string name, int size, SKColor back) => UiForge.Icon(size, (c, s) =>
    {
        // With s = 100 the disc is 92 across, leaving a margin for its outline, and the symbol is
        // drawn at size 72. The far corners of the dress, at 0.42 of that size both ways, then lie
        // about 43 from the centre, still inside the radius of 46.
        using var circle = Ink.Circle(0, 0, s * 0.46f);
        Ink.Blob(c, circle, back, Palette.Darken(back, 0.3f), s * 0.025f, gloss: false);
        Draw(c, name, s * 0.72f);
    });

    /// <summary>
    /// The caller places the origin first. Cases that move or turn the canvas restore it before
    /// they end, so the caller's transform is unchanged afterwards. An unknown name throws instead
    /// of leaving an empty picture.
    /// </summary>
    public static void Draw(SKCanvas c, string name, float s)
    {
        var pink = Palette.Hex("#FF8FB1"); var edge = Palette.Hex("#B8486E");
        switch (name)
        {
            case "toushi": Icons.Bow(c, 0, s * 0.1f, s * 0.9f, pink); break;
            case "mianshi":
                c.Save(); c.Translate(0, s * 0.02f); Icons.Heart(c, s * 0.7f, Palette.Hex("#FFB0C8")); c.Restore();
                Icons.Sparkle(c, s * 0.28f, -s * 0.24f, s * 0.12f, SKColors.White, Palette.Hex("#E0A040"));
                break;
            case "ershi":
                // The ring's lower edge is at -0.2 s and half the stroke adds 0.025 s, so it just
                // meets the drop's tip at -0.18 s.
                using (var st = Ink.Stroke(Palette.Hex("#D9A440"), s * 0.05f)) c.DrawCircle(0, -s * 0.28f, s * 0.08f, st);
                using (var drop = new SKPath())
                {
                    // Two mirrored curves form the drop. Their last control points are level with
                    // the bottom point, which makes the bottom round, while the top stays pointed.
                    drop.MoveTo(0, -s * 0.18f); drop.CubicTo(s * 0.2f, s * 0.05f, s * 0.2f, s * 0.36f, 0, s * 0.36f); drop.CubicTo(-s * 0.2f, s * 0.36f, -s * 0.2f, s * 0.05f, 0, -s * 0.18f); drop.Close();
                    Ink.Blob(c, drop, Palette.Hex("#9ED2FF"), Palette.Hex("#3A78C8"), s * 0.04f);
                }
                break;
            case "xianglian":
                // Skia measures arc angles clockwise from the right, so 20 plus a sweep of 140
                // runs through the bottom of the oval and the chain hangs down. The heart is
                // painted later, over the chain's lowest point at 0.2 s.
                using (var st = Ink.Stroke(Palette.Hex("#E0B040"), s * 0.05f)) c.DrawArc(new SKRect(-s * 0.36f, -s * 0.46f, s * 0.36f, s * 0.2f), 20, 140, false, st);
                using (var gem = Icons.HeartPath(s * 0.36f)) { c.Save(); c.Translate(0, s * 0.26f); Ink.Blob(c, gem, Palette.Hex("#FF6B8E"), edge, s * 0.03f); c.Restore(); }
                break;
            case "saihong":
                using (var comp = Ink.Circle(0, 0, s * 0.36f)) Ink.Blob(c, comp, Palette.Hex("#FFE9A8"), Palette.Hex("#B88A20"), s * 0.04f, gloss: false);
                using (var powder = Ink.Circle(0, 0, s * 0.26f)) Ink.Blob(c, powder, Palette.Hex("#FF9EB0"), Palette.Hex("#E06A84"), s * 0.02f);
                break;
            case "meimao":
                // A negative angle turns counter-clockwise, so the upright pencil leans to the
                // left. Restore comes before the brow, which must not be tilted.
                c.Save(); c.RotateDegrees(-35);
                using (var p = Ink.RoundRect(new SKRect(-s * 0.07f, -s * 0.38f, s * 0.07f, s * 0.3f), s * 0.05f)) Ink.Blob(c, p, Palette.Hex("#A07050"), Palette.Hex("#5A3A28"), s * 0.035f, gloss: false);
                using (var tip = new SKPath()) { tip.MoveTo(-s * 0.07f, -s * 0.38f); tip.LineTo(0, -s * 0.5f); tip.LineTo(s * 0.07f, -s * 0.38f); tip.Close(); Ink.Blob(c, tip, Palette.Hex("#4A2A1A"), Palette.Hex("#2A1A10"), s * 0.02f, gloss: false); }
                c.Restore();
                // The sweep from 200 to 310 degrees passes over the top of the oval and gives an
                // arch.
                using (var brow = Ink.Stroke(Palette.Hex("#6A4A34"), s * 0.06f)) c.DrawArc(new SKRect(-s * 0.44f, s * 0.16f, s * 0.0f, s * 0.4f), 200, 110, false, brow);
                break;
            case "yanying":
                using (var pal = Ink.RoundRect(new SKRect(-s * 0.42f, -s * 0.24f, s * 0.42f, s * 0.24f), s * 0.1f)) Ink.Blob(c, pal, Palette.Hex("#FFF4F7"), Palette.Hex("#B89AAE"), s * 0.03f, gloss: false);
                string[] shades = { "#C9B2F5", "#FFB3C8", "#9ED2FF" };
                // The pans are 0.24 s apart with a radius of 0.1 s, which leaves 0.04 s between
                // them. The loop count must match the number of shades.
                for (int i = 0; i < 3; i++)
                    using (var d = Ink.Circle(-s * 0.24f + i * s * 0.24f, 0, s * 0.1f)) Ink.Blob(c, d, Palette.Hex(shades[i]), Palette.Darken(Palette.Hex(shades[i]), 0.3f), s * 0.02f);
                break;
            case "yanjing":
                using (var eye = new SKPath())
                {
                    // A quadratic curve rises only half as far as its control point, so the lids
                    // peak at 0.18 s. The iris, with a radius of 0.15 s, therefore fits between
                    // them.
                    eye.MoveTo(-s * 0.4f, 0); eye.QuadTo(0, -s * 0.36f, s * 0.4f, 0); eye.QuadTo(0, s * 0.36f, -s * 0.4f, 0); eye.Close();
                    Ink.Blob(c, eye, SKColors.White, Palette.Hex("#5A3A48"), s * 0.05f, gloss: false);
                }
                using (var iris = Ink.Circle(0, 0, s * 0.15f)) Ink.Blob(c, iris, Palette.Hex("#7A5AC8"), Palette.Hex("#3A2A68"), s * 0.02f);
                // The lash tips are spaced 0.22 s apart and the roots 0.16 s, so the outer two fan
                // outward and the middle one stays upright.
                using (var lash = Ink.Stroke(Palette.Hex("#5A3A48"), s * 0.05f))
                    for (int i = -1; i <= 1; i++) c.DrawLine(i * s * 0.16f, -s * 0.18f, i * s * 0.22f, -s * 0.3f, lash);
                break;
            case "zuiba":
                using (var lips = new SKPath())
                {
                    // The upper lip is two mirrored curves that meet in a dip at (0, -0.1 s); the
                    // lower lip is one curve back to the start, reaching down to 0.225 s.
                    lips.MoveTo(-s * 0.4f, 0); lips.CubicTo(-s * 0.2f, -s * 0.28f, -s * 0.06f, -s * 0.16f, 0, -s * 0.1f);
                    lips.CubicTo(s * 0.06f, -s * 0.16f, s * 0.2f, -s * 0.28f, s * 0.4f, 0); lips.CubicTo(s * 0.2f, s * 0.3f, -s * 0.2f, s * 0.3f, -s * 0.4f, 0); lips.Close();
                    Ink.Blob(c, lips, Palette.Hex("#FF5C7A"), Palette.Hex("#B8304E"), s * 0.04f);
                }
                break;
            case "toufa":
                using (var hair = new SKPath())
                {
                    // The outline runs up the left side, over the crown and down the right, then
                    // returns along a fringe line that arches to about -0.02 s. This leaves the
                    // space for the face open between the two side locks.
                    hair.MoveTo(-s * 0.36f, s * 0.4f); hair.CubicTo(-s * 0.5f, -s * 0.1f, -s * 0.3f, -s * 0.44f, 0, -s * 0.44f);
                    hair.CubicTo(s * 0.3f, -s * 0.44f, s * 0.5f, -s * 0.1f, s * 0.36f, s * 0.4f); hair.LineTo(s * 0.2f, s * 0.1f);
                    hair.CubicTo(s * 0.1f, -s * 0.06f, -s * 0.1f, -s * 0.06f, -s * 0.2f, s * 0.1f); hair.Close();
                    Ink.Blob(c, hair, Palette.Hex("#B07A52"), Palette.Hex("#6A4428"), s * 0.04f);
                }
                break;
            case "shoulian":
                for (int i = 0; i < 10; i++)
                {
                    // Ten beads at steps of 36 degrees close the circle. Neighbouring centres are
                    // about 0.17 s apart and a bead is 0.18 s wide, so they touch like a string.
                    // The even count keeps the two colours alternating where the last bead meets
                    // the first.
                    float a = i * MathF.PI / 5;
                    using var bead = Ink.Circle(s * 0.28f * MathF.Cos(a), s * 0.28f * MathF.Sin(a), s * 0.09f);
                    Ink.Blob(c, bead, i % 2 == 0 ? Palette.Hex("#FFD3E0") : Palette.Hex("#C9B2F5"), Palette.Hex("#9A6A88"), s * 0.02f);
                }
                break;
            case "shouguawu":
                // Starting at 180 degrees and sweeping 180 draws the upper half of the oval. Its
                // ends lie at -0.22 s, right at the bag's top edge, and the bag is painted over
                // them.
                using (var handle = Ink.Stroke(Palette.Hex("#B8486E"), s * 0.06f)) c.DrawArc(new SKRect(-s * 0.2f, -s * 0.42f, s * 0.2f, -s * 0.02f), 180, 180, false, handle);
                using (var bag = Ink.RoundRect(new SKRect(-s * 0.38f, -s * 0.2f, s * 0.38f, s * 0.38f), s * 0.1f)) Ink.Blob(c, bag, pink, edge, s * 0.04f);
                using (var clasp = Ink.Fill(Palette.Gold)) c.DrawCircle(0, -s * 0.04f, s * 0.06f, clasp);
                break;
            case "lianyiqun":
                using (var dress = new SKPath())
                {
                    dress.MoveTo(-s * 0.12f, -s * 0.44f); dress.LineTo(s * 0.12f, -s * 0.44f); dress.LineTo(s * 0.16f, -s * 0.14f);
                    dress.LineTo(s * 0.42f, s * 0.42f); dress.QuadTo(0, s * 0.5f, -s * 0.42f, s * 0.42f); dress.LineTo(-s * 0.16f, -s * 0.14f); dress.Close();
                    Ink.Blob(c, dress, Palette.Hex("#C9B2F5"), Palette.Hex("#7A5AC8"), s * 0.04f);
                }
                // The belt covers the waist corners at -0.14 s; its half width of 0.17 s matches
                // the dress at that height.
                using (var belt = Ink.Stroke(Palette.Hex("#FFFFFF"), s * 0.05f)) c.DrawLine(-s * 0.17f, -s * 0.12f, s * 0.17f, -s * 0.12f, belt);
                break;
            case "shangbanshen":
                using (var top = new SKPath())
                {
                    top.MoveTo(-s * 0.16f, -s * 0.38f); top.QuadTo(0, -s * 0.28f, s * 0.16f, -s * 0.38f); top.LineTo(s * 0.44f, -s * 0.2f); top.LineTo(s * 0.32f, s * 0.0f);
                    top.LineTo(s * 0.24f, -s * 0.06f); top.LineTo(s * 0.24f, s * 0.38f); top.LineTo(-s * 0.24f, s * 0.38f); top.LineTo(-s * 0.24f, -s * 0.06f); top.LineTo(-s * 0.32f, 0); top.LineTo(-s * 0.44f, -s * 0.2f); top.Close();
                    // Points hands over curve control points as if they were corners. The
                    // neckline's control point at (0, -0.28 s) thus becomes a vertex, and the
                    // polygon has 11 corners.
                    using var r = Ink.RoundedPolygon(Points(top), 0.12f);
                    Ink.Blob(c, r, Palette.Hex("#9ED2FF"), Palette.Hex("#3A78C8"), s * 0.04f);
                }
                break;
            case "xiabanshen":
                using (var skirt = new SKPath())
                {
                    skirt.MoveTo(-s * 0.22f, -s * 0.3f); skirt.LineTo(s * 0.22f, -s * 0.3f); skirt.LineTo(s * 0.42f, s * 0.34f); skirt.LineTo(-s * 0.42f, s * 0.34f); skirt.Close();
                    using var r = Ink.RoundedPolygon(Points(skirt), 0.12f);
                    Ink.Blob(c, r, pink, edge, s * 0.04f);
                }
                // The outer pleats drift from 0.16 s to 0.24 s to follow the flare, and all three
                // stop at 0.3 s, short of the hem at 0.34 s.
                using (var pleat = Ink.Stroke(edge, s * 0.03f)) { c.DrawLine(0, -s * 0.24f, 0, s * 0.3f, pleat); c.DrawLine(-s * 0.16f, -s * 0.2f, -s * 0.24f, s * 0.3f, pleat); c.DrawLine(s * 0.16f, -s * 0.2f, s * 0.24f, s * 0.3f, pleat); }
                break;
            case "xiezi":
                using (var shoe = new SKPath())
                {
                    shoe.MoveTo(-s * 0.4f, s * 0.2f); shoe.LineTo(-s * 0.36f, -s * 0.2f); shoe.QuadTo(-s * 0.2f, -s * 0.1f, -s * 0.04f, -s * 0.16f);
                    shoe.QuadTo(s * 0.1f, s * 0.0f, s * 0.34f, s * 0.02f); shoe.QuadTo(s * 0.46f, s * 0.06f, s * 0.44f, s * 0.2f); shoe.Close();
                    Ink.Blob(c, shoe, Palette.Hex("#FF7A9A"), edge, s * 0.04f);
                }
                // The sole line is centred just below the shoe's flat bottom at 0.2 s and is thick
                // enough to overlap its outline.
                using (var sole = Ink.Stroke(Palette.Hex("#FFFFFF"), s * 0.05f)) c.DrawLine(-s * 0.38f, s * 0.22f, s * 0.42f, s * 0.22f, sole);
                break;
            case "camera":
                using (var body = Ink.RoundRect(new SKRect(-s * 0.42f, -s * 0.22f, s * 0.42f, s * 0.32f), s * 0.1f)) Ink.Blob(c, body, Palette.Hex("#8CC8FF"), Palette.Hex("#3A78C8"), s * 0.04f);
                using (var lens = Ink.Circle(0, s * 0.05f, s * 0.17f)) Ink.Blob(c, lens, Palette.Hex("#FFFFFF"), Palette.Hex("#3A78C8"), s * 0.04f);
                using (var lensIn = Ink.Fill(Palette.Hex("#5A7AA8"))) c.DrawCircle(0, s * 0.05f, s * 0.08f, lensIn);
                // Painted last, this bump overlaps the body's top edge at -0.22 s and so leaves no
                // gap.
                using (var top = Ink.Fill(Palette.Hex("#3A78C8"))) c.DrawRoundRect(new SKRect(-s * 0.16f, -s * 0.32f, s * 0.1f, -s * 0.2f), s * 0.03f, s * 0.03f, top);
                break;
            case "phone":
                using (var ph = Ink.RoundRect(new SKRect(-s * 0.24f, -s * 0.42f, s * 0.24f, s * 0.42f), s * 0.08f)) Ink.Blob(c, ph, pink, edge, s * 0.04f, gloss: false);
                using (var scr = Ink.Fill(Palette.Hex("#FFF8FB"))) c.DrawRoundRect(new SKRect(-s * 0.18f, -s * 0.32f, s * 0.18f, s * 0.28f), s * 0.04f, s * 0.04f, scr);
                // The screen runs from -0.32 s to 0.28 s, so its middle is at -0.02 s, where the
                // heart goes.
                c.Save(); c.Translate(0, -s * 0.02f); Icons.Heart(c, s * 0.3f); c.Restore();
                break;
            case "heart": Icons.Heart(c, s); break;
            case "lipstick":
                using (var tube = Ink.RoundRect(new SKRect(-s * 0.16f, -s * 0.02f, s * 0.16f, s * 0.42f), s * 0.04f)) Ink.Blob(c, tube, Palette.Gold, Palette.Hex("#B86E0E"), s * 0.035f);
                // The stick starts at 0, slightly below the tube's top at -0.02 s, so the two
                // overlap. The unequal top corners give the slanted tip.
                using (var stick = new SKPath()) { stick.MoveTo(-s * 0.11f, 0); stick.LineTo(-s * 0.11f, -s * 0.3f); stick.LineTo(s * 0.11f, -s * 0.42f); stick.LineTo(s * 0.11f, 0); stick.Close(); Ink.Blob(c, stick, Palette.Hex("#FF4F74"), Palette.Hex("#A82A48"), s * 0.035f); }
                break;
            case "mirror":
                // The handle is painted first so that the frame, which reaches down to 0.18 s,
                // hides its upper end.
                using (var handle = Ink.RoundRect(new SKRect(-s * 0.06f, s * 0.1f, s * 0.06f, s * 0.46f), s * 0.05f)) Ink.Blob(c, handle, Palette.Hex("#C9B2F5"), Palette.Hex("#7A5AC8"), s * 0.035f, gloss: false);
                using (var frame = Ink.Circle(0, -s * 0.12f, s * 0.3f)) Ink.Blob(c, frame, Palette.Hex("#C9B2F5"), Palette.Hex("#7A5AC8"), s * 0.035f, gloss: false);
                using (var glass = Ink.Circle(0, -s * 0.12f, s * 0.22f)) Ink.Blob(c, glass, Palette.Hex("#E4F4FF"), Palette.Hex("#9ED2FF"), s * 0.02f);
                break;
            case "sparkle":
                Icons.Sparkle(c, 0, 0, s * 0.4f, Palette.Butter, Palette.GoldDeep);
                Icons.Sparkle(c, s * 0.3f, -s * 0.3f, s * 0.14f, SKColors.White, Palette.PinkDeep);
                break;
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// Returns the path's raw points in drawing order, control points included; curves are not
    /// flattened.
    /// </summary>
    private static List<SKPoint> Points(SKPath p) => p.Points.Take(p.PointCount).ToList();
}
