using System.Globalization;

namespace Tidecrest.Simulate;

/// <summary>
/// What the balance model says a level and a chapter should take: the pacing targets (2 minutes a
/// level in chapter 1, 1.5 times more each chapter, a boss fight about 23 s more) and, when
/// docs/balance.md is at hand, the minutes and coins per minute its generated tables predict.
/// </summary>
public sealed class BalanceReference
{
    public const double BossFightMinutes = 23.0 / 60.0;

    public sealed record ChapterFigures(double IntendedMinutes, double PredictedMinutes, double CoinsPerMinuteFirst, double CoinsPerMinuteLast);

    private readonly Dictionary<int, ChapterFigures> m_Chapters = new();
    private readonly Dictionary<int, (double Minutes, double CoinsPerMinute)> m_Levels = new();

    /// <summary>Where the figures were read from; null when only the pacing targets are known.</summary>
    public string? Source { get; private set; }

    /// <summary>The minutes a level is meant to take (its chapter's pace, a boss fight added on boss levels).</summary>
    public static double IntendedMinutes(int levelId)
    {
        int chapter = levelId / 100, sub = levelId % 100;
        double minutes = 2.0 * Math.Pow(1.5, chapter - 1);
        bool boss = sub == 10 || (chapter >= 2 && sub == 5);
        return boss ? minutes + BossFightMinutes : minutes;
    }

    public double? PredictedMinutes(int levelId) => m_Levels.TryGetValue(levelId, out var l) ? l.Minutes : null;
    public double? PredictedCoinsPerMinute(int levelId) => m_Levels.TryGetValue(levelId, out var l) ? l.CoinsPerMinute : null;
    public ChapterFigures? Chapter(int chapter) => m_Chapters.GetValueOrDefault(chapter);

    /// <summary>Reads the generated tables of the balance document, if it is found beside the program or in the repository.</summary>
    public static BalanceReference Load()
    {
        var r = new BalanceReference();
        foreach (var path in Candidates())
        {
            if (!File.Exists(path)) continue;
            try
            {
                r.Read(File.ReadAllLines(path));
                r.Source = path;
                break;
            }
            catch (IOException)
            {
            }
        }
        return r;
    }

    private static IEnumerable<string> Candidates()
    {
        yield return Path.Combine(AppContext.BaseDirectory, "balance.md");
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            yield return Path.Combine(dir.FullName, "docs", "balance.md");
    }

    internal void Read(IReadOnlyList<string> lines)
    {
        string? section = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.StartsWith("### ", StringComparison.Ordinal))
            {
                section = line[4..];
                continue;
            }
            if (!line.StartsWith('|') || line.StartsWith("|---", StringComparison.Ordinal)) continue;
            var cells = line.Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (section == "Chapters" && cells.Length >= 6 && int.TryParse(cells[0], NumberStyles.None, CultureInfo.InvariantCulture, out int chapter))
            {
                m_Chapters[chapter] = new ChapterFigures(Number(cells[1]), Number(cells[2]), Number(cells[4]), Number(cells[5]));
            }
            else if (section == "Levels of chapter 1" && cells.Length >= 3 && cells[0].Contains('-'))
            {
                var parts = cells[0].Split('-');
                if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int c)
                    && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int l))
                    m_Levels[c * 100 + l] = (Number(cells[1]), Number(cells[2]));
            }
        }
    }

    /// <summary>A figure as the tables write it: 548, 1.02k, 4.76m, 5.45b, 1.26t; NaN for anything else.</summary>
    public static double Number(string text)
    {
        text = text.Trim();
        double factor = 1;
        if (text.Length > 0)
        {
            switch (text[^1])
            {
                case 'k': factor = 1e3; text = text[..^1]; break;
                case 'm': factor = 1e6; text = text[..^1]; break;
                case 'b': factor = 1e9; text = text[..^1]; break;
                case 't': factor = 1e12; text = text[..^1]; break;
            }
        }
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) ? v * factor : double.NaN;
    }
}
