using System.Globalization;

namespace Tidecrest;

/// <summary>
/// Checks of the tables as a whole that no single row can show. The coin pump: at no level may a
/// cannon sell for as much as it costs, or buying and selling it in a loop would make endless coins.
/// </summary>
public static class TableChecks
{
    /// <summary>The best sale price may be at most this share of the cheapest buy price: clearly below, merges included.</summary>
    public const int MaxSalePercentOfBuy = 75;

    /// <summary>A cannon that sells for too much of its price at a level.</summary>
    public sealed record CoinPump(int LevelId, int CannonLevel, int DiscountLevel, int SaleLevel, BigInteger BestSale, BigInteger CheapestBuy)
    {
        public override string ToString() => string.Format(CultureInfo.InvariantCulture,
            "at level {0}-{1} (discount level {2}, sale level {3}) cannon {4} sells for {5} and buys for {6}",
            LevelId / 100, LevelId % 100, DiscountLevel, SaleLevel, CannonLevel, BestSale, CheapestBuy);
    }

    /// <summary>
    /// Walks every level of the chapter table with the discount and sale-price levels open there (the
    /// highest level whose row opens at or before it) and every cannon, pricing each as the game does:
    /// the buy button takes the whole percent of the discount off, the shop rounds the price percent,
    /// the sale pays the sale ratio raised by the sale bonus, cut to hundredths.
    /// </summary>
    public static List<CoinPump> FindCoinPumps(IEnumerable<DRChapter> levels, IEnumerable<DRCannon> cannons, IEnumerable<DRUpgrade> upgrades, string saleRatio)
    {
        decimal ratio = decimal.Parse(saleRatio, NumberStyles.Float, CultureInfo.InvariantCulture);
        var discounts = upgrades.Where(u => u.Category == DRUpgrade.UpCategory.LowerCost).ToList();
        var bonuses = upgrades.Where(u => u.Category == DRUpgrade.UpCategory.HigherPrice).ToList();
        var cannonRows = cannons.ToList();
        var found = new List<CoinPump>();
        foreach (var level in levels)
        {
            var discount = OpenAt(discounts, level.Id);
            var bonus = OpenAt(bonuses, level.Id);
            decimal d = discount == null ? 0m : Effect(discount);
            decimal sale = ratio;
            if (bonus != null) sale += ratio * Effect(bonus);
            var salePercent = new BigInteger((long)decimal.Truncate(sale * 100m));
            int buttonOff = discount != null && d > 0m ? (int)decimal.Truncate(d * 100m) : 0;
            int shopPercent = d > 0.01m ? (int)decimal.Round((1m - d) * 100m, MidpointRounding.ToEven) : 100;
            foreach (var cannon in cannonRows)
            {
                var cost = cannon.Cost;
                var hundred = new BigInteger(100);
                var button = cost - cost * new BigInteger(buttonOff) / hundred;
                var shop = cost * new BigInteger(shopPercent) / hundred;
                var cheapest = button < shop ? button : shop;
                var best = salePercent * cost / hundred;
                if (best * hundred > cheapest * new BigInteger(MaxSalePercentOfBuy))
                    found.Add(new CoinPump(level.Id, cannon.Id, discount?.Level ?? 0, bonus?.Level ?? 0, best, cheapest));
            }
        }
        return found;
    }

    /// <summary>The highest level of a category whose row opens at or before the level id; null when none does.</summary>
    public static DRUpgrade? OpenAt(IEnumerable<DRUpgrade> rows, int levelId)
    {
        DRUpgrade? open = null;
        foreach (var r in rows)
            if (r.UnlockChapter <= levelId && (open == null || r.Level > open.Level)) open = r;
        return open;
    }

    private static decimal Effect(DRUpgrade row) => decimal.Parse(row.Effect, NumberStyles.Float, CultureInfo.InvariantCulture);
}
