/*
 * Draws the bare skin of the figure in a space where y grows downward, x = 0 is the middle line
 * and the ground is near 0, so heights are negative. Each method builds paths at fixed coordinates
 * and colours them from the look's Skin and SkinEdge, without relying on the others. The limbs
 * take side as -1 or 1, which mirrors their x values about the middle.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>Legs, arms, body, neck and head.</summary>
public static partial class GirlArt
{
    private static void Leg(SKCanvas c, GirlLook l, int side)
    {
        using var p = Capsule(side * 55, -510, side * 60, -80, 45, 36);
        Paint(c, p, l.Skin, l.SkinEdge, 5);
    }

    private static void Arm(SKCanvas c, GirlLook l, int side)
    {
        using var p = Capsule(side * 122, -830, side * 162, -605, 38, 31);
        Paint(c, p, l.Skin, l.SkinEdge, 5);
        // The hand comes after the arm so that it covers the wrist end at y = -605; its own top
        // edge is at -614.
        using var hand = Ink.Circle(side * 170, -575, 39);
        Paint(c, hand, l.Skin, l.SkinEdge, 5);
    }

    private static void Body(SKCanvas c, GirlLook l)
    {
        using var p = new SKPath();
        p.MoveTo(-110, -850); p.LineTo(110, -850); p.QuadTo(90, -700, 110, -520); p.LineTo(-110, -520); p.QuadTo(-90, -700, -110, -850); p.Close();
        Paint(c, p, l.Skin, l.SkinEdge, 5);
    }

    private static void Neck(SKCanvas c, GirlLook l)
    {
        using var p = Ink.RoundRect(new SKRect(-32, -920, 32, -842), 18);
        Paint(c, p, Palette.Darken(l.Skin, 0.04f), l.SkinEdge, 5, shade: false);
    }

    private static void Head(SKCanvas c, GirlLook l)
    {
        // Ears go first because the face must cover their inner part: an ear spans 192 to 264 from
        // the middle, and the face reaches 236.
        foreach (var side in new[] { -1, 1 })
        {
            using var ear = Ink.Oval(new SKRect(side * 228 - 36, -1140, side * 228 + 36, -1040));
            Paint(c, ear, l.Skin, l.SkinEdge, 5);
            using var inner = Ink.Fill(Palette.Darken(l.Skin, 0.1f));
            c.DrawOval(new SKRect(side * 228 - 16, -1115, side * 228 + 16, -1065), inner);
        }
        using var face = new SKPath();
        face.MoveTo(-236, -1140);
        face.CubicTo(-236, -1300, -130, -1340, 0, -1340);
        face.CubicTo(130, -1340, 236, -1300, 236, -1140);
        face.CubicTo(236, -1000, 130, -890, 0, -890);
        face.CubicTo(-130, -890, -236, -1000, -236, -1140);
        face.Close();
        using (var f = Ink.Radial(new SKPoint(-60, -1180), 320, Palette.Lighten(l.Skin, 0.4f), l.Skin)) c.DrawPath(face, f);
        using (var s = Ink.Stroke(l.SkinEdge, 6)) c.DrawPath(face, s);
        // A tiny nose.
        using var nose = Ink.Stroke(Palette.Darken(l.Skin, 0.2f), 5);
        c.DrawArc(new SKRect(-8, -1045, 8, -1030), 20, 140, false, nose);
    }
}
