/*
 * Holds the named values of the player's save and gives the game typed reads and writes for them.
 * Each accessor pairs a key with a default and goes through the class's shared typed helpers, so a
 * key that is not stored simply reads as its default. Values kept per slot or per level build
 * their key from an index or a level id. Some setters do more than store: coins, diamonds and
 * earning levels fire an event, and the player level and a cannon unlock are sent to analytics, in
 * each case after the value is written. Starting coins and diamonds come from a row of the
 * parameter table while the save has none of its own.
 */
using System.Globalization;
using Tidecrest.Framework;

namespace Tidecrest;

// The named values of the save: keys, defaults and the operations the game uses.
public sealed partial class PersistentDataComponent
{
    /// <summary>
    /// These texts are the names under which values lie in players' saves, so changing one makes
    /// the value stored under the old name read as its default. The damage check looks keys up
    /// through SaveKeys: a key it does not find there is passed over, and a notice can then only
    /// call it "the value" followed by the key.
    /// </summary>
    public const string kIsFirstOpen = "Fish_FirstOpen";
    public const string kCoinCount = "Fish_CoinCount";
    public const string kDiamondCount = "Fish_DiamondCount";
    public const string kTotalScore = "QK_TotalScore";
    /// <summary>
    /// The chapter, counted from 1. It belongs with kSubLevel, the level within that chapter:
    /// CheckLevelAgainstChapters tests the two as one pair and puts back whichever of them are
    /// stored when the pair names no row.
    /// </summary>
    public const string kCurrentLevel = "Fish_CurrentLevel";
    public const string kSubLevel = "SubLevel";
    public const string kOfflineEarningLevel = "Offline_EarningLevel";
    public const string kPlayerLevel = "Player_Level";
    public const string kDiamondBonusTime = "DiamondBonusTime";
    public const string kDoubleBulletSetTime = "DoubleBulletSetTime";
    public const string kEarningSetTime = "EarningSetTime";
    public const string kElecNetSetTime = "ElecNetSetTime";
    public const string kLaserSetTime = "LaserSetTime";
    public const string kWeakSetTime = "WeakSetTime";
    public const string kMoreFishSetTime = "MoreFishSetTime";
    public const string kAutoComTime = "AutoComTime";
    /// <summary>
    /// One key per level: the level id is added to the end, so failing one boss leaves the times of
    /// the others alone.
    /// </summary>
    public const string kChapterFailedTimePrefix = "ChapterFailedTime_";
    public const string kGameReviewed = "GameReviewed";
    /// <summary>
    /// The {0} in this and the other patterned keys is filled by Indexed. The pattern itself is not
    /// a key that the accessors store anything under.
    /// </summary>
    public const string kSlotIsUnlock = "SlotIsUnlock_{0}";
    public const string kCannonLevel = "CannonLevel_{0}";
    public const string kSlotCannonLevel = "SlotCannonLevel_{0}";
    public const string kSceneCannonIsUnlock = "SceneCannonIsUnlock_{0}";
    /// <summary>
    /// Despite the name, this holds the highest unlocked cannon level. The level on sale is worked
    /// out from it on each read: 12 stored gives 12 - 5 = 7, and 4 stored gives -1, which is raised
    /// to 1.
    /// </summary>
    public const string kDefaultCannonLevel = "DefaultCannonLevel";
    public const string kCannonMaxLevel = "CannonMaxLevel";
    public const string kAnnouncedCannonLevel = "AnnouncedCannonLevel";
    public const string kHurtLevel = "HurtLevel";
    public const string kSFEarningLevel = "SFEarningLevel";
    public const string kMFEarningLevel = "MFEarningLevel";
    public const string kBFEarningLevel = "BFEarningLevel";
    public const string kNetProbabilityLevel = "NetProbabilityLevel";
    public const string kNetRangeLevel = "NetRangeLevel";
    public const string kLowerCostLevel = "LowerCostLevel";
    public const string kHigherPriceLevel = "HigherPriceLevel";
    public const string kFireVelocityLevel = "FireVelocityLevel";
    public const string kCriticalProbabilityLevel = "CriticalProbabilityLevel";
    public const string kBoundsLevel = "BoundsLevel";
    public const string kElectrifiedLevel = "ElectrifiedLevel";
    public const string kLaserLevel = "LaserLevel";
    public const string kPolluteWeakLevel = "PolluteWeakLevel";
    public const string kSaleTipTimes = "SaleTipTimes";
    public const string kVibrateOn = "VibrateOn";
    public const string kSlotAdTimes = "SlotAdTimes{0}";
    public const string kFireSlotAdTimes = "FireSlotAdTimes{0}";
    public const string kSeqGuideNumber = "SeqGuideNumber";

    /// <summary>Cannon slots below this index are always open.</summary>
    public const int AlwaysOpenCannonSlots = 5;

    /// <summary>
    /// Builds the key of one slot, as "CannonLevel_{0}" with 7 gives "CannonLevel_7". The invariant
    /// culture keeps the key the same whatever language the device uses; the index is not checked
    /// against a range.
    /// </summary>
    private static string Indexed(string format, int index) => string.Format(CultureInfo.InvariantCulture, format, index);

    // ---- first start ---------------------------------------------------------------------------------

    public bool IsFirstOpen() => GetBoolValue(kIsFirstOpen, true);
    public void SetFirstOpen(bool isFirstOpen) => SetBoolValue(kIsFirstOpen, isFirstOpen);

    // ---- coins, diamonds, score ----------------------------------------------------------------------

    /// <summary>
    /// The stored coins; with none stored (or unreadable), the starting coins of "Defalut_Resource", else 0.
    /// Reading never writes.
    /// </summary>
    public BigInteger GetCoinCount()
    {
        // Null means that no amount could be had from the save. A stored zero is an amount like
        // any other, so a player who has spent everything stays at zero and is not given the
        // starting coins again.
        var stored = GetAmountValue(kCoinCount);
        if (stored is not null) return stored;
        // Coins are the first part of the comma-separated parameter: "500,20" would give "500"
        // here and "20" for the diamonds.
        var start = DefaultResourcePart(0);
        if (start == null) return BigInteger.Zero;
        // The starting amount is returned without being stored, so it is worked out anew on each
        // read until SetCoinCount writes one. A parameter that does not parse therefore warns on
        // each such read as well.
        if (TryParseAmount(start, out var coins)) return coins;
        Log.Warning("The parameter '{0}' starts with {1}, which is not an amount of coins; the game starts with none.", "Defalut_Resource", Quoted.Text(start));
        return BigInteger.Zero;
    }

    /// <summary>
    /// Stores the count as given, without adding to the old one, so the caller works out the new
    /// total first.
    /// </summary>
    public void SetCoinCount(BigInteger count)
    {
        SetAmountValue(kCoinCount, count);
        // Fired after the write, so that a listener that asks for the coins again gets the new
        // count. The last argument is the diamonds, which are not used for flag 1.
        FireResourceChanged(1, count, 0);
    }

    public void ResetCoin()
    {
        // The key is removed instead of being set to zero, because only a missing amount lets
        // GetCoinCount fall back to the starting coins.
        Remove(kCoinCount);
        FireResourceChanged(1, BigInteger.Zero, 0);
    }

    /// <summary>The stored diamonds; with none stored, the starting diamonds of "Defalut_Resource", else −1.</summary>
    public int GetDiamondCount()
    {
        // The default of -1 tells "none stored" apart from a stored 0, which is a real count and
        // is returned on the next line. A negative stored number is treated like a missing one.
        int stored = GetIntValue(kDiamondCount, -1);
        if (stored >= 0) return stored;
        var start = DefaultResourcePart(1);
        // With no starting diamonds to be had, the caller gets the negative number back, so it has
        // to be ready for a result below zero.
        if (start == null) return stored;
        if (TryParseInt(start, out int diamonds)) return diamonds;
        Log.Warning("The parameter '{0}' has {1} for diamonds, which is not a whole number.", "Defalut_Resource", Quoted.Text(start));
        return stored;
    }

    public void SetDiamondCount(int count)
    {
        SetIntValue(kDiamondCount, count);
        // Flag 2 marks a change of diamonds. The coins are null here because they are not read for
        // this flag.
        FireResourceChanged(2, null, count);
    }

    /// <summary>Coins earned within the current level.</summary>
    public BigInteger GetScore() => GetAmountValue(kTotalScore) ?? BigInteger.Zero;
    public void SetScore(BigInteger score) => SetAmountValue(kTotalScore, score);

    /// <summary>
    /// Gives one part of the starting resources, 0 for coins and 1 for diamonds. Null stands for
    /// three cases alike: the table is not there yet, it has no such row, or the row has too few
    /// parts. With a value of "500", part 0 is "500" and part 1 is null.
    /// </summary>
    internal static string? DefaultResourcePart(int index)
    {
        // The name is compared letter by letter with the table's rows, so its spelling here must
        // stay the same as in the table.
        if (GameEntry.DataTable?.GetDataTable<DRParam>()?.GetDataRow(r => r.Name == "Defalut_Resource") is not { } row) return null;
        var parts = row.Value.Split(',');
        return index < parts.Length ? parts[index] : null;
    }

    /// <summary>
    /// Tells listeners about one resource at a time: flag 1 fills in the coins, any other flag the
    /// diamonds. A listener has to look at ResFlag first, since the other amount is not set here.
    /// </summary>
    private void FireResourceChanged(int flag, BigInteger? coins, int diamonds)
    {
        var events = GameEntry.Event;
        // Without an event system the change is simply not announced. The setters have already
        // stored the value by then, so nothing is lost from the save.
        if (events == null) return;
        var e = events.Acquire<ResourceChangedEvent>();
        e.ResFlag = flag;
        if (flag == 1) e.CoinCount = coins ?? BigInteger.Zero;
        else e.DiamondCount = diamonds;
        events.Fire(this, e);
    }

    // ---- level ---------------------------------------------------------------------------------------

    /// <summary>(chapter, level within the chapter), both from 1.</summary>
    public Pair<int, int> GetCurrentLevel() => new(GetIntValue(kCurrentLevel, 1), GetIntValue(kSubLevel, 1));

    /// <summary>The level id of the tables: chapter × 100 + level.</summary>
    public int GetCurrentLevelId() => GetIntValue(kCurrentLevel, 1) * 100 + GetIntValue(kSubLevel, 1);

    /// <summary>"chapter-level", as analytics and the screens show it.</summary>
    public string GetCurrentLevelString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}", GetIntValue(kCurrentLevel, 1), GetIntValue(kSubLevel, 1));

    /// <summary>
    /// Both halves are written together because the readers combine them: chapter 3, level 12 reads
    /// as id 312 and as "3-12". The id stays unique only while levels stay below 100, as chapter 1,
    /// level 101 would give 201, the same as chapter 2, level 1. The boss times without an argument
    /// follow the new level from here on.
    /// </summary>
    public void SetCurrentLevel(int level, int subLevel)
    {
        SetIntValue(kCurrentLevel, level);
        SetIntValue(kSubLevel, subLevel);
    }

    /// <summary>
    /// Starts from 0, where the player level below starts from 1.
    /// </summary>
    public int GetOfflineLevel() => GetIntValue(kOfflineEarningLevel, 0);
    public void SetOfflineLevel(int level) => SetIntValue(kOfflineEarningLevel, level);

    public int GetPlayerLevel() => GetIntValue(kPlayerLevel, 1);

    public void SetPlayerLevel(int level)
    {
        // Stored before it is reported, so the level is already set in the save's values when
        // analytics is called. Global.SDK is used without a null test and has to exist by then.
        SetIntValue(kPlayerLevel, level);
        Global.SDK.SendPlayerLevelMessage(level.ToString(CultureInfo.InvariantCulture));
    }

    // ---- times ---------------------------------------------------------------------------------------
    // Every start below is read through GetTimerStart: a start in the future counts as now.

    public void SetDiamondBonusDate() => SetDateValue(kDiamondBonusTime, Now);
    /// <summary>
    /// What is kept is only the moment the bonus was set. How long it lasts is not stored with it,
    /// so the caller works out the time left.
    /// </summary>
    public DateTime GetDiamondBonusDate() => GetTimerStart(kDiamondBonusTime);

    /// <summary>
    /// Calling this again overwrites the start with the present moment, so the span is counted from
    /// the beginning once more.
    /// </summary>
    public void SetDoubleBulletDate() => SetDateValue(kDoubleBulletSetTime, Now);
    public DateTime GetDoubleBulletDate() => GetTimerStart(kDoubleBulletSetTime);

    public void SetEarningDate() => SetDateValue(kEarningSetTime, Now);
    public DateTime GetEarningDate() => GetTimerStart(kEarningSetTime);

    /// <summary>
    /// This one, like the laser and weak times below, takes its start from the caller instead of
    /// stamping Now. A start given an hour ahead does not delay anything: GetTimerStart reads it
    /// back as now until that hour has passed.
    /// </summary>
    public void SetElecNetDate(DateTime dt) => SetDateValue(kElecNetSetTime, dt);
    public DateTime GetElecNetDate() => GetTimerStart(kElecNetSetTime);

    public void SetLaserDate(DateTime dt) => SetDateValue(kLaserSetTime, dt);
    public DateTime GetLaserDate() => GetTimerStart(kLaserSetTime);

    public void SetWeakDate(DateTime dt) => SetDateValue(kWeakSetTime, dt);
    public DateTime GetWeakDate() => GetTimerStart(kWeakSetTime);

    public void SetMoreFishDate() => SetDateValue(kMoreFishSetTime, Now);
    public DateTime GetMoreFishDate() => GetTimerStart(kMoreFishSetTime);

    public void SetAutoComTime() => SetDateValue(kAutoComTime, Now);
    public DateTime GetAutoComTime() => GetTimerStart(kAutoComTime);

    /// <summary>Marks the boss of the current level as failed now.</summary>
    public void SetChapterFailedTime() => SetDateValue(kChapterFailedTimePrefix + GetCurrentLevelId().ToString(CultureInfo.InvariantCulture), Now);

    /// <summary>When the boss of the current level was last failed.</summary>
    public DateTime GetChapterFailedTime() => GetChapterFailedTime(GetCurrentLevelId());

    /// <summary>
    /// Chapter 2, level 3 has the id 203 and so the key "ChapterFailedTime_203". The id is used as
    /// given, which lets a caller ask about a level other than the current one.
    /// </summary>
    public DateTime GetChapterFailedTime(int levelId) => GetTimerStart(kChapterFailedTimePrefix + levelId.ToString(CultureInfo.InvariantCulture));

    // ---- flags ---------------------------------------------------------------------------------------

    public void SetReviewFlag(bool reviewed = true) => SetBoolValue(kGameReviewed, reviewed);
    public bool GetReviewFlag() => GetBoolValue(kGameReviewed, false);

    /// <summary>
    /// On until the player turns it off, so a save without the key vibrates.
    /// </summary>
    public bool GetVibrateOn() => GetBoolValue(kVibrateOn, true);
    public void SetVibrateOn(bool on) => SetBoolValue(kVibrateOn, on);

    public int GetSaleTipTimes() => GetIntValue(kSaleTipTimes, 0);
    public void SetSaleTipTimes(int times) => SetIntValue(kSaleTipTimes, times);

    // ---- deck ----------------------------------------------------------------------------------------

    /// <summary>Cannon slots 0 to 4 are always open; the others once unlocked.</summary>
    public bool SlotIsUnlock(int index) => index < AlwaysOpenCannonSlots || GetBoolValue(Indexed(kSlotIsUnlock, index), false);
    /// <summary>
    /// Only ever opens a slot; there is no counterpart that closes it. For the slots that are
    /// always open the stored flag makes no difference, as SlotIsUnlock answers from the index
    /// before it looks at the save.
    /// </summary>
    public void SetSlotUnlock(int index) => SetBoolValue(Indexed(kSlotIsUnlock, index), true);

    /// <summary>Level of the cannon on cannon slot <paramref name="index"/>; 0 = empty.</summary>
    public int GetCannonLevelByIndex(int index) => GetIntValue(Indexed(kCannonLevel, index), 0);
    /// <summary>
    /// The level comes first and the index second, the other way round from SetSlotAdTimes. Both
    /// are whole numbers, so the compiler does not notice a swap. Storing 0 empties the slot.
    /// </summary>
    public void SetCannonLevelByIndex(int level, int index) => SetIntValue(Indexed(kCannonLevel, index), level);

    /// <summary>Level of the cannon on fire slot <paramref name="index"/>; 0 = empty.</summary>
    public int GetCannonLevelBySlotIndex(int index) => GetIntValue(Indexed(kSlotCannonLevel, index), 0);
    /// <summary>
    /// Same argument order, but a separate set of keys: cannon slot 2 is "CannonLevel_2" and fire
    /// slot 2 is "SlotCannonLevel_2". Moving a cannon between them takes a write to each.
    /// </summary>
    public void SetCannonLevelBySlotIndex(int level, int index) => SetIntValue(Indexed(kSlotCannonLevel, index), level);

    /// <summary>Fire slots 1 and 3 are open from the start; the others once unlocked.</summary>
    public bool FireCannonIsUnlock(int index) => GetBoolValue(Indexed(kSceneCannonIsUnlock, index), index == 1 || index == 3);
    /// <summary>
    /// For fire slots the openness of 1 and 3 is only the default of a missing key, so a stored
    /// value wins over it. That differs from the cannon slots, where the index alone decides.
    /// </summary>
    public void SetFireCannonUnlock(int index) => SetBoolValue(Indexed(kSceneCannonIsUnlock, index), true);

    /// <summary>The level the buy button sells: the highest unlocked cannon level less 5, at least 1.</summary>
    public int GetDefaultCannonLevel() => Math.Max(1, GetIntValue(kDefaultCannonLevel, 1) - 5);

    /// <summary>The highest unlocked cannon level as stored.</summary>
    public int GetUnlockedCannonLevel() => GetIntValue(kDefaultCannonLevel, 1);

    /// <summary>Stores a new highest unlocked cannon level and reports the unlock to analytics.</summary>
    public void SetDefaultCannonLevel(int level)
    {
        // Stores the level as given, even one below the present level; unlike the announced mark,
        // nothing here keeps it from going down.
        SetIntValue(kDefaultCannonLevel, level);
        var sdk = Global.SDK;
        // The two fields must be filled in before SendEvent, which is handed only the kind of
        // event and not these values.
        sdk.CannonUnlock.TC_Chap = GetCurrentLevelString();
        sdk.CannonUnlock.TC_Lv = level;
        sdk.SendEvent(SDKStatisticsEventType.CannonUnlock);
    }

    public int GetCannonMaxLevel() => GetIntValue(kCannonMaxLevel, 1);
    public void SetCannonMaxLevel(int level) => SetIntValue(kCannonMaxLevel, level);

    /// <summary>
    /// The highest cannon level whose announcement has been taken (its diamonds paid). A save made before
    /// this was kept starts from the highest level whose new-level screen had opened, and keeps that at
    /// once, so no level it already announced is announced again.
    /// </summary>
    public int GetAnnouncedCannonLevel()
    {
        // This read can write. The first call copies the unlocked level, say 9, so that when 10 is
        // unlocked later the mark still says 9 and level 10 is left to announce. If the copy were
        // not stored at once, a later first read would take 10 and the new level would pass for
        // announced.
        if (!HasKey(kAnnouncedCannonLevel)) SetIntValue(kAnnouncedCannonLevel, GetUnlockedCannonLevel());
        return GetIntValue(kAnnouncedCannonLevel, 1);
    }

    /// <summary>A level's announcement was taken; the mark never goes down.</summary>
    public void SetAnnouncedCannonLevel(int level)
    {
        // With the mark at 9, taking 8 or 9 changes nothing and taking 10 stores 10. The
        // comparison goes through the getter, so a save without the mark is given its starting
        // value first.
        if (level > GetAnnouncedCannonLevel()) SetIntValue(kAnnouncedCannonLevel, level);
    }

    public int GetSlotAdTimes(int index) => GetIntValue(Indexed(kSlotAdTimes, index), 0);
    /// <summary>
    /// Stores the count itself and does not add to it; the caller reads, adds and writes back.
    /// </summary>
    public void SetSlotAdTimes(int index, int n) => SetIntValue(Indexed(kSlotAdTimes, index), n);

    /// <summary>
    /// Counted apart from the cannon slots: index 2 is "FireSlotAdTimes2" here and "SlotAdTimes2"
    /// above.
    /// </summary>
    public int GetFireSlotAdTimes(int index) => GetIntValue(Indexed(kFireSlotAdTimes, index), 0);
    public void SetFireSlotAdTimes(int index, int n) => SetIntValue(Indexed(kFireSlotAdTimes, index), n);

    // ---- upgrades ------------------------------------------------------------------------------------

    public int GetHurtLevel() => GetIntValue(kHurtLevel, 0);
    public void SetHurtLevel(int level) => SetIntValue(kHurtLevel, level);

    public int GetSFEarningLevel() => GetIntValue(kSFEarningLevel, 0);
    /// <summary>
    /// The three earning levels go through SetEarningLevel, each with its own event type, so that a
    /// listener can tell which of them rose. The other upgrade setters only store.
    /// </summary>
    public void SetSFEarningLevel(int level) => SetEarningLevel(kSFEarningLevel, BgCommonEventType.SFEarningLevelup, level);

    public int GetMFEarningLevel() => GetIntValue(kMFEarningLevel, 0);
    public void SetMFEarningLevel(int level) => SetEarningLevel(kMFEarningLevel, BgCommonEventType.MFEarningLevelup, level);

    public int GetBFEarningLevel() => GetIntValue(kBFEarningLevel, 0);
    public void SetBFEarningLevel(int level) => SetEarningLevel(kBFEarningLevel, BgCommonEventType.BFEarningLevelup, level);

    /// <summary>
    /// Writes the level before anything else, so it is kept even when there is no event system to
    /// announce it. The event carries the new level itself in ExtraData, not the difference from
    /// the old one.
    /// </summary>
    private void SetEarningLevel(string key, BgCommonEventType type, int level)
    {
        SetIntValue(key, level);
        var events = GameEntry.Event;
        if (events == null) return;
        var e = events.Acquire<BackgroundCommonEvent>();
        e.EventType = type;
        e.ExtraData = level;
        events.Fire(this, e);
    }

    /// <summary>
    /// From here on an upgrade that was never bought reads as level 1, while the damage and earning
    /// levels above start from 0.
    /// </summary>
    public int GetNetProbabilityLevel() => GetIntValue(kNetProbabilityLevel, 1);
    public void SetNetProbabilityLevel(int level) => SetIntValue(kNetProbabilityLevel, level);

    public int GetNetRangeLevel() => GetIntValue(kNetRangeLevel, 1);
    public void SetNetRangeLevel(int level) => SetIntValue(kNetRangeLevel, level);

    public int GetLowerCostLevel() => GetIntValue(kLowerCostLevel, 1);
    public void SetLowerCostLevel(int level) => SetIntValue(kLowerCostLevel, level);

    public int GetHigherPriceLevel() => GetIntValue(kHigherPriceLevel, 1);
    public void SetHigherPriceLevel(int level) => SetIntValue(kHigherPriceLevel, level);

    public int GetFireVelocityLevel() => GetIntValue(kFireVelocityLevel, 1);
    public void SetFireVelocityLevel(int level) => SetIntValue(kFireVelocityLevel, level);

    public int GetCriticalProbLevel() => GetIntValue(kCriticalProbabilityLevel, 1);
    public void SetCriticalProbabilityLevel(int level) => SetIntValue(kCriticalProbabilityLevel, level);

    public int GetBoundsLevel() => GetIntValue(kBoundsLevel, 1);
    public void SetBoundsLevel(int level) => SetIntValue(kBoundsLevel, level);

    public int GetElectrifiedLevel() => GetIntValue(kElectrifiedLevel, 1);
    public void SetElectrifiedLevel(int level) => SetIntValue(kElectrifiedLevel, level);

    public int GetLaserLevel() => GetIntValue(kLaserLevel, 1);
    public void SetLaserLevel(int level) => SetIntValue(kLaserLevel, level);

    public int GetPolluteWeakLevel() => GetIntValue(kPolluteWeakLevel, 1);
    public void SetPolluteWeakLevel(int level) => SetIntValue(kPolluteWeakLevel, level);

    /// <summary>The stored level of an upgrade category (0 for an unknown one).</summary>
    public int GetUpgradeLevel(DRUpgrade.UpCategory category) => category switch
    {
        DRUpgrade.UpCategory.Hurt => GetHurtLevel(),
        DRUpgrade.UpCategory.SmallFishEarning => GetSFEarningLevel(),
        DRUpgrade.UpCategory.MidFishEarning => GetMFEarningLevel(),
        DRUpgrade.UpCategory.BossFishEarning => GetBFEarningLevel(),
        DRUpgrade.UpCategory.NetProbability => GetNetProbabilityLevel(),
        DRUpgrade.UpCategory.NetRange => GetNetRangeLevel(),
        DRUpgrade.UpCategory.LowerCost => GetLowerCostLevel(),
        DRUpgrade.UpCategory.HigherPrice => GetHigherPriceLevel(),
        DRUpgrade.UpCategory.FireVelocity => GetFireVelocityLevel(),
        DRUpgrade.UpCategory.CriticalProbability => GetCriticalProbLevel(),
        DRUpgrade.UpCategory.Bounds => GetBoundsLevel(),
        DRUpgrade.UpCategory.Electrified => GetElectrifiedLevel(),
        DRUpgrade.UpCategory.Laser => GetLaserLevel(),
        DRUpgrade.UpCategory.PolluteWeak => GetPolluteWeakLevel(),
        _ => 0,
    };

    /// <summary>Stores the level of an upgrade category through its own setter (so earning levels announce themselves).</summary>
    public void SetUpgradeLevel(DRUpgrade.UpCategory category, int level)
    {
        // Each category here has to use the same key as its arm in GetUpgradeLevel, or a level
        // stored through one would not be read back through the other. A new category needs a line
        // in both.
        switch (category)
        {
            case DRUpgrade.UpCategory.Hurt: SetHurtLevel(level); break;
            case DRUpgrade.UpCategory.SmallFishEarning: SetSFEarningLevel(level); break;
            case DRUpgrade.UpCategory.MidFishEarning: SetMFEarningLevel(level); break;
            case DRUpgrade.UpCategory.BossFishEarning: SetBFEarningLevel(level); break;
            case DRUpgrade.UpCategory.NetProbability: SetNetProbabilityLevel(level); break;
            case DRUpgrade.UpCategory.NetRange: SetNetRangeLevel(level); break;
            case DRUpgrade.UpCategory.LowerCost: SetLowerCostLevel(level); break;
            case DRUpgrade.UpCategory.HigherPrice: SetHigherPriceLevel(level); break;
            case DRUpgrade.UpCategory.FireVelocity: SetFireVelocityLevel(level); break;
            case DRUpgrade.UpCategory.CriticalProbability: SetCriticalProbabilityLevel(level); break;
            case DRUpgrade.UpCategory.Bounds: SetBoundsLevel(level); break;
            case DRUpgrade.UpCategory.Electrified: SetElectrifiedLevel(level); break;
            case DRUpgrade.UpCategory.Laser: SetLaserLevel(level); break;
            case DRUpgrade.UpCategory.PolluteWeak: SetPolluteWeakLevel(level); break;
            // The level is dropped and only the warning tells of it, while GetUpgradeLevel answers
            // 0 for such a category without a word.
            default: Log.Warning("Upgrade category '{0}' has no stored level.", category); break;
        }
    }
}
