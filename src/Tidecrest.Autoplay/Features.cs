namespace Tidecrest.Autoplay;

/// <summary>The names of what the bot does, as the report lists them.</summary>
public static class Features
{
    public const string Buy = "buy a cannon";
    public const string Merge = "merge two cannons";
    public const string PlaceOnFire = "put a cannon on a fire slot";
    public const string Swap = "swap two cannons";
    public const string Sell = "sell a cannon";
    public const string LevelUp = "level up";
    public const string BossChallenge = "challenge the boss";
    public const string LevelReward = "take the level reward";
    public const string NextLevelBanner = "tap through the next-level banner";
    public const string NewCannonLevel = "take a new cannon level's diamonds";
    public const string Aim = "aim by holding on the sea";
    public const string UpgradeScreen = "open the upgrade screen";
    public const string ShopScreen = "open the shop";
    public const string SettingsScreen = "open the settings";
    public const string CloseUnknown = "close a screen by its close button";
}
