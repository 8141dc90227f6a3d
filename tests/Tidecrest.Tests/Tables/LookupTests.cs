/*
 * Checks the lookups that game rules make in the data tables: fish drawn by weight, the next level
 * or cannon, poison payouts, and upgrade levels, gates and prices. Each test creates a GameHarness
 * first and then loads small tables, because the lookups reach them through GameEntry and other
 * shared state. Draws are scripted with ScriptedRandom or RecordingDice, so each result can be
 * worked out by hand. Lookups that find no usable row are checked by their null or 0 and, in
 * several tests, by the log line as well.
 */
using Tidecrest.Framework;
using Tidecrest.Tests.Save;
using static Tidecrest.Tests.Save.GameHarness;
using Cat = Tidecrest.DRUpgrade.UpCategory;

namespace Tidecrest.Tests.Tables;

public class FishDrawTests
{
    /// <summary>
    /// The first fish whose running sum is at or above the draw wins. Weights 0.5, 0.3, 0.2 give
    /// the sums 0.5, 0.8, 1.0, so 0.5 still gives 101 and 0.6 gives 102. An id of 0 is passed over
    /// for the next fish. A draw beyond the last sum (0.95 against 0.9), or one that lands on a
    /// weight with no id, gives the last fish.
    /// </summary>
    [Theory]
    [InlineData("101,102,103", "0.5,0.3,0.2", 0.0f, 101)]
    [InlineData("101,102,103", "0.5,0.3,0.2", 0.5f, 101)]
    [InlineData("101,102,103", "0.5,0.3,0.2", 0.6f, 102)]
    [InlineData("101,102,103", "0.5,0.3,0.2", 1.0f, 103)]
    [InlineData("101,0,103", "0.5,0.3,0.2", 0.6f, 103)]
    [InlineData("101,102,103", "0.5,0.3,0.1", 0.95f, 103)]
    [InlineData("101,102", "0.5,0.3,0.2", 0.9f, 102)]
    public void SmallFishAreDrawnByTheirRunningWeights(string ids, string facs, float draw, int expected)
    {
        using var h = new GameHarness(random: new ScriptedRandom(draw));
        // The level id comes first; the last five values are small fish ids and weights, mid fish
        // ids and weights, and the boss fish id.
        h.Chapters((101, "1000", ids, facs, "201", "1", 301));
        h.Fish(101, 102, 103, 201, 301);

        Assert.Equal(expected, DRChapter.FetchSFish(101)?.Id);
    }

    [Theory]
    [InlineData(0.2f, 201)]
    [InlineData(0.7f, 202)]
    public void MidFishUseTheMidColumns(float draw, int expected)
    {
        using var h = new GameHarness(random: new ScriptedRandom(draw));
        // The small fish columns name 101 alone, so reading them by mistake could give neither 201
        // nor 202. The sums are 0.4 and 1.0: 0.2 falls in the first, 0.7 in the second.
        h.Chapters((101, "1000", "101", "1", "201,202", "0.4,0.6", 301));
        h.Fish(101, 201, 202, 301);

        Assert.Equal(expected, DRChapter.FetchMFish(101)?.Id);
        Assert.Equal(301, GameEntry.DataTable.GetDataTable<DRChapter>()!.GetDataRow(101)!.FetchBFish()?.Id);
    }

    [Fact]
    public void AMissingLevelOrFishGivesNothingAndSaysSo()
    {
        using var h = new GameHarness(random: new ScriptedRandom(0.1f));
        // The level has a row but its boss, 777, gets no fish row below, so the two failures can
        // be told apart by their log lines.
        h.Chapters((101, "1000", "101,999", "0.5,0.5", "201", "1", 777));
        h.Fish(101, 201);

        Assert.Null(DRChapter.FetchSFish(105));
        Assert.True(h.Logs.Contains("Can not find the level '105'"));
        var level = GameEntry.DataTable.GetDataTable<DRChapter>()!.GetDataRow(101)!;
        Assert.Null(level.FetchBFish());
        Assert.True(h.Logs.Contains("Can not find the boss fish '777'"));
    }

    /// <summary>
    /// Ids are chapter times 100 plus level, so 110 is followed by 201. Adding one would look for
    /// 111, which has no row. The largest id has no next level and gives null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 110, 201 }, 110, 201)]
    [InlineData(new[] { 101, 102, 110, 201, 301 }, 110, 201)]
    [InlineData(new[] { 101, 102, 110, 201, 301 }, 101, 102)]
    [InlineData(new[] { 110, 201 }, 201, null)]
    public void TheNextLevelIsTheNextLargerId(int[] ids, int from, int? expected)
    {
        using var h = new GameHarness();
        h.Chapters(ids.Select(id => (id, "1", "1", "1", "1", "1", 1)).ToArray());
        var row = GameEntry.DataTable.GetDataTable<DRChapter>()!.GetDataRow(from)!;
        Assert.Equal(expected, row.NextChapter()?.Id);
    }

    [Fact]
    public void TheNextCannonIsOneLevelUpAndNothingAtTheTop()
    {
        using var h = new GameHarness();
        // Level 2 is the highest row, so the step from 1 finds a cannon and the step from 2 finds
        // none.
        GameEntry.DataTable.CreateDataTable<DRCannon>(Table(
            Row(1, "C1", "B1", 10, 1.0, 5, 1, 1.5, 100, 5, "Ball1", 0),
            Row(2, "C2", "B2", 20, 1.1, 5, 1, 1.5, 200, 6, "Ball2", 1)));
        var cannons = GameEntry.DataTable.GetDataTable<DRCannon>()!;
        Assert.Equal(2, cannons.GetDataRow(1)!.NextCannon()?.Id);
        Assert.Null(cannons.GetDataRow(2)!.NextCannon());
    }
}

public class ParamHelperTests
{
    /// <summary>
    /// The first entry whose running sum is above the draw pays. For 50, 30, 15, 5 the sums are 50,
    /// 80, 95, 100, so 49 pays 0, 50 pays 1, 80 pays 2 and 99 pays 5. A draw of 100 is above none
    /// of them and falls to the first entry.
    /// </summary>
    [Theory]
    [InlineData("1,1;5,1", 0, 1)]
    [InlineData("1,1;5,1", 1, 5)]
    [InlineData("1,1;5,1", 2, 1)]
    [InlineData("0,50;1,30;2,15;5,5", 0, 0)]
    [InlineData("0,50;1,30;2,15;5,5", 49, 0)]
    [InlineData("0,50;1,30;2,15;5,5", 50, 1)]
    [InlineData("0,50;1,30;2,15;5,5", 80, 2)]
    [InlineData("0,50;1,30;2,15;5,5", 99, 5)]
    [InlineData("0,50;1,30;2,15;5,5", 100, 0)]
    public void PoisonedFishPayByWeightWithTheTopDrawFallingToTheFirstEntry(string entries, int draw, int expected)
    {
        var dice = new RecordingDice(draw);
        using var h = new GameHarness(random: dice);
        h.Params(("Poison_Gold", entries));

        Assert.Equal(expected, ParamHelper.Instance.GetDeadDiamondCount());
        // The draw covers 0 to the sum of the weights, both ends.
        int total = entries.Split(';').Sum(e => int.Parse(e.Split(',')[1]));
        // The upper bound is exclusive, hence the + 1: weights that add up to 100 ask for (0,
        // 101). Single also checks that one payout makes one draw.
        Assert.Equal((0, total + 1), dice.Ranges.Single());
    }

    [Fact]
    public void TheEntriesAreReadOnceAndAFreshRunReadsThemAgain()
    {
        // Two answers are scripted because each payout draws anew, even when the entries are kept.
        using (var h = new GameHarness(random: new RecordingDice(0, 0)))
        {
            h.Params(("Poison_Gold", "3,1"));
            Assert.Equal(3, ParamHelper.Instance.GetDeadDiamondCount());
            // The table now says 7, but the entries kept from the first call still pay 3.
            h.Params(("Poison_Gold", "7,1"));
            Assert.Equal(3, ParamHelper.Instance.GetDeadDiamondCount());
        }
        // A new harness stands for a fresh run and must drop the kept entries, or results would
        // leak from one test into the next.
        using (var h = new GameHarness(random: new RecordingDice(0)))
        {
            h.Params(("Poison_Gold", "7,1"));
            Assert.Equal(7, ParamHelper.Instance.GetDeadDiamondCount());
        }
    }

    /// <summary>
    /// In order: an entry without a weight, an amount that is no number, a negative weight, and no
    /// row at all. One bad entry spoils the whole payout, since the valid 5,1 in the first case is
    /// not paid either.
    /// </summary>
    [Theory]
    [InlineData("1;5,1")]
    [InlineData("a,1")]
    [InlineData("1,-2")]
    [InlineData(null)]
    public void AnUnreadablePayoutPaysNothingAndSaysSo(string? entries)
    {
        using var h = new GameHarness(random: new RecordingDice(0));
        // Some other row is loaded, so the null case is about a missing row and not a missing
        // table.
        if (entries != null) h.Params(("Poison_Gold", entries));
        else h.Params(("Other", "1"));

        Assert.Equal(0, ParamHelper.Instance.GetDeadDiamondCount());
        Assert.True(h.Logs.Contains("Poison_Gold"));
    }

    [Fact]
    public void TheSmallFishScaleReachesTheRunStateWhileTheTableLoads()
    {
        using var h = new GameHarness();
        h.Params(("Combo", "0.5"), ("SmallFish_Scale", "0.80,1.10"));
        // No lookup is called in between: loading the table is enough to set both values, low
        // before high.
        Assert.Equal(0.8f, Global.SFScaleLow);
        Assert.Equal(1.1f, Global.SFScaleHigh);
    }
}

public class UpgradeLookupTests
{
    /// <summary>
    /// The unlock value is a level id, such as 203 for level 2-3. The cost is passed as text.
    /// </summary>
    private static string UpgradeRow(int id, int section, Cat category, int level, int unlock, int diamonds = 0, string cost = "100") =>
        Row(id, section, (int)category, level, unlock, diamonds, cost, "0.1");

    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(new[] { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 })]
    [InlineData(new[] { 4, 10, 1, 7, 3, 9, 2, 6, 8, 5 })]
    public void TheMaximumLevelIsFoundInAnyRowOrder(int[] levels)
    {
        using var h = new GameHarness();
        // Row ids follow the position and not the level, so taking the last row or the largest id
        // would fail for the shuffled orders.
        var rows = levels.Select((l, i) => UpgradeRow(100 + i, 2, Cat.NetRange, l, 101)).ToList();
        // Another category with more levels does not count.
        rows.AddRange(Enumerable.Range(1, 15).Select(l => UpgradeRow(500 + l, 2, Cat.LowerCost, l, 101)));
        GameEntry.DataTable.CreateDataTable<DRUpgrade>(Table(rows.ToArray()));

        Assert.Equal(10, DRUpgrade.GetMaxLevel(Cat.NetRange));
        Assert.Equal(15, DRUpgrade.GetMaxLevel(Cat.LowerCost));
        // A category without rows has a maximum of 0 and is no error.
        Assert.Equal(0, DRUpgrade.GetMaxLevel(Cat.Laser));
    }

    /// <summary>
    /// The gate applies when the stored level is 1 or was never stored: the result is 1 from level
    /// 2-3 on and 0 before it, and the requirement is given either way. A stored 1 at 1-9 therefore
    /// still gives 0. Other stored levels come back as they are with no requirement, including a
    /// stored 0, which is not the same as nothing stored.
    /// </summary>
    public static TheoryData<int?, int, int, int, string?> GateCases => new()
    {
        // stored level (null: never stored), chapter, level, expected, requirement
        { null, 2, 2, 0, "2-3" },
        { null, 2, 3, 1, "2-3" },
        { null, 3, 1, 1, "2-3" },
        { 1, 1, 9, 0, "2-3" },
        { 2, 1, 1, 2, null },
        { 2, 9, 9, 2, null },
        { 0, 5, 5, 0, null },
    };

    [Theory]
    [MemberData(nameof(GateCases))]
    public void LevelOneOfASkillOpensAtItsLevelId(int? stored, int chapter, int level, int expected, string? expectedReq)
    {
        using var h = new GameHarness();
        // The second row opens at 2-5, yet a stored level 2 is returned even at 1-1: the gate of
        // the first row is the one that is used.
        GameEntry.DataTable.CreateDataTable<DRUpgrade>(Table(
            UpgradeRow(1, 2, Cat.FireVelocity, 1, 203),
            UpgradeRow(2, 2, Cat.FireVelocity, 2, 205)));
        h.Data.SetCurrentLevel(chapter, level);
        // Null must leave the key unwritten, since writing 0 would select the ungated case.
        if (stored.HasValue) h.Data.SetFireVelocityLevel(stored.Value);

        Assert.Equal(expected, DRUpgrade.GetFireVelocityLevel(out var req));
        Assert.Equal(expectedReq, req);
    }

    /// <summary>
    /// Func cannot describe an out parameter, so the getters need a delegate type of their own.
    /// </summary>
    private delegate int LevelFunction(out string? reqLevel);

    [Theory]
    [InlineData(Cat.NetProbability, 2, "NetProbabilityLevel")]
    [InlineData(Cat.NetRange, 2, "NetRangeLevel")]
    [InlineData(Cat.LowerCost, 2, "LowerCostLevel")]
    [InlineData(Cat.HigherPrice, 2, "HigherPriceLevel")]
    [InlineData(Cat.FireVelocity, 2, "FireVelocityLevel")]
    [InlineData(Cat.CriticalProbability, 2, "CriticalProbabilityLevel")]
    [InlineData(Cat.Bounds, 2, "BoundsLevel")]
    [InlineData(Cat.Electrified, 3, "ElectrifiedLevel")]
    [InlineData(Cat.Laser, 3, "LaserLevel")]
    [InlineData(Cat.PolluteWeak, 3, "PolluteWeakLevel")]
    public void EachFunctionReadsItsOwnKeyAndGatesOnItsOwnRow(Cat category, int section, string key)
    {
        // The last arm serves PolluteWeak, but it would also catch a category added to the cases
        // without an arm here, which would then test the wrong getter.
        LevelFunction f = category switch
        {
            Cat.NetProbability => DRUpgrade.GetNetProbabilityLevel,
            Cat.NetRange => DRUpgrade.GetNetRangeLevel,
            Cat.LowerCost => DRUpgrade.GetLowerCostLevel,
            Cat.HigherPrice => DRUpgrade.GetHigherPriceLevel,
            Cat.FireVelocity => DRUpgrade.GetFireVelocityLevel,
            Cat.CriticalProbability => DRUpgrade.GetCriticalProbLevel,
            Cat.Bounds => DRUpgrade.GetBoundsProbLevel,
            Cat.Electrified => DRUpgrade.GetElectrifiedLevel,
            Cat.Laser => DRUpgrade.GetLaserLevel,
            _ => DRUpgrade.GetWeakLevel,
        };
        using var h = new GameHarness();
        // Every category opens at 1-1 except this one (at 3-4), and a same-category row of another
        // section that would open at once must not be taken.
        var rows = Enum.GetValues<Cat>().Where(c => c != category)
            .Select(c => UpgradeRow((int)c, (int)DRUpgrade.SectionOf(c), c, 1, 101)).ToList();
        // The decoy row goes into the other section: 3 for a category of section 2, and 2 for one
        // of section 3.
        rows.Add(UpgradeRow(90, section == 2 ? 3 : 2, category, 1, 101));
        rows.Add(UpgradeRow(91, section, category, 1, 304));
        GameEntry.DataTable.CreateDataTable<DRUpgrade>(Table(rows.ToArray()));

        Assert.Equal(0, f(out var req));
        // The requirement is the row's 304 written as chapter and level. The decoy would have
        // given 1-1.
        Assert.Equal("3-4", req);

        // A level above 1 skips the gate and needs no row of its own, as the table holds level 1
        // rows only. A getter reading another key would still answer 0.
        h.Data.SetIntValue(key, 4);
        Assert.Equal(4, f(out req));
        Assert.Null(req);
    }

    [Fact]
    public void AMissingFirstRowMeansNotAvailable()
    {
        using var h = new GameHarness();
        // The table is loaded but has no Laser row, so what is missing is the row for level 1.
        GameEntry.DataTable.CreateDataTable<DRUpgrade>(Table(UpgradeRow(1, 2, Cat.NetRange, 2, 101)));
        Assert.Equal(0, DRUpgrade.GetLaserLevel(out var req));
        Assert.Null(req);
        Assert.True(h.Logs.Contains("Can not find level 1 of the upgrade 'Laser'"));
    }

    [Theory]
    [InlineData(0, true, "52", 0)]
    [InlineData(1, true, "76", 3)]
    [InlineData(2, false, "0", 0)]
    public void TheNextLevelCostsThePriceOfItsRow(int current, bool exists, string cost, int diamonds)
    {
        using var h = new GameHarness();
        // The rows are out of order, and level 3 exists only for another category. Hurt at level 2
        // must therefore find nothing rather than the 999 of SmallFishEarning.
        GameEntry.DataTable.CreateDataTable<DRUpgrade>(Table(
            UpgradeRow(2, 1, Cat.Hurt, 2, 103, 3, "76"),
            UpgradeRow(1, 1, Cat.Hurt, 1, 101, 0, "52"),
            UpgradeRow(3, 1, Cat.SmallFishEarning, 3, 101, 9, "999")));

        // The price is that of level current + 1: from 0 it is 52 coins, from 1 it is 76 coins and
        // 3 diamonds. When there is no such row, both out values are 0.
        Assert.Equal(exists, DRUpgrade.TryGetNextLevelPrice(Cat.Hurt, current, out var coins, out int d));
        Assert.Equal(cost, coins.ToString());
        Assert.Equal(diamonds, d);
        Assert.Equal(exists, DRUpgrade.GetUpgradeRow(Cat.Hurt, current + 1) != null);
    }
}
