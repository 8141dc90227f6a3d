using Tidecrest.Framework.Data;
using static Tidecrest.Tests.Save.GameHarness;

namespace Tidecrest.Tests.Data;

/// <summary>No level lets a cannon be bought and sold at a profit, whatever discount and sale upgrades are open.</summary>
public class CoinPumpTests
{
    private static readonly GameTables T = GameTables.Instance;

    [Fact]
    public void AtEveryLevelTheBestSaleStaysClearlyBelowTheCheapestBuy()
    {
        var pumps = TableChecks.FindCoinPumps(T.Chapters, T.Cannons, T.Upgrades, T.Param("Sale_Cannon_Ratio"));
        Assert.True(pumps.Count == 0, "coin pumps:\n" + string.Join("\n", pumps.Take(8)));
    }

    private static List<T> Rows<T>(params string[] rows) where T : DataRowBase =>
        DataTableParser.Parse(typeof(T), typeof(T).Name, Table(rows), null).Cast<T>().ToList();

    /// <summary>Two levels, one cannon of cost 1000, a discount and a sale bonus that open at the second level.</summary>
    private static List<TableChecks.CoinPump> Check(string ratio, string discount, string bonus)
    {
        var levels = Rows<DRChapter>(
            Row(301, "Boss", 100, 100, 500, 1, 10, 1, "1", "1", 1, "1", "1", 1.5, 8.0),
            Row(401, "Boss", 100, 100, 500, 1, 10, 1, "1", "1", 1, "1", "1", 1.5, 8.0));
        var cannons = Rows<DRCannon>(Row(5, "Cannon5", "Base5", 94, "1.2", "8.4", "1.140", "1.62", 1000, 22, "Ball", 3));
        var upgrades = Rows<DRUpgrade>(
            Row(701, 2, 7, 1, 301, 0, 0, "0.03"),
            Row(709, 2, 7, 9, 401, 100, 500, discount),
            Row(801, 2, 8, 1, 301, 0, 0, "0.05"),
            Row(805, 2, 8, 5, 401, 100, 500, bonus));
        return TableChecks.FindCoinPumps(levels, cannons, upgrades, ratio);
    }

    [Theory]
    // The old design: from 4-1 on, a cannon that costs 730 sold for 750.
    [InlineData("0.50", "0.27", "0.50", 401, "750", "730")]
    // Selling for more than three quarters of the price is not clearly below it either.
    [InlineData("0.40", "0.20", "0.60", 401, "640", "800")]
    public void ALevelWhereSellingPaysIsFound(string ratio, string discount, string bonus, int at, string sale, string buy)
    {
        var pump = Assert.Single(Check(ratio, discount, bonus));
        Assert.Equal((at, 5, "" + sale, "" + buy), (pump.LevelId, pump.CannonLevel, pump.BestSale.ToString(), pump.CheapestBuy.ToString()));
    }

    [Fact]
    public void ASaleWellBelowThePriceIsNoPump() => Assert.Empty(Check("0.30", "0.30", "0.50"));
}
