using Tidecrest.Autoplay;

namespace Tidecrest.Simulate;

/// <summary>
/// What the pacing columns of the report are made of: once a second outside boss fights, the fish in
/// open water; and every cannon bought, by the buy button or the shop, whatever it was paid with.
/// Both go into the play record, so a cut run that resumes keeps counting.
/// </summary>
public static class SeaPacing
{
    public const int SampleEveryFrames = 30;

    /// <summary>Counts the fish in open water into the record, unless a boss fight is on or the sea is not up.</summary>
    public static void Sample(PlayRecord record)
    {
        var sea = StateDump.Background();
        if (sea == null || sea.PauseSmallFishGen || sea.CurrentBoss() != null) return;
        record.SeaSample(OpenWater.CountFish(sea.FishList));
    }

    /// <summary>The host platform with an eye on the analytics: a cannon bought is told to the record.</summary>
    public sealed class PurchaseWatch : IHostPlatform
    {
        public const string CannonBought = "TC_cannon_buy";
        private readonly IHostPlatform m_Inner;
        private readonly PlayRecord m_Record;

        public PurchaseWatch(IHostPlatform inner, PlayRecord record)
        {
            m_Inner = inner;
            m_Record = record;
        }

        public void Call(string method, params string?[] args)
        {
            if (method == "SendCustomEvent" && args is { Length: > 0 } && args[0] == CannonBought) m_Record.Purchased();
            m_Inner.Call(method, args);
        }
    }

    /// <summary>The value at the share <paramref name="p"/> of a sorted sample (nearest rank); NaN for none.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        int rank = (int)Math.Ceiling(p * sorted.Count);
        return sorted[Math.Clamp(rank, 1, sorted.Count) - 1];
    }

    /// <summary>The same over a histogram (value → how often), nearest rank; NaN when empty.</summary>
    public static double Percentile(IEnumerable<KeyValuePair<int, int>> counts, double p)
    {
        var ordered = counts.Where(kv => kv.Value > 0).OrderBy(kv => kv.Key).ToList();
        long total = ordered.Sum(kv => (long)kv.Value);
        if (total == 0) return double.NaN;
        long rank = Math.Clamp((long)Math.Ceiling(p * total), 1, total);
        long seen = 0;
        foreach (var (value, n) in ordered)
        {
            seen += n;
            if (seen >= rank) return value;
        }
        return ordered[^1].Key;
    }
}
