using Tidecrest.Autoplay;
using Tidecrest.Simulate;

namespace Tidecrest.Tests.Autoplay;

/// <summary>
/// What the simulation's pacing columns are made of: the waits between purchases of free play (videos
/// left out), the fish in open water, the new top cannon levels, and how the report reads them.
/// </summary>
public class PacingTests
{
    /// <summary>A record of play that goes on by whole seconds; a video holds the screen for its seconds.</summary>
    private sealed class Play
    {
        public readonly PlayRecord Record = new();

        public Play(int level) => Record.AtLevel(level, BigInteger.Zero);

        public void Seconds(double s) => Record.PlaySeconds += s;

        public void Video(double s)
        {
            Record.PlaySeconds += s;
            Record.InVideo(s);
        }
    }

    [Fact]
    public void WaitsBetweenPurchasesCountFromTheEndOfTheTutorialsOpeningStepsAndLeaveVideosOut()
    {
        var play = new Play(101);
        var r = play.Record;
        // Bought under the tutorial: not counted.
        r.Purchased();
        play.Seconds(20);
        r.FreePlayBegins();
        play.Seconds(12);
        r.Purchased();
        play.Seconds(5);
        play.Video(30);
        play.Seconds(3);
        r.Purchased();
        // Free play began once; a later call does not move its start.
        r.FreePlayBegins();
        r.AtLevel(102, BigInteger.Zero);
        play.Seconds(4);
        r.Purchased();

        Assert.Equal(new[] { 12.0, 8.0 }, r.Levels[0].PurchaseGaps);
        Assert.Equal(new[] { 4.0 }, r.Levels[1].PurchaseGaps);
        Assert.Equal(44.0, r.ActiveSeconds());
    }

    [Fact]
    public void NewTopCannonLevelsAreNotedOnceAtTheTimeOutsideVideos()
    {
        var play = new Play(101);
        var r = play.Record;
        r.TopCannon(2);
        play.Seconds(60);
        play.Video(30);
        r.TopCannon(3);
        r.TopCannon(3);
        play.Seconds(10);
        r.TopCannon(2);
        Assert.Equal(new SortedDictionary<int, double> { [2] = 0, [3] = 60 }, r.TopCannonAt);
    }

    public static TheoryData<double[], double, double> Ranks => new()
    {
        // nearest rank: the smallest value with at least that share of the sample at or below it
        { new[] { 1.0, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.5, 5 },
        { new[] { 1.0, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9 },
        { new[] { 1.0, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.1, 1 },
        { new[] { 4.0 }, 0.9, 4 },
        { new[] { 1.0, 100 }, 0.5, 1 },
    };

    [Theory]
    [MemberData(nameof(Ranks))]
    public void APercentileIsTheNearestRankWhetherTheSampleIsAListOrACount(double[] sorted, double share, double value)
    {
        Assert.Equal(value, SeaPacing.Percentile(sorted, share));
        var counts = sorted.GroupBy(v => (int)v).Select(g => new KeyValuePair<int, int>(g.Key, g.Count()));
        Assert.Equal(value, SeaPacing.Percentile(counts, share));
    }

    [Fact]
    public void AnEmptySampleHasNoPercentile()
    {
        Assert.True(double.IsNaN(SeaPacing.Percentile(Array.Empty<double>(), 0.5)));
        Assert.True(double.IsNaN(SeaPacing.Percentile(new[] { new KeyValuePair<int, int>(3, 0) }, 0.5)));
    }

    [Fact]
    public void TheChaptersTableGivesTheSeaAndThePurchasesOfEachChapter()
    {
        var play = new Play(101);
        var r = play.Record;
        // Chapter 1 over two levels: 10 seconds sampled, 8 gaps.
        foreach (var n in new[] { 3, 12, 12, 11, 10, 14, 9 }) r.SeaSample(n);
        r.Levels[0].PurchaseGaps.AddRange(new[] { 2.0, 3, 40, 5 });
        play.Seconds(100);
        r.AtLevel(102, BigInteger.Zero);
        foreach (var n in new[] { 15, 2, 11 }) r.SeaSample(n);
        r.Levels[1].PurchaseGaps.AddRange(new[] { 7.0, 1, 60, 4 });
        play.Seconds(100);
        r.AtLevel(201, BigInteger.Zero);
        play.Seconds(10);

        var run = new RunResult { Record = r, Frames = 6300, RealSeconds = 1 };
        var options = new SimulationOptions { DataDirectory = "sim", AssetsDirectory = "assets" };
        var text = Report.Build(run, options, 3.5, new BalanceReference(), new Report.Analytics(), 3, 40);
        var lines = text.Split('\n');
        int header = Array.FindIndex(lines, l => l.StartsWith("| Chapter | Minutes played", StringComparison.Ordinal));
        var names = lines[header].Trim('|').Split('|').Select(c => c.Trim()).ToArray();
        Assert.Equal(new[] { "Fish in open water (median)", "Fish in open water (10th percentile)", "Seconds between purchases (median)", "Seconds between purchases (90th percentile)" }, names[^4..]);
        var first = lines[header + 2].Trim('|').Split('|').Select(c => c.Trim()).ToArray();
        Assert.StartsWith("1", first[0]);
        // Fish: 2, 3, 9, 10, 11, 11, 12, 12, 14, 15 → median 11, 10th percentile 2; gaps 1, 2, 3, 4, 5, 7, 40, 60
        // → median 4 (the 4th of 8), 90th percentile 60 (the 8th).
        Assert.Equal(new[] { "11", "2", "4.0", "60.0" }, first[^4..]);
        // Chapter 2 has no samples yet.
        var second = lines[header + 3].Trim('|').Split('|').Select(c => c.Trim()).ToArray();
        Assert.Equal(new[] { "—", "—", "—", "—" }, second[^4..]);
    }
}
