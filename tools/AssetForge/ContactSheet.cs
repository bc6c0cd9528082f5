/*
 * Lays out the pictures collected in AssetOutput.Sheet on one large image and writes it as a PNG.
 * Run splits them into ordinary items and whole figures, works out the height from both counts,
 * and lets Place draw each picture with its panel and caption. It reads the list as it stands at
 * the call, so pictures must be added before Run.
 */
using SkiaSharp;

namespace Glimmerday.AssetForge;

/// <summary>docs/art/contact-sheet.png: every sheet picture in a labelled grid, for a look at the whole set at once.</summary>
public static class ContactSheet
{
    public const int Cell = 200;
    public const int Columns = 10;

    public static void Run(AssetOutput o)
    {
        // Whole figures get tall cells of their own at the bottom, so their faces can be seen.
        var items = o.Sheet.Where(i => !IsFigure(i.Label)).ToList();
        var figures = o.Sheet.Where(i => IsFigure(i.Label)).ToList();
        // Rounds up: 41 items need 5 rows, 40 need 4, none need 0. Each row then takes 30 pixels
        // more than its cell for the caption.
        int rows = (items.Count + Columns - 1) / Columns;
        int figureRows = (figures.Count + FigureColumns - 1) / FigureColumns;
        int gridH = rows * (Cell + 30) + 20;
        int w = Columns * Cell, h = gridH + figureRows * (FigureCell + 30) + 20;
        var sheet = Ink.Draw(w, h, c =>
        {
            using (var back = Ink.Vertical(new SKRect(0, 0, w, h), Palette.Hex("#FFF6FA"), Palette.Hex("#F3ECFF"))) c.DrawRect(0, 0, w, h, back);
            using var font = Ink.Font(15);
            using var label = Ink.Fill(Palette.Ink);
            using var cellBack = Ink.Fill(SKColors.White.WithAlpha(170));
            using var sampling = new SKPaint { IsAntialias = true };
            for (int i = 0; i < figures.Count; i++)
            {
                var (name, pic) = figures[i];
                int cw = w / FigureColumns;
                // Integer division picks the row, the remainder the column: figure 8 goes to
                // column 2, row 1.
                float x = (i % FigureColumns) * cw, y = gridH + (i / FigureColumns) * (FigureCell + 30);
                Place(c, pic, name, new SKRect(x, y, x + cw, y + FigureCell), font, label, cellBack, sampling);
            }
            for (int i = 0; i < items.Count; i++)
            {
                var (name, pic) = items[i];
                float x = (i % Columns) * Cell, y = 10 + (i / Columns) * (Cell + 30);
                Place(c, pic, name, new SKRect(x, y, x + Cell, y + Cell), font, label, cellBack, sampling);
            }
        });
        o.WritePng("docs/art/contact-sheet.png", sheet);
    }

    /// <summary>
    /// The height of a figure's cell; its width is the sheet's 2000 pixels divided by
    /// FigureColumns, 333.
    /// </summary>
    public const int FigureCell = 560;
    public const int FigureColumns = 6;

    /// <summary>
    /// Case matters: the labels must start exactly like this to get a tall cell.
    /// </summary>
    private static bool IsFigure(string label) => label.StartsWith("character", StringComparison.Ordinal) || label.StartsWith("CharacterImage/", StringComparison.Ordinal);

    private static void Place(SKCanvas c, SKBitmap pic, string name, SKRect cell, SKFont font, SKPaint label, SKPaint cellBack, SKPaint sampling)
    {
        c.DrawRoundRect(new SKRect(cell.Left + 6, cell.Top + 2, cell.Right - 6, cell.Bottom + 24), 18, 18, cellBack);
        // The smaller ratio keeps the whole picture inside without distortion, and small pictures
        // are enlarged: 100 x 50 in a 200 cell becomes 176 x 88.
        float scale = Math.Min((cell.Width - 24f) / pic.Width, (cell.Height - 24f) / pic.Height);
        float dw = pic.Width * scale, dh = pic.Height * scale;
        float cx = cell.MidX, cy = cell.Top + 10 + (cell.Height - 24) / 2;
        var dest = new SKRect(cx - dw / 2, cy - dh / 2, cx + dw / 2, cy + dh / 2);
        using var img = SKImage.FromBitmap(pic);
        c.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
        // Longer names are cut to 24 characters so that captions stay short.
        string text = name.Length > 24 ? name[..24] : name;
        float tw = font.MeasureText(text);
        c.DrawText(text, cx - tw / 2, cell.Bottom + 16, font, label);
    }
}
