/*
 * Turns the model's predictions into Markdown tables and places them in the balance document
 * between two markers. Figures reads the per-level results of a ContentBuilder, looks up the
 * matching fish and level rows in its book, and returns one string; Splice then swaps that string
 * for whatever stood between the markers. Neither touches the disk, so reading and saving the
 * document is up to the caller. Times of purchases and new top levels are in seconds of play,
 * while level lengths are in minutes. Numbers are formatted with the invariant culture, so the
 * text doesn't change with the machine's locale.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tidecrest.TableGen;

/// <summary>The figures the economy model predicts, as the generated part of docs/balance.md.</summary>
internal static class Report
{
    /// <summary>
    /// Splice looks for both markers character by character, so a change here must also be made in
    /// the document, or Splice throws.
    /// </summary>
    public const string Begin = "<!-- generated figures: begin -->";
    public const string End = "<!-- generated figures: end -->";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Figures(ContentBuilder content)
    {
        var s = new StringBuilder();
        var figures = content.Figures;
        var book = content.Book;

        s.Append("### Chapters\n\n");
        s.Append("| Chapter | Intended min | Predicted min | Hours played at end | Coins/min, level 1 | Coins/min, level 10 | Cannon level at end | Deck progress at end | Small fish pay | Diamonds held at end | Seconds between purchases (median / 90th percentile) | Longest wait for a new top level (min) |\n");
        s.Append("|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        // Minutes of play up to the end of the current chapter. Its value before and after each
        // addition, times 60, bounds the chapter's window in seconds, so the windows join without
        // gap or overlap.
        double total = 0;
        for (int chapter = 1; chapter <= Design.Chapters; chapter++)
        {
            // A level id is chapter * 100 + level, so 305 / 100 gives chapter 3. The row below
            // reads the first and last entries, so each chapter needs at least one figure, and
            // they must be in play order.
            var levels = figures.Where(f => f.LevelId / 100 == chapter).ToList();
            double minutes = levels.Sum(f => f.Minutes);
            double from = total * 60;
            total += minutes;
            var small = new[] { 0, Design.SmallKinds - 1 }.Select(k => Short(book.Fish[Design.SmallFishId(chapter, k)].Score));
            var (median, p90) = Gaps(content.PurchaseTimes, from, total * 60);
            s.Append(Inv, $"| {chapter} | {Design.LevelMinutes(chapter) * Design.LevelsPerChapter:F0} | {minutes:F1} | {total / 60:F1} | ")
             .Append(Inv, $"{Short(levels[0].CoinsPerMinute)} | {Short(levels[^1].CoinsPerMinute)} | {levels[^1].CannonLevel} | ")
             .Append(Inv, $"{levels[^1].Progress:F1} | {string.Join(" … ", small)} | {levels[^1].Diamonds:F0} | {median:F0} / {p90:F0} | ")
             .Append(Inv, $"{LongestWait(content.TopLevelTimes.Select(t => t.At).ToList(), from, total * 60) / 60:F1} |\n");
        }

        s.Append("\n### Levels of chapter 1\n\n");
        s.Append("| Level | Predicted min | Coins/min at start | Target | Reward | Cannon level at end | Fire slots |\n");
        s.Append("|---|---|---|---|---|---|---|\n");
        foreach (var f in figures.Where(f => f.LevelId / 100 == 1))
        {
            // Ids aren't array positions, hence LevelIndex. The row must exist: a null entry would
            // throw at row.Target.
            var row = book.Levels[Design.LevelIndex(f.LevelId)]!;
            s.Append(Inv, $"| {f.LevelId / 100}-{f.LevelId % 100} | {f.Minutes:F2} | {Short(f.CoinsPerMinute)} | {Short(row.Target)} | ")
             .Append(Inv, $"{Short(row.Reward)} | {f.CannonLevel} | {f.FireSlots} |\n");
        }

        s.Append("\n### Fish and bosses\n\n");
        s.Append("| Chapter | Light mid health / pay | Heavy mid health / pay | Level 5 boss health / pay | Level 10 boss health / pay | Deck damage per second at the chapter's end |\n");
        s.Append("|---|---|---|---|---|---|\n");
        for (int chapter = 1; chapter <= Design.Chapters; chapter++)
        {
            var light = book.Fish[Design.LightMidId(chapter)];
            var heavy = book.Fish[Design.HeavyMidId(chapter)];
            // Chapter 1 skips the lookup altogether and shows a dash.
            string mini = chapter >= 2 ? Pair(book.Fish[Design.MiniBossId(chapter)]) : "—";
            var end = figures.Last(f => f.LevelId / 100 == chapter);
            s.Append(Inv, $"| {chapter} | {Pair(light)} | {Pair(heavy)} | {mini} | {Pair(book.Fish[Design.ChapterBossId(chapter)])} | {Short(end.DamagePerSecond)} |\n");
        }

        s.Append("\n### Base upgrade levels held at each chapter's end\n\n");
        s.Append("| Chapter | Hurt | Small fish earning | Mid fish earning | Boss fish earning |\n|---|---|---|---|---|\n");
        for (int chapter = 1; chapter <= Design.Chapters; chapter++)
        {
            // The indexes match PlayerState.BaseLevel, where 1 feeds the hurt factor, 2 small-fish
            // pay and 3 mid-fish pay.
            var b = figures.Last(f => f.LevelId / 100 == chapter).BaseLevels;
            s.Append(Inv, $"| {chapter} | {b[1]} | {b[2]} | {b[3]} | {b[4]} |\n");
        }

        s.Append("\n### Cannons\n\n");
        s.Append("| Level | Fire power | Seconds between shots | Income factor | Critical factor | Cost | Diamond cost |\n|---|---|---|---|---|---|---|\n");
        foreach (var c in content.Cannons.Where(c => c.Level is 1 or 5 or 10 or 15 or 20 or 25 or 30 or 35 or 40))
        {
            // An income factor under 100 keeps one decimal, which Short would drop: 12.3 would
            // come out as 12.
            s.Append(Inv, $"| {c.Level} | {Short(c.FirePower)} | {c.FireDuration:F3} | {(c.IncomeFac < 100 ? c.IncomeFac.ToString("F1", Inv) : Short(c.IncomeFac))} | {c.Critical:F2} | {Short(c.Cost)} | {c.DiamondCost} |\n");
        }

        s.Append("\n### Selling against buying\n\n");
        s.Append(Inv, $"With every discount and sale-price level open: the best sale price and the cheapest buy price of a cannon, as shares of its table cost, from the level where they change on. The generator refuses a design whose sale price passes {Design.MaxSaleToBuy:P0} of the buy price anywhere.\n\n");
        s.Append("| From level | Discount level | Sale-price level | Best sale | Cheapest buy | Sale / buy |\n|---|---|---|---|---|---|\n");
        (int, int) last = (-1, -1);
        for (int index = 0; index < Design.LevelCount; index++)
        {
            var open = (Design.OpenLevel(7, index), Design.OpenLevel(8, index));
            // A row is written only when the pair of open levels differs from the previous index,
            // so it holds until the next row.
            if (open == last) continue;
            last = open;
            int id = Design.LevelId(index);
            var (sale, buy) = Design.SaleAndBuy(index);
            s.Append(Inv, $"| {id / 100}-{id % 100} | {open.Item1} | {open.Item2} | {sale:P0} | {buy:P0} | {sale / buy:F2} |\n");
        }

        s.Append("\n### What one advertisement is worth\n\n");
        s.Append(Inv, $"In minutes of play at level 5 of each chapter (its coins per minute at the start of the level). One advertisement takes about {Design.AdvertisementSeconds} s. ");
        s.Append(Inv, $"The level, treasure and offline screens pay {Design.AdRewardFactor} times their reward for one, so the advertisement adds {Design.AdRewardFactor - 1} times it; ");
        s.Append(Inv, $"double earnings run {Design.DoubleIncomeSeconds / 60} minutes; the shop gives the cannon two levels below the best one made, shown here at its table cost and at its best sale price.\n\n");
        s.Append("| Chapter | Coins/min | Level reward | Treasure coins | Offline, full window | Double earnings | Shop cannon (cost / sold) | Diamond bonus |\n|---|---|---|---|---|---|---|---|\n");
        for (int chapter = 1; chapter <= Design.Chapters; chapter++)
        {
            int levelId = chapter * 100 + 5;
            var f = figures.First(x => x.LevelId == levelId);
            var row = book.Levels[Design.LevelIndex(levelId)]!;
            double perMinute = f.CoinsPerMinute;
            int extra = Design.AdRewardFactor - 1;
            // Ids rise in play order, so for 305 this takes the levels before 3-5. DefaultIfEmpty
            // keeps Max from throwing when there are none.
            int made = Math.Max(1, figures.Where(x => x.LevelId < levelId).Select(x => x.CannonLevel).DefaultIfEmpty(1).Max());
            // Made 10 gives 8; made 1 or 2 gives 1, so CostOf never gets a level below 1.
            int shopLevel = Math.Max(1, made - 2);
            double cost = Design.CostOf(shopLevel);
            var (sale, _) = Design.SaleAndBuy(Design.LevelIndex(levelId));
            s.Append(Inv, $"| {chapter} | {Short(perMinute)} | {Minutes(extra * (double)row.Reward, perMinute)} | {Minutes(extra * (double)row.BonusCoin, perMinute)} | ")
             .Append(Inv, $"{Minutes(extra * (double)row.OfflineReward, perMinute)} | {Design.DoubleIncomeSeconds / 60.0:F1} min | ")
             .Append(Inv, $"level {shopLevel}: {Minutes(cost, perMinute)} / {Minutes(cost * sale, perMinute)} | {Design.DiamondExchangeQuantity} diamonds |\n");
        }

        s.Append(Inv, $"\nWhole game: {total / 60:F1} hours of play to the last level; ")
         .Append(Inv, $"{content.Upgrades.Count} upgrade rows, {book.Fish.Count} fish rows, {book.Levels.Length} levels.\n");
        return s.ToString();
    }

    /// <summary>Median and 90th percentile (nearest rank) of the waits between purchases that end in [from, to).</summary>
    private static (double Median, double P90) Gaps(IReadOnlyList<double> times, double from, double to)
    {
        var gaps = new List<double>();
        // Times must ascend. A wait counts whole in the window where it ends, even if it began
        // earlier: times 5, 20, 50 in [10, 60) give 15 and 30.
        for (int i = 1; i < times.Count; i++)
            if (times[i] >= from && times[i] < to) gaps.Add(times[i] - times[i - 1]);
        // An empty list would make the Clamp below throw, as its minimum would pass its maximum.
        // The table then shows NaN.
        if (gaps.Count == 0) return (double.NaN, double.NaN);
        gaps.Sort();
        // Needs the sorted list. With 4 gaps, the median is rank 2, not an average of the middle
        // two, and 0.9 gives rank 4.
        double At(double q) => gaps[Math.Clamp((int)Math.Ceiling(q * gaps.Count), 1, gaps.Count) - 1];
        return (At(0.5), At(0.9));
    }

    /// <summary>The longest stretch of [from, to) without a new top level (counted from the last one before it).</summary>
    private static double LongestWait(List<double> times, double from, double to)
    {
        // Starts from the last top level at or before the window, or from its start if there is
        // none, so a result can exceed the window's length. Times 50 and 130 in [100, 200) give
        // 80, then 70 to the end: 80.
        double last = times.Where(t => t <= from).DefaultIfEmpty(from).Max(), longest = 0;
        foreach (var t in times.Where(t => t > from && t < to)) { longest = Math.Max(longest, t - last); last = t; }
        return Math.Max(longest, to - last);
    }

    /// <summary>
    /// The dash avoids dividing by a pace of zero. The unrounded value picks the format, so 9.96
    /// prints as 10.0 min.
    /// </summary>
    private static string Minutes(double coins, double perMinute) =>
        perMinute <= 0 ? "—" : (coins / perMinute).ToString(coins / perMinute >= 10 ? "F0" : "F1", Inv) + " min";

    private static string Pair(FishRow f) => $"{Short(f.Blood)} / {Short(f.Score)}";

    private static string Short(BigInteger v) => Short((double)v);

    /// <summary>A compact amount for the document: 1234 → 1.23k, 5.6e9 → 5.60b.</summary>
    private static string Short(double v)
    {
        string[] suffix = ["", "k", "m", "b", "t", "aa", "ab", "ac"];
        int i = 0;
        // Stops at the last suffix, after which the number itself grows: 1e27 becomes 1000000ac.
        while (v >= 1000 && i < suffix.Length - 1) { v /= 1000; i++; }
        // Scaled values keep three digits: 12345 gives 12.3k. Rounding comes after scaling, so
        // 999.6 prints as 1000, not 1.00k.
        return i == 0 ? v.ToString("F0", Inv) : v.ToString(v >= 100 ? "F0" : v >= 10 ? "F1" : "F2", Inv) + suffix[i];
    }

    /// <summary>Puts the figures between the markers of the balance document.</summary>
    public static string Splice(string document, string figures)
    {
        int begin = document.IndexOf(Begin, StringComparison.Ordinal);
        int end = document.IndexOf(End, StringComparison.Ordinal);
        // A missing end marker gives -1, which is below any valid begin, so the second test
        // catches that as well as markers in the wrong order.
        if (begin < 0 || end < begin)
            throw new InvalidOperationException($"docs/balance.md must hold the markers '{Begin}' and '{End}'.");
        // Both markers stay in the result, so the next run can splice again; anything written by
        // hand between them is lost.
        return document[..(begin + Begin.Length)] + "\n\n" + figures + "\n" + document[end..];
    }
}
