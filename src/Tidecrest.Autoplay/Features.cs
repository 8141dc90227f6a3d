/*
 * Names the things the bot can do as constant strings, and lists in Expected the ones a new save
 * should see used. A Gesture carries such a string as its Feature, and PlayRecord uses feature
 * strings as keys for its counts, first-use times and failures. Those keys are compared ordinally
 * and written to the JSON record, so rewording a string makes a resumed record start a new entry
 * while the old count stays under the old text. A new constant joins the expected set only when it
 * is also added to Expected.
 */
namespace Tidecrest.Autoplay;

/// <summary>The names of what the bot does, as the report lists them.</summary>
public static class Features
{
    /// <summary>
    /// Counting this name does not time the purchase: the wait between cannons is noted by
    /// PlayRecord.Purchased, a separate call.
    /// </summary>
    public const string Buy = "buy a cannon";
    public const string Merge = "merge two cannons";
    public const string PlaceOnFire = "put a cannon on a fire slot";
    /// <summary>
    /// Left out of Expected, so a run without a swap does not miss an expected feature.
    /// </summary>
    public const string Swap = "swap two cannons";
    public const string Sell = "sell a cannon";
    public const string LevelUp = "level up";
    public const string BossChallenge = "challenge the boss";
    public const string BossDefeated = "defeat a boss";
    public const string BossEscaped = "see a boss escape";
    public const string BossCooldown = "wait out a boss cool-down and fight again";
    public const string LevelReward = "take the level reward";
    /// <summary>
    /// A key of its own beside the plain reward: PlayRecord.Use raises just the string it is given,
    /// so taking x4 adds nothing to LevelReward.
    /// </summary>
    public const string LevelRewardVideo = "take the level reward x4 by video";
    public const string NextLevelBanner = "tap through the next-level banner";
    public const string NewCard = "take a new skill or tool card";
    public const string NewCannonLevel = "take a new cannon level's diamonds";
    public const string NewCannonLevelVideo = "take a new cannon level's diamonds x2 by video";
    public const string Aim = "aim by holding on the sea";
    public const string TutorialStep = "follow a tutorial step";
    /// <summary>
    /// Using this name does not start the purchase waits; PlayRecord.FreePlayBegins does that by
    /// setting LastPurchaseAt.
    /// </summary>
    public const string TutorialDone = "finish the tutorial";
    public const string UpgradeScreen = "open the upgrade screen";
    public const string BaseUpgrade = "buy a base upgrade";
    public const string SkillUpgradeCoins = "buy a skill level for coins (confirmed)";
    public const string SkillUpgradeDiamonds = "buy a skill level for diamonds (confirmed)";
    public const string ToolUpgrade = "upgrade a tool for diamonds";
    public const string ArmTool = "arm a tool";
    /// <summary>
    /// Each tool's release has its own key, so one that was never released still shows when the
    /// others were.
    /// </summary>
    public const string ReleaseElec = "release the electric net on a shoal";
    public const string ReleaseLaser = "release the laser on a shoal";
    public const string ReleasePoison = "release the poison on a shoal";
    public const string CooldownDiamonds = "end a tool's cool-down for diamonds";
    public const string CooldownVideo = "end a tool's cool-down by video";
    public const string DiamondBonus = "take the diamond bonus by video";
    public const string DoubleBullet = "run double bullets by video";
    public const string DoubleEarning = "run double earnings by video";
    public const string MoreFish = "run more fish by video";
    public const string ShopScreen = "open the shop";
    public const string ShopCoins = "buy a cannon in the shop for coins";
    public const string ShopDiamonds = "buy a cannon in the shop for diamonds";
    public const string ShopVideo = "take a cannon in the shop by video";
    public const string UnlockDiamonds = "unlock a slot early for diamonds";
    /// <summary>
    /// One use is one video watched, not one slot opened, so this count can exceed the slots
    /// gained.
    /// </summary>
    public const string UnlockVideo = "watch a video toward an early slot unlock";
    public const string AutoMergeDiamonds = "run automatic merging for diamonds";
    public const string AutoMergeVideo = "run automatic merging by video";
    public const string TreasureTap = "tap a treasure chest";
    public const string TreasureReward = "take a treasure";
    public const string TreasureVideo = "take a treasure x4 by video";
    public const string OfflineReward = "take the offline reward";
    public const string OfflineVideo = "take the offline reward x4 by video";
    public const string Rate = "rate the game";
    public const string SettingsScreen = "open the settings";
    public const string SettingsSwitch = "switch a setting and back";
    public const string LanguageSwitch = "switch the language to Chinese";
    public const string NotationSwitch = "switch the number notation and back";
    public const string StatisticsScreen = "look at the statistics and their charts";
    public const string SavesScreen = "open the saves and their backups";
    /// <summary>
    /// Ends in a cancel, so a count here does not mean that a backup was restored.
    /// </summary>
    public const string RestoreLook = "look at restoring the newest backup, then cancel";
    public const string ExportSave = "export the save to a file and its code";
    public const string ImportOwnCode = "import the save's own code (confirmed)";
    /// <summary>
    /// One key for whichever screen was closed; the screen names are counted apart, in
    /// PlayRecord.UnknownScreens through MetUnknown. It is not in Expected.
    /// </summary>
    public const string CloseUnknown = "close a screen by its close button";
    public const string KeyHelp = "open the key card with F1";
    public const string KeyClose = "close a pop-up with Esc";
    public const string KeyBuy = "buy a cannon with the B key";
    /// <summary>
    /// Counts uses of the key, not pairs: one press that merges three pairs is still one use.
    /// </summary>
    public const string KeyMerge = "merge every pair with the M key";
    /// <summary>
    /// Kept apart from Merge so that each way of merging shows by itself. Gesture.TwoTaps plays two
    /// clicks in seven frames by default: two for the first tap, three of pause, two for the
    /// second.
    /// </summary>
    public const string ClickMerge = "merge two cannons by two clicks";

    /// <summary>
    /// What the bot uses in the first two hours of a new save, so the report can show what was never
    /// used. A boss escape and its cool-down happen only when a fight is lost; the offline reward needs
    /// time away between two runs.
    /// </summary>
    public static readonly IReadOnlyList<string> Expected = new[]
    {
        TutorialStep, TutorialDone, Buy, Merge, PlaceOnFire, Sell, Aim, LevelUp, LevelReward, LevelRewardVideo,
        NewCard, NewCannonLevel, NewCannonLevelVideo, BossChallenge, BossDefeated,
        UpgradeScreen, BaseUpgrade, SkillUpgradeCoins, SkillUpgradeDiamonds, ToolUpgrade, ArmTool, ReleaseElec, ReleaseLaser, ReleasePoison,
        CooldownDiamonds, CooldownVideo, DiamondBonus, DoubleBullet, DoubleEarning, MoreFish,
        ShopScreen, ShopCoins, ShopDiamonds, ShopVideo, UnlockDiamonds, UnlockVideo, AutoMergeDiamonds, AutoMergeVideo,
        TreasureTap, TreasureReward, TreasureVideo, Rate, SettingsScreen, SettingsSwitch, LanguageSwitch,
        NotationSwitch, StatisticsScreen, SavesScreen, RestoreLook, ExportSave, ImportOwnCode,
        KeyHelp, KeyClose, KeyBuy, KeyMerge, ClickMerge,
    };
}
