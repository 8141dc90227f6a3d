using Tidecrest.Framework;

namespace Tidecrest;

// Offline earnings: what the sea earned while the game was away.
public static partial class Global
{
    /// <summary>Longest absence that earns, used when the parameter "Offline_Reward" is missing.</summary>
    public const int DefaultOfflineWindowSeconds = 3600;

    /// <summary>Offers the offline reward for <paramref name="interval"/> seconds away, at most once per run.</summary>
    public static void CheckOfflineReward(int interval)
    {
        if (OfflineFormShown) return;
        var coins = GetDeactiveRewardCoinCount(interval);
        if (coins > BigInteger.Zero)
        {
            UIExtension.OpenUIForm(UIFormId.OfflineEarning, coins);
            OfflineFormShown = true;
        }
    }

    /// <summary>
    /// The coins earned over <paramref name="interval"/> seconds away: the current level's full-window
    /// reward in proportion to the time away (capped at one window), doubled when the double-earning
    /// boost was started after the player left. Nothing for a minute or less.
    /// </summary>
    public static BigInteger GetDeactiveRewardCoinCount(int interval)
    {
        var save = GameEntry.PersistentData;
        DateTime start = save.GetEarningDate();
        DateTime now = GameEntry.Clock.Now;
        // A huge interval would take the moment of leaving before year 1: then it was certainly earlier.
        DateTime left = interval >= (now - DateTime.MinValue).TotalSeconds ? DateTime.MinValue : now.AddSeconds(-interval);
        int m = left < start ? 2 : 1;

        if (interval <= 60) return BigInteger.Zero;

        var sdk = SDK;
        sdk.OfflineReward.TC_level = save.GetPlayerLevel();
        sdk.OfflineReward.TC_time = interval;
        sdk.SendEvent(SDKStatisticsEventType.OfflineReward);

        int window = OfflineWindowSeconds();
        int levelId = save.GetCurrentLevelId();
        var row = GameEntry.DataTable.GetDataTable<DRChapter>()?.GetDataRow(levelId);
        if (row == null)
        {
            Log.Warning("Can not find the chapter row '{0}' for the offline reward.", levelId);
            return BigInteger.Zero;
        }
        var away = new BigInteger(Math.Min(window, interval));
        return away * row.OfflineReward * new BigInteger(m) / new BigInteger(window);
    }

    /// <summary>The earning window in seconds: "Offline_Reward" minutes, 3600 s when the row is missing or unusable.</summary>
    public static int OfflineWindowSeconds()
    {
        var value = ParamHelper.GetValue("Offline_Reward");
        if (value == null) return DefaultOfflineWindowSeconds;
        if (!int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int minutes)
            || minutes <= 0 || minutes > int.MaxValue / 60)
        {
            Log.Warning("The parameter '{0}' has the value '{1}', which is not a positive number of minutes; one hour is used.", "Offline_Reward", value);
            return DefaultOfflineWindowSeconds;
        }
        return minutes * 60;
    }
}
