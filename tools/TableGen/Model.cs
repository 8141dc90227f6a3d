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
    /// <summary>When followed (the play that gives the figures): the second of play of each purchase, and when each new top level was made.</summary>
    public List<double>? PurchaseTimes;
    public List<(int Level, double At)>? TopLevelTimes;
    /// <summary>Whether the player watches videos now (from level 1-3 on).</summary>
    public bool Videos;

    /// <summary>What a reward offered by video four times over is worth on average: one in five is taken so.</summary>
    public double RewardFactor => Videos ? 1 + (Design.AdRewardFactor - 1) / (double)Design.VideoRewardEvery : 1;

    /// <summary>Share of the time the double-bullet boost runs, and what double earnings add on average.</summary>
    public double DoubleBulletShare => Videos ? Design.DoubleBulletSeconds / (double)Design.BoostEverySeconds : 0;
    public double EarningFactor => Videos ? 1 + Design.DoubleIncomeSeconds / (double)Design.BoostEverySeconds : 1;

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
            Videos = Videos,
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
/// Income per second of a deck in a level. The sea is full (see docs/balance.md), so what the cannons
/// earn is set by how often they shoot, not by how many fish there are: nearly every ball hits a fish,
/// a share of the hits goes to the mid fish while they swim, and every other hit kills a small fish.
/// </summary>
internal static class IncomeModel
{
    /// <summary>
    /// Share of the balls that hit a fish. A ball flies on past its target to the edge of the sea and
    /// takes the first fish on its way; in a sea that holds ten and more fish in open water nearly every
    /// ball finds one. Measured in the autoplay simulation: 0.88 to 0.98 of the balls fired hit, about
    /// 0.93 over chapters 1 to 4.
    /// </summary>
    public const double HitRate = 0.93;

    /// <summary>Seconds a shot costs besides the fire interval: the 0.1 s turn of the barrel and a frame.</summary>
    public const double AimSeconds = 0.1 + 1.0 / 30;

    /// <summary>
    /// Share of the hits that go to mid fish while mid fish swim: they are big and slow, so the balls
    /// find them more often than their number alone would say. Measured: 0.15 to 0.3 of the hits, more
    /// at a chapter's start, when the mid fish are tough for the deck.
    /// </summary>
    public const double MidHitShare = 0.22;

    /// <summary>At most this share of the small fish that come is killed; the rest swim off.</summary>
    public const double SmallKillCap = 0.95;

    /// <summary>Seconds a fish group takes to cross open water.</summary>
    public const double GroupWindowSeconds = 14;

    /// <summary>Share of the small-fish hits that go to a group while it crosses.</summary>
    public const double GroupHitShare = 0.7;

    /// <summary>A combo needs kills at most a second apart: hits on the group at this pace or more.</summary>
    public const double ComboPace = 1.2;

    /// <summary>A combo pays from this count on (the first kill of a streak counts 0).</summary>
    public const int ComboFrom = 30;

    /// <summary>What the fire slots do each second: balls fired, the damage of a ball (damage upgrade included), the small-fish coin factor of a ball.</summary>
    public readonly record struct Fire(double ShotsPerSecond, double DamagePerShot, double IncomeFactor)
    {
        public double HitsPerSecond => ShotsPerSecond * HitRate;
        public double DamagePerSecond => HitsPerSecond * DamagePerShot;
    }

    public static double HurtFactor(int hurtLevel) =>
        hurtLevel <= 0 ? 1 : Math.Floor((Design.BaseEffect(hurtLevel) + 1) * 10 + 1e-6) / 10;

    public static double SmallEarningFactor(int level) =>
        level <= 0 ? 1 : Math.Floor((Design.BaseEffect(level) + 1) * 10 + 1e-6) / 10;

    public static double HundredthsFactor(int level) =>
        level <= 0 ? 1 : Math.Floor((Design.BaseEffect(level) + 1) * 100 + 1e-6) / 100;

    /// <param name="doubleBullets">The double-bullet boost halves the fire interval.</param>
    public static Fire FireOf(PlayerState p, int levelId, bool doubleBullets = false)
    {
        double shots = 0, damage = 0, income = 0;
        double hurt = HurtFactor(p.BaseLevel[1]);
        foreach (int level in p.Deck.FireCannons(Design.OpenFireSlots(levelId)))
        {
            double rate = 1 / (Design.CannonFireDuration(level) * (doubleBullets ? 0.5 : 1) + AimSeconds);
            shots += rate;
            damage += rate * Design.FirePowerOf(level) * hurt;
            income += rate * Math.Floor(Design.CannonIncomeFac(level) * 10 + 1e-6) / 10;
        }
        return shots > 0 ? new Fire(shots, damage / shots, income / shots) : new Fire(0, 0, 1);
    }

    public static double CoinsPerSecond(PlayerState p, int levelId, LevelFish fish, bool doubleBullets = false)
    {
        var fire = FireOf(p, levelId, doubleBullets);
        if (fire.ShotsPerSecond <= 0) return 0;
        double hits = fire.HitsPerSecond;

        // Mid fish: their share of the hits, spread over the mid fish that come. A mid fish takes as many
        // hits as its health needs (then it dies, and later hits go to small fish) or its share (then it
        // swims off).
        double midRate = 1 / fish.MidSpawnSeconds;
        double hitsPerMid = hits * MidHitShare / midRate;
        double midCoins = 0, midHitsUsed = 0;
        foreach (var mid in fish.Mids)
        {
            double needed = Math.Max(1, Math.Ceiling(mid.Blood / Math.Max(1e-9, fire.DamagePerShot)));
            double killed = Math.Min(1, hitsPerMid / needed);
            midCoins += mid.Weight * killed * mid.Score;
            midHitsUsed += mid.Weight * midRate * Math.Min(hitsPerMid, needed);
        }

        // Small fish, single and in groups: every other hit kills one, as long as they come.
        double groupFish = Design.GroupRows * Design.GroupColumns;
        double smallHits = Math.Max(0, hits - midHitsUsed);
        double arriving = 1 / fish.SmallSpawnSeconds + groupFish / Design.GroupSeconds;
        double smallKills = Math.Min(SmallKillCap * arriving, smallHits);
        double smallPay = fish.SmallScore * fire.IncomeFactor * SmallEarningFactor(p.BaseLevel[2]);

        // A group's streak pays the combo bonus when the group falls fast and far enough.
        double groupPace = GroupHitShare * smallHits;
        double perGroup = Math.Min(SmallKillCap * groupFish, groupPace * GroupWindowSeconds);
        double comboCoins = groupPace >= ComboPace && perGroup - 1 >= ComboFrom ? smallPay * (perGroup - 1) * Design.ComboFactor : 0;

        return smallPay * smallKills + comboCoins / Design.GroupSeconds + HundredthsFactor(p.BaseLevel[3]) * midRate * midCoins;
    }
}
