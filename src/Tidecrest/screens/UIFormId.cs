namespace Tidecrest;

/// <summary>The screens of the game; each value is a row of the form table.</summary>
public enum UIFormId
{
    Undefined = 0,
    GameForm = 1,
    SaleConfirmForm = 2,
    TipMessageForm = 3,
    OfflineEarning = 4,
    UpgradeForm = 5,
    UpgradeConfirmForm = 6,
    AutoCombineForm = 7,
    EarlyUnlockForm = 8,
    LevelPassForm = 9,
    ShopForm = 10,
    DoubleEarningForm = 11,
    MoreFishForm = 12,
    ReduceCDForm = 13,
    BossForm = 14,
    SettingForm = 15,
    CannonUnlockForm = 16,
    TreasureForm = 17,
    GuideMaskForm = 18,
    NewChapterForm = 19,
    DiamondExchange = 20,
    DoubleBullet = 21,
    RatingForm = 22,
    StatisticsForm = 23,
    SavesForm = 24,
    LoadSaveForm = 25,
    KeyHelpForm = 26,
}
