/*
 * Builds the report's Markdown as one string from the run's result, the play record inside it, the
 * balance figures and the counts that Analytics.Read takes from the event log. Build fixes the
 * order of the sections and hands the longer tables to the Append methods, which all write to the
 * same StringBuilder. Times in the record are in seconds and are divided by 60 only for the
 * tables. The charts must be drawn beforehand, as only their names are used here. A figure that
 * cannot be worked out is shown as a dash.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tidecrest.Autoplay;

namespace Tidecrest.Simulate;

/// <summary>The simulation's report in Markdown: pace against the balance model, what was bought and watched, what the bot used, and how the run went.</summary>
public static class Report
{
    /// <summary>
    /// Passed to the formatting of fractions and dates so that the report reads the same on any
    /// machine: 1.5 stays 1.5 where the local culture would write 1,5.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>What the game reported to analytics in the folder, counted by kind.</summary>
    public sealed class Analytics
    {
        /// <summary>
        /// Ordinal sorting keeps the rows in the same order whatever the machine's culture, so two
        /// reports can be compared line by line.
        /// </summary>
        public SortedDictionary<string, int> Purchases { get; } = new(StringComparer.Ordinal);
        public SortedDictionary<string, int> Ads { get; } = new(StringComparer.Ordinal);
        public int OfflineRewards { get; set; }
        public int Lines { get; set; }

        /// <summary>
        /// Expects one JSON object per line, with the event's name in "event" and its values in
        /// "params". A missing log gives zero counts, not an error, so the report can still be
        /// built.
        /// </summary>
        public static Analytics Read(string path)
        {
            var a = new Analytics();
            if (!File.Exists(path)) return a;
            foreach (var line in File.ReadLines(path))
            {
                if (string.IsNullOrWhiteSpace(line)) continue;
                // Counted before parsing, so a malformed line is included here while a blank one
                // is not.
                a.Lines++;
                try
                {
                    using var doc = JsonDocument.Parse(line);
                    var root = doc.RootElement;
                    // A line without "event" throws KeyNotFoundException, and one that is not an
                    // object, or whose name is not a string, throws InvalidOperationException. The
                    // catch below drops that line alone and the loop goes on.
                    string name = root.GetProperty("event").GetString() ?? "";
                    root.TryGetProperty("params", out var p);
                    // With no "params", p stays Undefined, and TryGetProperty throws on anything
                    // but an object, so the kind is tested first. A missing field gives an empty
                    // text, and the number 3 reads the same as the string "3".
                    string Field(string f) => p.ValueKind == JsonValueKind.Object && p.TryGetProperty(f, out var v) ? v.ToString() : "";
                    switch (name)
                    {
                        case "TC_cannon_buy": a.Count(a.Purchases, $"cannon ({Field("TC_Source")})"); break;
                        case "TC_upgrade":
                        {
                            // A whole number is shown by its name in the enum, or as digits if the
                            // enum has no such member. Text that does not parse is shown as it
                            // came.
                            var cat = int.TryParse(Field("TC_Category"), NumberStyles.Integer, Inv, out int c) ? ((DRUpgrade.UpCategory)c).ToString() : Field("TC_Category");
                            a.Count(a.Purchases, $"upgrade ({cat})");
                            break;
                        }
                        case "TC_slot_unlock": a.Count(a.Purchases, "cannon slot unlocked early"); break;
                        case "TC_battery_unlock": a.Count(a.Purchases, "fire slot unlocked early"); break;
                        case "TC_item": a.Count(a.Purchases, $"tool ({Field("TC_Id")})"); break;
                        case "TC_sales": a.Count(a.Purchases, "cannon sold"); break;
                        case "TC_treasure": a.Count(a.Purchases, "treasure opened"); break;
                        case "TC_active_rewardvideo": a.Count(a.Ads, Field("TC_AdFrom")); break;
                        case "TC_offline_reward": a.OfflineRewards++; break;
                    }
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException)
                {
                    // A line that is not an event of the game's own says nothing here.
                }
            }
            return a;
        }

        private void Count(SortedDictionary<string, int> d, string key) => d[key] = d.GetValueOrDefault(key) + 1;
    }

    /// <summary>
    /// The record spans the runs made on the data folder, while figures read straight from run,
    /// such as frames and memory, belong to this run. Keep that apart when adding a row:
    /// PlaySeconds can be far more than minutesAsked after a resumed save.
    /// </summary>
    public static string Build(RunResult run, SimulationOptions options, double minutesAsked, BalanceReference balance, Analytics analytics, int highestCannon, int topCannon,
        ReportCharts.Files? charts = null)
    {
        var s = new StringBuilder();
        var record = run.Record;
        s.Append("# Tidecrest simulation\n\n");
        s.Append(Inv, $"- Seed {options.Seed}, clock from {run.Start:yyyy-MM-dd HH:mm:ss} to {run.End:yyyy-MM-dd HH:mm:ss}, {minutesAsked:0.##} simulated minutes in this run.\n");
        s.Append(Inv, $"- Data folder `{options.DataDirectory}`: run {record.Runs} on it{(run.Resumed ? ", continuing its save" : ", a new save")}; {record.PlaySeconds / 60:0.0} minutes of play in all.\n");
        if (run.SecondsAway > 0) s.Append(Inv, $"- Time away before this run: {run.SecondsAway / 60.0:0.#} minutes (paid as the offline reward when its screen exists).\n");
        if (balance.Source == null) s.Append("- The balance document was not found: only the pacing targets are compared.\n");
        s.Append('\n');

        AppendLevels(s, record, balance, run);
        AppendChapters(s, record, balance, run);
        AppendCharts(s, run, charts);

        s.Append("## Deck\n\n");
        s.Append(Inv, $"Highest cannon made: level {highestCannon} (the table's top is {topCannon}).\n\n");
        AppendTopCannons(s, record);

        s.Append("## Purchases by kind\n\n");
        if (analytics.Purchases.Count == 0) s.Append("None.\n\n");
        else
        {
            s.Append("| Kind | Count |\n|---|---|\n");
            foreach (var (k, v) in analytics.Purchases) s.Append(Inv, $"| {k} | {v} |\n");
            s.Append('\n');
        }
        s.Append("## Advertisements watched\n\n");
        int ads = analytics.Ads.Values.Sum();
        s.Append(Inv, $"{ads} in all (each {options.AdSeconds:0.#} s of simulated time).");
        if (ads > 0) s.Append(' ').Append(string.Join(", ", analytics.Ads.Select(kv => $"{kv.Key}: {kv.Value}")));
        s.Append(Inv, $"\nOffline rewards offered: {analytics.OfflineRewards}.\n\n");

        s.Append("## Features used\n\n");
        s.Append("| Feature | Uses | First used (minutes of play) | Tries that did nothing |\n|---|---|---|---|\n");
        // The union keeps features that were only tried without success, and expected ones never
        // tried at all. Rows go by first use; those without one sort last through MaxValue, and
        // ties fall back to the name so the order is stable.
        var features = record.Uses.Keys.Union(record.Failures.Keys).Union(Features.Expected).OrderBy(f => record.FirstUse.TryGetValue(f, out var t) ? t : double.MaxValue).ThenBy(f => f, StringComparer.Ordinal);
        foreach (var f in features)
        {
            string first = record.FirstUse.TryGetValue(f, out var t) ? (t / 60).ToString("0.0", Inv) : "never";
            s.Append(Inv, $"| {f} | {record.Uses.GetValueOrDefault(f)} | {first} | {record.Failures.GetValueOrDefault(f)} |\n");
        }
        // Judged by successful uses alone: a feature with failures but no use is still listed as
        // not used.
        var never = Features.Expected.Where(f => !record.Uses.ContainsKey(f)).ToList();
        s.Append(never.Count == 0
            ? "Every feature the bot knows was used.\n"
            : $"Not used yet: {never.Count} of {Features.Expected.Count} ({string.Join(", ", never)}).\n");
        s.Append('\n');
        if (record.UnknownScreens.Count > 0)
        {
            s.Append("Screens met that the bot has no skill for (closed by their close buttons): ");
            s.Append(string.Join(", ", record.UnknownScreens.Select(kv => $"{kv.Key} ({kv.Value})"))).Append(".\n\n");
        }

        s.Append("## Run\n\n");
        // At 30 frames to a simulated second, 54000 frames are 1800 seconds, or 30 minutes.
        double simMinutes = run.Frames / 30.0 / 60.0;
        s.Append("| Figure | Value |\n|---|---|\n");
        s.Append(Inv, $"| Frames simulated | {run.Frames} |\n");
        s.Append(Inv, $"| Real time | {run.RealSeconds:0.0} s |\n");
        s.Append(Inv, $"| Simulated minutes per real second | {(run.RealSeconds > 0 ? simMinutes / run.RealSeconds : 0):0.0} |\n");
        s.Append(Inv, $"| Peak live entities | {run.PeakEntities} |\n");
        s.Append(Inv, $"| Managed memory at start / end | {Mb(run.MemoryStart)} / {Mb(run.MemoryEnd)} |\n");
        s.Append(Inv, $"| Warnings logged | {run.WarningCount} |\n");
        s.Append(Inv, $"| Errors logged | {run.ErrorCount} |\n\n");
        if (run.Samples.Count > 0)
        {
            s.Append("Every 30 simulated minutes: live entities / managed memory after a full collection: ");
            s.Append(string.Join(", ", run.Samples.Select(x => $"{x.Minute:0} min {x.Entities} / {Mb(x.Memory)}"))).Append(".\n\n");
        }
        if (run.Profile != null)
        {
            // The shares are of the sum of the parts, not of RealSeconds, so they add up to 100 %
            // apart from rounding. Parts with no time are left out of the table.
            double total = run.Profile.Values.Sum();
            s.Append("Where the real time went:\n\n| Part | Seconds | Share |\n|---|---|---|\n");
            foreach (var (k, v) in run.Profile.OrderByDescending(kv => kv.Value))
                if (v > 0) s.Append(Inv, $"| {k} | {v:0.00} | {(total > 0 ? v / total : 0):P1} |\n");
            s.Append('\n');
        }
        // The four spaces make each message a Markdown code block, so characters such as * or | in
        // it are not taken as markup.
        if (run.FirstWarnings.Count > 0) s.Append("First warnings:\n\n").Append(string.Concat(run.FirstWarnings.Select(w => "    " + w + "\n"))).Append('\n');
        if (run.FirstErrors.Count > 0) s.Append("First errors:\n\n").Append(string.Concat(run.FirstErrors.Select(w => "    " + w + "\n"))).Append('\n');
        return s.ToString();
    }

    private static string Mb(long bytes) => (bytes / 1048576.0).ToString("0.0", Inv) + " MB";

    /// <summary>
    /// Above 1 the play was slower than the model: 12 minutes against 10 gives 1.20. A model that
    /// is missing, zero, negative or not finite gives a dash, which also avoids dividing by zero.
    /// </summary>
    private static string Ratio(double played, double? model) =>
        model is double m && m > 0 && double.IsFinite(m) ? (played / m).ToString("0.00", Inv) : "—";

    /// <summary>
    /// Level ids hold the chapter in the hundreds and the level in the rest: 203 is 2-3 and 110 is
    /// 1-10.
    /// </summary>
    private static string Level(int id) => $"{id / 100}-{id % 100}";

    private static void AppendLevels(StringBuilder s, PlayRecord record, BalanceReference balance, RunResult run)
    {
        s.Append("## Levels\n\n");
        s.Append("| Level | Reached at (min) | Minutes in it | Of them in videos | Intended | Predicted | Played / predicted | Without videos / predicted | Sea's coins per minute | Predicted coins/min at start |\n");
        s.Append("|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var l in record.Levels)
        {
            // The level still being played has no LeftAt, so its time runs up to the end of play
            // so far.
            double left = l.LeftAt ?? record.PlaySeconds;
            double minutes = (left - l.ReachedAt) / 60;
            string score = l.LeftAt.HasValue ? l.Score : "";
            // The score is the level's coins as decimal text. ShortOf cuts long ones to 15 digits
            // and an exponent before they become a double: the 17 digits 12345678901234567 turn
            // into 123456789012345e2, losing only the last two. An open level gets NaN, which the
            // next line's test keeps out of the table.
            double coins = l.LeftAt.HasValue ? BalanceReference.Number(ShortOf(l.Score)) : double.NaN;
            string cpm = l.LeftAt.HasValue && minutes > 0 ? Short(coins / minutes) : "—";
            double intended = BalanceReference.IntendedMinutes(l.Level);
            var predicted = balance.PredictedMinutes(l.Level);
            string open = l.LeftAt.HasValue ? "" : " (playing)";
            double video = l.VideoSeconds / 60;
            // The ratios are given only for a level that was left, since an unfinished one would
            // look too fast. Without a prediction they fall back to the intended minutes, though
            // the Predicted column shows a dash. With 6 minutes played, 1.5 of them in videos, and
            // 5 predicted, they read 1.20 and 0.90.
            s.Append(Inv, $"| {Level(l.Level)}{open} | {l.ReachedAt / 60:0.0} | {minutes:0.00} | {video:0.00} | {intended:0.00} | {(predicted is double p ? p.ToString("0.00", Inv) : "—")} | {(l.LeftAt.HasValue ? Ratio(minutes, predicted ?? intended) : "—")} | {(l.LeftAt.HasValue ? Ratio(minutes - video, predicted ?? intended) : "—")} | {cpm} | {(balance.PredictedCoinsPerMinute(l.Level) is double c ? Short(c) : "—")} |\n");
        }
        s.Append('\n');
    }

    private static void AppendChapters(StringBuilder s, PlayRecord record, BalanceReference balance, RunResult run)
    {
        s.Append("## Chapters\n\n");
        s.Append("| Chapter | Minutes played | Of them in videos | Intended | Predicted | Played / predicted | Without videos / predicted | Sea's coins per minute | Predicted coins/min (level 1 / 10) | Simulated min per real s | Fish in open water (median) | Fish in open water (10th percentile) | Seconds between purchases (median) | Seconds between purchases (90th percentile) |\n");
        s.Append("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        // GroupBy keeps the record's order inside a chapter, and the code below relies on it: the
        // first entry gives the chapter's start and the last one its end.
        foreach (var g in record.Levels.GroupBy(l => l.Level / 100).OrderBy(g => g.Key))
        {
            var levels = g.ToList();
            // A chapter has ten levels, and it is finished only when the last of them has been
            // left; until then the ratios stay dashes.
            bool done = levels.Count >= 10 && levels[^1].LeftAt.HasValue;
            double from = levels[0].ReachedAt, to = levels[^1].LeftAt ?? record.PlaySeconds;
            double minutes = (to - from) / 60;
            double coins = levels.Where(l => l.LeftAt.HasValue).Sum(l => BalanceReference.Number(ShortOf(l.Score)));
            // Coins and minutes are both summed over the levels already left, so the open level,
            // whose coins are not counted, does not pull the rate down.
            double paidMinutes = levels.Where(l => l.LeftAt.HasValue).Sum(l => (l.LeftAt!.Value - l.ReachedAt) / 60);
            var fig = balance.Chapter(g.Key);
            // Covers all ten levels even while the chapter is unfinished, so the Intended column
            // is the full chapter's target.
            double intended = Enumerable.Range(1, 10).Sum(i => BalanceReference.IntendedMinutes(g.Key * 100 + i));
            string speed = "—";
            // Speed is a difference between two level starts, so it needs two levels with a
            // real-time mark in this run. Starts at 600 and 3600 seconds of play, 30 real seconds
            // apart, give 50 / 30, shown as 1.7. The last level's own duration is not part of it.
            var reals = levels.Where(l => run.RealSecondsAtLevel.ContainsKey(l.Level)).ToList();
            if (reals.Count >= 2)
            {
                double real = run.RealSecondsAtLevel[reals[^1].Level] - run.RealSecondsAtLevel[reals[0].Level];
                double sim = (reals[^1].ReachedAt - reals[0].ReachedAt) / 60;
                if (real > 0) speed = (sim / real).ToString("0.0", Inv);
            }
            double video = levels.Sum(l => l.VideoSeconds) / 60;
            // Adds up the levels' tallies key by key, so a percentile is taken over the chapter's
            // samples together and not averaged from level medians. Tallies of {5: 10, 8: 2} and
            // {5: 4} become {5: 14, 8: 2}.
            var sea = levels.SelectMany(l => l.OpenWater).GroupBy(kv => kv.Key).Select(x => new KeyValuePair<int, int>(x.Key, x.Sum(kv => kv.Value))).ToList();
            var gaps = levels.SelectMany(l => l.PurchaseGaps).OrderBy(x => x).ToList();
            // Holds the row's last four cells with their closing bars, so it must follow directly
            // after the bar behind speed.
            string pacing = $" {Figure(SeaPacing.Percentile(sea, 0.5), "0")} | {Figure(SeaPacing.Percentile(sea, 0.1), "0")} | {Figure(SeaPacing.Percentile(gaps, 0.5), "0.0")} | {Figure(SeaPacing.Percentile(gaps, 0.9), "0.0")} |";
            s.Append(Inv, $"| {g.Key}{(done ? "" : " (not finished)")} | {minutes:0.0} | {video:0.0} | {intended:0.0} | {(fig != null ? fig.PredictedMinutes.ToString("0.0", Inv) : "—")} | {(done ? Ratio(minutes, fig?.PredictedMinutes ?? intended) : "—")} | {(done ? Ratio(minutes - video, fig?.PredictedMinutes ?? intended) : "—")} | {(paidMinutes > 0 ? Short(coins / paidMinutes) : "—")} | {(fig != null ? Short(fig.CoinsPerMinuteFirst) + " / " + Short(fig.CoinsPerMinuteLast) : "—")} | {speed} |{pacing}\n");
        }
        s.Append('\n');
        s.Append("Fish in open water: sampled each second outside boss fights; open water is the sea below the level bar, between the button columns and above the fire slots. ");
        s.Append("Seconds between purchases: cannons bought by any means once the tutorial's opening steps are done, the time in videos left out.\n\n");
    }

    /// <summary>When each new top cannon level was made, and the longest wait for one in each chapter.</summary>
    private static void AppendTopCannons(StringBuilder s, PlayRecord record)
    {
        // A single entry has no wait between levels to show, so the table is left out.
        if (record.TopCannonAt.Count < 2) return;
        s.Append("New top cannon levels (minute of play, videos left out): ");
        s.Append(string.Join(", ", record.TopCannonAt.Select(kv => string.Format(Inv, "{0} at {1:0.0}", kv.Key, kv.Value / 60)))).Append(".\n\n");
        s.Append("| Chapter | New top levels | Longest wait for the next one (min, videos left out) |\n|---|---|---|\n");
        // These times leave videos out, so they may only be compared with ActiveSecondsAt and
        // ActiveSeconds, not with ReachedAt or PlaySeconds.
        var times = record.TopCannonAt.Values.ToList();
        // The index is the level's place in record.Levels, which ActiveSecondsAt takes instead of
        // a level id.
        var chapters = record.Levels.Select((l, i) => (Chapter: l.Level / 100, Index: i)).GroupBy(x => x.Chapter).OrderBy(g => g.Key).ToList();
        for (int c = 0; c < chapters.Count; c++)
        {
            var g = chapters[c];
            double from = record.ActiveSecondsAt(g.First().Index);
            // A chapter ends where the next one in the record starts, and the last one at the
            // present end of play.
            double to = c + 1 < chapters.Count ? record.ActiveSecondsAt(chapters[c + 1].First().Index) : record.ActiveSeconds();
            // The start is excluded and the end included, so a cannon made exactly on a border is
            // counted once, in the earlier chapter.
            int made = times.Count(t => t > from && t <= to);
            // The waits inside the chapter: from its start (or the last new level before it) to each new level, and on to its end.
            double last = times.Where(t => t <= from).DefaultIfEmpty(from).Max();
            // For a chapter from 600 to 1500 seconds with new levels at 540, 900 and 1400, the
            // waits are 360, 500 and 100. The longest is 500 seconds, printed as 8.3, and two
            // levels count as made.
            double longest = 0;
            // Each wait is measured from the time before it, so the times have to come in rising
            // order.
            foreach (var t in times.Where(t => t > from && t <= to)) { longest = Math.Max(longest, t - last); last = t; }
            // The wait still open at the chapter's end counts too; in a chapter with no new level
            // it is the only one.
            longest = Math.Max(longest, to - last);
            s.Append(Inv, $"| {g.Key} | {made} | {longest / 60:0.0} |\n");
        }
        s.Append('\n');
    }

    /// <summary>The statistics screen's two charts, drawn beside the report, and what the history they come from holds.</summary>
    private static void AppendCharts(StringBuilder s, RunResult run, ReportCharts.Files? charts)
    {
        s.Append("## Charts\n\n");
        var h = run.History;
        s.Append(Inv, $"The save's history: {h.Samples.Count} samples of {h.Width} minute{(h.Width == 1 ? "" : "s")} of play ({h.Minutes} minutes, at most {PlayHistory.Capacity - 1} samples kept).\n\n");
        // Program draws charts only when a report file is asked for, so a report that is only
        // printed gets this hint in place of the images.
        if (charts == null)
        {
            s.Append("The charts are drawn beside the report's file (`--report FILE`).\n\n");
            return;
        }
        s.Append(Inv, $"![Coins per minute over play time]({charts.CoinsName})\n\n");
        s.Append(Inv, $"![Level reached over play time, against the balance model]({charts.LevelsName})\n\n");
    }

    /// <summary>
    /// NaN stands for a percentile with nothing to show.
    /// </summary>
    private static string Figure(double v, string format) => double.IsNaN(v) ? "—" : v.ToString(format, Inv);

    /// <summary>A decimal amount as a double-friendly text (big amounts keep their magnitude).</summary>
    private static string ShortOf(string amount) =>
        amount.Length <= 15 ? amount : amount[..15] + "e" + (amount.Length - 15).ToString(Inv);

    /// <summary>A number in the compact notation of the tables (548, 1.02k, 4.76m).</summary>
    public static string Short(double v)
    {
        // Also catches infinity, which the loop below would carry through to the last suffix.
        if (!double.IsFinite(v)) return "—";
        string[] suffix = { "", "k", "m", "b", "t" };
        int i = 0;
        // Stops at the last suffix, so larger amounts keep growing in front of it: 4.2e15 is
        // printed as 4200t.
        while (Math.Abs(v) >= 1000 && i < suffix.Length - 1) { v /= 1000; i++; }
        // Scaled amounts keep three digits: 1020 becomes 1.02k, 15300 becomes 15.3k and 476000
        // becomes 476k. Amounts below 1000 are rounded to a whole number.
        return (i == 0 ? v.ToString("0", Inv) : v.ToString(v >= 100 ? "0" : v >= 10 ? "0.0" : "0.00", Inv)) + suffix[i];
    }
}
