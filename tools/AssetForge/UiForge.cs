/*
 * Paints the interface's frames, buttons, plates, icons and bubbles and writes them through the
 * AssetOutput given to Run. Run is the list that ties a drawing method, a size and its stretch
 * borders to a resource name, while the drawing methods know nothing of files. Icon moves the
 * origin to the centre for painters such as Lock, Gear, Arrow and Hand; the panel-like shapes
 * measure from the top left corner. Sizes, insets and borders have to change together, because
 * corners and tails sit at fixed pixel distances that the borders are meant to enclose. Run ends
 * by passing the same output on to further picture makers, StoreForge among them.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>The UI skin shared by every panel: frames, ribbons, buttons, bars, toggles, icons, the tutorial and phone pictures.</summary>
public static class UiForge
{
    /// <summary>
    /// The order is left, bottom, right, top, so the bottom comes before the top. Border(180, 90,
    /// 80, 60) gives {"border":[180,90,80,60]}; the doubled braces in the string are how
    /// interpolation writes a single one.
    /// </summary>
    public static string Border(int l, int b, int r, int t) => $"{{\"border\":[{l},{b},{r},{t}]}}";

    /// <summary>A pill stretches between its round ends and keeps a thin middle band to stretch upwards too.</summary>
    public static string PillBorder(int h) => Border(h / 2, h / 2 - 4, h / 2, h / 2 - 4);

    /// <summary>
    /// The name becomes the end of the file name, as in btn_big_green and btn_small_green, so
    /// renaming an entry renames two resources.
    /// </summary>
    public static readonly (string Name, SKColor Color)[] ButtonColors =
    {
        ("green", Palette.Hex("#7ED89A")), ("pink", Palette.Hex("#FF94B4")), ("blue", Palette.Hex("#8CC8FF")),
        ("yellow", Palette.Hex("#FFD466")), ("gray", Palette.Hex("#C8C2CC")),
    };

    public static void Run(AssetOutput o)
    {
        o.WriteResourcePng("UI/panel_frame", PanelFrame(256, 256, Palette.Hex("#FFB3C8")), Border(72, 72, 72, 72), "panel_frame");
        o.WriteResourcePng("UI/panel_inner", InnerBox(160, 160), Border(48, 48, 48, 48), "panel_inner");
        o.WriteResourcePng("UI/title_ribbon", Ribbon(720, 170), Border(150, 40, 150, 40), "title_ribbon");
        foreach (var (name, col) in ButtonColors)
        {
            o.WriteResourcePng($"UI/btn_big_{name}", Button(440, 170, col), Border(80, 60, 80, 60), $"btn_big_{name}");
            o.WriteResourcePng($"UI/btn_small_{name}", Button(240, 120, col), Border(56, 44, 56, 44));
        }
        o.WriteResourcePng("UI/btn_close", Icon(120, Icons.Close), sheetLabel: "btn_close");
        // PillBorder(56) gives 28 at the sides and 24 above and below, leaving a band of 8 pixels
        // that can stretch upwards. The background and the fill share size and borders so that one
        // lies exactly over the other.
        o.WriteResourcePng("UI/progress_bg", Bar(400, 56, Palette.Hex("#EADCE4"), Palette.Hex("#B79AAE"), true), PillBorder(56), "progress_bg");
        o.WriteResourcePng("UI/progress_fill", Bar(400, 56, Palette.Hex("#FF9EBB"), Palette.Hex("#E0658C"), false), PillBorder(56), "progress_fill");

        // Toggles: index 0 is on, index 1 is off (the same icon, greyed, with a slash).
        var toggles = new (string Name, Action<SKCanvas, float, SKColor> Draw)[] { ("music", Icons.MusicNote), ("sound", Icons.Speaker), ("vibrate", Icons.Vibrate) };
        foreach (var (name, draw) in toggles)
        {
            o.WriteResourcePng($"UI/Setting/{name}_0", Toggle(160, true, draw), sheetLabel: $"{name}_0");
            o.WriteResourcePng($"UI/Setting/{name}_1", Toggle(160, false, draw), sheetLabel: $"{name}_1");
        }
        // The switch follows the same numbering as the toggles: 0 is on and 1 is off.
        o.WriteResourcePng("UI/Setting/switch_0", Switch(200, 96, true));
        o.WriteResourcePng("UI/Setting/switch_1", Switch(200, 96, false));

        // Icon puts the origin in the middle, so the circle is drawn at 0, 0. Its radius is 0.44
        // of 72, about 32 against a half width of 36, which leaves room for the white outline.
        o.WriteResourcePng("UI/badge_count", Icon(72, (c, s) =>
        {
            using var p = Ink.Circle(0, 0, s * 0.44f);
            Ink.Blob(c, p, Palette.Hex("#FF5C7A"), SKColors.White, s * 0.08f);
        }), sheetLabel: "badge_count");
        o.WriteResourcePng("UI/badge_plus", Icon(80, Icons.Plus), sheetLabel: "badge_plus");
        o.WriteResourcePng("UI/check_mark", Icon(120, (c, s) => Icons.Check(c, s)), sheetLabel: "check_mark");
        // The resource called icon_star holds the coin drawing, so a change to Icons.Coin changes
        // this picture too.
        o.WriteResourcePng("UI/icon_star", Icon(128, Icons.Coin), sheetLabel: "icon_star");
        o.WriteResourcePng("UI/icon_diamond", Icon(128, Icons.Diamond), sheetLabel: "icon_diamond");
        o.WriteResourcePng("UI/icon_energy", Icon(128, (c, s) => Icons.Heart(c, s)), sheetLabel: "icon_energy");
        o.WriteResourcePng("UI/icon_energy_infinite", Icon(128, Icons.InfiniteHeart), sheetLabel: "icon_energy_inf");
        o.WriteResourcePng("UI/icon_matchprop", Icon(160, Icons.MagicWand), sheetLabel: "icon_matchprop");
        o.WriteResourcePng("UI/icon_gift", Icon(200, (c, s) => Icons.Gift(c, s)), sheetLabel: "icon_gift");
        o.WriteResourcePng("UI/icon_lock", Icon(96, Lock), sheetLabel: "icon_lock");
        o.WriteResourcePng("UI/top_bar_plate", Plate(320, 96, Palette.Hex("#FFF4F7"), Palette.Hex("#E7A9BE")), PillBorder(96), "top_bar_plate");

        // The outer corner ends 78 pixels in (8 plus 70) and the inner one 80 (30 plus 50), so
        // borders of 90 keep both curves out of the stretched middle.
        o.WriteResourcePng("ZenMatch/tray_panel", Tray(1360, 300), Border(90, 90, 90, 90), "tray_panel");
        o.WriteResourcePng("ZenMatch/tray_slot", Slot(184, 200), sheetLabel: "tray_slot");
        o.WriteResourcePng("ZenMatch/level_plate", Plate(360, 120, Palette.Hex("#FFE9A8"), Palette.Hex("#D9A440")), PillBorder(120), "level_plate");
        o.WriteResourcePng("ZenMatch/counter_plate", Plate(260, 110, Palette.Hex("#D8F2FF"), Palette.Hex("#6FAEDC")), PillBorder(110), "counter_plate");
        o.WriteResourcePng("ZenMatch/btn_settings", Icon(140, Gear), sheetLabel: "btn_settings");
        o.WriteResourcePng("ZenMatch/hard_tag", Plate(300, 90, Palette.Hex("#FF7A59"), Palette.Hex("#B8341C")), PillBorder(90), "hard_tag");
        o.WriteResourcePng("ZenMatch/tile_glow", TileGlow(240), sheetLabel: "tile_glow");
        o.WriteResourcePng("ZenMatch/focus_ring", FocusRing(200), sheetLabel: "focus_ring");

        o.WriteResourcePng("UI/age_rating", AgeRating(), sheetLabel: "age_rating");

        o.WriteResourcePng("Tutorial/arrow", Icon(160, Arrow), sheetLabel: "tutor_arrow");
        // After Hand's rotation the fingertip lies about 0.33 across and 0.89 up from the bottom.
        // Counted from the bottom left, this pivot falls just inside the tip, so a change to the
        // finger or its angle means moving the pivot as well.
        o.WriteResourcePng("Tutorial/hand", Icon(200, Hand), "{\"pivot\":[0.35,0.85]}", "tutor_hand");
        o.WriteResourcePng("Tutorial/highlight_frame", Highlight(200), Border(64, 64, 64, 64), "highlight");
        // The borders are uneven because of the tail, which spans 90 to 170 from the left and the
        // lowest 54 pixels. The 180 on the left and 90 at the bottom keep it whole in one
        // unstretched corner.
        o.WriteResourcePng("Tutorial/dialog_box", SpeechBox(600, 260), Border(180, 90, 80, 60), "tutor_dialog");

        o.WriteResourcePng("Story/dialog_box", PanelFrame(400, 240, Palette.Hex("#C9B2F5")), Border(80, 80, 80, 80), "story_dialog");
        o.WriteResourcePng("Story/name_plate", Plate(320, 96, Palette.Hex("#FF9EBB"), Palette.Hex("#D8638A")), PillBorder(96));
        // The edge colour is given here because the fill is very pale; the selected version below
        // leaves it out and gets a darkened shade of its own fill.
        o.WriteResourcePng("Story/answer_btn", Button(600, 140, Palette.Hex("#FFF1F6"), Palette.Hex("#E49BB5")), Border(70, 50, 70, 50), "answer_btn");
        o.WriteResourcePng("Story/answer_btn_selected", Button(600, 140, Palette.Hex("#FFB8CD")), Border(70, 50, 70, 50));
        o.WriteResourcePng("Story/profile_card", PanelFrame(400, 520, Palette.Hex("#9ED2FF")), Border(90, 90, 90, 90), "profile_card");

        // The top border of 200 takes in the slot, and the bottom one of 160 takes in the round
        // button, which ends 90 pixels up. The frame can therefore grow taller without stretching
        // either of them.
        o.WriteResourcePng("Phone/phone_frame", PhoneFrame(900, 1700), Border(120, 160, 120, 200), "phone_frame");
        o.WriteResourcePng("Phone/notification", Notification(1100, 260), Border(80, 80, 80, 80), "notification");
        // The tail lies within 40 pixels of its side and 56 of the top, so that side gets 60 and
        // the top 64. The left and right values swap for bubble_self, whose tail is on the right.
        o.WriteResourcePng("Phone/bubble_friend", Bubble(240, 130, Palette.Hex("#FFFFFF"), Palette.Hex("#D9C6D0"), false), Border(60, 50, 40, 64), "bubble_friend");
        o.WriteResourcePng("Phone/bubble_self", Bubble(240, 130, Palette.Hex("#A8E6B8"), Palette.Hex("#6CBF88"), true), Border(40, 50, 60, 64), "bubble_self");
        // A radius of half the size makes the disc touch all four sides of the square, with no
        // margin as the other icons have.
        o.WriteResourcePng("Phone/head_mask", Icon(160, (c, s) => { using var f = Ink.Fill(SKColors.White); c.DrawCircle(0, 0, s * 0.5f, f); }));

        o.WriteResourcePng("Task/cell_bg", TaskCell(1240, 240), Border(80, 80, 80, 80), "task_cell");
        o.WriteResourcePng("Task/price_plate", Plate(240, 90, Palette.Hex("#FFF0B8"), Palette.Hex("#E0B040")), PillBorder(90));
        // These makers write to the same output, so whoever calls this Run gets their pictures too
        // and has no need to call StoreForge.Run separately.
        TaskIcons.Run(o);
        ButtonIcons.Run(o);

        ParticleForge.Run(o);
        StoreForge.Run(o);
        PeopleForge.Run(o);
    }

    /// <summary>
    /// The painter works from -size/2 to size/2 with y growing downwards, and receives the size so
    /// that it can give its measures as fractions. The same painter then serves any icon size.
    /// </summary>
    public static SKBitmap Icon(int size, Action<SKCanvas, float> draw) => Ink.Draw(size, size, c =>
    {
        c.Translate(size / 2f, size / 2f);
        draw(c, size);
    });

    public static SKBitmap PanelFrame(int w, int h, SKColor border) => Ink.Draw(w, h, c =>
    {
        // The bottom is inset by 10 rather than 6 to leave room for the shadow, which is shifted
        // down by 4.
        var outer = new SKRect(6, 6, w - 6, h - 10);
        using (var p = Ink.RoundRect(outer, 56))
        {
            Ink.Shadow(c, p, 0, 4, 4, new SKColor(150, 90, 110, 70));
            using var f = Ink.Vertical(outer, Palette.Lighten(border, 0.2f), border);
            c.DrawPath(p, f);
            using var s = Ink.Stroke(Palette.Darken(border, 0.35f), 5);
            c.DrawPath(p, s);
        }
        // The inner sheet leaves a coloured rim 16 pixels wide at the sides and top and 18 at the
        // bottom. Its radius is 14 less than the outer one, which keeps the two curves nearly
        // parallel. Width must stay above 44 and height above 50 for the sheet to exist at all.
        var inner = new SKRect(22, 22, w - 22, h - 28);
        using (var p = Ink.RoundRect(inner, 42))
        {
            using var f = Ink.Vertical(inner, Palette.Hex("#FFFDF8"), Palette.Hex("#FFF3E8"));
            c.DrawPath(p, f);
            using var s = Ink.Stroke(Palette.Darken(border, 0.15f), 3);
            c.DrawPath(p, s);
        }
    });

    public static SKBitmap InnerBox(int w, int h) => Ink.Draw(w, h, c =>
    {
        var r = new SKRect(4, 4, w - 4, h - 4);
        using var p = Ink.RoundRect(r, 40);
        using (var f = Ink.Fill(Palette.Hex("#FBEFE6"))) c.DrawPath(p, f);
        using (var s = Ink.Stroke(Palette.Hex("#EAD3C4"), 4)) c.DrawPath(p, s);
    });

    public static SKBitmap Ribbon(int w, int h) => Ink.Draw(w, h, c =>
    {
        var col = Palette.Hex("#FF8FB1");
        var edge = Palette.Hex("#C2496E");
        // Tails behind the band.
        foreach (var side in new[] { -1, 1 })
        {
            // The tip subtracts side * 40, which moves it inwards on both sides and cuts a notch:
            // at width 720 the left tail starts at 8 with its notch at 48, the right one at 712
            // with its notch at 672. The inner ends at 120 reach 40 pixels under the band, so the
            // band must be drawn afterwards to hide them.
            float x0 = side < 0 ? 8 : w - 8, x1 = side < 0 ? 120 : w - 120;
            using var tail = new SKPath();
            tail.MoveTo(x0, 40); tail.LineTo(x1, 40); tail.LineTo(x1, h - 14); tail.LineTo(x0, h - 14); tail.LineTo(x0 - side * 40, (40 + h - 14) / 2f); tail.Close();
            Ink.Blob(c, tail, Palette.Darken(col, 0.12f), edge, 5, gloss: false);
        }
        var band = new SKRect(80, 12, w - 80, h - 40);
        using var p = Ink.RoundRect(band, 30);
        using (var f = Ink.Vertical(band, Palette.Lighten(col, 0.25f), col)) c.DrawPath(p, f);
        using (var s = Ink.Stroke(edge, 5)) c.DrawPath(p, s);
        // The stitching runs 16 pixels inside the band at the sides and 14 above and below, in
        // dashes of 12 with gaps of 9.
        using var stitch = Ink.Stroke(SKColors.White.WithAlpha(200), 3);
        stitch.PathEffect = SKPathEffect.CreateDash(new[] { 12f, 9f }, 0);
        c.DrawRoundRect(new SKRect(96, 26, w - 96, h - 54), 20, 20, stitch);
    });

    public static SKBitmap Button(int w, int h, SKColor col, SKColor? edgeColor = null) => Ink.Draw(w, h, c =>
    {
        // Without an edge colour, the outline is the fill darkened by 0.35, so the outline follows
        // a change of fill.
        var edge = edgeColor ?? Palette.Darken(col, 0.35f);
        // This is more than half the height of either shape, 77 against 76 and 74 for a height of
        // 170, so the ends have no straight part.
        float radius = (h - 16) / 2f;
        // The darker base sits lower than the face and shows 12 pixels below it as the button's
        // thickness. It must be drawn first, since the face covers the rest of it.
        var bottom = new SKRect(6, 14, w - 6, h - 4);
        using (var p = Ink.RoundRect(bottom, radius))
        {
            Ink.Shadow(c, p, 0, 3, 3, new SKColor(100, 60, 80, 70));
            using var f = Ink.Fill(Palette.Darken(col, 0.18f));
            c.DrawPath(p, f);
            using var s = Ink.Stroke(edge, 5);
            c.DrawPath(p, s);
        }
        var face = new SKRect(6, 6, w - 6, h - 16);
        using (var p = Ink.RoundRect(face, radius))
        {
            using var f = Ink.Vertical(face, Palette.Lighten(col, 0.3f), col);
            c.DrawPath(p, f);
            using var s = Ink.Stroke(edge, 5);
            c.DrawPath(p, s);
        }
        // A gloss strip along the top.
        var gloss = new SKRect(radius * 0.7f, 14, w - radius * 0.7f, 14 + (h - 22) * 0.3f);
        // The strip starts 0.7 of the radius in, to stay clear of the round ends. A 440 by 170
        // button gets it from about 54 to 386 across and 14 to 58 down; rounding by half its
        // height makes it a pill.
        using (var g = Ink.Fill(SKColors.White.WithAlpha(110))) c.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, g);
    });

    public static SKBitmap Bar(int w, int h, SKColor col, SKColor edge, bool hollow) => Ink.Draw(w, h, c =>
    {
        var r = new SKRect(3, 3, w - 3, h - 3);
        using var p = Ink.RoundRect(r, (h - 6) / 2f);
        // A hollow bar is darker at the top and has no gloss, so it looks like a groove; a filled
        // one is lighter at the top and looks raised.
        using (var f = Ink.Vertical(r, hollow ? Palette.Darken(col, 0.06f) : Palette.Lighten(col, 0.3f), col)) c.DrawPath(p, f);
        if (!hollow)
        {
            using var g = Ink.Fill(SKColors.White.WithAlpha(120));
            // For a height of 56 the gloss is about 12 high with a radius of about 6, so it is a
            // small pill that starts 22 pixels from each end.
            c.DrawRoundRect(new SKRect(h * 0.4f, 9, w - h * 0.4f, 9 + h * 0.22f), h * 0.11f, h * 0.11f, g);
        }
        using (var s = Ink.Stroke(edge, 4)) c.DrawPath(p, s);
    });

    /// <summary>
    /// The symbol comes in as a painter that takes its colour, so on and off share one drawing and
    /// differ in the disc's colour and the slash.
    /// </summary>
    public static SKBitmap Toggle(int size, bool on, Action<SKCanvas, float, SKColor> draw) => Icon(size, (c, s) =>
    {
        var col = on ? Palette.Hex("#8CC8FF") : Palette.Hex("#D4CED8");
        using var circle = Ink.Circle(0, 0, s * 0.44f);
        Ink.Shadow(c, circle, 0, s * 0.03f, s * 0.03f, new SKColor(100, 80, 120, 70));
        Ink.Blob(c, circle, col, Palette.Darken(col, 0.35f), s * 0.035f);
        draw(c, s * 0.8f, SKColors.White);
        // The slash is drawn last so that it crosses over the white symbol.
        if (!on) Icons.OffMark(c, s * 0.9f);
    });

    public static SKBitmap Switch(int w, int h, bool on) => Ink.Draw(w, h, c =>
    {
        var col = on ? Palette.Hex("#7ED89A") : Palette.Hex("#D4CED8");
        var r = new SKRect(4, 4, w - 4, h - 4);
        using var p = Ink.RoundRect(r, (h - 8) / 2f);
        using (var f = Ink.Vertical(r, Palette.Darken(col, 0.1f), col)) c.DrawPath(p, f);
        using (var s = Ink.Stroke(Palette.Darken(col, 0.35f), 4)) c.DrawPath(p, s);
        // The knob's centre is half a height from the end it rests at: for 200 by 96 that is x =
        // 152 when on and 48 when off. Its radius of 36 leaves 8 pixels of track around it.
        float kx = on ? w - h / 2f : h / 2f;
        using var knob = Ink.Circle(kx, h / 2f, h / 2f - 12);
        Ink.Blob(c, knob, Palette.Hex("#FFFFFF"), Palette.Hex("#B8AFC0"), 4);
    });

    public static SKBitmap Plate(int w, int h, SKColor col, SKColor edge) => Ink.Draw(w, h, c =>
    {
        // The shape is h - 10 high and its radius is half of that, so the ends are full half
        // circles at any height above 10.
        var r = new SKRect(4, 4, w - 4, h - 6);
        using var p = Ink.RoundRect(r, (h - 10) / 2f);
        Ink.Shadow(c, p, 0, 2, 2, new SKColor(100, 60, 80, 60));
        using (var f = Ink.Vertical(r, Palette.Lighten(col, 0.4f), col)) c.DrawPath(p, f);
        using (var s = Ink.Stroke(edge, 4)) c.DrawPath(p, s);
    });

    public static SKBitmap Tray(int w, int h) => Ink.Draw(w, h, c =>
    {
        var r = new SKRect(8, 8, w - 8, h - 12);
        using var p = Ink.RoundRect(r, 70);
        Ink.Shadow(c, p, 0, 5, 5, new SKColor(110, 70, 60, 80));
        using (var f = Ink.Vertical(r, Palette.Hex("#FFE3C2"), Palette.Hex("#F3C49A"))) c.DrawPath(p, f);
        using (var s = Ink.Stroke(Palette.Hex("#B9805A"), 6)) c.DrawPath(p, s);
        // The inner shading runs from dark to light, the reverse of the outer one, which makes the
        // middle look sunken.
        var inner = new SKRect(30, 30, w - 30, h - 36);
        using var ip = Ink.RoundRect(inner, 50);
        using (var f = Ink.Vertical(inner, Palette.Hex("#E8B98E"), Palette.Hex("#F4CFA8"))) c.DrawPath(ip, f);
        using (var s = Ink.Stroke(Palette.Hex("#C99068"), 4)) c.DrawPath(ip, s);
    });

    public static SKBitmap Slot(int w, int h) => Ink.Draw(w, h, c =>
    {
        var r = new SKRect(6, 6, w - 6, h - 6);
        using var p = Ink.RoundRect(r, 36);
        // An alpha of 150 out of 255 lets whatever lies behind the slot show through.
        using (var f = Ink.Fill(Palette.Hex("#FFF5E8").WithAlpha(150))) c.DrawPath(p, f);
        using var s = Ink.Stroke(Palette.Hex("#C99068"), 5);
        s.PathEffect = SKPathEffect.CreateDash(new[] { 16f, 10f }, 0);
        c.DrawPath(p, s);
    });

    private static void Lock(SKCanvas c, float s)
    {
        // Skia counts angles clockwise from the right, so starting at 180 and sweeping 180 draws
        // the upper half of the oval. The body is painted afterwards, on top.
        using (var shackle = Ink.Stroke(Palette.Hex("#8E8298"), s * 0.12f)) c.DrawArc(new SKRect(-s * 0.2f, -s * 0.4f, s * 0.2f, s * 0.02f), 180, 180, false, shackle);
        var body = new SKRect(-s * 0.32f, -s * 0.14f, s * 0.32f, s * 0.4f);
        using var p = Ink.RoundRect(body, s * 0.1f);
        Ink.Blob(c, p, Palette.Hex("#FFD466"), Palette.Hex("#B88A20"), s * 0.05f);
        using (var f = Ink.Fill(Palette.Hex("#8A5A20"))) c.DrawCircle(0, s * 0.1f, s * 0.07f, f);
    }

    private static void Gear(SKCanvas c, float s)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8;
            // Sixteen points 22.5 degrees apart alternate between two radii, which gives eight
            // teeth. At size 140 they lie about 62 and 48 from the centre; the number of points
            // must stay even, or two tips would meet at the seam.
            float r = (i % 2 == 0 ? 0.44f : 0.34f) * s;
            pts.Add(new SKPoint(r * MathF.Cos(a), r * MathF.Sin(a)));
        }
        using var g = Ink.RoundedPolygon(pts, 0.2f);
        Ink.Blob(c, g, Palette.Hex("#B8A6F0"), Palette.Hex("#6F56B8"), s * 0.04f);
        // The hole is a white disc painted on the gear, not an opening, so the background does not
        // show through it.
        using var hole = Ink.Circle(0, 0, s * 0.13f);
        Ink.Blob(c, hole, SKColors.White, Palette.Hex("#6F56B8"), s * 0.04f, gloss: false);
    }

    private static SKBitmap AgeRating() => Ink.Draw(200, 250, c =>
    {
        var r = new SKRect(8, 8, 192, 242);
        using var p = Ink.RoundRect(r, 28);
        using (var f = Ink.Vertical(r, Palette.Hex("#7FD6A0"), Palette.Hex("#3FAF72"))) c.DrawPath(p, f);
        using (var s = Ink.Stroke(SKColors.White, 8)) c.DrawPath(p, s);
        // The green line covers 1.5 to 4.5 pixels from the edge and the white one 4 to 12, so they
        // overlap slightly and leave no gap between them.
        using (var s = Ink.Stroke(Palette.Hex("#2A7A4E"), 3)) c.DrawRoundRect(new SKRect(3, 3, 197, 247), 32, 32, s);
        Ink.StickerText(c, "12+", 100, 130, 84, SKColors.White, Palette.Hex("#2A7A4E"), 10);
        Ink.StickerText(c, "AGE", 100, 205, 48, SKColors.White, Palette.Hex("#2A7A4E"), 8);
    });

    private static void Arrow(SKCanvas c, float s)
    {
        // Points down: the tutorial rotates it towards its target.
        using var p = new SKPath();
        // The path goes round the shaft's top, down to the shoulders and to the tip at (0, 0.42
        // s). The shaft's half width is 0.16 s and the head's is 0.34 s.
        p.MoveTo(-s * 0.16f, -s * 0.42f); p.LineTo(s * 0.16f, -s * 0.42f); p.LineTo(s * 0.16f, 0); p.LineTo(s * 0.34f, 0);
        p.LineTo(0, s * 0.42f); p.LineTo(-s * 0.34f, 0); p.LineTo(-s * 0.16f, 0); p.Close();
        var pts = new List<SKPoint>();
        using var rounded = p;
        Ink.Shadow(c, rounded, 0, s * 0.03f, s * 0.02f, new SKColor(120, 60, 40, 80));
        Ink.Blob(c, rounded, Palette.Hex("#FFC93C"), Palette.Hex("#B86E0E"), s * 0.04f);
    }

    private static void Hand(SKCanvas c, float s)
    {
        var skin = Palette.Hex("#FFE0CC");
        var edge = Palette.Hex("#B87A5E");
        c.Save();
        // A negative angle turns the hand anticlockwise, so the finger leans left. The shapes
        // below are laid out upright and rely on this turn.
        c.RotateDegrees(-18);
        var finger = new SKRect(-s * 0.12f, -s * 0.42f, s * 0.04f, s * 0.06f);
        using (var p = Ink.RoundRect(finger, s * 0.08f)) Ink.Blob(c, p, skin, edge, s * 0.03f, gloss: false);
        // The palm starts 0.12 s above the finger's lower end and is painted over it, hiding the
        // join. The cuff later covers the palm's bottom edge in the same way, so the drawing order
        // matters.
        var palm = new SKRect(-s * 0.14f, -s * 0.06f, s * 0.3f, s * 0.38f);
        using (var p = Ink.RoundRect(palm, s * 0.14f)) Ink.Blob(c, p, skin, edge, s * 0.03f, gloss: false);
        using var knuckle = Ink.Stroke(Palette.Hex("#E6B49A"), s * 0.02f);
        c.DrawLine(s * 0.06f, s * 0.0f, s * 0.06f, s * 0.1f, knuckle);
        c.DrawLine(s * 0.18f, s * 0.02f, s * 0.18f, s * 0.12f, knuckle);
        var cuff = new SKRect(-s * 0.08f, s * 0.34f, s * 0.3f, s * 0.46f);
        using (var p = Ink.RoundRect(cuff, s * 0.04f)) Ink.Blob(c, p, Palette.Hex("#8CC8FF"), Palette.Hex("#4A88C0"), s * 0.03f, gloss: false);
        c.Restore();
    }

    /// <summary>
    /// Laid exactly over the tutorial veil's square hole: its corners outside the rounded frame carry the veil's own
    /// shade (black at half strength), so the hole reads as a rounded window with a dashed golden edge.
    /// </summary>
    private static SKBitmap Highlight(int size) => Ink.Draw(size, size, c =>
    {
        var r = new SKRect(4, 4, size - 4, size - 4);
        using (var veil = Ink.Fill(new SKColor(0, 0, 0, 128)))
        using (var hole = new SKPath())
        {
            hole.AddRect(new SKRect(0, 0, size, size));
            hole.AddRoundRect(r, 54, 54, SKPathDirection.CounterClockwise);
            // With the even-odd rule, a point inside both shapes is left clear and a point inside
            // just the square is filled. That shades the corners and the 4 pixel margin and keeps
            // the window open.
            hole.FillType = SKPathFillType.EvenOdd;
            c.DrawPath(hole, veil);
        }
        // The glow goes under the dashes and shows through their gaps. At 14 wide it reaches past
        // the 4 pixel margin, so its outer part is cut off at the bitmap's edge.
        using var glow = Ink.Stroke(Palette.Hex("#FFE66B").WithAlpha(140), 14);
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
        c.DrawRoundRect(r, 54, 54, glow);
        using var s = Ink.Stroke(Palette.Hex("#FFD23C"), 8);
        s.PathEffect = SKPathEffect.CreateDash(new[] { 22f, 12f }, 0);
        c.DrawRoundRect(r, 54, 54, s);
    });

    /// <summary>The hint's soft halo: a warm glow hugging a tile's outline, clear in the middle so the fruit shows.</summary>
    private static SKBitmap TileGlow(int size) => Ink.Draw(size, size, c =>
    {
        float inset = size * 0.17f;
        var r = new SKRect(inset, inset, size - inset, size - inset);
        // A stroke, not a fill, keeps the middle clear. At size 240 the line is about 29 wide and
        // its outer side lies about 26 from the bitmap's edge, which is the space the blur has to
        // fade out in.
        using var halo = Ink.Stroke(Palette.Hex("#FFD95A").WithAlpha(210), size * 0.12f);
        halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.06f);
        c.DrawRoundRect(r, size * 0.16f, size * 0.16f, halo);
        using var edge = Ink.Stroke(Palette.Hex("#FFF6C8").WithAlpha(230), size * 0.025f);
        edge.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.008f);
        c.DrawRoundRect(r, size * 0.16f, size * 0.16f, edge);
    });

    /// <summary>The keyboard's focus ring: a crisp blue frame with a white rim, distinct from the hint's warm glow.</summary>
    private static SKBitmap FocusRing(int size) => Ink.Draw(size, size, c =>
    {
        float inset = size * 0.07f;
        var r = new SKRect(inset, inset, size - inset, size - inset);
        // Both lines follow the same path, and the wider white one goes first. At size 200 they
        // are 15 and 9 wide, so 3 pixels of white remain on each side of the blue.
        using var rim = Ink.Stroke(SKColors.White, size * 0.075f);
        c.DrawRoundRect(r, size * 0.17f, size * 0.17f, rim);
        using var ring = Ink.Stroke(Palette.Hex("#3C7DE8"), size * 0.045f);
        c.DrawRoundRect(r, size * 0.17f, size * 0.17f, ring);
    });

    private static SKBitmap SpeechBox(int w, int h) => Ink.Draw(w, h, c =>
    {
        using var p = new SKPath();
        p.AddRoundRect(new SKRect(8, 8, w - 8, h - 50), 50, 50);
        using var tail = new SKPath();
        // The tail starts 4 pixels above the body's lower edge, so the two shapes overlap and can
        // merge into one.
        tail.MoveTo(110, h - 54); tail.LineTo(90, h - 6); tail.LineTo(170, h - 54); tail.Close();
        // Merging gives one outline with no line across the tail's root. Op returns null when it
        // fails, and then the body is drawn without its tail.
        using var all = p.Op(tail, SKPathOp.Union) ?? p;
        Ink.Shadow(c, all, 0, 4, 4, new SKColor(120, 80, 100, 70));
        using (var f = Ink.Fill(Palette.Hex("#FFFDF8"))) c.DrawPath(all, f);
        using (var s = Ink.Stroke(Palette.Hex("#E49BB5"), 6)) c.DrawPath(all, s);
    });

    private static SKBitmap PhoneFrame(int w, int h) => Ink.Draw(w, h, c =>
    {
        var body = new SKRect(10, 10, w - 10, h - 10);
        using var p = Ink.RoundRect(body, 110);
        Ink.Shadow(c, p, 0, 8, 8, new SKColor(60, 40, 70, 90));
        using (var f = Ink.Vertical(body, Palette.Hex("#FFD3E0"), Palette.Hex("#F6A9C2"))) c.DrawPath(p, f);
        using (var s = Ink.Stroke(Palette.Hex("#B85A7E"), 6)) c.DrawPath(p, s);
        // The screen leaves bands of 120 at the top and bottom; the slot and the round button
        // drawn below sit in them, so moving the screen means moving both.
        var screen = new SKRect(44, 120, w - 44, h - 120);
        using var sp = Ink.RoundRect(screen, 50);
        using (var f = Ink.Vertical(screen, Palette.Hex("#FFF8FB"), Palette.Hex("#F2F0FF"))) c.DrawPath(sp, f);
        using (var s = Ink.Stroke(Palette.Hex("#D08AA6"), 4)) c.DrawPath(sp, s);
        using (var f = Ink.Fill(Palette.Hex("#B85A7E"))) c.DrawRoundRect(new SKRect(w / 2f - 90, 56, w / 2f + 90, 78), 11, 11, f);
        using (var f = Ink.Fill(Palette.Hex("#FFFFFF").WithAlpha(200))) c.DrawCircle(w / 2f, h - 64, 26, f);
    });

    private static SKBitmap Notification(int w, int h) => Ink.Draw(w, h, c =>
    {
        var r = new SKRect(8, 8, w - 8, h - 12);
        using var p = Ink.RoundRect(r, 60);
        Ink.Shadow(c, p, 0, 5, 6, new SKColor(60, 40, 70, 90));
        using (var f = Ink.Vertical(r, Palette.Hex("#FFFFFF"), Palette.Hex("#F4EEFA"))) c.DrawPath(p, f);
        using (var s = Ink.Stroke(Palette.Hex("#C9B2F5"), 5)) c.DrawPath(p, s);
    });

    private static SKBitmap Bubble(int w, int h, SKColor col, SKColor edge, bool self) => Ink.Draw(w, h, c =>
    {
        using var p = new SKPath();
        // The body gives up 24 pixels on the tail's side and 8 on the other. At width 240 one's
        // own bubble spans 8 to 216 and its tail ends at 236.
        p.AddRoundRect(new SKRect(self ? 8 : 24, 8, self ? w - 24 : w - 8, h - 8), 40, 40);
        using var tail = new SKPath();
        if (self) { tail.MoveTo(w - 40, 24); tail.LineTo(w - 4, 30); tail.LineTo(w - 34, 56); }
        else { tail.MoveTo(40, 24); tail.LineTo(4, 30); tail.LineTo(34, 56); }
        tail.Close();
        // The tail's root lies inside the body, so the union has a single outline; if Op returns
        // null, the bubble is drawn with no tail.
        using var all = p.Op(tail, SKPathOp.Union) ?? p;
        using (var f = Ink.Fill(col)) c.DrawPath(all, f);
        using (var s = Ink.Stroke(edge, 4)) c.DrawPath(all, s);
    });

    private static SKBitmap TaskCell(int w, int h) => Ink.Draw(w, h, c =>
    {
        var r = new SKRect(8, 8, w - 8, h - 14);
        using var p = Ink.RoundRect(r, 60);
        Ink.Shadow(c, p, 0, 4, 4, new SKColor(120, 80, 100, 60));
        using (var f = Ink.Vertical(r, Palette.Hex("#FFFFFF"), Palette.Hex("#FFF1F5"))) c.DrawPath(p, f);
        using (var s = Ink.Stroke(Palette.Hex("#F0B8CB"), 5)) c.DrawPath(p, s);
        // Both sides come to h - 70, so the icon's backing stays square and follows the cell's
        // height: 170 by 170 for a height of 240.
        var iconBack = new SKRect(30, 28, 30 + h - 70, h - 42);
        using var ib = Ink.RoundRect(iconBack, 40);
        using (var f = Ink.Fill(Palette.Hex("#FFE4EC"))) c.DrawPath(ib, f);
    });
}
