/*
 * Checks PlayHistory, which folds minutes of play into samples of coins and level. AddMinute
 * gathers coins in a pending sample; when that holds Width minutes it joins Samples, and when
 * Samples would reach Capacity, neighbours merge and Width doubles. The tests drive this with
 * random, counted and hand-written input, and take the stored form through ToText and TryParse.
 */
using CsCheck;

namespace Tidecrest.Tests.Save;

/// <summary>The save's history of coins and level over play time: bounded, lossless in its totals, and strict in what it reads back.</summary>
public class PlayHistoryTests
{
    private static PlayHistory Played(IEnumerable<(long Coins, int Level)> minutes)
    {
        var h = new PlayHistory();
        foreach (var (coins, level) in minutes) h.AddMinute(new BigInteger(coins), level);
        return h;
    }

    [Fact]
    public void HoweverLongItIsPlayedItStaysWithinItsBoundAndKeepsEveryCoinAndMinute()
    {
        // Coins are drawn from zero up, since a negative amount counts as none and would break the
        // running total kept here.
        var minute = Gen.Select(Gen.Long[0, 1_000_000_000_000L], Gen.Int[101, 1010]);
        // Up to some three hundred hours of play, one minute at a time.
        Gen.Int[0, 20_000].SelectMany(n => minute.Array[n]).Sample(minutes =>
        {
            var h = new PlayHistory();
            var total = BigInteger.Zero;
            foreach (var (coins, level) in minutes)
            {
                h.AddMinute(new BigInteger(coins), level);
                total += new BigInteger(coins);
                // Strictly below the bound after each minute: the minute that fills the samples
                // also merges them before AddMinute returns.
                Assert.True(h.Samples.Count < PlayHistory.Capacity, $"{h.Samples.Count} samples after {h.Minutes} minutes");
            }
            Assert.Equal(minutes.Length, h.Minutes);
            Assert.Equal(total, h.Samples.Aggregate(h.PendingCoins, (sum, s) => sum + s.Coins));
            Assert.True(h.PendingMinutes < h.Width);
            // The last level played sits in the pending sample, or in the newest full one when
            // nothing is pending; an empty run has neither.
            if (minutes.Length > 0)
                Assert.Equal(minutes[^1].Item2, h.PendingMinutes > 0 ? h.PendingLevel : h.Samples[^1].Level);

            // What is stored reads back the same.
            Assert.Equal(PlayHistory.Problem.None, PlayHistory.TryParse(h.ToText(), out var back));
            Assert.Equal(h.ToText(), back.ToText());
        }, iter: 60);
    }

    [Fact]
    public void FullSamplesMergeInPairsIntoSamplesTwiceAsLong()
    {
        var h = Played(Enumerable.Range(1, PlayHistory.Capacity).Select(i => ((long)i, 100 + i)));
        Assert.Equal(2, h.Width);
        Assert.Equal(PlayHistory.Capacity / 2, h.Samples.Count);
        // Minutes 1 and 2 are one sample: their coins added, the later level kept.
        Assert.Equal(new PlayHistory.Sample(new BigInteger(3), 102), h.Samples[0]);
        // The last pair is minutes Capacity - 1 and Capacity: their coins add up to Capacity * 2 -
        // 1 and the later level is 100 + Capacity.
        Assert.Equal(new PlayHistory.Sample(new BigInteger(PlayHistory.Capacity * 2 - 1), 100 + PlayHistory.Capacity), h.Samples[^1]);
    }

    [Fact]
    public void AMinuteOfNegativeCoinsCountsAsNone()
    {
        var h = Played(new[] { (-50L, 101) });
        Assert.Equal(BigInteger.Zero, h.Samples[0].Coins);
    }

    /// <summary>
    /// Fields are format, width, pending minutes, pending coins, pending level and the samples as
    /// coins:level. Text that does not parse is Unreadable; numbers that parse but break a rule are
    /// OutOfRange, so +5 gives the first and -5 the second.
    /// </summary>
    [Theory]
    [InlineData("1;1;0;0;0;", PlayHistory.Problem.None)]
    [InlineData("1;4;3;120;205;10:101,20:102", PlayHistory.Problem.None)]
    [InlineData("", PlayHistory.Problem.Unreadable)]
    [InlineData("garbage", PlayHistory.Problem.Unreadable)]
    [InlineData("2;1;0;0;0;", PlayHistory.Problem.Unreadable)] // a later format
    [InlineData("1;1;0;0;0", PlayHistory.Problem.Unreadable)] // a field short
    [InlineData("1;1;0;0;0;10:101,x:102", PlayHistory.Problem.Unreadable)]
    [InlineData("1;1;0;0;0;10-101", PlayHistory.Problem.Unreadable)]
    [InlineData("1;1;0;1e5;0;", PlayHistory.Problem.Unreadable)]
    [InlineData("1;1;0;+5;0;", PlayHistory.Problem.Unreadable)]
    [InlineData("1;3;0;0;0;", PlayHistory.Problem.OutOfRange)] // a width that is no power of two
    [InlineData("1;0;0;0;0;", PlayHistory.Problem.OutOfRange)]
    [InlineData("1;2;2;0;0;", PlayHistory.Problem.OutOfRange)] // as many pending minutes as a sample has
    [InlineData("1;1;0;-5;0;", PlayHistory.Problem.OutOfRange)]
    [InlineData("1;1;0;0;0;-5:101", PlayHistory.Problem.OutOfRange)]
    [InlineData("1;1;0;0;0;5:-101", PlayHistory.Problem.OutOfRange)]
    public void AStoredHistoryIsReadOnlyWhenItIsWhole(string text, PlayHistory.Problem expected)
    {
        Assert.Equal(expected, PlayHistory.TryParse(text, out var h));
        if (expected != PlayHistory.Problem.None) Assert.Empty(h.Samples);
    }

    [Fact]
    public void AStoredHistoryOfMoreSamplesThanItsBoundIsOutOfRange()
    {
        // Capacity - 1 is the longest list a history can hold between minutes, as a full one would
        // already have merged.
        string Of(int n) => "1;1;0;0;0;" + string.Join(",", Enumerable.Repeat("1:101", n));
        Assert.Equal(PlayHistory.Problem.None, PlayHistory.TryParse(Of(PlayHistory.Capacity - 1), out _));
        Assert.Equal(PlayHistory.Problem.OutOfRange, PlayHistory.TryParse(Of(PlayHistory.Capacity), out _));
    }
}
