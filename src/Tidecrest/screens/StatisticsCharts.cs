using System.Globalization;

namespace Tidecrest;

/// <summary>A point of a chart: X in minutes of play, Y in the chart's own unit.</summary>
public readonly record struct ChartPoint(double X, double Y);

/// <summary>
/// One axis of a chart: its range, whether it is logarithmic, and where its marks go. Maps a value to
/// its place along the axis (0 at the start, 1 at the end).
/// </summary>
public sealed class ChartAxis
{
    private ChartAxis(double min, double max, bool logarithmic, IReadOnlyList<double> ticks)
    {
        Min = min;
        Max = max;
        Logarithmic = logarithmic;
        Ticks = ticks;
    }

    public double Min { get; }
    public double Max { get; }
    public bool Logarithmic { get; }
    /// <summary>The values the axis marks and labels, in order.</summary>
    public IReadOnlyList<double> Ticks { get; }

    /// <summary>Where the value lies along the axis, 0 to 1 (values outside the range are held at its ends).</summary>
    public double Fraction(double value)
    {
        if (Logarithmic)
        {
            double lv = Math.Log10(Math.Max(value, Min));
            double lmin = Math.Log10(Min), lmax = Math.Log10(Max);
            return lmax > lmin ? Math.Clamp((lv - lmin) / (lmax - lmin), 0, 1) : 0;
        }
        return Max > Min ? Math.Clamp((value - Min) / (Max - Min), 0, 1) : 0;
    }

    /// <summary>A linear axis from <paramref name="min"/> to at least <paramref name="max"/>, ending on a round step of 1, 2 or 5 times a power of ten.</summary>
    public static ChartAxis Linear(double min, double max, int ticks = 4, double minStep = 0)
    {
        if (!(max > min)) max = min + Math.Max(1, minStep);
        double step = Math.Max(NiceStep((max - min) / Math.Max(1, ticks)), minStep);
        double top = min + Math.Ceiling((max - min) / step - 1e-9) * step;
        var marks = new List<double>();
        for (double v = min; v <= top + step * 1e-6; v += step) marks.Add(v);
        return new ChartAxis(min, top, false, marks);
    }

    /// <summary>A logarithmic axis over whole powers of ten around the range; at most about five marks.</summary>
    public static ChartAxis Log10(double min, double max)
    {
        min = Math.Max(min, 1);
        max = Math.Max(max, min * 10);
        int low = (int)Math.Floor(Math.Log10(min)), high = (int)Math.Ceiling(Math.Log10(max));
        if (high <= low) high = low + 1;
        int every = Math.Max(1, (int)Math.Ceiling((high - low) / 5.0));
        var marks = new List<double>();
        for (int p = low; p <= high; p += every) marks.Add(Math.Pow(10, p));
        return new ChartAxis(Math.Pow(10, low), Math.Pow(10, high), true, marks);
    }

    /// <summary>Minutes of play from 0: marks on round stretches of time (minutes, then hours, then days).</summary>
    public static ChartAxis Minutes(double maxMinutes)
    {
        double[] steps = { 1, 2, 5, 10, 15, 30, 60, 120, 180, 360, 720, 1440, 2880, 7200, 14400, 43200 };
        maxMinutes = Math.Max(maxMinutes, 5);
        double step = steps[^1];
        foreach (var s in steps)
            if (maxMinutes / s <= 5) { step = s; break; }
        // Past the longest step, whole multiples of it.
        while (maxMinutes / step > 5) step *= 2;
        double top = Math.Ceiling(maxMinutes / step - 1e-9) * step;
        var marks = new List<double>();
        for (double v = 0; v <= top + step * 1e-6; v += step) marks.Add(v);
        return new ChartAxis(0, top, false, marks);
    }

    /// <summary>1, 2 or 5 times a power of ten, the least one not below <paramref name="rough"/>.</summary>
    public static double NiceStep(double rough)
    {
        if (!(rough > 0)) return 1;
        double p = Math.Pow(10, Math.Floor(Math.Log10(rough)));
        foreach (var m in new[] { 1.0, 2.0, 5.0, 10.0 })
            if (m * p >= rough * (1 - 1e-9)) return m * p;
        return 10 * p;
    }
}

/// <summary>
/// The two charts of a save's history, as points: the coins earned per minute over play time, and the
/// level reached over play time. The statistics screen and the simulation's report draw the same ones.
/// </summary>
public static class StatisticsCharts
{
    /// <summary>Coins per minute of each sample, placed at the middle of its stretch of play.</summary>
    public static List<ChartPoint> CoinsPerMinute(PlayHistory history)
    {
        var points = new List<ChartPoint>(history.Samples.Count);
        double w = history.Width;
        for (int i = 0; i < history.Samples.Count; i++)
            points.Add(new ChartPoint((i + 0.5) * w, ToDouble(history.Samples[i].Coins) / w));
        // A line needs two points: one sample is held over its whole stretch.
        if (points.Count == 1) points = new List<ChartPoint> { points[0] with { X = 0 }, points[0] with { X = w } };
        return points;
    }

    /// <summary>The level of each sample as steps: level number held over the sample's stretch of play.</summary>
    public static List<ChartPoint> Levels(PlayHistory history, Func<int, int> levelNumber)
    {
        var points = new List<ChartPoint>(history.Samples.Count * 2);
        double w = history.Width;
        for (int i = 0; i < history.Samples.Count; i++)
        {
            int n = levelNumber(history.Samples[i].Level);
            points.Add(new ChartPoint(i * w, n));
            points.Add(new ChartPoint((i + 1) * w, n));
        }
        return points;
    }

    /// <summary>
    /// The level's place in play (1 for 1-1, 11 for 2-1 with ten levels a chapter): its position among
    /// the level table's ids; without the table, ten levels to a chapter.
    /// </summary>
    public static int LevelNumber(int levelId)
    {
        var ids = LevelIds();
        if (ids.Count > 0)
        {
            int at = ids.BinarySearch(levelId);
            return at >= 0 ? at + 1 : ~at + 1;
        }
        return Math.Max(1, (levelId / 100 - 1) * 10 + levelId % 100);
    }

    /// <summary>The level id of a place in play (the inverse of <see cref="LevelNumber"/>).</summary>
    public static int LevelIdOf(int number)
    {
        var ids = LevelIds();
        if (ids.Count > 0) return ids[Math.Clamp(number - 1, 0, ids.Count - 1)];
        int n = Math.Max(1, number) - 1;
        return (n / 10 + 1) * 100 + n % 10 + 1;
    }

    /// <summary>A level id as the game writes it: "3-2".</summary>
    public static string LevelName(int levelId) => string.Format(CultureInfo.InvariantCulture, "{0}-{1}", levelId / 100, levelId % 100);

    private static List<int> LevelIds()
    {
        var table = GameEntry.DataTable?.GetDataTable<DRChapter>();
        var ids = new List<int>();
        if (table == null) return ids;
        foreach (var row in table) ids.Add(row.Id);
        ids.Sort();
        return ids;
    }

    /// <summary>An amount as a double (beyond the double range: the largest double).</summary>
    public static double ToDouble(BigInteger value)
    {
        double d = double.Parse(value.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return double.IsFinite(d) ? d : (d > 0 ? double.MaxValue : double.MinValue);
    }

    /// <summary>A power of ten as an amount, for an axis label in the chosen notation.</summary>
    public static BigInteger PowerOfTen(double value)
    {
        int p = (int)Math.Round(Math.Log10(Math.Max(1, value)));
        var v = BigInteger.One;
        for (int i = 0; i < p; i++) v *= BigInteger.Ten;
        return v;
    }
}
