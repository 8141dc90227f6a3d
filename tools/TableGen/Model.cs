namespace Tidecrest.TableGen;

/// <summary>
/// The cannons of the expected player: how many of each level. The player always merges every
/// pair it can, so the deck behaves like a binary counter fed with cannons of the buy level.
/// </summary>
internal sealed class Deck
{
    private readonly int[] m_Count = new int[Design.TopCannon + 1];

    public int MaxMade { get; private set; } = 1;
    public int Total { get; private set; }

    /// <summary>The level the buy button sells: highest announced level less 5, at least 1.</summary>
    public int BuyLevel => Math.Max(1, MaxMade - 5);

    public int CountOf(int level) => m_Count[level];

    public Deck Clone()
    {
        var copy = new Deck { MaxMade = MaxMade, Total = Total };
        Array.Copy(m_Count, copy.m_Count, m_Count.Length);
        return copy;
    }

    /// <summary>Adds one cannon and merges; returns the new levels reached, lowest first.</summary>
    public List<int> Add(int level)
    {
        m_Count[level]++;
        Total++;
        var reached = new List<int>();
        for (int l = level; l < Design.TopCannon && m_Count[l] >= 2; l++)
        {
            m_Count[l] -= 2;
            m_Count[l + 1]++;
            Total--;
            if (l + 1 > MaxMade)
            {
                MaxMade = l + 1;
                reached.Add(l + 1);
            }
        }
        return reached;
    }

    /// <summary>Removes the cannons below the buy level (they can never merge again); returns their levels.</summary>
    public List<int> TakeLeftovers()
    {
        var taken = new List<int>();
        for (int l = 1; l < BuyLevel; l++)
        {
            while (m_Count[l] > 0)
            {
                m_Count[l]--;
                Total--;
                taken.Add(l);
            }
        }
        return taken;
    }

    /// <summary>The levels of the cannons on the fire slots: the best ones.</summary>
    public IEnumerable<int> FireCannons(int openFireSlots)
    {
        int left = openFireSlots;
        for (int l = Design.TopCannon; l >= 1 && left > 0; l--)
        {
            for (int n = 0; n < m_Count[l] && left > 0; n++, left--) yield return l;
        }
    }

    /// <summary>
    /// The deck's worth as a continuous cannon level: log2 of its value in level-1 cannons, plus one.
    /// A deck holding a single level-L cannon has progress L.
    /// </summary>
    public double Progress
    {
        get
        {
            double units = 0;
            for (int l = 1; l <= Design.TopCannon; l++) units += m_Count[l] * Math.Pow(2, l - 1);
            return units <= 0 ? 0 : Math.Log2(units) + 1;
        }
    }
}

/// <summary>What the expected player has at one moment of play.</summary>
internal sealed class PlayerState
{
    public Deck Deck = new();
    public double CannonCoins;
    public double UpgradeCoins;
    public double Diamonds = Design.StartDiamonds;
    public readonly int[] BaseLevel = new int[5];
    public double Seconds;
    public double TreasureClock;
    public double Earned;

    public PlayerState Clone()
    {
        var copy = new PlayerState
        {
            Deck = Deck.Clone(),
            CannonCoins = CannonCoins,
            UpgradeCoins = UpgradeCoins,
            Diamonds = Diamonds,
            Seconds = Seconds,
            TreasureClock = TreasureClock,
            Earned = Earned,
        };
        Array.Copy(BaseLevel, copy.BaseLevel, BaseLevel.Length);
        return copy;
    }

    /// <summary>Takes coins that do not count as level score (rewards, treasures, sales) into the two purses.</summary>
    public void Receive(double coins)
    {
        CannonCoins += coins * (1 - Design.UpgradeShare);
        UpgradeCoins += coins * Design.UpgradeShare;
    }
}

/// <summary>The fish that swim in one level, as the income model needs them.</summary>
internal sealed record LevelFish(
    double SmallSpawnSeconds,
    double MidSpawnSeconds,
    double SmallScore,
    (double Weight, double Score, double Blood, double LifeSeconds)[] Mids);

/// <summary>
/// Income per second of a deck in a level, by a steady-state estimate of what the cannons kill.
/// The assumptions are listed in docs/balance.md.
/// </summary>
internal static class IncomeModel
{
    /// <summary>
    /// Share of the shots that hit a fish, as the game plays: a cannon aims through where the fish is when
    /// it fires, and a small or mid fish has moved on by the time the ball gets there more often than not.
    /// Fitted to the autoplay simulation over chapters 1 to 3: its balls fired against the fish they killed
    /// come to about 0.3 to 0.45.
    /// </summary>
    public const double HitRate = 0.38;

    /// <summary>
    /// The share of shots that fish health is measured against: health is so many seconds of the deck's
    /// fire with most shots landing (the aim a held finger gives, and every shot at a boss, which is big and
    /// slow). Kept apart from <see cref="HitRate"/> so that the tuned toughness of mid fish and bosses stays.
    /// </summary>
    public const double HealthHitRate = 0.85;

    /// <summary>Seconds a shot costs besides the fire interval: the 0.1 s turn of the barrel and a frame.</summary>
    public const double AimSeconds = 0.1 + 1.0 / 30;

    /// <summary>Share of the deck's fire a mid fish draws while it swims.</summary>
    public const double MidFireShare = 0.5;

    /// <summary>At most this share of small fish is killed; the rest swim off at the corners.</summary>
    public const double SmallKillCap = 0.95;

    /// <summary>Seconds a fish group stays in the shooting area.</summary>
    public const double GroupWindowSeconds = 12;

    /// <summary>Share of the deck's fire that goes to a passing group.</summary>
    public const double GroupFireShare = 0.8;

    public readonly record struct Fire(double ShotsPerSecond, double DamagePerSecond, double IncomeFactor);

    public static double HurtFactor(int hurtLevel) =>
        hurtLevel <= 0 ? 1 : Math.Floor((Design.BaseEffect(hurtLevel) + 1) * 10 + 1e-6) / 10;

    public static double SmallEarningFactor(int level) =>
        level <= 0 ? 1 : Math.Floor((Design.BaseEffect(level) + 1) * 10 + 1e-6) / 10;

    public static double HundredthsFactor(int level) =>
        level <= 0 ? 1 : Math.Floor((Design.BaseEffect(level) + 1) * 100 + 1e-6) / 100;

    public static Fire FireOf(PlayerState p, int levelId, double hitRate = HitRate)
    {
        double shots = 0, damage = 0, income = 0;
        double hurt = HurtFactor(p.BaseLevel[1]);
        foreach (int level in p.Deck.FireCannons(Design.OpenFireSlots(levelId)))
        {
            double rate = hitRate / (Design.CannonFireDuration(level) + AimSeconds);
            shots += rate;
            damage += rate * Design.FirePowerOf(level) * hurt;
            income += rate * Math.Floor(Design.CannonIncomeFac(level) * 10 + 1e-6) / 10;
        }
        return new Fire(shots, damage, shots > 0 ? income / shots : 1);
    }

    public static double CoinsPerSecond(PlayerState p, int levelId, LevelFish fish)
    {
        var fire = FireOf(p, levelId);
        if (fire.ShotsPerSecond <= 0) return 0;

        double midRate = 1 / fish.MidSpawnSeconds;
        double midCoins = 0, midBusy = 0;
        foreach (var mid in fish.Mids)
        {
            double killSeconds = mid.Blood / (MidFireShare * fire.DamagePerSecond);
            double killed = Math.Min(1, mid.LifeSeconds / killSeconds);
            midCoins += mid.Weight * killed * mid.Score;
            midBusy += mid.Weight * Math.Min(killSeconds, mid.LifeSeconds);
        }
        double midShare = Math.Min(0.9, MidFireShare * midRate * midBusy);

        double smallRate = 1 / fish.SmallSpawnSeconds;
        double freeShots = fire.ShotsPerSecond * (1 - midShare);
        double smallKilled = Math.Min(SmallKillCap, freeShots / smallRate);

        double groupFish = Design.GroupRows * Design.GroupColumns;
        double groupKilled = Math.Min(SmallKillCap, fire.ShotsPerSecond * GroupFireShare * GroupWindowSeconds / groupFish);
        double smallPay = fish.SmallScore * fire.IncomeFactor * SmallEarningFactor(p.BaseLevel[2]);
        double combo = groupKilled * groupFish - 1;
        // A combo needs kills at most a second apart and pays from 30 kills on.
        bool steady = fire.ShotsPerSecond * GroupFireShare >= 1.5;
        double comboCoins = steady && combo >= 30 ? smallPay * combo * Design.ComboFactor : 0;

        return smallPay * (smallRate * smallKilled + groupKilled * groupFish / Design.GroupSeconds)
            + comboCoins / Design.GroupSeconds
            + HundredthsFactor(p.BaseLevel[3]) * midRate * midCoins;
    }
}
