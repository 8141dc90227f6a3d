using System.Collections.Frozen;
using System.Globalization;
using P = Tidecrest.PersistentDataComponent;

namespace Tidecrest;

/// <summary>What a stored value of the save holds.</summary>
public enum SavedKind
{
    /// <summary>0 or 1.</summary>
    Flag,
    /// <summary>A whole number (int) within the key's range.</summary>
    Number,
    /// <summary>A whole decimal number of any length (coins, scores).</summary>
    Amount,
    /// <summary>A local time written exactly "yyyy-MM-dd HH:mm:ss".</summary>
    Time,
    /// <summary>Any text.</summary>
    Text,
}

/// <summary>One key (or family of indexed keys) of the save: its kind, its range and how the player calls it.</summary>
/// <param name="Name">The key, or for an indexed family the text before the decimal index.</param>
/// <param name="Indexed">Whether a decimal index follows <paramref name="Name"/>.</param>
/// <param name="Kind">What the value holds.</param>
/// <param name="Min">The smallest number or amount allowed.</param>
/// <param name="TableMax">The largest number allowed, as the loaded tables give it (null: no bound, or no table yet).</param>
/// <param name="Term">The dictionary term that names the value for the player ("coins").</param>
/// <param name="Fallback">The English name when the dictionary has no such term.</param>
/// <param name="Check">For a text: what is wrong with it (null when nothing is).</param>
public sealed record SaveKey(string Name, bool Indexed, SavedKind Kind, long Min, Func<int?>? TableMax, string Term, string Fallback,
    Func<string, string?>? Check = null);

/// <summary>
/// Every key of the save with its kind and range, and the one check of a stored value against them.
/// The save is read through this table when it opens (kinds and fixed ranges) and once more when the
/// tables are loaded (levels within the rows of their table); a value that fails is a damaged value.
/// Keys the table does not know are not the game's and are left as they are.
/// </summary>
public static class SaveKeys
{
    private static int? CannonLevels() => GameEntry.DataTable?.GetDataTable<DRCannon>()?.MaxIdDataRow?.Id;

    private static Func<int?> UpgradeLevels(DRUpgrade.UpCategory category) => () =>
        GameEntry.DataTable?.GetDataTable<DRUpgrade>() is { Count: > 0 } ? DRUpgrade.GetMaxLevel(category) : null;

    private static SaveKey Flag(string name, string term, string fallback, bool indexed = false) => new(name, indexed, SavedKind.Flag, 0, null, term, fallback);
    private static SaveKey Count(string name, string term, string fallback, bool indexed = false) => new(name, indexed, SavedKind.Number, 0, null, term, fallback);
    private static SaveKey Time(string name, string term, string fallback, bool indexed = false) => new(name, indexed, SavedKind.Time, 0, null, term, fallback);
    private static SaveKey Level(string name, long min, Func<int?> max, string term, string fallback, bool indexed = false) => new(name, indexed, SavedKind.Number, min, max, term, fallback);
    private static SaveKey Upgrade(string name, long min, DRUpgrade.UpCategory category, string term, string fallback) => Level(name, min, UpgradeLevels(category), term, fallback);

    /// <summary>The keys, in the order the save's documentation lists them.</summary>
    public static readonly IReadOnlyList<SaveKey> All = new[]
    {
        Flag(P.kIsFirstOpen, "Save_Value_FirstOpen", "the first-start mark"),
        new SaveKey(P.kCoinCount, false, SavedKind.Amount, 0, null, "Save_Value_Coins", "coins"),
        Count(P.kDiamondCount, "Save_Value_Diamonds", "diamonds"),
        new SaveKey(P.kTotalScore, false, SavedKind.Amount, 0, null, "Save_Value_Score", "the level's score"),
        // Chapter and level are whole numbers here; their range is a row of the chapter table, which
        // they are held against together (see PersistentDataComponent).
        new SaveKey(P.kCurrentLevel, false, SavedKind.Number, int.MinValue, null, "Save_Value_Level", "the current level"),
        new SaveKey(P.kSubLevel, false, SavedKind.Number, int.MinValue, null, "Save_Value_Level", "the current level"),
        Count(P.kOfflineEarningLevel, "Save_Value_OfflineLevel", "the offline earnings level"),
        new SaveKey(P.kPlayerLevel, false, SavedKind.Number, 1, null, "Save_Value_PlayerLevel", "the player level"),
        Time(P.kDiamondBonusTime, "Save_Value_DiamondBonusTime", "the free diamonds' cool-down"),
        Time(P.kDoubleBulletSetTime, "Save_Value_DoubleBulletTime", "the double shots' time"),
        Time(P.kEarningSetTime, "Save_Value_EarningTime", "the double coins' time"),
        Time(P.kElecNetSetTime, "Save_Value_ElecNetTime", "the electric net's cool-down"),
        Time(P.kLaserSetTime, "Save_Value_LaserTime", "the laser's cool-down"),
        Time(P.kWeakSetTime, "Save_Value_WeakTime", "the poison cloud's cool-down"),
        Time(P.kMoreFishSetTime, "Save_Value_MoreFishTime", "the more-fish time"),
        Time(P.kAutoComTime, "Save_Value_AutoMergeTime", "the automatic merging's time"),
        Time(P.kChapterFailedTimePrefix, "Save_Value_BossTime", "a boss's cool-down", indexed: true),
        Flag(P.kGameReviewed, "Save_Value_Reviewed", "the rating mark"),
        Flag("SlotIsUnlock_", "Save_Value_SlotLock", "a cannon slot's lock", indexed: true),
        Level("CannonLevel_", 0, CannonLevels, "Save_Value_SlotCannon", "a cannon on the cannon slots", indexed: true),
        Level("SlotCannonLevel_", 0, CannonLevels, "Save_Value_FireSlotCannon", "a cannon on the fire slots", indexed: true),
        Flag("SceneCannonIsUnlock_", "Save_Value_FireSlotLock", "a fire slot's lock", indexed: true),
        Level(P.kDefaultCannonLevel, 1, CannonLevels, "Save_Value_UnlockedCannon", "the highest cannon unlocked"),
        Level(P.kCannonMaxLevel, 1, CannonLevels, "Save_Value_MergedCannon", "the highest cannon merged"),
        Upgrade(P.kHurtLevel, 0, DRUpgrade.UpCategory.Hurt, "Save_Value_HurtLevel", "the cannon damage's level"),
        Upgrade(P.kSFEarningLevel, 0, DRUpgrade.UpCategory.SmallFishEarning, "Save_Value_SFEarningLevel", "the small fish earnings' level"),
        Upgrade(P.kMFEarningLevel, 0, DRUpgrade.UpCategory.MidFishEarning, "Save_Value_MFEarningLevel", "the mid fish earnings' level"),
        Upgrade(P.kBFEarningLevel, 0, DRUpgrade.UpCategory.BossFishEarning, "Save_Value_BFEarningLevel", "the boss earnings' level"),
        Upgrade(P.kNetProbabilityLevel, 1, DRUpgrade.UpCategory.NetProbability, "Save_Value_NetChanceLevel", "the net chance's level"),
        Upgrade(P.kNetRangeLevel, 1, DRUpgrade.UpCategory.NetRange, "Save_Value_NetRangeLevel", "the net size's level"),
        Upgrade(P.kLowerCostLevel, 1, DRUpgrade.UpCategory.LowerCost, "Save_Value_LowerCostLevel", "the cheaper cannons' level"),
        Upgrade(P.kHigherPriceLevel, 1, DRUpgrade.UpCategory.HigherPrice, "Save_Value_HigherPriceLevel", "the better sale price's level"),
        Upgrade(P.kFireVelocityLevel, 1, DRUpgrade.UpCategory.FireVelocity, "Save_Value_FireVelocityLevel", "the ball speed's level"),
        Upgrade(P.kCriticalProbabilityLevel, 1, DRUpgrade.UpCategory.CriticalProbability, "Save_Value_CriticalLevel", "the critical chance's level"),
        Upgrade(P.kBoundsLevel, 1, DRUpgrade.UpCategory.Bounds, "Save_Value_BoundsLevel", "the bounces' level"),
        Upgrade(P.kElectrifiedLevel, 1, DRUpgrade.UpCategory.Electrified, "Save_Value_ElecNetLevel", "the electric net's level"),
        Upgrade(P.kLaserLevel, 1, DRUpgrade.UpCategory.Laser, "Save_Value_LaserLevel", "the laser's level"),
        Upgrade(P.kPolluteWeakLevel, 1, DRUpgrade.UpCategory.PolluteWeak, "Save_Value_WeakLevel", "the poison cloud's level"),
        Count(P.kSaleTipTimes, "Save_Value_SaleTips", "the sale hint's count"),
        Flag(P.kVibrateOn, "Save_Value_Vibration", "the vibration switch"),
        Count("SlotAdTimes", "Save_Value_SlotVideos", "the videos toward a cannon slot", indexed: true),
        Count("FireSlotAdTimes", "Save_Value_FireSlotVideos", "the videos toward a fire slot", indexed: true),
        // Any whole number: 0–8 the last step passed, any other the tutorial is over.
        new SaveKey(P.kSeqGuideNumber, false, SavedKind.Number, int.MinValue, null, "Save_Value_Tutorial", "the tutorial's progress"),
        new SaveKey(P.kRepairNotice, false, SavedKind.Text, 0, null, "Save_Value_Notice", "a notice still to show"),
        Level(P.kAnnouncedCannonLevel, 0, CannonLevels, "Save_Value_AnnouncedCannon", "the last cannon level announced"),
    }.Concat(StatisticsKeys()).ToArray();

    /// <summary>The play totals and the history of the statistics screen.</summary>
    private static IEnumerable<SaveKey> StatisticsKeys()
    {
        foreach (var stat in Enum.GetValues<Stat>())
            yield return Count(StatisticsComponent.KeyOf(stat), "Save_Value_Statistics", "the statistics");
        yield return new SaveKey(StatisticsComponent.kCoinsEarned, false, SavedKind.Amount, 0, null, "Save_Value_Statistics", "the statistics");
        yield return new SaveKey(StatisticsComponent.kCoinsSpent, false, SavedKind.Amount, 0, null, "Save_Value_Statistics", "the statistics");
        yield return new SaveKey(StatisticsComponent.kHistory, false, SavedKind.Text, 0, null, "Save_Value_History", "the play history",
            text => PlayHistory.TryParse(text, out _) switch
            {
                PlayHistory.Problem.Unreadable => "it is not a play history",
                PlayHistory.Problem.OutOfRange => "it holds more samples than a history keeps",
                _ => null,
            });
    }

    private static readonly FrozenDictionary<string, SaveKey> s_Exact = All.Where(k => !k.Indexed).ToFrozenDictionary(k => k.Name, StringComparer.Ordinal);
    private static readonly SaveKey[] s_Indexed = All.Where(k => k.Indexed).OrderByDescending(k => k.Name.Length).ToArray();

    /// <summary>The entry of a stored key; null for a key the game does not keep.</summary>
    public static SaveKey? Find(string key)
    {
        if (s_Exact.TryGetValue(key, out var exact)) return exact;
        foreach (var k in s_Indexed)
        {
            if (key.Length > k.Name.Length && key.StartsWith(k.Name, StringComparison.Ordinal) && IsIndex(key.AsSpan(k.Name.Length)))
                return k;
        }
        return null;
    }

    private static bool IsIndex(ReadOnlySpan<char> text)
    {
        if (text.Length == 0 || text.Length > 9) return false;
        foreach (char c in text) if (c is < '0' or > '9') return false;
        return true;
    }

    /// <summary>Where the key's entry stands in <see cref="All"/> (the order the player is told of them); unknown keys last.</summary>
    public static int Order(string key) => Find(key) is { } entry ? IndexOf(entry) : int.MaxValue;

    private static int IndexOf(SaveKey entry)
    {
        for (int i = 0; i < All.Count; i++) if (ReferenceEquals(All[i], entry)) return i;
        return int.MaxValue;
    }

    /// <summary>Whether the key's range depends on a loaded table.</summary>
    public static bool IsTableBound(SaveKey key) => key.TableMax != null;

    /// <summary>
    /// What is wrong with a stored text under <paramref name="key"/>, or null when it is what the key
    /// holds. With <paramref name="withTables"/> the levels are also held against their table.
    /// </summary>
    public static string? Problem(SaveKey key, string text, bool withTables) =>
        Problem(key, text, withTables ? k => k.TableMax?.Invoke() : null);

    /// <summary>
    /// The same check, with the largest number of each table-bound key given by <paramref name="tableMax"/>
    /// (null: the fixed ranges only), so it can run away from the tables (a check made on another thread).
    /// </summary>
    public static string? Problem(SaveKey key, string text, Func<SaveKey, int?>? tableMax)
    {
        switch (key.Kind)
        {
            case SavedKind.Flag:
                return text is "0" or "1" ? null : "it is not 0 or 1";
            case SavedKind.Number:
            {
                if (!IsWholeNumber(text) || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
                    return "it is not a whole number";
                if (n < key.Min) return string.Format(CultureInfo.InvariantCulture, "it is below {0}", key.Min);
                if (key.TableMax != null && tableMax?.Invoke(key) is int max && n > max)
                    return string.Format(CultureInfo.InvariantCulture, "it is above {0}, the highest its table has", max);
                return null;
            }
            case SavedKind.Amount:
                if (!IsWholeNumber(text)) return "it is not a whole decimal number";
                if (key.Min >= 0 && text[0] == '-' && text.AsSpan(1).IndexOfAnyExcept('0') >= 0) return "it is below 0";
                return null;
            case SavedKind.Time:
                return P.TryParseDate(text, out _) ? null : "it is not a time written " + P.kDateFormat;
            default:
                return key.Check?.Invoke(text);
        }
    }

    /// <summary>
    /// Whether a stored chapter and level (either may be missing: it reads as 1) name a row of the chapter
    /// table, asked through <paramref name="hasRow"/> with the row's id (chapter × 100 + level).
    /// </summary>
    public static bool IsKnownLevel(int chapter, int sub, Func<int, bool> hasRow) =>
        chapter >= 1 && sub >= 1 && sub < 100 && chapter <= int.MaxValue / 100 - 1 && hasRow(chapter * 100 + sub);

    /// <summary>An optional minus and at least one decimal digit, nothing else (no spaces, signs, points or exponents).</summary>
    public static bool IsWholeNumber(string text)
    {
        int start = text.Length > 0 && text[0] == '-' ? 1 : 0;
        if (text.Length == start) return false;
        for (int i = start; i < text.Length; i++)
            if (text[i] is < '0' or > '9') return false;
        return true;
    }
}
