/*
 * Draws the particle textures one after another and hands each to the given output under a
 * resource path and a sheet label. Most come from UiForge.Icon, whose callback draws around (0, 0)
 * in fractions of s, reusing Icons where a fitting drawing exists. The confetti strip goes
 * straight through Ink.Draw because it is not square.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Particle textures for the six effects (which effect uses which is in the forge's README).</summary>
public static class ParticleForge
{
    public static void Run(AssetOutput o)
    {
        o.WriteResourcePng("Particles/sparkle", UiForge.Icon(64, (c, s) => Glow(c, s, Palette.Hex("#FFF6B0"), () => Icons.Sparkle(c, 0, 0, s * 0.45f, SKColors.White, Palette.Hex("#FFD23C")))), sheetLabel: "p_sparkle");
        o.WriteResourcePng("Particles/star", UiForge.Icon(64, (c, s) =>
        {
            using var p = Ink.Star(0, 0, s * 0.46f, s * 0.22f, 5, -90, 0.2f);
            Ink.Blob(c, p, Palette.Gold, Palette.GoldDeep, s * 0.05f, gloss: false);
        }), sheetLabel: "p_star");
        // The lambda is needed because Heart has an optional colour, and a method with an extra
        // parameter cannot be passed directly as Coin is below.
        o.WriteResourcePng("Particles/heart", UiForge.Icon(64, (c, s) => Icons.Heart(c, s)), sheetLabel: "p_heart");
        o.WriteResourcePng("Particles/dot_soft", UiForge.Icon(64, (c, s) =>
        {
            // The gradient reaches zero alpha exactly at the circle's radius, so the dot fades out
            // with no visible rim.
            using var p = Ink.Radial(new SKPoint(0, 0), s * 0.5f, SKColors.White, SKColors.White.WithAlpha(0));
            c.DrawCircle(0, 0, s * 0.5f, p);
        }), sheetLabel: "p_dot");
        o.WriteResourcePng("Particles/ring", UiForge.Icon(128, (c, s) =>
        {
            // The stroke's outer edge is at 0.43 of s, which leaves 0.07 for the blur to fade
            // within the half side.
            using var st = Ink.Stroke(SKColors.White, s * 0.06f);
            st.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.015f);
            c.DrawCircle(0, 0, s * 0.4f, st);
        }), sheetLabel: "p_ring");
        o.WriteResourcePng("Particles/coin", UiForge.Icon(64, Icons.Coin), sheetLabel: "p_coin");
        o.WriteResourcePng("Particles/petal", UiForge.Icon(64, (c, s) =>
        {
            using var p = new SKPath();
            p.MoveTo(0, -s * 0.4f); p.CubicTo(s * 0.34f, -s * 0.2f, s * 0.3f, s * 0.3f, 0, s * 0.4f); p.CubicTo(-s * 0.3f, s * 0.3f, -s * 0.34f, -s * 0.2f, 0, -s * 0.4f); p.Close();
            Ink.Blob(c, p, Palette.Hex("#FFC2D4"), Palette.Hex("#F08AAA"), s * 0.04f);
        }), sheetLabel: "p_petal");
        o.WriteResourcePng("Particles/confetti", Ink.Draw(32, 64, c =>
        {
            // Coordinates start at the top left corner here, not at the centre; the strip keeps 4
            // pixels clear on every side.
            using var p = Ink.RoundRect(new SKRect(4, 4, 28, 60), 8);
            using var f = Ink.Fill(SKColors.White);
            c.DrawPath(p, f);
        }), sheetLabel: "p_confetti");
        o.WriteResourcePng("Particles/check", UiForge.Icon(96, (c, s) => Icons.Check(c, s)), sheetLabel: "p_check");
    }

    private static void Glow(SKCanvas c, float s, SKColor col, Action draw)
    {
        // Both stops share one hue and differ in alpha alone, so the halo thins out without
        // changing colour. The callback runs afterwards to put the motif on top.
        using var p = Ink.Radial(new SKPoint(0, 0), s * 0.5f, col.WithAlpha(160), col.WithAlpha(0));
        c.DrawCircle(0, 0, s * 0.5f, p);
        draw();
    }
}
