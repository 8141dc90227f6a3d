namespace Tidecrest;

/// <summary>
/// The host platform layer as the game sees it: named calls with string arguments. The host answers,
/// when it has something to say, by posting named callbacks to the scene object "SDKManager" through
/// the framework's host messages.
/// </summary>
public interface IHostPlatform
{
    void Call(string method, params string?[] args);
}

/// <summary>The placement of a rewarded video.</summary>
public enum AdType
{
    AutoCombine = 1,
    LevelPass = 2,
    UnlockSlot = 3,
    ShopCannon = 4,
    DoubleEarning = 5,
    MoreFish = 6,
    Offline = 7,
    ReduceCD = 8,
    TreasureBonus = 9,
    NewCannonReward = 10,
    DiamondBonus = 11,
    DoubleBullet = 12,
}

/// <summary>A screen that offers a rewarded video and wants to hear how it went.</summary>
public interface IAdSource
{
    /// <summary><paramref name="played"/> is true when the video was watched to the end.</summary>
    void AdEvent(bool played, AdType adType);
}

/// <summary>The analytics events the bridge knows; those without a name are never sent by the game.</summary>
public enum SDKStatisticsEventType
{
    RewardAd = 0,
    InterstAd = 1,
    OfflineReward = 2,
    IAPTry = 3,
    IAPSuccess = 4,
    EarningAD = 5,
    EnterGame = 6,
    Guide = 7,
    CannonUnlock = 8,
    CannonBuy = 9,
    ChapterUnlock = 10,
    ToolItem = 11,
    Upgrade = 12,
    SlotUnlock = 13,
    BatteryUnlock = 14,
    AutoCombine = 15,
    SaleCannon = 16,
    TreasureBox = 17,
}

/// <summary>A store purchase as the store reports it. Kept for the day the game sells something.</summary>
public sealed class PurchaseData
{
    public string orderId = string.Empty;
    public string packageName = string.Empty;
    public string productId = string.Empty;
    public long purchaseTime;
    public int purchaseState;
    public string developerPayload = string.Empty;
    public string purchaseToken = string.Empty;
}
