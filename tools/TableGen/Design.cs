using System.Globalization;
using System.Numerics;

namespace Tidecrest.TableGen;

/// <summary>
/// The fixed design decisions: curves and constants chosen by hand. Everything the pacing decides
/// (fish pay and health, targets, rewards, upgrade prices) is derived from these by the economy
/// model in <see cref="ContentBuilder"/>.
/// </summary>
internal static class Design
{
    public static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    // ---------------------------------------------------------------- pacing

    public const int Chapters = 10;
    public const int LevelsPerChapter = 10;
    public const int LevelCount = Chapters * LevelsPerChapter;

    /// <summary>Intended minutes of play for one level of the chapter (the target phase of a boss level).</summary>
    public static double LevelMinutes(int chapter) => 2.0 * Math.Pow(1.5, chapter - 1);

    /// <summary>
    /// Planned cannon progress (see <see cref="Deck.Progress"/>) at the end of each chapter: a new top
    /// level every few minutes through chapter 3 (32 purchases make one), then fewer as the chapters grow
    /// longer and the top of the table nears. Chapter 3 ends a little past level 24, so that level comes
    /// well before the chapter's last minutes and no wait for a new level there passes 8 minutes.
    /// </summary>
    private static readonly double[] s_PlannedProgress = [9.4, 15.5, 24.4, 29.0, 33.5, 36.5, 38.5, 39.6, 40.3, 41.0];

    public static double PlannedProgress(int chapter) => s_PlannedProgress[chapter - 1];

    public static int LevelId(int index) => (index / LevelsPerChapter + 1) * 100 + index % LevelsPerChapter + 1;
    public static int LevelIndex(int levelId) => (levelId / 100 - 1) * LevelsPerChapter + levelId % 100 - 1;
    public static int ChapterOf(int index) => index / LevelsPerChapter + 1;
    public static int SubLevelOf(int index) => index % LevelsPerChapter + 1;

    public static bool IsBossLevel(int chapter, int sub) => sub == 10 || (sub == 5 && chapter >= 2);

    // ---------------------------------------------------------------- cannons

    public const int TopCannon = 40;
    public static readonly BigInteger FirstCannonCost = 100;
    public const double CostGrowth = 2.05;
    public const double FirePowerGrowth = 1.75;

    public static BigInteger CannonFirePower(int level) => Amount.Round(10 * Math.Pow(FirePowerGrowth, level - 1));
    public static BigInteger CannonCost(int level) => Amount.Round((double)FirstCannonCost * Math.Pow(CostGrowth, level - 1));

    private static readonly double[] s_FirePower = Enumerable.Range(0, TopCannon + 1).Select(l => l == 0 ? 0 : (double)CannonFirePower(l)).ToArray();
    private static readonly double[] s_Cost = Enumerable.Range(0, TopCannon + 1).Select(l => l == 0 ? 0 : (double)CannonCost(l)).ToArray();

    /// <summary>The table values as the model uses them.</summary>
    public static double FirePowerOf(int level) => s_FirePower[level];
    public static double CostOf(int level) => s_Cost[level];
    /// <summary>
    /// The small-fish coin factor of a cannon level: 12 % more a level. A deck that runs ahead of the
    /// sea (a lucky shop cannon, a reward taken four times) earns a little more, so the next purchases
    /// do not slow down as much as the price of its buy level rises.
    /// </summary>
    public const double IncomeGrowth = 1.12;
    public static double CannonIncomeFac(int level) => Math.Round(Math.Pow(IncomeGrowth, level - 1), 1, MidpointRounding.AwayFromZero);
    public static double CannonSpeed(int level) => 8.0 + 0.1 * (level - 1);
    public static double CannonFireDuration(int level) => Math.Round(1.20 - 0.015 * (level - 1), 3);
    public static double CannonCritical(int level) => Math.Round(1.50 + 0.03 * (level - 1), 2);
    public static int CannonDiamondCost(int level) => 10 + 3 * (level - 1);
    public static int CannonDiamondReward(int level) => 2 + level / 4;

    // ---------------------------------------------------------------- deck

    /// <summary>Cannon slots of the main screen; 0 to 4 are always open.</summary>
    public const int CannonSlots = 12;
    public const int FireSlots = 5;

    /// <summary>Levels (chapter, sub-level) at which cannon slots 5 to 11 open by themselves.</summary>
    public static readonly (int Chapter, int Sub)[] CannonSlotUnlocks = [(1, 3), (1, 6), (2, 1), (2, 5), (3, 1), (4, 1), (5, 1)];
    public static readonly int[] CannonSlotAds = [2, 2, 3, 3, 4, 4, 5];
    public static readonly int[] CannonSlotDiamonds = [20, 30, 40, 50, 60, 80, 100];

    /// <summary>Levels at which fire slots 0, 2 and 4 open by themselves (1 and 3 are open from the start).</summary>
    public static readonly (int Chapter, int Sub)[] FireSlotUnlocks = [(1, 2), (2, 3), (3, 6)];
    public static readonly int[] FireSlotAds = [2, 3, 4];
    public static readonly int[] FireSlotDiamonds = [30, 50, 80];

    public static int OpenCannonSlots(int levelId)
    {
        int open = 5;
        foreach (var u in CannonSlotUnlocks) if (u.Chapter * 100 + u.Sub <= levelId) open++;
        return open;
    }

    public static int OpenFireSlots(int levelId)
    {
        int open = 2;
        foreach (var u in FireSlotUnlocks) if (u.Chapter * 100 + u.Sub <= levelId) open++;
        return open;
    }

    // ---------------------------------------------------------------- resources and parameters

    /// <summary>
    /// The tutorial spends two cannons' worth of them; the third cannon's worth is left, so the buy
    /// button is lit the moment the tutorial lets go and the first purchase of free play comes at once.
    /// </summary>
    public const int StartCoins = 300;
    public const int StartDiamonds = 20;
    public const int OfflineWindowMinutes = 120;
    public const double OfflineShare = 0.2;
    public const int TreasureSeconds = 120;
    public const int TreasureFromLevel = 103;
    public const double TreasureCoinChance = 0.75;
    public const int GroupRows = 4;
    public const int GroupColumns = 10;
    public const int GroupSeconds = 30;
    /// <summary>While the sea holds this many fish, no single fish comes in (groups still do).</summary>
    public const int FishCap = 60;
    public const double ComboFactor = 0.5;
    /// <summary>Share of a cannon's table cost paid when it is sold, before the sale upgrade.</summary>
    public const double SaleRatio = 0.3;
    public const int BossChallengeCooldownMinutes = 3;
    public const int DoubleIncomeSeconds = 300;
    public const int DiamondExchangeQuantity = 10;

    /// <summary>A rewarded advertisement lasts about this long (the desktop's simulated one too).</summary>
    public const int AdvertisementSeconds = 30;

    /// <summary>What watching an advertisement multiplies a level, treasure or offline reward by.</summary>
    public const int AdRewardFactor = 4;

    /// <summary>
    /// The videos the expected player watches, from level 1-3 on (before it, a new player learns the
    /// game): one level reward and one treasure in five taken four times over (the second, the seventh,
    /// …), and double bullets and double earnings run once every half hour.
    /// </summary>
    public const int VideosFromLevel = 103;
    public const int VideoRewardEvery = 5;
    public const int BoostEverySeconds = 1800;
    public const int DoubleBulletSeconds = 120;
    /// <summary>Double earnings start this many seconds after double bullets.</summary>
    public const int DoubleEarningAfter = 10;

    public static IReadOnlyList<(string Name, string Value)> Params() =>
    [
        ("Defalut_Resource", $"{StartCoins},{StartDiamonds}"),
        ("Offline_Reward", I(OfflineWindowMinutes)),
        ("SmallFish_Scale", "0.80,1.10"),
        ("Fish_GroupRow", I(GroupRows)),
        ("Fish_GroupColumn", I(GroupColumns)),
        ("Fish_GroupGap", "0.60"),
        ("Fish_GroupRowGap", "1.20"),
        ("FishGroup_Show", I(GroupSeconds)),
        ("Fish_MaxAlive", I(FishCap)),
        ("Bonus_Show", $"{TreasureSeconds};{TreasureFromLevel}"),
        ("Combo", Factor(ComboFactor, 100, 2)),
        ("Weaken_ReduceRatio", Factor(0.003, 1000, 3)),
        ("Laser_Damage", Factor(0.3, 10, 2)),
        ("Poison_Gold", "0,50;1,30;2,15;5,5"),
        ("Auto_Combine_Duration", "60"),
        ("Auto_Combine_Diamond", "20"),
        ("Boss_ChallengeCD", I(BossChallengeCooldownMinutes)),
        ("DiamondExchange_Qty", I(DiamondExchangeQuantity)),
        ("DiamondExchange_CDTime", "600"),
        ("DoubleBullet_Duration", I(DoubleBulletSeconds)),
        ("DoubleIncome_Duration", I(DoubleIncomeSeconds)),
        ("DoubleFish_Duration", "180"),
        ("Item_CD_Reduce_Diamond", "10"),
        ("Item_CD_Reduce_Time", "0"),
        ("Unlock_Cannon_Slot", string.Join(";", CannonSlotUnlocks.Select(u => $"{u.Chapter},{u.Sub}"))),
        ("Unlock_Fire_Slot", string.Join(";", FireSlotUnlocks.Select(u => $"{u.Chapter},{u.Sub}"))),
        ("ADUnlock_Cannon_Slot", string.Join(",", CannonSlotAds)),
        ("ADUnlock_Fire_Slot", string.Join(",", FireSlotAds)),
        ("DiamondUnlock_Cannon_Slot", string.Join(",", CannonSlotDiamonds)),
        ("DiamondUnlock_Fire_Slot", string.Join(",", FireSlotDiamonds)),
        ("Sale_Cannon_Ratio", Factor(SaleRatio, 100, 2)),
        ("Bonus_Ratio", F2(TreasureCoinChance)),
    ];

    // ---------------------------------------------------------------- fish

    /// <summary>
    /// Small kinds of a chapter, from the plainest to the richest. Kind k pays the chapter's base pay
    /// times its spread to the power k / (kinds − 1): the spread is how much richer the sea gets over
    /// the chapter, solved so that the price of the next cannon and what the sea pays grow alike.
    /// </summary>
    public const int SmallKinds = 5;
    public const int FirstChapterSlideFrom = 5;
    public const double FirstLevelKind = 4;
    public static double SmallPay(int kind, double spread) => Math.Pow(spread, kind / (double)(SmallKinds - 1));
    public const double LightMidPay = 6.0;
    public const double HeavyMidPay = 10.0;

    /// <summary>Balls of the deck that a mid fish takes: light kind (the deck at the chapter's start) and heavy kind (at level 5's start).</summary>
    public const double LightMidHealthBalls = 3.0;
    public const double HeavyMidHealthBalls = 6.0;

    /// <summary>Seconds of the full deck's damage a boss takes, measured when the fight starts.</summary>
    public const double BossHealthSeconds = 15.0;

    /// <summary>Assumed length of a boss template's swim path (the fight's time limit).</summary>
    public const double BossPathSeconds = 42.0;

    /// <summary>Seconds from the kill to the payout (coin count-up and diamond effect), plus the boss screen.</summary>
    public const double BossFightOverheadSeconds = 8.0;

    public const double BossPayMinutes = 2.0;

    public static int SmallFishId(int chapter, int kind) => chapter * 1000 + kind + 1;
    public static int LightMidId(int chapter) => chapter * 1000 + 11;
    public static int HeavyMidId(int chapter) => chapter * 1000 + 12;
    public static int MiniBossId(int chapter) => chapter * 1000 + 21;
    public static int ChapterBossId(int chapter) => chapter * 1000 + 22;

    public static int SmallModel(int chapter, int kind) => 2 + (chapter - 1 + kind) % 4;
    public static int LightMidModel(int chapter) => 6 + (chapter - 1) % 4;
    public static int HeavyMidModel(int chapter) => 6 + chapter % 4;
    public static int MiniBossModel(int chapter) => 6 + (chapter + 1) % 4;
    public static int ChapterBossModel(int chapter) => 17 + (chapter - 1) % 4;

    public static (double Low, double High) SmallSpeed(int chapter) { double lo = 0.035 + 0.001 * (chapter - 1); return (lo, lo + 0.013); }
    public static (double Low, double High) LightMidSpeed(int chapter) { double lo = 0.030 + 0.0005 * (chapter - 1); return (lo, lo + 0.010); }
    public static (double Low, double High) HeavyMidSpeed(int chapter) { double lo = 0.026 + 0.0005 * (chapter - 1); return (lo, lo + 0.008); }
    public static readonly (double Low, double High) BossSpeed = (0.020, 0.030);

    /// <summary>Single small fish a second at the least: the pace of level 1-1, where one cannon shoots.</summary>
    public const double LeastSmallFishPerSecond = 2.0;

    /// <summary>
    /// Small fish (single and in groups) that come into the sea for each shot the fire slots can fire:
    /// a little more than the cannons can kill, so the sea stays full however many slots shoot. A little
    /// more in each chapter: the nets of the net skill, the tools and the deck that runs ahead of the plan
    /// kill more fish for each shot as the game goes on (measured with the reference player).
    /// </summary>
    public static double SmallFishPerShot(int chapter) => 1.0 + 0.03 * chapter;

    /// <summary>
    /// Seconds between single small fish in a level: enough fish come for the shots of the open fire
    /// slots, each holding a cannon of the expected player's top level when the level starts (groups
    /// bring their share), and never fewer than in level 1-1.
    /// </summary>
    public static double SmallSpawnSeconds(int levelId, int topLevel)
    {
        double shots = OpenFireSlots(levelId) / (CannonFireDuration(topLevel) + IncomeModel.AimSeconds);
        double single = Math.Max(LeastSmallFishPerSecond, SmallFishPerShot(levelId / 100) * shots - GroupRows * GroupColumns / (double)GroupSeconds);
        return Math.Round(1 / single, 3);
    }
    public static double MidSpawnSeconds(int chapter, int sub) => Math.Round(4.0 - 0.1 * (chapter - 1) - 0.05 * (sub - 1), 2);

    /// <summary>
    /// The small kinds of a level and their weights: a window that slides from the plainest kind at
    /// level 1 to the richest at level 10, two or three kinds at a time.
    /// </summary>
    public static (int Kind, double Weight)[] SmallWeights(int chapter, int sub)
    {
        // In chapter 1 the buy button sells level 1 at one price until level 7 is made, about half way
        // through: the plainest kinds hold until then, and the window slides over the second half. Only
        // the first level, where the tutorial leaves a single cannon and no coins, has richer fish, so
        // the first purchases of free play come soon.
        double centre = chapter == 1
            ? sub == 1 ? FirstLevelKind : Math.Max(0, sub - FirstChapterSlideFrom) * (SmallKinds - 1) / (double)(LevelsPerChapter - FirstChapterSlideFrom)
            : (sub - 1) * (SmallKinds - 1) / (double)(LevelsPerChapter - 1);
        var raw = Enumerable.Range(0, SmallKinds).Select(k => (Kind: k, Weight: Math.Max(0, 1.4 - Math.Abs(k - centre)))).Where(x => x.Weight > 0.15).ToList();
        double sum = raw.Sum(x => x.Weight);
        var weights = raw.Select(x => (x.Kind, Weight: Math.Round(x.Weight / sum, 2))).ToList();
        // The weights add up to 1 exactly: the last takes what rounding left.
        double rest = Math.Round(1 - weights.Take(weights.Count - 1).Sum(x => x.Weight), 2);
        weights[^1] = (weights[^1].Kind, rest);
        return weights.ToArray();
    }

    /// <summary>Mid-fish weights: only the light kind before level 5, then the heavy kind grows.</summary>
    public static double[] MidWeights(int sub)
    {
        if (sub < 5) return [1.0];
        double light = Math.Round(0.75 - 0.05 * (sub - 5), 2);
        return [light, Math.Round(1 - light, 2)];
    }

    public const double LevelRewardMinutes = 1.0;
    public const double TreasureCoinMinutes = 0.5;

    public static int TreasureDiamonds(int chapter) => 2 + (chapter - 1) / 3;
    public static int ChapterBossDiamonds(int chapter) => 5 + chapter;
    public static int MiniBossDiamonds(int chapter) => 2 + chapter / 2;

    // ---------------------------------------------------------------- upgrades

    public enum Section { Base = 1, Skill = 2, Tools = 3 }

    public sealed record Category(int Number, string Name, Section Section, int MaxLevel, string TipName);

    public static readonly Category[] Categories =
    [
        new(1, "Hurt", Section.Base, 40, ""),
        new(2, "SmallFishEarning", Section.Base, 40, ""),
        new(3, "MidFishEarning", Section.Base, 40, ""),
        new(4, "BossFishEarning", Section.Base, 30, ""),
        new(5, "NetProbability", Section.Skill, 10, "NetProbability"),
        new(6, "NetRange", Section.Skill, 10, "NetRange"),
        new(7, "LowerCost", Section.Skill, 10, "LowerCost"),
        new(8, "HigherPrice", Section.Skill, 10, "HigherPrice"),
        new(9, "FireVelocity", Section.Skill, 10, "FireVelocity"),
        new(10, "CriticalProbability", Section.Skill, 10, "CriticalProbability"),
        new(11, "Bounds", Section.Skill, 5, "Bounds"),
        new(12, "Electrified", Section.Tools, 10, "ElecNet"),
        new(13, "Laser", Section.Tools, 10, "Laser"),
        new(14, "PolluteWeak", Section.Tools, 10, "Poison"),
    ];

    /// <summary>Level ids at which each skill and tool is presented (its level-1 gate).</summary>
    public static int FirstGate(int category) => category switch
    {
        5 => 103,
        12 => 105,
        7 => 107,
        6 => 201,
        13 => 204,
        8 => 207,
        9 => 301,
        14 => 305,
        10 => 401,
        11 => 501,
        _ => throw new ArgumentOutOfRangeException(nameof(category)),
    };

    /// <summary>Level index (0-based over the whole game) from which level <paramref name="level"/> of a category can be had.</summary>
    public static int GateIndex(int category, int level)
    {
        int index = category switch
        {
            1 => (int)Math.Floor(2.5 * (level - 1)),
            2 => 1 + (int)Math.Floor(2.5 * (level - 1)),
            3 => 2 + (int)Math.Floor(2.4 * (level - 1)),
            4 => 9 + 3 * (level - 1),
            >= 5 and <= 11 => LevelIndex(FirstGate(category)) + 3 * (level - 1),
            _ => LevelIndex(FirstGate(category)) + 4 * (level - 1),
        };
        return Math.Min(index, LevelCount - 1);
    }

    /// <summary>
    /// Share of the income the expected player keeps for base upgrades; the rest buys cannons. A player
    /// who buys cannons as soon as it can (the reference player does) spends about this much on upgrades.
    /// </summary>
    public const double UpgradeShare = 0.06;

    /// <summary>A base upgrade level costs this many minutes of income at its gate, times the level's length in minutes: the purse buys each level soon after it opens.</summary>
    public const double BaseUpgradePrice = 0.03;

    /// <summary>Skill level 2 costs this share of one level's income at its gate; each further level 15 % more.</summary>
    public const double SkillUpgradePrice = 0.15;
    public const double SkillPriceGrowth = 1.15;

    public static int SkillDiamondCost(int level) => level <= 1 ? 0 : 10 + 10 * (level - 1);
    public static int ToolDiamondCost(int level) => level <= 1 ? 0 : 20 + 10 * (level - 1);

    /// <summary>The effect value of a base category level: a bonus of 0.1 per level.</summary>
    public static double BaseEffect(int level) => 0.1 * level;

    public static string Effect(int category, int level) => category switch
    {
        1 or 2 => Factor(BaseEffect(level), 10, 2),
        3 or 4 => Factor(BaseEffect(level), 100, 2),
        5 => F2(0.20 + 0.08 * (level - 1)),
        6 => F2(1.00 + 0.10 * (level - 1)),
        7 => Factor(Discount(level), 100, 2),
        8 => SaleBonusText(SaleBonus(level)),
        9 => F2(1.00 + 0.10 * (level - 1)),
        10 => F2(0.05 * level),
        11 => I(level),
        12 => Tool(3.0 + 0.5 * (level - 1), 1.0 + 0.1 * (level - 1), 120 - 8 * (level - 1)),
        13 => Tool(2.0 + 0.3 * (level - 1), 1.0 + 0.1 * (level - 1), 150 - 10 * (level - 1)),
        14 => Tool(5.0 + 0.5 * (level - 1), 1.0 + 0.1 * (level - 1), 180 - 10 * (level - 1)),
        _ => throw new ArgumentOutOfRangeException(nameof(category)),
    };

    /// <summary>The sale upgrade's bonus on the sale ratio: 6 % a level, 60 % at level 10.</summary>
    public static double SaleBonus(int level) => 0.06 * level;

    /// <summary>The text of a sale bonus: hundredths, as the game reads it (exactly, in decimals).</summary>
    public static string SaleBonusText(double bonus) => Factor(bonus, 100, 2);

    /// <summary>The discount of the lower-cost upgrade: 3 % a level, 30 % at level 10.</summary>
    public static double Discount(int level) => 0.03 * level;

    /// <summary>
    /// The best sale price may be at most this share of the cheapest buy price of the same cannon, at
    /// every level with every upgrade open there: far enough below that buying, merging a few times
    /// and selling never pays.
    /// </summary>
    public const double MaxSaleToBuy = 0.75;

    /// <summary>The highest level of a category open at a level index (0 when none is).</summary>
    public static int OpenLevel(int category, int index)
    {
        int open = 0;
        for (int level = 1; level <= Categories[category - 1].MaxLevel; level++)
            if (GateIndex(category, level) <= index) open = level;
        return open;
    }

    /// <summary>
    /// At a level index, with the discount and the sale bonus open there: the best sale factor and
    /// the cheapest buy factor of a cannon's table cost, cut as the game cuts them (the buy button
    /// takes the whole percent off, the shop rounds the price percent; the sale factor is cut to
    /// hundredths).
    /// </summary>
    public static (double Sale, double Buy) SaleAndBuy(int index)
    {
        int d = OpenLevel(7, index), h = OpenLevel(8, index);
        double sale = Math.Floor((SaleRatio + SaleRatio * (h > 0 ? SaleBonus(h) : 0)) * 100 + 1e-9) / 100;
        double discount = d > 0 ? Discount(d) : 0;
        double button = 1 - Math.Floor(discount * 100 + 1e-9) / 100;
        double shop = Math.Round((1 - discount) * 100, MidpointRounding.ToEven) / 100;
        return (sale, Math.Min(button, shop));
    }

    /// <summary>Throws when at some level a cannon could be sold for more than <see cref="MaxSaleToBuy"/> of what it costs.</summary>
    public static void CheckNoCoinPump()
    {
        for (int index = 0; index < LevelCount; index++)
        {
            var (sale, buy) = SaleAndBuy(index);
            if (sale > MaxSaleToBuy * buy)
                throw new InvalidOperationException(
                    $"At level {LevelId(index) / 100}-{LevelId(index) % 100} a cannon sells for {sale:P0} of its cost and buys for {buy:P0}: buying and selling would pay.");
        }
    }

    private static string Tool(double duration, double size, int cooldown) => $"{F2(duration)},{F2(size)};{I(cooldown)}";

    // ---------------------------------------------------------------- catalogues

    public static readonly string[] EntityNames =
    [
        "Background", "SmallFish01", "SmallFish02", "SmallFish03", "SmallFish04",
        "MidFish01", "MidFish02", "MidFish03", "MidFish04", "CannonBall", "Net", "DeadTip",
        "ShockNet", "Laser", "Treasure", "Radiation", "LanternFish", "DevilFish", "Turtle", "Shark",
        "WaterDrop", "BloodReduceTip", "FireCross", "GroupCombo", "DeadDiamondTip",
        "Background1", "Background2", "Background3", "Background4", "DeadTipBoss", "DeadTipCombo", "DeadTipMidFish",
    ];

    public static string EntityName(int id) => EntityNames[id - 1];

    public sealed record SoundRow(int Id, string Name, string AssetName, int Priority, double Volume, string Note);

    public static readonly SoundRow[] Sounds =
    [
        new(1, "GotDiamond", "GotDiamond", 60, 0.8, "diamonds received"),
        new(2, "GotCoin", "GotCoin", 20, 0.6, "coins received"),
        new(3, "MFDead", "MFDead", 40, 0.8, "mid fish dies"),
        new(4, "BFDead", "BFDead", 90, 1.0, "boss dies"),
        new(5, "ButtonTap", "ButtonTap", 50, 0.7, "any button"),
        new(6, "FormOpen", "FormOpen", 50, 0.7, "pop-up opens"),
        new(7, "CannonUnlcok", "CannonUnlock", 80, 1.0, "new cannon level"),
        new(8, "Upgrade", "Upgrade", 70, 0.9, "upgrade bought"),
        new(9, "NewSkillTool", "NewSkillTool", 80, 1.0, "new skill or tool"),
        new(10, "NewChapter", "NewChapter", 80, 1.0, "next level reached"),
        new(11, "TaskCoin", "TaskCoin", 30, 0.7, "coin count-up"),
        new(12, "BossIn", "BossIn", 100, 1.0, "boss challenge starts"),
        new(13, "BossFailed", "BossFailed", 100, 1.0, "boss escaped"),
        new(14, "FormClose", "FormClose", 50, 0.7, "pop-up closes"),
        new(15, "PassGame", "PassGame", 100, 1.0, "level passed"),
    ];

    public sealed record FormRow(int Id, string Name, string Note);

    public static readonly FormRow[] Forms =
    [
        new(1, "GameForm", "main screen"),
        new(2, "SaleConfirmForm", "confirm a sale"),
        new(3, "TipMessageForm", "short notice"),
        new(4, "OfflineEarning", "offline reward"),
        new(5, "UpgradeForm", "upgrade screen"),
        new(6, "UpgradeConfirmForm", "buy a skill level"),
        new(7, "AutoCombineForm", "automatic merging"),
        new(8, "EarlyUnlockForm", "unlock a slot early"),
        new(9, "LevelPassForm", "level passed"),
        new(10, "ShopForm", "cannon shop"),
        new(11, "DoubleEarningForm", "double earnings"),
        new(12, "MoreFishForm", "more fish"),
        new(13, "ReduceCDForm", "end a tool cool-down"),
        new(14, "BossForm", "boss challenge"),
        new(15, "SettingForm", "settings"),
        new(16, "CannonUnlockForm", "new cannon level"),
        new(17, "TreasureForm", "treasure reward"),
        new(18, "GuideMaskForm", "tutorial mask"),
        new(19, "NewChapterForm", "next level"),
        new(20, "DiamondExchange", "diamonds for an advertisement"),
        new(21, "DoubleBullet", "double bullets"),
        new(22, "RatingForm", "rating prompt"),
        new(23, "StatisticsForm", "statistics of the save"),
        new(24, "SavesForm", "backups, export and import"),
        new(25, "LoadSaveForm", "confirm loading another save"),
        new(26, "KeyHelpForm", "the keys of the keyboard"),
    ];

    public static string FormGroup(string name) => name switch
    {
        "GameForm" or "ShopForm" or "UpgradeForm" => "Default",
        "GuideMaskForm" => "Guide",
        "TipMessageForm" => "Tip",
        _ => "Popup",
    };

    // ---------------------------------------------------------------- number text

    public static string I(int value) => value.ToString(Inv);

    /// <summary>
    /// The text of a factor that the game cuts to 1/<paramref name="scale"/> (as in trunc((x + 1) × 10)).
    /// The game cuts exactly, in decimals, so the text is the value itself, rounded to the digits the
    /// cut keeps and written with at least <paramref name="minDecimals"/> decimals.
    /// </summary>
    public static string Factor(double value, int scale, int minDecimals)
    {
        int digits = (int)Math.Round(Math.Log10(scale));
        decimal exact = Math.Round((decimal)value, digits, MidpointRounding.AwayFromZero);
        return exact.ToString("F" + Math.Max(minDecimals, digits), Inv);
    }

    public static string F1(double value) => value.ToString("F1", Inv);
    public static string F2(double value) => value.ToString("F2", Inv);
    public static string F3(double value) => value.ToString("F3", Inv);
}
