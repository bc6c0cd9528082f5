using System.Numerics;
using Glimmerday.Engine.Assets;
using Glimmerday.Engine.Core;

namespace Glimmerday.Samples;

/// <summary>
/// Soft shapes drawn at start-up so the sample looks finished without any picture files: rounded panels
/// (nine-sliced, white so an image colour tints them), discs and a star.
/// </summary>
public static class SampleArt
{
    public static readonly Color Cream = Hex("#FFF6EC");
    public static readonly Color Sky = Hex("#CFE8FF");
    public static readonly Color Mint = Hex("#CDEFD9");
    public static readonly Color Lilac = Hex("#E3D7FF");
    public static readonly Color Peach = Hex("#FFD9C7");
    public static readonly Color ButtonIdle = Hex("#8EC5FF");
    /// <summary>The colour the play button turns when clicked; the window tests look for it.</summary>
    public static readonly Color ButtonClicked = Hex("#FF8FB8");
    public static readonly Color Ink = Hex("#4A4360");
    public static readonly Color SoftInk = Hex("#7D7696");

    public static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.white;

    /// <summary>A white rounded rectangle with a nine-slice border the size of its corners.</summary>
    public static Sprite RoundedPanel(int radius = 24, string name = "roundedPanel")
    {
        int size = radius * 2 + 4;
        var tex = new Texture2D(size, size, name: name);
        Paint(tex, (x, y) => RoundedCoverage(x, y, size, size, radius));
        return Sprite.Create(tex, border: new Vector4(radius + 1, radius + 1, radius + 1, radius + 1), name: name);
    }

    /// <summary>A two-pixel-wide strip from <paramref name="top"/> to <paramref name="bottom"/>, stretched to fill a backdrop.</summary>
    public static Sprite VerticalGradient(Color top, Color bottom, int height = 128, string name = "gradient")
    {
        var tex = new Texture2D(2, height, name: name);
        var px = tex.Rgba;
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (height - 1f));
            for (int x = 0; x < 2; x++)
            {
                int i = (y * 2 + x) * 4;
                px[i] = (byte)MathF.Round(c.r * 255); px[i + 1] = (byte)MathF.Round(c.g * 255);
                px[i + 2] = (byte)MathF.Round(c.b * 255); px[i + 3] = 255;
            }
        }
        tex.Apply();
        return Sprite.Create(tex, name: name);
    }

    /// <summary>A white rounded rectangle drawn whole (not nine-sliced): capsules when the radius is half the width.</summary>
    public static Sprite RoundedRect(int width, int height, int radius, string name = "roundedRect")
    {
        var tex = new Texture2D(width, height, name: name);
        Paint(tex, (x, y) => RoundedCoverage(x, y, width, height, radius));
        return Sprite.Create(tex, name: name);
    }

    public static Sprite Disc(int diameter = 64, string name = "disc")
    {
        var tex = new Texture2D(diameter, diameter, name: name);
        float r = diameter / 2f;
        Paint(tex, (x, y) => Math.Clamp(r - Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) + 0.5f, 0f, 1f));
        return Sprite.Create(tex, name: name);
    }

    /// <summary>A five-pointed star with softly rounded edges.</summary>
    public static Sprite Star(int size = 128, string name = "star")
    {
        var tex = new Texture2D(size, size, name: name);
        var pts = new Vector2[10];
        float c = size / 2f;
        for (int i = 0; i < 10; i++)
        {
            float ang = MathF.PI / 2 + i * MathF.PI / 5;
            float rad = (i % 2 == 0 ? 0.48f : 0.22f) * size;
            pts[i] = new Vector2(c + rad * MathF.Cos(ang), c - rad * MathF.Sin(ang));
        }
        Paint(tex, (x, y) =>
        {
            // Four sub-samples are enough for a smooth edge at the sizes the sample draws.
            float cover = 0;
            for (int s = 0; s < 4; s++)
                if (Inside(pts, new Vector2(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1)))) cover += 0.25f;
            return cover;
        });
        return Sprite.Create(tex, name: name);
    }

    private static bool Inside(Vector2[] poly, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            if ((poly[i].Y > p.Y) != (poly[j].Y > p.Y)
                && p.X < (poly[j].X - poly[i].X) * (p.Y - poly[i].Y) / (poly[j].Y - poly[i].Y) + poly[i].X)
                inside = !inside;
        }
        return inside;
    }

    private static float RoundedCoverage(int x, int y, int w, int h, int r)
    {
        float px = x + 0.5f, py = y + 0.5f;
        float cx = Math.Clamp(px, r, w - r), cy = Math.Clamp(py, r, h - r);
        float d = Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy));
        return Math.Clamp(r - d + 0.5f, 0f, 1f);
    }

    private static void Paint(Texture2D tex, Func<int, int, float> coverage)
    {
        var px = tex.Rgba;
        for (int y = 0; y < tex.height; y++)
        for (int x = 0; x < tex.width; x++)
        {
            int i = (y * tex.width + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(coverage(x, y) * 255f);
        }
        tex.Apply();
    }
}
