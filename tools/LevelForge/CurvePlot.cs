/*
 * Renders a list of level figures as a fixed 1600 by 640 chart and writes it out as a PNG. Two
 * local functions turn a level number and a win rate into pixels, and all the plotted data goes
 * through them. Later drawing covers earlier drawing, so the grid and bands come first and the
 * curves after them.
 */
using SkiaSharp;

namespace Glimmerday.LevelForge;

/// <summary>Draws the win rate by level of both simulated players, with each level's target band behind them.</summary>
public static class CurvePlot
{
    public static void Save(IReadOnlyList<LevelFigures> levels, string path)
    {
        const int width = 1600, height = 640, left = 70, right = 20, top = 50, bottom = 60;
        float plotW = width - left - right, plotH = height - top - bottom;
        int count = levels.Count;
        // Each level owns a slot of equal width and X gives its centre, so level numbers must run
        // from 1 to count to stay inside the plot. With 200 levels a slot is 7.55 pixels wide and
        // level 1 sits at about 73.8.
        float X(double level) => left + (float)((level - 0.5) / count * plotW);
        // Pixels grow downwards, hence 1 - rate: a rate of 1 lands at 50 and a rate of 0 at 580.
        float Y(double rate) => top + (float)((1 - rate) * plotH);

        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.White);
        using var font = new SKFont(SKTypeface.Default, 16);
        using var small = new SKFont(SKTypeface.Default, 13);
        using var ink = new SKPaint { Color = new SKColor(60, 60, 60), IsAntialias = true };
        using var grid = new SKPaint { Color = new SKColor(225, 225, 225), StrokeWidth = 1 };
        using var bandPaint = new SKPaint { Color = new SKColor(120, 190, 120, 60) };
        using var hardBand = new SKPaint { Color = new SKColor(230, 120, 90, 70) };

        for (int pct = 0; pct <= 100; pct += 10)
        {
            canvas.DrawLine(left, Y(pct / 100.0), width - right, Y(pct / 100.0), grid);
            canvas.DrawText($"{pct} %", left - 8, Y(pct / 100.0) + 5, SKTextAlign.Right, small, ink);
        }
        for (int n = 10; n <= count; n += 10)
            canvas.DrawText(n.ToString(), X(n), height - bottom + 20, SKTextAlign.Center, small, ink);
        // Half a level less than the centre is the slot's left edge. The high rate gives the top:
        // a band of 0.20 to 0.35 spans 394.5 to 474.
        foreach (var l in levels)
            canvas.DrawRect(SKRect.Create(X(l.Level - 0.5), Y(l.Band.High), plotW / count, Y(l.Band.Low) - Y(l.Band.High)), l.Hard ? hardBand : bandPaint);

        void Line(Func<LevelFigures, double> rate, SKColor colour)
        {
            using var paint = new SKPaint { Color = colour, StrokeWidth = 2, IsAntialias = true, Style = SKPaintStyle.Stroke };
            using var dot = new SKPaint { Color = colour, IsAntialias = true };
            // Joins neighbours in list order, so the list must be sorted by level; a single level
            // gets no line.
            for (int i = 1; i < count; i++)
                canvas.DrawLine(X(levels[i - 1].Level), Y(rate(levels[i - 1])), X(levels[i].Level), Y(rate(levels[i])), paint);
            foreach (var l in levels) if (l.Hard) canvas.DrawCircle(X(l.Level), Y(rate(l)), 4, dot);
        }
        Line(l => l.Fair, new SKColor(70, 110, 200));
        Line(l => l.Casual, new SKColor(210, 80, 40));

        canvas.DrawText("Win rate by level, without props or revive (dots: hard levels; shaded: the casual player's target band)", left, 30, SKTextAlign.Left, font, ink);
        using var casualInk = new SKPaint { Color = new SKColor(210, 80, 40), IsAntialias = true };
        using var fairInk = new SKPaint { Color = new SKColor(70, 110, 200), IsAntialias = true };
        canvas.DrawText("casual player", width - right - 260, 30, SKTextAlign.Left, font, casualInk);
        canvas.DrawText("fair player", width - right - 130, 30, SKTextAlign.Left, font, fairInk);
        canvas.DrawText("level", left + plotW / 2, height - 12, SKTextAlign.Center, font, ink);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
