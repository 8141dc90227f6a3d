using System.Numerics;

namespace Tidecrest.TableGen;

internal sealed record CannonRow(
    int Level, BigInteger FirePower, double IncomeFac, double Speed, double FireDuration, double Critical,
    BigInteger Cost, int DiamondCost, int DiamondReward)
{
    public string Icon => $"Cannon_{Level:00}";
    public string BaseIcon => $"CannonBase_{Level:00}";
    public string BulletIcon => $"Bullet_{Level:00}";
}

internal enum FishKind { Small = 1, Mid = 2, Boss = 3 }

internal sealed record FishRow(
    int Id, int Chapter, string Role, int EntityId, FishKind Type, (double Low, double High) Speed,
    BigInteger Blood, int ExtraType, int ExtraCount, string DieAnimator, BigInteger Score)
{
    /// <summary>Seconds a straight swimmer of this row spends inside the shooting area, on average.</summary>
    public double LifeSeconds => 10 / ((Speed.Low + Speed.High) / 2) / 30 * 0.75;
}

internal sealed record LevelRow(
    int Id, string Icon, BigInteger Reward, BigInteger OfflineReward, BigInteger Target, bool Boss,
    BigInteger BonusCoin, int BonusDiamond, int[] SmallFish, int[] MidFish, int BossFish,
    double[] SmallWeights, double[] MidWeights, double SmallSpawnSeconds, double MidSpawnSeconds);

internal sealed record UpgradeRow(int Id, Design.Category Category, int Level, int UnlockChapter, int DiamondCost, BigInteger Cost, string Effect);

/// <summary>What the expected player does in one level, as the model predicts it.</summary>
internal sealed record LevelFigures(
    int LevelId, double Minutes, double CoinsPerMinute, int CannonLevel, double Progress, double DamagePerSecond,
    int FireSlots, int[] BaseLevels, double Diamonds, double FightSeconds);

/// <summary>The content designed so far: rows defined while the model plays through the game.</summary>
internal sealed class Book
{
    public Dictionary<int, FishRow> Fish { get; private init; } = new();
    public LevelRow?[] Levels { get; private init; } = new LevelRow?[Design.LevelCount];
    public Dictionary<(int Category, int Level), BigInteger> BaseCosts { get; private init; } = new();
    public double[] StartIncome { get; private init; } = new double[Design.LevelCount];
    public double[] SmallScoreBase { get; private init; } = new double[Design.Chapters + 1];
    /// <summary>Per chapter: how much more the richest small kind pays than the plainest.</summary>
    public double[] Spread { get; private init; } = Enumerable.Repeat(1.0, Design.Chapters + 1).ToArray();

    public Book Clone() => new()
    {
        Fish = new Dictionary<int, FishRow>(Fish),
        Levels = (LevelRow?[])Levels.Clone(),
        BaseCosts = new Dictionary<(int, int), BigInteger>(BaseCosts),
        StartIncome = (double[])StartIncome.Clone(),
        SmallScoreBase = (double[])SmallScoreBase.Clone(),
        Spread = (double[])Spread.Clone(),
    };
}

/// <summary>
/// Designs the content by playing the game with the expected player. Chapter by chapter, the small
/// fish pay is solved (by bisection) so that the player's deck reaches the planned progress at the
/// chapter's end while every level lasts its intended minutes; targets, rewards, health and
/// upgrade prices are read off the same play. A second play then follows the finished tables
/// (levels end at their targets) and gives the predicted figures.
/// </summary>
internal sealed class ContentBuilder
{
    public IReadOnlyList<CannonRow> Cannons { get; }
    public Book Book { get; private set; } = new();
    public IReadOnlyList<UpgradeRow> Upgrades { get; private set; } = [];
    public IReadOnlyList<LevelFigures> Figures { get; private set; } = [];

    public ContentBuilder()
    {
        Cannons = Enumerable.Range(1, Design.TopCannon).Select(l => new CannonRow(
            l, Design.CannonFirePower(l), Design.CannonIncomeFac(l), Design.CannonSpeed(l), Design.CannonFireDuration(l),
            Design.CannonCritical(l), Design.CannonCost(l), Design.CannonDiamondCost(l), Design.CannonDiamondReward(l))).ToList();
    }

    public void Build()
    {
        var player = StartingPlayer();
        var book = new Book();
        double previous = 0.5;
        for (int chapter = 1; chapter <= Design.Chapters; chapter++)
        {
            double scoreBase = SolveChapter(player, book, chapter, previous);
            var trialBook = book.Clone();
            var trialPlayer = player.Clone();
            PlayChapter(trialPlayer, trialBook, chapter, scoreBase, null);
            book = trialBook;
            player = trialPlayer;
            previous = scoreBase;
        }
        Book = book;
        Upgrades = BuildUpgrades(book);

        var figures = new List<LevelFigures>();
        var verify = StartingPlayer();
        verify.PurchaseTimes = new List<double>();
        verify.TopLevelTimes = new List<(int, double)>();
        for (int chapter = 1; chapter <= Design.Chapters; chapter++)
            PlayChapter(verify, book, chapter, book.SmallScoreBase[chapter], figures);
        Figures = figures;
        PurchaseTimes = verify.PurchaseTimes;
        TopLevelTimes = verify.TopLevelTimes;
    }

    /// <summary>The expected player's purchases after the tutorial (seconds of play), and when it made each new top level.</summary>
    public IReadOnlyList<double> PurchaseTimes { get; private set; } = [];
    public IReadOnlyList<(int Level, double At)> TopLevelTimes { get; private set; } = [];

    private static PlayerState StartingPlayer()
    {
        // The tutorial: the starting coins buy two cannons of level 1, merged into one of level 2, and
        // the one they leave is bought as free play begins.
        var p = new PlayerState { CannonCoins = Design.StartCoins };
        Spend(p, new Book(), 0);
        return p;
    }

    /// <summary>
    /// The small-fish pay of a chapter: its base (what the plainest kind pays) and its spread (how much
    /// more the richest pays), so that the deck reaches the planned progress at the chapter's end.
    /// Chapter 1 sets the pace: its base is solved, with a spread that makes the sea's pay grow over the
    /// chapter as much as the price of the buy level does (a few rounds: pay for the spread, then the
    /// spread for what the pay gave). Every later chapter goes on from where the one before ended: its
    /// pay grows by one factor from level to level, starting one step above the last chapter's richest
    /// kind, and that factor is solved; it is at least a little above 1, so every kind pays more than in
    /// the chapter before, and a late chapter whose plan asks for less lets the deck run a little ahead.
    /// </summary>
    private double SolveChapter(PlayerState start, Book book, int chapter, double previous)
    {
        double planned = Design.PlannedProgress(chapter);
        if (chapter == 1)
        {
            double scoreBase = previous;
            for (int round = 0; round < SpreadRounds; round++)
            {
                scoreBase = SolvePay(start, book, chapter, previous, planned);
                var trace = new List<(double Income, double Price)>();
                PlayChapter(start.Clone(), book.Clone(), chapter, scoreBase, null, trace);
                // From level 2: the first level's sea is richer on purpose (see Design.SmallWeights).
                double incomeGrowth = trace[^1].Income / Math.Max(1e-9, trace[1].Income);
                double priceGrowth = trace[^1].Price / trace[1].Price;
                // Damped: half the step in the log each round.
                book.Spread[chapter] = Math.Clamp(book.Spread[chapter] * Math.Sqrt(priceGrowth / incomeGrowth), 1, 400);
            }
            return SolvePay(start, book, chapter, previous, planned);
        }

        double richest = book.SmallScoreBase[chapter - 1] * book.Spread[chapter - 1];
        // The pay grows by 1 + x a level (a little at least, so that every kind pays more than it did in
        // the chapter before).
        (double Base, double Spread) Pay(double x)
        {
            double g = 1 + Math.Max(MinimumGrowth, x);
            return (richest * g, Math.Pow(g, Design.LevelsPerChapter - 1));
        }
        double Progress(double x)
        {
            var (b, spread) = Pay(x);
            var trial = book.Clone();
            trial.Spread[chapter] = spread;
            var p = start.Clone();
            PlayChapter(p, trial, chapter, b, null);
            return p.Deck.Progress;
        }
        double lo = 0, hi = 2;
        if (Progress(lo) >= planned) return Keep(lo);
        if (Progress(hi) < planned)
            throw new InvalidOperationException($"Chapter {chapter} can not reach progress {planned} with any fish pay.");
        for (int i = 0; i < 40; i++)
        {
            double mid = (lo + hi) / 2;
            if (Progress(mid) < planned) lo = mid; else hi = mid;
        }
        return Keep(hi);

        double Keep(double x)
        {
            var (found, foundSpread) = Pay(x);
            book.Spread[chapter] = foundSpread;
            return found;
        }
    }

    /// <summary>The least growth of the small fish's pay from level to level in chapters 2 and on.</summary>
    private const double MinimumGrowth = 0.01;

    private const int SpreadRounds = 4;

    private double SolvePay(PlayerState start, Book book, int chapter, double previous, double planned)
    {
        double Progress(double scoreBase)
        {
            var p = start.Clone();
            PlayChapter(p, book.Clone(), chapter, scoreBase, null);
            return p.Deck.Progress;
        }

        double lo = Math.Log(previous / 1000), hi = Math.Log(previous * 2000);
        if (Progress(Math.Exp(hi)) < planned)
            throw new InvalidOperationException($"Chapter {chapter} can not reach progress {planned} with any fish pay.");
        for (int i = 0; i < 40; i++)
        {
            double mid = (lo + hi) / 2;
            if (Progress(Math.Exp(mid)) < planned) lo = mid; else hi = mid;
        }
        return Math.Exp(hi);
    }

    /// <summary>
    /// Plays the ten levels of a chapter. With <paramref name="figures"/> null the rows are designed
    /// as the play goes; otherwise the book's rows are followed and the figures recorded.
    /// </summary>
    private void PlayChapter(PlayerState p, Book book, int chapter, double scoreBase, List<LevelFigures>? figures,
        List<(double Income, double Price)>? trace = null)
    {
        bool design = figures == null;
        for (int sub = 1; sub <= Design.LevelsPerChapter; sub++)
        {
            int index = (chapter - 1) * Design.LevelsPerChapter + sub - 1;
            int levelId = chapter * 100 + sub;
            double startSeconds = p.Seconds;
            p.Videos = levelId >= Design.VideosFromLevel;

            if (design)
            {
                book.SmallScoreBase[chapter] = scoreBase;
                if (sub == 1) DefineChapterFish(p, book, chapter, scoreBase, levelId);
                if (sub == 5) DefineHeavyMid(p, book, chapter, levelId);
            }

            var plan = design ? PlanLevel(book, index, p.Deck.MaxMade) : book.Levels[index]!;
            var fish = FishOf(book, plan);
            double rate = IncomeModel.CoinsPerSecond(p, levelId, fish);
            trace?.Add((rate, Design.CostOf(p.Deck.BuyLevel)));
            if (design)
            {
                book.StartIncome[index] = rate * 60;
                DefineBaseCosts(book, index, rate * 60);
                var previous = index > 0 ? book.Levels[index - 1] : null;
                plan = plan with
                {
                    BonusCoin = Amount.Above(Amount.Round(Design.TreasureCoinMinutes * rate * 60), previous?.BonusCoin ?? 0),
                    OfflineReward = Amount.Above(
                        Amount.Round(Design.OfflineShare * Design.OfflineWindowMinutes * rate * 60), previous?.OfflineReward ?? 0),
                };
                book.Levels[index] = plan;
            }

            // Target phase: a designed level lasts its intended minutes; a finished one ends at its target.
            double score = 0;
            double seconds = 0;
            double limit = design ? Design.LevelMinutes(chapter) * 60 : double.MaxValue;
            double target = design ? double.MaxValue : (double)plan.Target;
            bool dirty = true;
            double paid = 0;
            while (seconds < limit && score < target)
            {
                if (dirty)
                {
                    // The boosts the player runs by video, as what they add on average.
                    rate = IncomeModel.CoinsPerSecond(p, levelId, fish);
                    double share = p.DoubleBulletShare;
                    double fast = share > 0 ? IncomeModel.CoinsPerSecond(p, levelId, fish, doubleBullets: true) : rate;
                    paid = (rate * (1 - share) + fast * share) * p.EarningFactor;
                    dirty = false;
                }
                score += paid;
                p.Earned += paid;
                p.CannonCoins += paid * (1 - Design.UpgradeShare);
                p.UpgradeCoins += paid * Design.UpgradeShare;
                p.Seconds += 1;
                seconds += 1;
                Treasure(p, plan, levelId);
                dirty = Spend(p, book, index);
            }
            if (dirty) rate = IncomeModel.CoinsPerSecond(p, levelId, fish);

            if (design)
            {
                var previous = index > 0 ? book.Levels[index - 1] : null;
                plan = plan with { Target = Amount.Above(Amount.Round(score), previous?.Target ?? 0) };
            }

            double fightSeconds = 0;
            if (plan.Boss) fightSeconds = Fight(p, book, plan, chapter, levelId, rate, design);

            if (design)
            {
                var previous = index > 0 ? book.Levels[index - 1] : null;
                plan = plan with { Reward = Amount.Above(Amount.Round(Design.LevelRewardMinutes * rate * 60), previous?.Reward ?? 0) };
                book.Levels[index] = plan;
            }
            p.Receive((double)plan.Reward * p.RewardFactor);
            Spend(p, book, index);

            if (figures != null)
            {
                var fire = IncomeModel.FireOf(p, levelId);
                figures.Add(new LevelFigures(
                    levelId, (p.Seconds - startSeconds) / 60, book.StartIncome[index], p.Deck.MaxMade, p.Deck.Progress,
                    fire.DamagePerSecond, Design.OpenFireSlots(levelId), (int[])p.BaseLevel.Clone(), p.Diamonds, fightSeconds));
            }
        }
    }

    /// <summary>The boss fight of a boss level: the spawners pause, the whole deck fires on the boss.</summary>
    private double Fight(PlayerState p, Book book, LevelRow plan, int chapter, int levelId, double rate, bool design)
    {
        double dps = IncomeModel.FireOf(p, levelId).DamagePerSecond;
        if (design)
        {
            bool chapterBoss = plan.BossFish == Design.ChapterBossId(chapter);
            var row = book.Fish[plan.BossFish] with
            {
                Blood = Amount.Round(Design.BossHealthSeconds * dps),
                Score = Amount.Round(Design.BossPayMinutes * rate * 60),
            };
            // The same boss of the chapter before was weaker and poorer, whatever the sea pays now.
            if (book.Fish.TryGetValue(plan.BossFish - 1000, out var before))
                row = row with { Blood = Amount.Above(row.Blood, before.Blood), Score = Amount.Above(row.Score, before.Score) };
            book.Fish[plan.BossFish] = row with { ExtraCount = chapterBoss ? Design.ChapterBossDiamonds(chapter) : Design.MiniBossDiamonds(chapter) };
        }
        var boss = book.Fish[plan.BossFish];
        double killSeconds = (double)boss.Blood / dps;
        if (killSeconds > Design.BossPathSeconds)
            throw new InvalidOperationException($"The boss of level {plan.Id} outlasts its path ({killSeconds:F1} s).");
        double seconds = Math.Ceiling(killSeconds + Design.BossFightOverheadSeconds);
        p.Seconds += seconds;
        double pay = (double)boss.Score * IncomeModel.HundredthsFactor(p.BaseLevel[4]);
        p.Earned += pay;
        p.Receive(pay);
        p.Diamonds += boss.ExtraCount;
        Spend(p, book, Design.LevelIndex(levelId));
        return seconds;
    }

    private static void Treasure(PlayerState p, LevelRow plan, int levelId)
    {
        if (levelId < Design.TreasureFromLevel) return;
        p.TreasureClock += 1;
        if (p.TreasureClock < Design.TreasureSeconds) return;
        p.TreasureClock -= Design.TreasureSeconds;
        p.Receive(Design.TreasureCoinChance * (double)plan.BonusCoin * p.RewardFactor);
        p.Diamonds += (1 - Design.TreasureCoinChance) * plan.BonusDiamond;
    }

    /// <summary>
    /// The expected player's moves: buy the buy level while a place is free, merge everything,
    /// sell the cannons left below the buy level, and spend the upgrade purse on the cheapest base
    /// upgrade that is open. Returns whether the deck or the upgrades changed.
    /// </summary>
    private static bool Spend(PlayerState p, Book book, int index)
    {
        int levelId = Design.LevelId(index);
        int places = Design.OpenCannonSlots(levelId) + Design.OpenFireSlots(levelId);
        bool changed = false;
        while (p.Deck.Total < places)
        {
            double price = Design.CostOf(p.Deck.BuyLevel);
            if (p.CannonCoins < price) break;
            p.CannonCoins -= price;
            p.PurchaseTimes?.Add(p.Seconds);
            foreach (int reached in p.Deck.Add(p.Deck.BuyLevel))
            {
                p.Diamonds += Design.CannonDiamondReward(reached);
                p.TopLevelTimes?.Add((reached, p.Seconds));
            }
            foreach (int sold in p.Deck.TakeLeftovers()) p.Receive(Design.SaleRatio * Design.CostOf(sold));
            changed = true;
        }
        while (true)
        {
            int best = 0;
            double bestCost = double.MaxValue;
            if (p.UpgradeCoins <= 0) break;
            for (int c = 1; c <= 4; c++)
            {
                int next = p.BaseLevel[c] + 1;
                if (next > Design.Categories[c - 1].MaxLevel || Design.GateIndex(c, next) > index) continue;
                if (!book.BaseCosts.TryGetValue((c, next), out var cost)) continue;
                if ((double)cost < bestCost) { best = c; bestCost = (double)cost; }
            }
            if (best == 0 || bestCost > p.UpgradeCoins) break;
            p.UpgradeCoins -= bestCost;
            p.BaseLevel[best]++;
            changed = true;
        }
        return changed;
    }

    private static LevelRow PlanLevel(Book book, int index, int topLevel)
    {
        int chapter = Design.ChapterOf(index), sub = Design.SubLevelOf(index);
        bool boss = Design.IsBossLevel(chapter, sub);
        bool beforeMini = chapter >= 2 && sub <= 5;
        int bossFish = beforeMini ? Design.MiniBossId(chapter) : Design.ChapterBossId(chapter);
        var weights = Design.SmallWeights(chapter, sub);
        int[] small = weights.Select(w => Design.SmallFishId(chapter, w.Kind)).ToArray();
        int[] mid = sub < 5 ? [Design.LightMidId(chapter)] : [Design.LightMidId(chapter), Design.HeavyMidId(chapter)];
        return new LevelRow(
            chapter * 100 + sub, "Boss_" + Design.EntityName(book.Fish[bossFish].EntityId), 0, 0, 0, boss, 0,
            Design.TreasureDiamonds(chapter), small, mid, bossFish, weights.Select(w => w.Weight).ToArray(), Design.MidWeights(sub),
            Design.SmallSpawnSeconds(chapter * 100 + sub, topLevel), Design.MidSpawnSeconds(chapter, sub));
    }

    private static LevelFish FishOf(Book book, LevelRow plan)
    {
        double small = 0;
        for (int i = 0; i < plan.SmallFish.Length; i++) small += plan.SmallWeights[i] * (double)book.Fish[plan.SmallFish[i]].Score;
        var mids = plan.MidFish.Select((id, i) =>
        {
            var f = book.Fish[id];
            return (plan.MidWeights[i], (double)f.Score, (double)f.Blood, f.LifeSeconds);
        }).ToArray();
        return new LevelFish(plan.SmallSpawnSeconds, plan.MidSpawnSeconds, small, mids);
    }

    private static void DefineChapterFish(PlayerState p, Book book, int chapter, double scoreBase, int levelId)
    {
        var fire = IncomeModel.FireOf(p, levelId);
        double dps = Math.Max(1, fire.DamagePerSecond);
        double ball = Math.Max(1, fire.DamagePerShot);
        for (int k = 0; k < Design.SmallKinds; k++)
        {
            int id = Design.SmallFishId(chapter, k);
            // A small fish dies from any hit; its health column holds one second of the chapter-start deck for reference.
            book.Fish[id] = new FishRow(id, chapter, $"small {k + 1}", Design.SmallModel(chapter, k), FishKind.Small,
                Design.SmallSpeed(chapter), TougherThanBefore(book, id, Amount.Round(dps)), 0, 0, "Fish_Die",
                Amount.Round(scoreBase * Design.SmallPay(k, book.Spread[chapter])));
        }
        // Mid fish pay no cannon factor: their pay is set against what a small kill brings at the chapter's start.
        double deckFactor = fire.IncomeFactor;
        int light = Design.LightMidId(chapter);
        book.Fish[light] = new FishRow(light, chapter, "mid light", Design.LightMidModel(chapter), FishKind.Mid,
            Design.LightMidSpeed(chapter), TougherThanBefore(book, light, Amount.Round(Design.LightMidHealthBalls * ball)), 0, 0, "Fish_Die",
            Amount.Round(scoreBase * deckFactor * Design.LightMidPay));
        // The heavy kind and the bosses get their health and pay when the play reaches them.
        int heavy = Design.HeavyMidId(chapter);
        book.Fish[heavy] = new FishRow(heavy, chapter, "mid heavy", Design.HeavyMidModel(chapter), FishKind.Mid,
            Design.HeavyMidSpeed(chapter), 0, 0, 0, "Fish_Die", Amount.Round(scoreBase * deckFactor * Math.Sqrt(book.Spread[chapter]) * Design.HeavyMidPay));
        if (chapter >= 2)
        {
            int mini = Design.MiniBossId(chapter);
            book.Fish[mini] = new FishRow(mini, chapter, "boss of level 5", Design.MiniBossModel(chapter), FishKind.Boss,
                Design.BossSpeed, 0, 4, 0, "Boss_Die", 0);
        }
        int boss = Design.ChapterBossId(chapter);
        book.Fish[boss] = new FishRow(boss, chapter, "boss of level 10", Design.ChapterBossModel(chapter), FishKind.Boss,
            Design.BossSpeed, 0, 4, 0, "Boss_Die", 0);
    }

    /// <summary>
    /// The health of a fish row, above that of the same kind in the chapter before: a deck that grows
    /// little over a late chapter still meets a tougher fish of every kind in the next.
    /// </summary>
    private static BigInteger TougherThanBefore(Book book, int id, BigInteger blood) =>
        book.Fish.TryGetValue(id - 1000, out var before) ? Amount.Above(blood, before.Blood) : blood;

    private static void DefineHeavyMid(PlayerState p, Book book, int chapter, int levelId)
    {
        double ball = Math.Max(1, IncomeModel.FireOf(p, levelId).DamagePerShot);
        int heavy = Design.HeavyMidId(chapter);
        var light = book.Fish[Design.LightMidId(chapter)];
        var blood = Amount.Above(Amount.Round(Design.HeavyMidHealthBalls * ball), light.Blood);
        book.Fish[heavy] = book.Fish[heavy] with { Blood = TougherThanBefore(book, heavy, blood) };
    }

    private static void DefineBaseCosts(Book book, int index, double coinsPerMinute)
    {
        double minutes = Design.LevelMinutes(Design.ChapterOf(index));
        for (int c = 1; c <= 4; c++)
        {
            for (int level = 1; level <= Design.Categories[c - 1].MaxLevel; level++)
            {
                if (Design.GateIndex(c, level) != index) continue;
                var previous = level > 1 ? book.BaseCosts[(c, level - 1)] : BigInteger.Zero;
                book.BaseCosts[(c, level)] = Amount.Above(Amount.Round(Design.BaseUpgradePrice * coinsPerMinute * minutes), previous);
            }
        }
    }

    private static IReadOnlyList<UpgradeRow> BuildUpgrades(Book book)
    {
        var rows = new List<UpgradeRow>();
        foreach (var category in Design.Categories)
        {
            BigInteger previous = 0;
            for (int level = 1; level <= category.MaxLevel; level++)
            {
                int gate = Design.GateIndex(category.Number, level);
                BigInteger cost;
                int diamonds;
                switch (category.Section)
                {
                    case Design.Section.Base:
                        cost = book.BaseCosts[(category.Number, level)];
                        diamonds = 0;
                        break;
                    case Design.Section.Skill:
                        cost = level == 1 ? 0 : Amount.Above(Amount.Round(
                            Design.SkillUpgradePrice * Math.Pow(Design.SkillPriceGrowth, level - 2)
                            * book.StartIncome[gate] * Design.LevelMinutes(Design.ChapterOf(gate))), previous);
                        diamonds = Design.SkillDiamondCost(level);
                        break;
                    default:
                        cost = 0;
                        diamonds = Design.ToolDiamondCost(level);
                        break;
                }
                previous = cost;
                rows.Add(new UpgradeRow(category.Number * 100 + level, category, level, Design.LevelId(gate), diamonds, cost,
                    Design.Effect(category.Number, level)));
            }
        }
        return rows;
    }
}
