/*
 * Draws the pictures and writes the skeleton files for four small animated figures. Run handles
 * them one after another, and each figure's method follows the same path: Picture writes its
 * images, a SkeletonBuilder receives bones, slots and animations, and Skeleton writes the result
 * as JSON into the same folder. The link between the two is the picture name, which must be the
 * same in Picture and in Slot. Where one animation is meant to follow another, the first ends in
 * the values the next begins with.
 */
using System.Text;
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>The small skeletal figures under "SpineAnim/": gift box, flying coin and diamond, loading transition.</summary>
public static class FigureForge
{
    /// <summary>Folder, skeleton file and its animations with whether each loops (the README lists them).</summary>
    public static readonly (string Folder, string File, (string Name, bool Loops)[] Animations)[] Figures =
    {
        ("lihe", "lihe_SkeletonData", new[] { ("animation", false), ("animation2", true), ("animation4", false) }),
        ("jinbi", "jinbi_SkeletonData", new[] { ("animation", true) }),
        ("zuanshi", "zuanshi_SkeletonData", new[] { ("animation", true) }),
        ("zhuanchang", "zhuanchangdonghua_SkeletonData", new[] { ("chuxian", false), ("xiaoshi", false) }),
    };

    public static void Run(AssetOutput o)
    {
        Coin(o);
        Diamond(o);
        Gift(o);
        Transition(o);
    }

    /// <summary>
    /// With sheet left false the label is null; the small extras such as shines, the star and the
    /// dot are written that way.
    /// </summary>
    private static void Picture(AssetOutput o, string folder, string name, SKBitmap bmp, bool sheet = false) =>
        o.WriteResourcePng($"SpineAnim/{folder}/{name}", bmp, sheetLabel: sheet ? $"{folder}/{name}" : null);

    private static void Skeleton(AssetOutput o, string folder, string file, SkeletonBuilder b, float w, float h) =>
        o.WriteText($"{AssetOutput.ResourcesDir}/SpineAnim/{folder}/{file}.json", b.ToJson(w, h));

    private static void Coin(AssetOutput o)
    {
        Picture(o, "jinbi", "jinbi", UiForge.Icon(128, Icons.Coin), true);
        Picture(o, "jinbi", "jinbi_shine", UiForge.Icon(64, (c, s) => Icons.Sparkle(c, 0, 0, s * 0.45f, SKColors.White, Palette.Hex("#FFE066"))));
        // The shine hangs from the coin, so it is squeezed along with it during the spin.
        var b = new SkeletonBuilder("jinbi").Bone("root", null, 0, 0).Bone("coin", "root", 0, 0).Bone("shine", "coin", 22, 22);
        b.Slot("coin", "coin", "jinbi", 0, 0, 100, 100).Slot("shine", "shine", "jinbi_shine", 22, 22, 44, 44);
        // The coin narrows to 0.12 of its width twice in 0.8 s, which reads as spinning. The shine
        // is largest at 0.4, when the coin shows its full face, and every track ends on its first
        // value so the loop closes.
        var a = new AnimBuilder()
            .Scale("coin", null, (0, 1, 1), (0.2, 0.12, 1), (0.4, 1, 1), (0.6, 0.12, 1), (0.8, 1, 1))
            .Scale("shine", (0, 0.4, 0.4), (0.4, 1.1, 1.1), (0.8, 0.4, 0.4))
            .Color("shine", (0, "#FFFFFF40"), (0.4, "#FFFFFFFF"), (0.8, "#FFFFFF40"));
        b.Animation("animation", a);
        Skeleton(o, "jinbi", "jinbi_SkeletonData", b, 100, 100);
    }

    private static void Diamond(AssetOutput o)
    {
        Picture(o, "zuanshi", "zuanshi", UiForge.Icon(128, Icons.Diamond), true);
        Picture(o, "zuanshi", "zuanshi_shine", UiForge.Icon(64, (c, s) => Icons.Sparkle(c, 0, 0, s * 0.45f, SKColors.White, Palette.Hex("#9ED2FF"))));
        var b = new SkeletonBuilder("zuanshi").Bone("root", null, 0, 0).Bone("gem", "root", 0, 0).Bone("shine", "gem", -24, 24);
        b.Slot("gem", "gem", "zuanshi", 0, 0, 100, 100).Slot("shine", "shine", "zuanshi_shine", -24, 24, 40, 40);
        // The gem rocks between -8 and 8 degrees and is squashed at 0.225 and 0.675, halfway
        // through each swing. The shine stays invisible from 0.6 to 0.9, a pause between glints.
        // Start and end values match, so the loop has no jump.
        var a = new AnimBuilder()
            .Rotate("gem", (0, -8), (0.45, 8), (0.9, -8))
            .Scale("gem", (0, 1, 1), (0.225, 1.08, 0.94), (0.45, 1, 1), (0.675, 1.08, 0.94), (0.9, 1, 1))
            .Scale("shine", (0, 0.2, 0.2), (0.3, 1.2, 1.2), (0.6, 0.2, 0.2), (0.9, 0.2, 0.2))
            .Color("shine", (0, "#FFFFFF00"), (0.3, "#FFFFFFFF"), (0.6, "#FFFFFF00"), (0.9, "#FFFFFF00"));
        b.Animation("animation", a);
        Skeleton(o, "zuanshi", "zuanshi_SkeletonData", b, 100, 100);
    }

    private static void Gift(AssetOutput o)
    {
        var boxCol = Palette.Hex("#FF8FB1");
        var ribbon = Palette.Hex("#FFD45C");
        Picture(o, "lihe", "lihe_glow", UiForge.Icon(512, (c, s) =>
        {
            // Twelve rays: a turn of 30 degrees looks the same, so the idle loop can spin them seamlessly.
            for (int i = 0; i < 12; i++)
            {
                using var ray = new SKPath();
                // Each ray spans 6 degrees either side of a multiple of 30: ray 1 runs from 24 to
                // 36, leaving an 18-degree gap to the next.
                float a0 = (i * 30 - 6) * MathF.PI / 180, a1 = (i * 30 + 6) * MathF.PI / 180;
                ray.MoveTo(0, 0); ray.LineTo(s * 0.5f * MathF.Cos(a0), s * 0.5f * MathF.Sin(a0)); ray.LineTo(s * 0.5f * MathF.Cos(a1), s * 0.5f * MathF.Sin(a1)); ray.Close();
                using var f = Ink.Radial(new SKPoint(0, 0), s * 0.5f, Palette.Hex("#FFF3B0").WithAlpha(220), Palette.Hex("#FFF3B0").WithAlpha(0));
                c.DrawPath(ray, f);
            }
            using var core = Ink.Radial(new SKPoint(0, 0), s * 0.3f, SKColors.White.WithAlpha(230), SKColors.White.WithAlpha(0));
            c.DrawCircle(0, 0, s * 0.3f, core);
        }), true);
        // Coordinates start at the top left here, not at the centre as in the icons. The ribbon,
        // 128 to 172, is centred on the 300-pixel width.
        Picture(o, "lihe", "lihe_box", Ink.Draw(300, 240, c =>
        {
            var body = new SKRect(10, 10, 290, 230);
            using (var p = Ink.RoundRect(body, 24)) Ink.Blob(c, p, boxCol, Palette.Darken(boxCol, 0.45f), 8);
            using (var band = Ink.Fill(ribbon)) c.DrawRect(new SKRect(128, 10, 172, 230), band);
            using (var st = Ink.Stroke(Palette.Hex("#C8901A"), 5)) c.DrawRect(new SKRect(128, 10, 172, 230), st);
            using var dots = Ink.Fill(SKColors.White.WithAlpha(150));
            foreach (var (x, y) in new[] { (50f, 60f), (90f, 150f), (230f, 70f), (250f, 170f), (60f, 200f) }) c.DrawCircle(x, y, 10, dots);
        }), true);
        Picture(o, "lihe", "lihe_lid", Ink.Draw(340, 240, c =>
        {
            // The lid fills only the lower part of its picture; the space above it is for the bow.
            var lid = new SKRect(10, 130, 330, 220);
            using (var p = Ink.RoundRect(lid, 22)) Ink.Blob(c, p, Palette.Lighten(boxCol, 0.1f), Palette.Darken(boxCol, 0.45f), 8);
            using (var band = Ink.Fill(ribbon)) c.DrawRect(new SKRect(146, 130, 194, 220), band);
            using (var st = Ink.Stroke(Palette.Hex("#C8901A"), 5)) c.DrawRect(new SKRect(146, 130, 194, 220), st);
            Icons.Bow(c, 170, 130, 220, ribbon);
        }), true);
        Picture(o, "lihe", "lihe_star", UiForge.Icon(96, (c, s) =>
        {
            using var p = Ink.Star(0, 0, s * 0.45f, s * 0.2f, 5, -90, 0.2f);
            Ink.Blob(c, p, Palette.Gold, Palette.GoldDeep, s * 0.05f);
        }));
        // The lid's bone sits at 90, the top edge of the box picture (centre -30, half height
        // 120), so the lid tilts about that edge. As a child of the box it follows the wiggles.
        var b = new SkeletonBuilder("lihe").Bone("root", null, 0, 0).Bone("glow", "root", 0, 40).Bone("box", "root", 0, 0).Bone("lid", "box", 0, 90);
        for (int i = 0; i < 5; i++) b.Bone("star" + i, "root", 0, 60);
        // Glow and stars start fully transparent, so they stay hidden in any animation that does
        // not key their colour. The slots run from back to front, which puts the stars behind the
        // box until they fly out.
        b.Slot("glow", "glow", "lihe_glow", 0, 40, 620, 620, "#FFFFFF00");
        for (int i = 0; i < 5; i++) b.Slot("star" + i, "star" + i, "lihe_star", 0, 60, 70, 70, "#FFFFFF00");
        b.Slot("box", "box", "lihe_box", 0, -30, 300, 240).Slot("lid", "lid", "lihe_lid", 0, 110, 340, 240);

        // Pops up from almost nothing, overshoots to 1.15 and settles at 0.6 with the glow fully
        // visible, as both following animations expect.
        b.Animation("animation", new AnimBuilder()
            .Scale("root", (0, 0.05, 0.05), (0.35, 1.15, 1.15), (0.5, 0.95, 0.95), (0.6, 1, 1))
            .Rotate("root", (0, -20), (0.35, 5), (0.6, 0))
            .Color("glow", (0, "#FFFFFF00"), (0.6, "#FFFFFFFF")));
        // Six wiggles while the rays make one full turn, so the loop joins where it began.
        var idle = new AnimBuilder()
            .Rotate("glow", null, (0, 0), (7.2, 360))
            .Color("glow", (0, "#FFFFFFFF"), (0.6, "#FFFFFFC0"), (1.2, "#FFFFFFFF"));
        var wiggle = new List<(double, double)>();
        var squash = new List<(double, double, double)>();
        var lift = new List<(double, double, double)>();
        // Each 1.2-second beat wiggles the box in its first half and squashes it while the lid
        // hops in its second: beat 2 wiggles from 2.4 to 3.0 and squashes from 3.0 to 3.6. Six
        // beats make the 7.2 seconds written as literals around this loop, so changing either
        // number means changing those too.
        for (int k = 0; k < 6; k++)
        {
            double t = k * 1.2;
            wiggle.AddRange(new[] { (t, 0.0), (t + 0.15, -4.0), (t + 0.3, 4.0), (t + 0.45, -3.0), (t + 0.6, 0.0) });
            squash.AddRange(new[] { (t + 0.6, 1.0, 1.0), (t + 0.8, 1.05, 0.95), (t + 1.0, 0.98, 1.03), (t + 1.2, 1.0, 1.0) });
            lift.AddRange(new[] { (t + 0.6, 0.0, 0.0), (t + 0.8, 0.0, 10.0), (t + 1.0, 0.0, 0.0) });
        }
        // Wiggle and lift stop before the loop's end, at 6.6 and 7.0, and need a closing key; the
        // squash already has one at 7.2.
        wiggle.Add((7.2, 0));
        lift.Add((7.2, 0, 0));
        idle.Rotate("box", wiggle.ToArray()).Scale("box", squash.ToArray()).Translate("lid", lift.ToArray());
        b.Animation("animation2", idle);
        // The box shakes for half a second with the lid in place, crouches at 0.45, then the lid
        // flies up and to the right and fades out by 1.2. The glow turns at the idle's speed, 50
        // degrees per second, and remains visible at the end.
        var open = new AnimBuilder()
            .Rotate("box", (0, 0), (0.1, -6), (0.2, 6), (0.3, -6), (0.4, 6), (0.5, 0), (1.2, 0))
            .Scale("box", (0, 1, 1), (0.45, 1.1, 0.88), (0.6, 0.95, 1.08), (0.8, 1, 1), (1.2, 1, 1))
            .Translate("lid", (0, 0, 0), (0.5, 0, 0), (0.8, 40, 320), (1.2, 90, 420))
            .Rotate("lid", (0, 0), (0.5, 0), (1.2, -35))
            .Color("lid", (0, "#FFFFFFFF"), (0.8, "#FFFFFFFF"), (1.2, "#FFFFFF00"))
            .Scale("glow", (0, 1, 1), (0.5, 1, 1), (0.9, 1.6, 1.6), (1.2, 1.5, 1.5))
            .Rotate("glow", null, (0, 0), (1.2, 60))
            .Color("glow", (0, "#FFFFFFFF"), (1.2, "#FFFFFFFF"));
        for (int i = 0; i < 5; i++)
        {
            // Fans the stars out at 20, 55, 90, 125 and 160 degrees, evenly about straight up.
            // Star 2 ends at (0, 340), star 0 near (282, 156).
            double ang = (20 + i * 35) * Math.PI / 180;
            open.Translate("star" + i, (0, 0, 0), (0.5, 0, 0), (1.1, Math.Cos(ang) * 300, Math.Sin(ang) * 280 + 60));
            // Stars stay hidden until the lid lifts at 0.5 and are gone at 1.2, just after they
            // reach their places at 1.1.
            open.Color("star" + i, (0, "#FFFFFF00"), (0.5, "#FFFFFF00"), (0.6, "#FFFFFFFF"), (1.0, "#FFFFFFFF"), (1.2, "#FFFFFF00"));
            open.Rotate("star" + i, null, (0.5, 0), (1.2, 180));
        }
        b.Animation("animation4", open);
        Skeleton(o, "lihe", "lihe_SkeletonData", b, 620, 620);
    }

    private static void Transition(AssetOutput o)
    {
        Picture(o, "zhuanchang", "zhuanchang_cover", UiForge.Icon(768, (c, s) =>
        {
            using var disc = Ink.Circle(0, 0, s * 0.5f - 2);
            using (var f = Ink.Radial(new SKPoint(0, 0), s * 0.5f, Palette.Hex("#FFD3E0"), Palette.Hex("#FFB3C8"))) c.DrawPath(disc, f);
            // The clip keeps the dots inside the disc; Restore lifts it again.
            c.Save(); c.ClipPath(disc, SKClipOperation.Intersect, true);
            using var dot = Ink.Fill(SKColors.White.WithAlpha(120));
            for (int y = -7; y <= 7; y++)
                for (int x = -7; x <= 7; x++)
                    c.DrawCircle(x * 54 + (y % 2 == 0 ? 0 : 27), y * 54, 9, dot);
            c.Restore();
        }), true);
        Picture(o, "zhuanchang", "zhuanchang_heart", UiForge.Icon(256, (c, s) => { Icons.Heart(c, s * 0.9f); Icons.Sparkle(c, s * 0.32f, -s * 0.3f, s * 0.1f, SKColors.White, Palette.PinkDeep); }), true);
        Picture(o, "zhuanchang", "zhuanchang_dot", UiForge.Icon(64, (c, s) => { using var p = Ink.Circle(0, 0, s * 0.4f); Ink.Blob(c, p, SKColors.White, Palette.PinkDeep, s * 0.06f); }));
        var b = new SkeletonBuilder("zhuanchangdonghua").Bone("root", null, 0, 0).Bone("cover", "root", 0, 0).Bone("heart", "root", 0, 40);
        for (int i = 0; i < 3; i++) b.Bone("dot" + i, "root", -70 + i * 70, -150);
        b.Slot("cover", "cover", "zhuanchang_cover", 0, 0, 768, 768).Slot("heart", "heart", "zhuanchang_heart", 0, 40, 256, 256);
        for (int i = 0; i < 3; i++) b.Slot("dot" + i, "dot" + i, "zhuanchang_dot", -70 + i * 70, -150, 40, 40);
        // The disc grows to cover the tallest screen (1440 x 3360, corners 1828 units out) from its centre, with room
        // to spare for its soft edge and a panel that is not exactly centred.
        const double full = 5.2;
        // The heart is held at zero until 0.3, when the disc is already well grown, and then pops
        // in with an overshoot.
        var show = new AnimBuilder()
            .Scale("cover", (0, 0.01, 0.01), (0.45, full, full))
            .Scale("heart", (0, 0, 0), (0.3, 0, 0), (0.5, 1.15, 1.15), (0.6, 1, 1));
        // Starts from the values the covering animation ends with. The disc stays full until 0.2
        // while the heart shrinks, then closes by 0.6.
        var hide = new AnimBuilder()
            .Scale("heart", (0, 1, 1), (0.1, 1.15, 1.15), (0.3, 0, 0))
            .Scale("cover", (0, full, full), (0.2, full, full), (0.6, 0.01, 0.01));
        // The dots appear one after another, 0.05 s apart: they start at 0.45, 0.5 and 0.55, and
        // the last is full at 0.7, which sets the length of the covering animation. They vanish
        // together by 0.15.
        for (int i = 0; i < 3; i++)
        {
            show.Scale("dot" + i, (0, 0, 0), (0.45 + i * 0.05, 0, 0), (0.6 + i * 0.05, 1, 1));
            hide.Scale("dot" + i, (0, 1, 1), (0.15, 0, 0));
        }
        b.Animation("chuxian", show);
        b.Animation("xiaoshi", hide);
        Skeleton(o, "zhuanchang", "zhuanchangdonghua_SkeletonData", b, 1440, 3200);
    }
}
