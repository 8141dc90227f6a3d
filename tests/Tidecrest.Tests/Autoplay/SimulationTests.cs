using Microsoft.Data.Sqlite;
using Tidecrest.Autoplay;
using Tidecrest.Framework.Settings;
using Tidecrest.Simulate;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Autoplay;

/// <summary>The headless simulation: the whole game on SQLite in a folder, played by the bot on a simulated clock.</summary>
public sealed class SimulationTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "tidecrest-sim-test-" + Guid.NewGuid().ToString("N"));

    public SimulationTests() => Directory.CreateDirectory(m_Root);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    private static long Minutes(double m) => (long)(m * 60 * 30);

    private SimulationOptions Options(string name, int seed = 3, DateTime? start = null, Func<double>? realSeconds = null) => new()
    {
        DataDirectory = Path.Combine(m_Root, name),
        Seed = seed,
        Start = start,
        AssetsDirectory = RepoPaths.Assets,
        AdSeconds = 5f,
        RealSeconds = realSeconds,
    };

    /// <summary>A real clock that goes on 1/300 s each time it is read (once a frame): ten times the game's pace.</summary>
    private static Func<double> TenTimesFaster()
    {
        long reads = 0;
        return () => reads++ / 300.0;
    }

    private static Dictionary<string, string> SaveValues(string dir)
    {
        using var store = new SqliteKeyValueStore(Path.Combine(dir, "save.db"));
        return store.Keys().ToDictionary(k => k, k => store.TryGet(k, out _, out var v) ? v : "");
    }

    [Fact]
    public void TheSameSeedStartAndFolderGiveTheSameSaveAndTheBotPlaysTheDeck()
    {
        var a = HeadlessRun.Run(Options("a"), Minutes(3));
        var b = HeadlessRun.Run(Options("b"), Minutes(3));
        var first = SaveValues(Path.Combine(m_Root, "a"));
        Assert.Equal(first, SaveValues(Path.Combine(m_Root, "b")));

        // It played through the pointer: bought, merged, put cannons on the fire slots; nothing went wrong.
        Assert.True(a.MainScreenReached);
        Assert.Equal(Minutes(3), a.Frames);
        foreach (var f in new[] { Features.Buy, Features.Merge, Features.PlaceOnFire })
            Assert.True(a.Record.Uses.GetValueOrDefault(f) > 0, f + " was not used");
        Assert.DoesNotContain(a.Record.Failures, kv => kv.Key is Features.Buy or Features.Merge or Features.PlaceOnFire);
        Assert.Equal(0, a.ErrorCount);
        Assert.True(new BigInteger(first["QK_TotalScore"]) > BigInteger.Zero);
        Assert.True(int.Parse(first["CannonMaxLevel"]) >= 3);
        Assert.Equal(a.Record.Uses, b.Record.Uses);

        // The pacing columns' samples: the sea once a second, the purchases of free play, the new top levels.
        int sampled = a.Record.Levels.Sum(l => l.OpenWater.Values.Sum());
        Assert.InRange(sampled, 150, 181);
        Assert.True(a.Record.Levels.Sum(l => l.PurchaseGaps.Count) > 0, "no purchase after the tutorial was counted");
        Assert.True(a.Record.LastPurchaseAt > 0);
        Assert.Contains(int.Parse(first["CannonMaxLevel"]), a.Record.TopCannonAt.Keys);

        // On its first visit to the settings it switched the game to Chinese through the language list and
        // back; English is what is kept for the next start.
        Assert.True(a.Record.Used(Features.LanguageSwitch), "the language was not switched");
        Assert.True(a.Record.Used("switch the language back"), "the language was not switched back");
        // It also went through the number notations back to the compact one, and looked at the statistics.
        Assert.True(a.Record.Used(Features.NotationSwitch), "the notation was not switched and back");
        Assert.True(a.Record.Used(Features.StatisticsScreen), "the statistics were not looked at");
        using (var settings = new SqliteKeyValueStore(Path.Combine(m_Root, "a", "settings.db")))
        {
            Assert.True(settings.TryGet("Setting.Language", out _, out var language));
            Assert.Equal("English", language);
            Assert.True(settings.TryGet("Setting.Notation", out _, out var notation));
            Assert.Equal("Compact", notation);
        }
        // Three minutes of play are three minutes of the save's history.
        Assert.Equal(3, a.History.Minutes, tolerance: 1);

        // The folder holds what the desktop's does, and the bot's record.
        foreach (var file in new[] { "save.db", "settings.db", "tidecrest.log", "analytics.jsonl", PlayRecord.FileName })
            Assert.True(File.Exists(Path.Combine(m_Root, "a", file)), file + " is missing");
    }

    [Fact]
    public void BuildingTheDrawListOnlyWhenThePointerNeedsItPlaysTheSameGame()
    {
        HeadlessRun.Run(Options("lazy"), Minutes(3));
        HeadlessRun.Run(new SimulationOptions
        {
            DataDirectory = Path.Combine(m_Root, "eager"), Seed = 3, AssetsDirectory = RepoPaths.Assets, AdSeconds = 5f, DrawListEveryFrame = true,
        }, Minutes(3));
        Assert.Equal(SaveValues(Path.Combine(m_Root, "lazy")), SaveValues(Path.Combine(m_Root, "eager")));
    }

    [Fact]
    public void ACutRunResumesToWithinTwoLevelsOfAnUncutOne()
    {
        var whole = HeadlessRun.Run(Options("whole"), Minutes(12));
        // Cut as a kill would cut it, then run again on the same folder without a start: the clock goes on.
        // The resume files are written every 5 real seconds, here 50 simulated ones.
        var part1 = HeadlessRun.Run(Options("cut", realSeconds: TenTimesFaster()), Minutes(6), cut: true);
        var part2 = HeadlessRun.Run(Options("cut", realSeconds: TenTimesFaster()), Minutes(6));
        Assert.True(part2.Resumed);
        Assert.Equal(0, part2.SecondsAway);
        int wholeLevel = whole.Record.Levels[^1].Level, cutLevel = part2.Record.Levels[^1].Level;
        Assert.True(wholeLevel >= 102, $"12 minutes should pass a level; at {wholeLevel}");
        // The bot's own timers (offers, boosts) start afresh after a restart, and a boosted level of chapter 1
        // lasts about a minute, so the two runs may be two levels apart; a lost save would be far behind.
        Assert.InRange(cutLevel, wholeLevel - 2, wholeLevel + 1);
        // The record goes on across the cut.
        Assert.Equal(2, part2.Record.Runs);
        Assert.True(part2.Record.PlaySeconds >= 11.5 * 60, $"{part2.Record.PlaySeconds} s of play");
        Assert.True(part2.Start >= part1.Start.AddMinutes(6) - HeadlessRun.DefaultResumeFilePeriod * 10,
            "the second part starts where the first was last seen running, at most one period before the cut");
    }

    [Fact]
    public void ResumeFilesFollowTheRealClockAndAStopWritesThemAsTheEndDoes()
    {
        // A real clock that stands still: however long the game runs, nothing is written on the way.
        var still = HeadlessRun.Run(Options("still", realSeconds: () => 0.0), Minutes(3), cut: true);
        Assert.Equal(still.Start, HeadlessRun.LastRan(Path.Combine(m_Root, "still")));

        // Stopped a minute in (as Ctrl+C does; the clock is read once before the first frame and once after
        // each): the run ends there and writes both files as at its end.
        using var stop = new CancellationTokenSource();
        long reads = 0;
        var stopped = HeadlessRun.Run(new SimulationOptions
        {
            DataDirectory = Path.Combine(m_Root, "stopped"), Seed = 3, AssetsDirectory = RepoPaths.Assets, AdSeconds = 5f, Stop = stop.Token,
            RealSeconds = () => { if (++reads == Minutes(1) + 1) stop.Cancel(); return 0.0; },
        }, Minutes(3));
        Assert.Equal(Minutes(1), stopped.Frames);
        Assert.Equal(stopped.End, HeadlessRun.LastRan(Path.Combine(m_Root, "stopped")));
        var record = PlayRecord.Load(Path.Combine(m_Root, "stopped"), out _);
        Assert.InRange(record.PlaySeconds, 59.0, 61.0);
    }

    [Fact]
    public void ALaterStartPaysTheTimeAwayAndAnUnreadableSaveIsKeptAsideWhileTheRunGoesOn()
    {
        var start = new DateTime(2027, 3, 1, 9, 0, 0);
        HeadlessRun.Run(Options("away", start: start), Minutes(1));
        var later = HeadlessRun.Run(Options("away", start: start.AddHours(2)), Minutes(0.5));
        Assert.Equal(2 * 3600 - 60, later.SecondsAway);
        Assert.Contains("\"TC_offline_reward\"", File.ReadAllText(Path.Combine(m_Root, "away", "analytics.jsonl")));

        var broken = Path.Combine(m_Root, "broken");
        Directory.CreateDirectory(broken);
        File.WriteAllText(Path.Combine(broken, "save.db"), "this is no database");
        var run = HeadlessRun.Run(Options("broken"), Minutes(1));
        Assert.True(run.MainScreenReached);
        Assert.Single(Directory.GetFiles(broken, "save.db.broken-*"));
        Assert.Contains(run.FirstWarnings.Concat(run.FirstErrors), l => l.Contains("could not be read", StringComparison.Ordinal));
        Assert.True(SaveValues(broken).ContainsKey("Fish_CoinCount"));
    }

    [Fact]
    public void TheToolWritesItsReportAndRefusesABadCommandLineWithOneLineAndExitCode2()
    {
        var dir = Path.Combine(m_Root, "tool");
        var report = Path.Combine(m_Root, "report.md");
        var output = new StringWriter();
        int code = Program.Run(new[] { "--minutes", "1.5", "--seed", "2", "--data-dir", dir, "--report", report, "--assets", RepoPaths.Assets }, output, TextWriter.Null);
        Assert.Equal(0, code);
        var text = File.ReadAllText(report);
        Assert.Equal(text, output.ToString());
        foreach (var part in new[] { "## Levels", "## Chapters", "## Charts", "## Purchases by kind", "## Advertisements watched", "## Features used", "| Frames simulated | 2700 |", "Simulated minutes per real second", "Peak live entities", "Managed memory at start / end", "| Errors logged | 0 |" })
            Assert.Contains(part, text);
        // The two charts lie beside the report, linked from it.
        foreach (var chart in new[] { "report-coins.png", "report-levels.png" })
        {
            Assert.Contains($"]({chart})", text);
            using var image = SkiaSharp.SKBitmap.Decode(Path.Combine(m_Root, chart));
            Assert.NotNull(image);
            Assert.Equal((ReportCharts.Width, ReportCharts.Height), (image.Width, image.Height));
        }

        foreach (var bad in new[]
        {
            new[] { "--minutes", "-5" }, new[] { "--minutes", "1e9" }, new[] { "--minutes", "ten" }, new[] { "--seed", "1" },
            new[] { "--minutes", "1", "--start", "yesterday" }, new[] { "--minutes", "1", "--start", "2027-13-01 08:00:00" },
            new[] { "--minutes", "1", "--frobnicate" }, new[] { "--minutes" },
        })
        {
            var error = new StringWriter();
            Assert.Equal(2, Program.Run(bad, TextWriter.Null, error));
            Assert.Single(error.ToString().TrimEnd().Split('\n'));
        }
    }

    [Fact]
    public void TheModelsLevelsLastTheirPredictedMinutesOrTheirPacingTarget()
    {
        var r = new BalanceReference();
        r.Read(File.ReadAllLines(Path.Combine(RepoPaths.Root, "docs", "balance.md")));
        var steps = ReportCharts.ModelLevels(new List<int> { 101, 102, 201 }, r, minutes: 1000);
        double first = r.PredictedMinutes(101)!.Value, second = r.PredictedMinutes(102)!.Value;
        Assert.Equal(new ChartPoint[]
        {
            new(0, 1), new(first, 1), new(first, 2), new(first + second, 2),
            // Beyond the levels the document predicts: the pacing target of chapter 2.
            new(first + second, 3), new(first + second + r.PredictedMinutes(201).GetValueOrDefault(BalanceReference.IntendedMinutes(201)), 3),
        }, steps);
        // The model stops where the play stops.
        Assert.Equal(1.5, ReportCharts.ModelLevels(new List<int> { 101, 102 }, r, minutes: 1.5)[^1].X);
    }

    [Fact]
    public void TheBalanceDocumentIsReadForTheModelsFigures()
    {
        var r = new BalanceReference();
        r.Read(File.ReadAllLines(Path.Combine(RepoPaths.Root, "docs", "balance.md")));
        Assert.Equal(2.00, r.PredictedMinutes(101));
        Assert.Equal(439, r.PredictedCoinsPerMinute(101));
        Assert.Equal(21.1, r.Chapter(1)!.PredictedMinutes);
        Assert.NotNull(r.Chapter(10));
        Assert.Equal(2.0 * 1.5 + 23.0 / 60.0, BalanceReference.IntendedMinutes(205), 6);
        Assert.Equal(1.02e6, BalanceReference.Number("1.02m"), 3);
        Assert.True(double.IsNaN(BalanceReference.Number("—")));
    }
}
