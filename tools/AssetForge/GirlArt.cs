/*
 * Turns a look, a slot name and a picture number into one cut-out bitmap. Picture finds the slot's
 * Box, moves figure space so that the box fills the bitmap, and lets Draw choose the routine for
 * the slot. Those routines work in figure space and can share Paint for filling and outlining and
 * Capsule for tapered shapes.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>
/// Draws the dressable girl piece by piece. Every piece is drawn in one figure space (y down, origin between the
/// feet, one unit per pixel) and cut out by its fixed rectangle, so that all numbered pictures of one slot line up.
/// </summary>
public static partial class GirlArt
{
    public readonly record struct Box(float Cx, float Cy, float W, float H)
    {
        public SKRect Rect => new(Cx - W / 2, Cy - H / 2, Cx + W / 2, Cy + H / 2);
    }

    public static SKBitmap Picture(GirlLook look, string stem, int index)
    {
        var box = Boxes[stem];
        return Ink.Draw((int)box.W, (int)box.H, c =>
        {
            // Brings the box centre to the bitmap centre. A box 600 by 1400 centred on (0, -700)
            // shifts by (300, 1400), so figure point (0, -700) lands on pixel (300, 700).
            c.Translate(box.W / 2 - box.Cx, box.H / 2 - box.Cy);
            Draw(c, look, stem, index);
        });
    }

    public static void Draw(SKCanvas c, GirlLook look, string stem, int index)
    {
        // Picture numbers start at 1, hence index - 1 for the style arrays. The skin parts take no
        // index, and -1 or 1 selects the side.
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
            // The gradient spans the path's own bounds, so every piece runs from its lightest at
            // the top to its darkest at the bottom, whatever its size.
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
        // (nx, ny) is the unit normal of the axis, so the two centres must differ or the division
        // by len yields no usable numbers. From (0, 0) to (0, 100) with radii 20 and 10 it is (-1,
        // 0): the outline goes (-20, 0), (-10, 100), round through (0, 110) to (10, 100), then
        // (20, 0) and back over (0, -20). The sweep of -180 makes both caps bulge outwards. The
        // caller disposes the path.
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
}
