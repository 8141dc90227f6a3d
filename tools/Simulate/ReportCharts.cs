/*
 * Turns a play history into two PNG line charts. Write names the files, gets the played points
 * from StatisticsCharts and the scales from ChartAxis, lets ModelLevels build the expected curve,
 * and hands each chart to Draw, which paints it on its own Skia surface and saves it. Points stay
 * in data units until Draw turns them into pixels. The class keeps no state between calls, so a
 * call leaves behind just the folder and the two files.
 */
using System.Globalization;
using SkiaSharp;

namespace Tidecrest.Simulate;

/// <summary>
/// The two charts of the statistics screen as PNG files beside the report: the coins earned per minute
/// over play time, and the level reached over play time against what the balance model expects (each
/// level its predicted minutes, or its pacing target where the document predicts none). Both come from
/// the save's own history, so they show what a player sees on the screen, with the model laid over.
/// </summary>
public static class ReportCharts
{
    public const int Width = 1200, Height = 640;
    /// <summary>
    /// Margins in pixels; they leave a plot 1200 - 130 - 40 = 1030 wide and 640 - 96 - 86 = 458
    /// high. Labels, title and legend are painted inside them.
    /// </summary>
    private const float Left = 130, Right = 40, Top = 96, Bottom = 86;

    /// <summary>The files written, relative to the report (for its links), and the paths.</summary>
    public sealed record Files(string CoinsName, string LevelsName, string CoinsPath, string LevelsPath);

    /// <summary>
    /// Fill also picks the line style in Draw: true gives a solid line over a shaded area, false a
    /// dashed line alone.
    /// </summary>
    private sealed record Series(string Name, IReadOnlyList<ChartPoint> Points, SKColor Colour, bool Fill);

    private static readonly SKColor Ink = new(0x1B, 0x24, 0x40);
    private static readonly SKColor PanelTop = new(0x0F, 0x4A, 0x72), PanelBottom = new(0x08, 0x2C, 0x48);
    private static readonly SKColor Gold = new(0xFF, 0xC9, 0x3C), Green = new(0x5F, 0xDC, 0x8C), Model = new(0xF0, 0x8A, 0xC0);

    /// <summary>Writes both charts beside <paramref name="reportPath"/> ("report.md" gives "report-coins.png" and "report-levels.png").</summary>
    public static Files Write(string reportPath, PlayHistory history, List<int> levelIds, BalanceReference balance)
    {
        // The path is made absolute first, because a bare "report.md" has no folder part to take.
        string dir = Path.GetDirectoryName(Path.GetFullPath(reportPath))!;
        string stem = Path.GetFileNameWithoutExtension(reportPath);
        var files = new Files(stem + "-coins.png", stem + "-levels.png", Path.Combine(dir, stem + "-coins.png"), Path.Combine(dir, stem + "-levels.png"));
        Directory.CreateDirectory(dir);

        // Gives a level its 1-based place on the chart. The binary search needs levelIds in
        // ascending order. An id outside the list is counted as ten levels to a hundred: 203 gives
        // (2 - 1) * 10 + 3 = 13.
        int Number(int id)
        {
            int at = levelIds.BinarySearch(id);
            return at >= 0 ? at + 1 : Math.Max(1, (id / 100 - 1) * 10 + id % 100);
        }
        // The way back from an axis mark to a level, held within the ends of the list. With an
        // empty list the id is computed: 13 gives 100 + 100 + 2 + 1 = 203.
        string Name(double number)
        {
            int n = (int)Math.Round(number);
            int id = levelIds.Count > 0 ? levelIds[Math.Clamp(n - 1, 0, levelIds.Count - 1)] : (n - 1) / 10 * 100 + 100 + (n - 1) % 10 + 1;
            return StatisticsCharts.LevelName(id);
        }

        double played = history.Samples.Count * (double)history.Width;
        var coins = StatisticsCharts.CoinsPerMinute(history);
        // Minutes that earned nothing are left out of the lower bound, since zero has no
        // logarithm. The defaults 1 and 10 keep Min and Max from throwing on a history without
        // points.
        double low = coins.Where(p => p.Y > 0).Select(p => p.Y).DefaultIfEmpty(1).Min(), high = coins.Select(p => p.Y).DefaultIfEmpty(10).Max();
        Draw(files.CoinsPath, "Coins per minute over play time", ChartAxis.Minutes(played), ChartAxis.Log10(low, high),
            v => Short(v), new[] { new Series("played", coins, Gold, true) });

        var levels = StatisticsCharts.Levels(history, Number);
        // At least one minute is asked for, because ModelLevels returns no points for zero minutes
        // and the model would be missing from the chart of an empty history.
        var model = ModelLevels(levelIds, balance, Math.Max(played, 1));
        double top = Math.Max(levels.Select(p => p.Y).DefaultIfEmpty(1).Max(), model.Select(p => p.Y).DefaultIfEmpty(1).Max());
        // The model comes first so that the played line is painted over it. A top of at least 2
        // keeps the axis from shrinking to nothing at level 1.
        Draw(files.LevelsPath, "Level reached over play time", ChartAxis.Minutes(played), ChartAxis.Linear(1, Math.Max(top, 2), ticks: 5, minStep: 1),
            Name, new[] { new Series("balance model", model, Model, false), new Series("played", levels, Green, true) });
        return files;
    }

    /// <summary>
    /// The model's level over play time as steps: each level lasts its predicted minutes (or its pacing
    /// target), from level 1-1 at minute 0, as far as <paramref name="minutes"/>.
    /// </summary>
    public static List<ChartPoint> ModelLevels(IReadOnlyList<int> levelIds, BalanceReference balance, double minutes)
    {
        var points = new List<ChartPoint>();
        double at = 0;
        // Two points per level make a flat step, and the shared minute of two neighbours makes the
        // rise. With lengths 3 and 5 and a limit of 6 the points are (0,1), (3,1), (3,2), (6,2).
        // Only the drawn end is cut at the limit; the clock runs on to 8, which ends the loop.
        for (int i = 0; i < levelIds.Count && at < minutes; i++)
        {
            int id = levelIds[i];
            double length = balance.PredictedMinutes(id) ?? BalanceReference.IntendedMinutes(id);
            double end = Math.Min(at + length, minutes);
            points.Add(new ChartPoint(at, i + 1));
            points.Add(new ChartPoint(end, i + 1));
            at += length;
        }
        return points;
    }

    private static void Draw(string path, string title, ChartAxis x, ChartAxis y, Func<double, string> yLabel, IReadOnlyList<Series> series)
    {
        using var surface = SKSurface.Create(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFF, 0xF6, 0xE6));
        var panel = new SKRect(16, 16, Width - 16, Height - 16);
        using (var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, panel.Top), new SKPoint(0, panel.Bottom), new[] { PanelTop, PanelBottom }, SKShaderTileMode.Clamp) })
            c.DrawRoundRect(panel, 28, 28, fill);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = Ink })
            c.DrawRoundRect(panel, 28, 28, edge);

        using var typeface = SKTypeface.FromFamilyName("Comfortaa", SKFontStyle.Bold) ?? SKTypeface.Default;
        using var titleFont = new SKFont(typeface, 34);
        using var labelFont = new SKFont(typeface, 22);
        using var white = new SKPaint { IsAntialias = true, Color = SKColors.White };
        using var soft = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(215) };
        c.DrawText(title, Left, 62, SKTextAlign.Left, titleFont, white);

        var plot = new SKRect(Left, Top, Width - Right, Height - Bottom);
        // Pixel rows grow downwards, so Y counts up from the bottom edge: fraction 0 lands on row
        // 554 and fraction 1 on row 96.
        float X(double v) => plot.Left + (float)x.Fraction(v) * plot.Width;
        float Y(double v) => plot.Bottom - (float)y.Fraction(v) * plot.Height;
        using var grid = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = SKColors.White.WithAlpha(40) };
        foreach (var t in y.Ticks)
        {
            c.DrawLine(plot.Left, Y(t), plot.Right, Y(t), grid);
            c.DrawText(yLabel(t), plot.Left - 14, Y(t) + 8, SKTextAlign.Right, labelFont, soft);
        }
        foreach (var t in x.Ticks)
        {
            c.DrawLine(X(t), plot.Top, X(t), plot.Bottom, grid);
            c.DrawText(Minutes(t), X(t), plot.Bottom + 34, X(t) > plot.Right - 40 ? SKTextAlign.Right : SKTextAlign.Center, labelFont, soft);
        }

        float legendX = plot.Right;
        // The legend is laid out from the right edge leftwards, so the series are walked backwards
        // to read in their own order.
        foreach (var s in series.Reverse())
        {
            float w = labelFont.MeasureText(s.Name) + 44;
            legendX -= w + 16;
            using var dot = new SKPaint { IsAntialias = true, Color = s.Colour };
            c.DrawRoundRect(new SKRect(legendX, 44, legendX + 28, 60), 8, 8, dot);
            c.DrawText(s.Name, legendX + 36, 60, SKTextAlign.Left, labelFont, white);
        }

        foreach (var s in series)
        {
            if (s.Points.Count < 2) continue;
            using var line = new SKPath();
            line.MoveTo(X(s.Points[0].X), Y(s.Points[0].Y));
            for (int i = 1; i < s.Points.Count; i++) line.LineTo(X(s.Points[i].X), Y(s.Points[i].Y));
            if (s.Fill)
            {
                // The area is a copy of the path, so that the edges closing it along the baseline
                // are not stroked with the line.
                using var area = new SKPath(line);
                area.LineTo(X(s.Points[^1].X), plot.Bottom);
                area.LineTo(X(s.Points[0].X), plot.Bottom);
                area.Close();
                using var under = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(0, plot.Top), new SKPoint(0, plot.Bottom), new[] { s.Colour.WithAlpha(110), s.Colour.WithAlpha(10) }, SKShaderTileMode.Clamp),
                };
                c.DrawPath(area, under);
            }
            // The casing is 11 wide under a stroke of 6, which leaves a dark rim of 2.5 pixels on
            // each side. It stays solid under a dashed stroke and shows through the gaps.
            using var casing = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, Color = Ink, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = s.Colour, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
            if (!s.Fill) stroke.PathEffect = SKPathEffect.CreateDash(new[] { 16f, 12f }, 0);
            c.DrawPath(line, casing);
            c.DrawPath(line, stroke);
        }
        // Shown only if no series had a line to draw. On the level chart the model's steps alone
        // are enough to suppress it.
        if (series.All(s => s.Points.Count < 2))
            c.DrawText("No minute of play is in the history yet.", plot.MidX, plot.MidY, SKTextAlign.Center, titleFont, soft);

        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static string Minutes(double minutes) =>
        minutes <= 0 ? "0"
        : minutes < 60 ? minutes.ToString("0", CultureInfo.InvariantCulture) + " min"
        : minutes % 60 == 0 ? (minutes / 60).ToString("0", CultureInfo.InvariantCulture) + " h"
        : (minutes / 60).ToString("0.#", CultureInfo.InvariantCulture) + " h";

    /// <summary>An axis mark in the tables' notation, without zero decimals: 100, 1k, 10k, 1m.</summary>
    private static string Short(double v)
    {
        var text = Report.Short(v);
        int point = text.IndexOf('.');
        if (point < 0) return text;
        // Finds the end of the decimals so that a unit after them survives. "1.00k" becomes "1k",
        // while "1.50k" stays whole, because a digit other than zero is left after trimming.
        int end = point + 1;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        return text[point..end].Trim('.', '0').Length == 0 ? text[..point] + text[end..] : text;
    }
}
