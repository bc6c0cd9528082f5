using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>docs/art/contact-sheet.png: every sheet picture in a labelled grid, for a look at the whole set at once.</summary>
public static class ContactSheet
{
    public const int Cell = 200;
    public const int Columns = 10;

    public static void Run(AssetOutput o)
    {
        var items = o.Sheet;
        int rows = (items.Count + Columns - 1) / Columns;
        int w = Columns * Cell, h = rows * (Cell + 30) + 20;
        var sheet = Ink.Draw(w, h, c =>
        {
            using (var back = Ink.Vertical(new SKRect(0, 0, w, h), Palette.Hex("#FFF6FA"), Palette.Hex("#F3ECFF"))) c.DrawRect(0, 0, w, h, back);
            using var font = Ink.Font(15);
            using var label = Ink.Fill(Palette.Ink);
            using var cellBack = Ink.Fill(SKColors.White.WithAlpha(170));
            using var sampling = new SKPaint { IsAntialias = true };
            for (int i = 0; i < items.Count; i++)
            {
                var (name, pic) = items[i];
                float x = (i % Columns) * Cell, y = 10 + (i / Columns) * (Cell + 30);
                c.DrawRoundRect(new SKRect(x + 6, y + 2, x + Cell - 6, y + Cell + 24), 18, 18, cellBack);
                float scale = Math.Min((Cell - 24f) / pic.Width, (Cell - 24f) / pic.Height);
                float dw = pic.Width * scale, dh = pic.Height * scale;
                var dest = new SKRect(x + (Cell - dw) / 2, y + 10 + (Cell - 24 - dh) / 2, x + (Cell + dw) / 2, y + 10 + (Cell - 24 + dh) / 2);
                using var img = SKImage.FromBitmap(pic);
                c.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
                string text = name.Length > 24 ? name[..24] : name;
                float tw = font.MeasureText(text);
                c.DrawText(text, x + (Cell - tw) / 2, y + Cell + 16, font, label);
            }
        });
        o.WritePng("docs/art/contact-sheet.png", sheet);
    }
}
