using System.Globalization;
using Tidecrest.Framework;
using Tidecrest.Framework.Events;

namespace Tidecrest;

/// <summary>The totals of the whole save that the statistics screen shows.</summary>
public enum Stat
{
    /// <summary>Seconds of play (game time while the main screen runs).</summary>
    PlaySeconds,
    /// <summary>Seconds away that an offline reward paid for (at most the earning window each time).</summary>
    AwaySecondsPaid,
    SmallFishKilled,
    MidFishKilled,
    RareFishKilled,
    BossFishKilled,
    BossesBeaten,
    BossesEscaped,
    CannonsBought,
    CannonsMerged,
    CannonsSold,
    VideosWatched,
    NetsReleased,
    LasersReleased,
    PoisonsReleased,
}

/// <summary>
/// The statistics of the save: totals counted from the game's own events (fish killed, bosses, coins,
/// sales, tools), from the analytics the game sends (cannons bought, videos watched) and from the two
/// calls that have neither (a merge made, an offline reward paid), plus the history of coins and level
/// over play time (<see cref="PlayHistory"/>). It listens while the main procedure runs; the totals and
/// the history are written to the save once a minute of play and when the game stops, not at every
/// kill, so counting costs the save nothing in between.
/// </summary>
public sealed class StatisticsComponent
{
    public const string KeyPrefix = "Stats_";
    public const string kCoinsEarned = KeyPrefix + "CoinsEarned";
    public const string kCoinsSpent = KeyPrefix + "CoinsSpent";
    public const string kHistory = KeyPrefix + "History";

    /// <summary>The save key of a total.</summary>
    public static string KeyOf(Stat stat) => KeyPrefix + stat;

    private readonly PersistentDataComponent m_Save;
    private readonly long[] m_Counts = new long[Enum.GetValues<Stat>().Length];
    // What the save holds now, so a write sends only what changed.
    private readonly long[] m_Written = new long[Enum.GetValues<Stat>().Length];
    private BigInteger m_WrittenEarned = BigInteger.Zero, m_WrittenSpent = BigInteger.Zero;
    private string? m_WrittenHistory;
    private BigInteger m_Earned = BigInteger.Zero;
    private BigInteger m_Spent = BigInteger.Zero;
    private BigInteger m_LastCoins = BigInteger.Zero;
    private BigInteger m_MinuteCoins = BigInteger.Zero;
    private PlayHistory m_History = new();
    private double m_PlayFraction;
    private double m_MinuteSeconds;
    private bool m_Loaded;

    public StatisticsComponent(PersistentDataComponent save)
    {
        m_Save = save;
    }

    /// <summary>True while the statistics listen (the main procedure runs).</summary>
    public bool Listening { get; private set; }

    public long Get(Stat stat)
    {
        Load();
        return m_Counts[(int)stat];
    }

    public BigInteger CoinsEarned
    {
        get { Load(); return m_Earned; }
    }

    public BigInteger CoinsSpent
    {
        get { Load(); return m_Spent; }
    }

    /// <summary>The history so far; the minute being played is not in it yet.</summary>
    public PlayHistory History
    {
        get { Load(); return m_History; }
    }

    /// <summary>Seconds of play, the part of the current second included.</summary>
    public double PlaySeconds => Get(Stat.PlaySeconds) + m_PlayFraction;

    /// <summary>Starts counting: the stored totals are read and the events listened to.</summary>
    public void Start()
    {
        Load();
        if (Listening) return;
        Listening = true;
        m_LastCoins = m_Save.GetCoinCount();
        var events = GameEntry.Event;
        events.Subscribe(FishEvent.EventId, OnFishEvent);
        events.Subscribe(GameFormEvent.EventId, OnFormEvent);
        events.Subscribe(ResourceChangedEvent.EventId, OnResourceChanged);
        events.Subscribe(SaleEvent.EventId, OnSaleEvent);
    }

    /// <summary>Stops counting and writes what was counted.</summary>
    public void Stop()
    {
        if (!Listening) return;
        Listening = false;
        var events = GameEntry.Event;
        if (events.Check(FishEvent.EventId, OnFishEvent)) events.Unsubscribe(FishEvent.EventId, OnFishEvent);
        if (events.Check(GameFormEvent.EventId, OnFormEvent)) events.Unsubscribe(GameFormEvent.EventId, OnFormEvent);
        if (events.Check(ResourceChangedEvent.EventId, OnResourceChanged)) events.Unsubscribe(ResourceChangedEvent.EventId, OnResourceChanged);
        if (events.Check(SaleEvent.EventId, OnSaleEvent)) events.Unsubscribe(SaleEvent.EventId, OnSaleEvent);
        Write();
    }

    /// <summary>
    /// A frame of play: <paramref name="seconds"/> of game time (none while paused). Each full minute of
    /// play adds a sample to the history and writes the totals.
    /// </summary>
    public void Tick(float seconds)
    {
        if (!Listening || !(seconds > 0f)) return;
        m_PlayFraction += seconds;
        if (m_PlayFraction >= 1.0)
        {
            long whole = (long)m_PlayFraction;
            m_PlayFraction -= whole;
            Add(Stat.PlaySeconds, whole);
        }
        m_MinuteSeconds += seconds;
        if (m_MinuteSeconds < 60.0) return;
        m_MinuteSeconds -= 60.0;
        m_History.AddMinute(m_MinuteCoins, m_Save.GetCurrentLevelId());
        m_MinuteCoins = BigInteger.Zero;
        Write();
    }

    /// <summary>The game reported an analytics event: a cannon bought (by any way) or a video watched to its end.</summary>
    public void OnAnalytics(SDKStatisticsEventType type)
    {
        if (!Listening) return;
        if (type == SDKStatisticsEventType.CannonBuy) Add(Stat.CannonsBought);
        else if (type == SDKStatisticsEventType.RewardAd) Add(Stat.VideosWatched);
    }

    /// <summary>Two cannons were merged into one (by a drop or by automatic merging).</summary>
    public void CannonMerged()
    {
        if (Listening) Add(Stat.CannonsMerged);
    }

    /// <summary>An offline reward was paid for <paramref name="seconds"/> of time away.</summary>
    public void AwayPaid(int seconds)
    {
        if (Listening && seconds > 0) Add(Stat.AwaySecondsPaid, seconds);
    }

    private void OnFishEvent(object? sender, GameEvent e)
    {
        var ne = (FishEvent)e;
        if (ne.EventType != FishEventType.FishKilled) return;
        Add(ne.FishType switch
        {
            DRFish.FishType.MidFish => Stat.MidFishKilled,
            DRFish.FishType.BossFish => Stat.BossFishKilled,
            DRFish.FishType.ScarceFish => Stat.RareFishKilled,
            _ => Stat.SmallFishKilled,
        });
    }

    private void OnFormEvent(object? sender, GameEvent e)
    {
        switch (((GameFormEvent)e).EventType)
        {
            case GameFormEvent.GameFormEventType.BossKilled: Add(Stat.BossesBeaten); break;
            case GameFormEvent.GameFormEventType.BossGone: Add(Stat.BossesEscaped); break;
            case GameFormEvent.GameFormEventType.ElecReleased: Add(Stat.NetsReleased); break;
            case GameFormEvent.GameFormEventType.LaserReleased: Add(Stat.LasersReleased); break;
            case GameFormEvent.GameFormEventType.WeakReleased: Add(Stat.PoisonsReleased); break;
        }
    }

    /// <summary>Each change of coins carries the new count: a rise was earned, a fall spent.</summary>
    private void OnResourceChanged(object? sender, GameEvent e)
    {
        var ne = (ResourceChangedEvent)e;
        if (ne.ResFlag != 1 || ne.CoinCount is not { } coins) return;
        var change = coins - m_LastCoins;
        m_LastCoins = coins;
        if (change > BigInteger.Zero)
        {
            m_Earned += change;
            m_MinuteCoins += change;
        }
        else if (change < BigInteger.Zero)
        {
            m_Spent -= change;
        }
    }

    private void OnSaleEvent(object? sender, GameEvent e)
    {
        if (((SaleEvent)e).Confirm) Add(Stat.CannonsSold);
    }

    private void Add(Stat stat, long by = 1)
    {
        Load();
        ref long n = ref m_Counts[(int)stat];
        // The save keeps whole numbers of 32 bits; a total stops there.
        n = Math.Min(int.MaxValue, n + by);
    }

    /// <summary>The stored totals and history, read once (a damaged one was reported and reads as its default).</summary>
    private void Load()
    {
        if (m_Loaded) return;
        m_Loaded = true;
        foreach (var s in Enum.GetValues<Stat>()) m_Written[(int)s] = m_Counts[(int)s] = Math.Max(0, m_Save.GetIntValue(KeyOf(s), 0));
        m_WrittenEarned = m_Earned = m_Save.GetAmountValue(kCoinsEarned) ?? BigInteger.Zero;
        m_WrittenSpent = m_Spent = m_Save.GetAmountValue(kCoinsSpent) ?? BigInteger.Zero;
        var text = m_Save.GetStringValue(kHistory);
        if (text != null && PlayHistory.TryParse(text, out var history) == PlayHistory.Problem.None) m_History = history;
        m_WrittenHistory = text;
    }

    /// <summary>Writes every total and the history to the save.</summary>
    public void Write()
    {
        if (!m_Loaded) return;
        // Only what changed since the last write goes to the save.
        foreach (var s in Enum.GetValues<Stat>())
        {
            long value = m_Counts[(int)s];
            if (m_Written[(int)s] == value) continue;
            m_Save.SetIntValue(KeyOf(s), (int)value);
            m_Written[(int)s] = value;
        }
        if (m_Earned != m_WrittenEarned) m_Save.SetAmountValue(kCoinsEarned, m_WrittenEarned = m_Earned);
        if (m_Spent != m_WrittenSpent) m_Save.SetAmountValue(kCoinsSpent, m_WrittenSpent = m_Spent);
        var history = m_History.ToText();
        if (history != m_WrittenHistory) m_Save.SetStringValue(kHistory, m_WrittenHistory = history);
    }

    /// <summary>A total as the screen shows a count: the whole number, grouped as the language does.</summary>
    public static string CountText(long value, Framework.Localization.Language language) =>
        NumberDisplay.Grouped(value.ToString(CultureInfo.InvariantCulture), NumberDisplay.CultureOf(language).NumberFormat);
}
