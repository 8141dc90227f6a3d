using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tidecrest.Framework;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>
/// The one bridge to the host platform layer: rewarded videos, analytics, score, vibration, push
/// notices and purchases go out as named calls; the host's callbacks come back as public methods of
/// this component on the scene object "SDKManager". Reach it through <see cref="Global.SDK"/>.
/// </summary>
public sealed class OrvoSDKManager : Component
{
    private static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true };

    /// <summary>What one run keeps (one per game, in its <see cref="GameContext"/>): its host.</summary>
    internal sealed class RunFields
    {
        public IHostPlatform? Host;
    }

    /// <summary>The host of this run; null when the game runs without one, and every call is then skipped.</summary>
    public static IHostPlatform? Host
    {
        get => GameContext.Current.Platform.Host;
        set => GameContext.Current.Platform.Host = value;
    }

    public AnalyticsRecords.CannonUnlock CannonUnlock = null!;
    public AnalyticsRecords.CannonBuy CannonBuy = null!;
    public AnalyticsRecords.ChapterUnlock ChapterUnlock = null!;
    public AnalyticsRecords.ToolItem ToolItem = null!;
    public AnalyticsRecords.Upgrade Upgrade = null!;
    public AnalyticsRecords.SlotUnlock SlotUnlock = null!;
    public AnalyticsRecords.BatteryUnlock BatteryUnlock = null!;
    public AnalyticsRecords.SaleCannon SaleCannon = null!;
    public AnalyticsRecords.TreasureBox TreasureBox = null!;
    public AnalyticsRecords.RewardAdSource RAdSource = null!;
    public AnalyticsRecords.InterstAdSource IAdSouarce = null!;
    public AnalyticsRecords.OfflineReward OfflineReward = null!;
    public AnalyticsRecords.PGuide Guide = null!;

    private IAdSource? mAdSource;
    private AdType mAdType;

    /// <summary>The requester of the video being shown (kept after its answer until the next request).</summary>
    public IAdSource? AdSource => mAdSource;
    public AdType AdType => mAdType;

    public OrvoSDKManager()
    {
        CreateRecords();
    }

    /// <summary>Makes the records and, once per run, tells the host the bridge exists.</summary>
    public void Init()
    {
        CreateRecords();
        if (Global.SDKOfflineNotified) return;
        CallHost("OnSDKManagerCreated", string.Empty);
        CallHost("SetLocalizedPushMessageText", (string?)null);
    }

    private void CreateRecords()
    {
        CannonUnlock ??= new AnalyticsRecords.CannonUnlock();
        CannonBuy ??= new AnalyticsRecords.CannonBuy();
        ChapterUnlock ??= new AnalyticsRecords.ChapterUnlock();
        ToolItem ??= new AnalyticsRecords.ToolItem();
        Upgrade ??= new AnalyticsRecords.Upgrade();
        SlotUnlock ??= new AnalyticsRecords.SlotUnlock();
        BatteryUnlock ??= new AnalyticsRecords.BatteryUnlock();
        SaleCannon ??= new AnalyticsRecords.SaleCannon();
        TreasureBox ??= new AnalyticsRecords.TreasureBox();
        RAdSource ??= new AnalyticsRecords.RewardAdSource();
        IAdSouarce ??= new AnalyticsRecords.InterstAdSource();
        OfflineReward ??= new AnalyticsRecords.OfflineReward();
        Guide ??= new AnalyticsRecords.PGuide();
    }

    public void Reset() { }

    // ---- calls to the host -------------------------------------------------------------------------

    private static void CallHost(string method, params string?[] args)
    {
        var host = Host;
        if (host == null) return;
        try
        {
            host.Call(method, args);
        }
        catch (Exception ex)
        {
            Log.Error("Host call '{0}' failed: {1}", method, ex.Message);
        }
    }

    /// <summary>The event name and parameter record an analytics type is sent with; both null for those without a name.</summary>
    public (string? Name, object? Record) DescribeEvent(SDKStatisticsEventType type) => type switch
    {
        SDKStatisticsEventType.RewardAd => ("TC_active_rewardvideo", RAdSource),
        SDKStatisticsEventType.InterstAd => ("TC_active_interstitial", IAdSouarce),
        SDKStatisticsEventType.OfflineReward => ("TC_offline_reward", OfflineReward),
        SDKStatisticsEventType.Guide => ("TC_Guide", Guide),
        SDKStatisticsEventType.CannonUnlock => ("TC_cannon_unlock", CannonUnlock),
        SDKStatisticsEventType.CannonBuy => ("TC_cannon_buy", CannonBuy),
        SDKStatisticsEventType.ChapterUnlock => ("TC_chapter_unlock", ChapterUnlock),
        SDKStatisticsEventType.ToolItem => ("TC_item", ToolItem),
        SDKStatisticsEventType.Upgrade => ("TC_upgrade", Upgrade),
        SDKStatisticsEventType.SlotUnlock => ("TC_slot_unlock", SlotUnlock),
        SDKStatisticsEventType.BatteryUnlock => ("TC_battery_unlock", BatteryUnlock),
        SDKStatisticsEventType.SaleCannon => ("TC_sales", SaleCannon),
        SDKStatisticsEventType.TreasureBox => ("TC_treasure", TreasureBox),
        _ => (null, null),
    };

    /// <summary>A record as compact JSON, keys in field order; null for no record.</summary>
    public static string? ToJson(object? record) => record == null ? null : JsonSerializer.Serialize(record, record.GetType(), s_Json);

    public void SendEvent(SDKStatisticsEventType type)
    {
        // The statistics count some of what analytics hear of (cannons bought, videos watched), host or not.
        GameEntry.Statistics?.OnAnalytics(type);
        if (Host == null) return;
        var (name, record) = DescribeEvent(type);
        CallHost("SendCustomEvent", name, ToJson(record));
    }

    /// <summary>Asks the host for a rewarded video; the answer goes to <paramref name="adSource"/>'s AdEvent.</summary>
    public void ShowRewardVideo(IAdSource? adSource, AdType adType)
    {
        mAdSource = adSource;
        mAdType = adType;
        CallHost("ShowRewardVideo", string.Empty);
    }

    public void ShowIntAd() => CallHost("ShowInterstitialAD");

    public void SubmitScore(int score) => CallHost("SubmitScore", score.ToString(CultureInfo.InvariantCulture));

    public void SendPlayerLevelMessage(string msg) => CallHost("GotPlayerLevel", msg);

    /// <summary>Schedules the free-reward notice; only for players from level 4 on.</summary>
    public void SetupFreePushTask(long t)
    {
        if (Host == null) return;
        if (GameEntry.PersistentData.GetPlayerLevel() < 4) return;
        CallHost("SetupFreePushTask", t.ToString(CultureInfo.InvariantCulture));
    }

    public void RefreshPushMessageText() => CallHost("SetLocalizedPushMessageText", JoinPushMessageText());

    private static string? JoinPushMessageText() => null;

    /// <summary>A short buzz, when the player has not turned vibration off.</summary>
    public void Vibrate()
    {
        if (Host == null) return;
        if (!GameEntry.PersistentData.GetVibrateOn()) return;
        CallHost("vibrate", "50");
    }

    public void BuyProduct(string productId) => CallHost("BuyProduct", productId);

    public void ConsumePurchase(string purchaseData) => CallHost("ConsumePurchase", purchaseData);

    // ---- callbacks from the host ---------------------------------------------------------------------

    public void OnVideoReady(string? arg) => Log.Info("reward video loaded");

    public void OnRewardVideoCompleted(string? arg)
    {
        Global.IntAdShowTime = GameEntry.Clock.Now;
        if (mAdSource == null) return;
        TellRequester(true);
        RAdSource.TC_AdFrom = mAdType.ToString();
        SendEvent(SDKStatisticsEventType.RewardAd);
    }

    public void OnVideoFailed(string? arg)
    {
        try
        {
            UIExtension.OpenUIForm(UIFormId.TipMessageForm, "Tips_UnAdvertisement");
        }
        catch (Exception ex)
        {
            Log.Warning("The tip about the missing video could not be shown: {0}", ex.Message);
        }
        if (mAdSource != null) TellRequester(false);
    }

    private void TellRequester(bool played)
    {
        try
        {
            mAdSource!.AdEvent(played, mAdType);
        }
        catch (Exception ex)
        {
            Log.Error("The screen that asked for the '{0}' video failed on its answer: {1}", mAdType, ex);
        }
    }

    public void OnProductBought(string? purchaseData) => FireProductBought(true, purchaseData);

    public void OnBoughtFailed(string? message) => FireProductBought(false, message);

    private void FireProductBought(bool success, string? data)
    {
        var e = GameEntry.Event.Acquire<ProductBoughtArgs>();
        e.Success = success;
        e.EventData = data;
        GameEntry.Event.Fire(this, e);
    }

    public void OnRestoreProduct(string? productId) { }

    /// <summary>The host is back in front after <paramref name="seconds"/> seconds away (whole positive decimal text).</summary>
    public void BackgroundBonus(string? seconds)
    {
        if (!TryParseSeconds(seconds, out int interval))
        {
            Log.Info("Background bonus {0} is not a positive number of seconds; nothing is paid.", Quoted.Text(seconds));
            return;
        }
        Global.CheckOfflineReward(interval);
    }

    /// <summary>Digits only, no sign or blanks, and above zero.</summary>
    public static bool TryParseSeconds(string? text, out int seconds)
    {
        seconds = 0;
        if (string.IsNullOrEmpty(text)) return false;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int v)) return false;
        if (v <= 0) return false;
        seconds = v;
        return true;
    }

    public void PauseGame(string? arg) => GameEntry.Routines.Start(PauseAtEndOfFrameCo(), this);

    private static IEnumerator PauseAtEndOfFrameCo()
    {
        yield return WaitForEndOfFrame.Instance;
        GameEntry.Base.PauseGame();
    }

    public void ResumeGame(string? arg) => GameEntry.Base.ResumeGame();
}
