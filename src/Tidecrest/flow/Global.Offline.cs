using Tidecrest.Framework;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Ui;

namespace Tidecrest;

// Offline earnings: what the sea earned while the game was away.
public static partial class Global
{
    /// <summary>Longest absence that earns, used when the parameter "Offline_Reward" is missing.</summary>
    public const int DefaultOfflineWindowSeconds = 3600;

    /// <summary>The offline reward computed but not yet on screen: kept for later in the run until its screen has opened.</summary>
    public static BigInteger? PendingOfflineCoins { get => F.PendingOfflineCoins; private set => F.PendingOfflineCoins = value; }

    /// <summary>The absence in seconds that the offered offline reward was computed for (0 before any).</summary>
    public static int OfflineAwaySeconds { get => F.OfflineAwaySeconds; private set => F.OfflineAwaySeconds = value; }

    // The serial id of the offline screen while it is opening.
    private static int? OfflineFormOpening { get => F.OfflineFormOpening; set => F.OfflineFormOpening = value; }

    /// <summary>
    /// Offers the offline reward for <paramref name="interval"/> seconds away, at most once per run.
    /// The reward counts as used only once its screen has opened; a reward whose screen could not open
    /// waits, and a later offer shows the larger of the two.
    /// </summary>
    public static void CheckOfflineReward(int interval)
    {
        if (OfflineFormShown || OfflineFormOpening != null) return;
        var coins = GetDeactiveRewardCoinCount(interval);
        if (PendingOfflineCoins is { } waiting && waiting > coins) coins = waiting;
        else if (coins > BigInteger.Zero) OfflineAwaySeconds = interval;
        if (coins > BigInteger.Zero)
        {
            PendingOfflineCoins = coins;
            OfferPendingOfflineReward();
        }
    }

    /// <summary>Opens the offline screen with the waiting reward; false when nothing waits or the screen can not open now.</summary>
    public static bool OfferPendingOfflineReward()
    {
        if (OfflineFormShown || OfflineFormOpening != null || PendingOfflineCoins is not { } coins) return false;
        var serial = UIExtension.OpenUIForm(UIFormId.OfflineEarning, coins);
        if (serial == null)
        {
            Log.Info("The offline reward of {0} coins waits: its screen can not be opened now.", coins);
            return false;
        }
        OfflineFormOpening = serial;
        var events = GameEntry.Event;
        if (!events.Check(FormOpenedEvent.EventId, OnOfflineFormOpened)) events.Subscribe(FormOpenedEvent.EventId, OnOfflineFormOpened);
        if (!events.Check(FormOpenFailedEvent.EventId, OnOfflineFormOpenFailed)) events.Subscribe(FormOpenFailedEvent.EventId, OnOfflineFormOpenFailed);
        return true;
    }

    private static void OnOfflineFormOpened(object? sender, GameEvent e)
    {
        var ne = (FormOpenedEvent)e;
        if (OfflineFormOpening == null || ne.UIForm?.SerialId != OfflineFormOpening) return;
        OfflineFormOpening = null;
        OfflineFormShown = true;
        PendingOfflineCoins = null;
        StopListening();
    }

    private static void OnOfflineFormOpenFailed(object? sender, GameEvent e)
    {
        var ne = (FormOpenFailedEvent)e;
        if (OfflineFormOpening == null || ne.SerialId != OfflineFormOpening) return;
        OfflineFormOpening = null;
        Log.Info("The offline reward of {0} coins waits: its screen did not open ({1}).", PendingOfflineCoins, ne.ErrorMessage);
        StopListening();
    }

    private static void StopListening()
    {
        var events = GameEntry.Event;
        if (events.Check(FormOpenedEvent.EventId, OnOfflineFormOpened)) events.Unsubscribe(FormOpenedEvent.EventId, OnOfflineFormOpened);
        if (events.Check(FormOpenFailedEvent.EventId, OnOfflineFormOpenFailed)) events.Unsubscribe(FormOpenFailedEvent.EventId, OnOfflineFormOpenFailed);
    }

    /// <summary>
    /// The coins earned over <paramref name="interval"/> seconds away: the current level's full-window
    /// reward in proportion to the time away (capped at one window, counted from the moment of leaving),
    /// with the part of it that the double-earning boost covered paid twice. Nothing for a minute or less.
    /// </summary>
    public static BigInteger GetDeactiveRewardCoinCount(int interval)
    {
        var save = GameEntry.PersistentData;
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
        int paid = Math.Min(window, interval);
        long doubled = DoubledSecondsAway(interval, paid);
        return new BigInteger(paid + doubled) * row.OfflineReward / new BigInteger(window);
    }

    /// <summary>
    /// Of the <paramref name="paid"/> seconds after the player left (<paramref name="interval"/> seconds
    /// ago), those the double-earning boost ran: from its stored start for its length. A start in the
    /// future (the clock was set back) counts as now, so the boost then covered none of the time away.
    /// </summary>
    public static long DoubledSecondsAway(int interval, int paid)
    {
        var save = GameEntry.PersistentData;
        DateTime start = save.GetEarningDate();
        if (start == DateTime.MinValue || save.StartWasInTheFuture(PersistentDataComponent.kEarningSetTime)) return 0;
        int length = ParamHelper.GetInt("DoubleIncome_Duration");
        if (length <= 0) return 0;
        DateTime now = GameEntry.Clock.Now;
        // In seconds from the moment of leaving; a huge interval puts leaving before any start.
        double startAfterLeaving = (start - now).TotalSeconds + interval;
        double from = Math.Max(0, startAfterLeaving);
        double to = Math.Min(paid, startAfterLeaving + length);
        return to > from ? (long)Math.Floor(to - from) : 0;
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
