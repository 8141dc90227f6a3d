/*
 * Plays the boss fight of level 1-10 in a ChapterGame stepped frame by frame, 30 frames to the
 * second. A test usually sets up the save with BossReady, may alter table cells, calls StartBoss,
 * then strikes the boss with GotDamage or steps until it escapes, and checks the sea, forms,
 * sounds and save. Rewards arrive over many frames, so a balance has its final value only after
 * the steps that lead to it. GameEntry and Global are static and belong to the running game, so a
 * ChapterGame has to exist before they are used. The boss paths are also checked directly, without
 * a game.
 */
using System.Text.Json;
using Tidecrest.Framework;
using Tidecrest.Framework.Settings;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Playfield;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Chapter;

public class BossFightTests
{
    /// <summary>
    /// Tables that tests alter through Cell, from the setup callback that hands them the overlay.
    /// </summary>
    private const string ChapterAsset = "Assets/Game/DataTables/Chapter.txt";
    private const string FishAsset = "Assets/Game/DataTables/Fish.txt";

    /// <summary>
    /// A level id is the chapter times 100 plus the level, so 110 is level 1-10. First throws when
    /// the row is missing, which stops a test at once.
    /// </summary>
    private static DRChapter Level110 => Tidecrest.Tests.Data.GameTables.Instance.Chapters.First(c => c.Id == 110);
    /// <summary>The boss of level 1-10 as the table has it: health, diamonds, score.</summary>
    private static DRFish Boss1022 => Tidecrest.Tests.Data.GameTables.Instance.Fish.First(f => f.Id == 1022);

    /// <summary>Level 1-10 (boss 1022) with its target reached, no coins and 20 diamonds.</summary>
    private static void BossReady(MemoryKeyValueStore s)
    {
        // The score starts at exactly the target, so a later score is the target plus what the
        // boss paid. Coins start at zero for the same reason: the balance then equals the payment.
        ChapterGame.AtLevel(s, 110, Level110.Target.ToString());
        DeckGame.Put(s, "Fish_CoinCount", "0");
        DeckGame.Put(s, "Fish_DiamondCount", 20);
    }

    /// <summary>Replaces one column of one row of a table (columns counted as in the table, id first = 1).</summary>
    private static void Cell(OverlayAssetSource a, string asset, int id, int column, string value) => DeckGame.Cell(a, asset, id, column, value);

    [Theory]
    // frames after the last frame of the path at which the boss is struck down: 0 is still the fight
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void ABossKilledOnTheLastFrameOfItsPathIsKilledAndOneFrameLaterItHasEscaped(int late, bool killed)
    {
        using var g = new ChapterGame(BossReady);
        var boss = g.StartBoss();
        Assert.True(g.Background.PauseSmallFishGen);
        Assert.Equal(60f, boss.PathDuration);
        float dt = 1f / 30f;
        // A 60 s path takes about 1800 frames, so 2000 leaves room. The 1e-3 absorbs float error
        // in the remaining time; without it the wait could end a frame late and the first case
        // would test an escape.
        Assert.True(g.StepUntil(() => boss.SecondsLeft <= dt + 1e-3f, 2000));
        g.Step(late);
        Assert.Equal(killed, boss.IsShown);
        // Sent in both cases. After the escape the same blow has to leave Killed false, so that a
        // late hit cannot turn an escape into a win.
        boss.GotDamage(boss.CurBlood, false);
        g.Step(2);
        Assert.Equal(killed, boss.Killed);
        if (killed)
        {
            Assert.True(boss.IsShown);
            Assert.False(boss.Path!.IsPlaying);
            // It stays past the path's end while its reward is counted and paid.
            Assert.True(g.StepUntil(() => !boss.IsShown, 400));
            // These frames give the kill report time to reach the main screen and open
            // LevelPassForm.
            g.Step(3);
            Assert.Contains(GameFormEvent.GameFormEventType.BossKilled, g.FormEvents);
            Assert.True(g.IsOpen(UIFormId.LevelPassForm));
            // With 0 coins and 20 diamonds at the start, these sums are the boss's pay alone. The
            // level's own reward is not in them, because LevelPassForm is still waiting for the
            // player.
            Assert.Equal(Boss1022.Score, g.Save.GetCoinCount());
            Assert.Equal(20 + Boss1022.ExtraCount, g.Save.GetDiamondCount());
        }
        else
        {
            Assert.False(boss.IsShown);
            Assert.Contains(GameFormEvent.GameFormEventType.BossGone, g.FormEvents);
            Assert.DoesNotContain(GameFormEvent.GameFormEventType.BossKilled, g.FormEvents);
            var notice = g.FormOf<BossForm>(UIFormId.BossForm);
            Assert.NotNull(notice);
            // BossForm serves both as announcement and as escape notice. As a notice it carries no
            // chapter and shows FailedPanel in place of StartPanel.
            Assert.Null(notice!.Chapter);
            Assert.True(notice.FailedPanel!.ActiveSelf);
            Assert.False(notice.StartPanel!.ActiveSelf);
            Assert.Equal(BigInteger.Zero, g.Save.GetCoinCount());
        }
        // Either way the ordinary fish come back.
        Assert.False(g.Background.PauseSmallFishGen);
    }

    [Fact]
    public void TheBossDiesSlowlyItsCoinsCountUpItsDiamondsFlyAndTheKillIsPaidAfterThem()
    {
        using var g = new ChapterGame(BossReady);
        var boss = g.StartBoss();
        Assert.Contains("BossIn", g.Sounds);
        Assert.True(boss.CachedTransform.Find("Canvas")!.ActiveSelf);
        var blood = Boss1022.Blood;
        Assert.Equal(blood, boss.CurBlood);
        g.Step(150);
        Assert.True(GameBackground.InShootingArea(boss.CachedTransform.Position), "the boss swims into the sea");

        // All but 760 of its health, then more than that.
        boss.GotDamage(blood - new BigInteger(760), false);
        // The slider holds a fraction, so multiplying it by the full health gives the health left.
        // The comparison rounds to whole units because a float fraction is not exact.
        Assert.Equal(760f, boss.BloodSlider!.FillAmount * blood.DivideFloat(BigInteger.One), 0);
        // 900 against the 760 left overshoots by 140: the kill has to come when health would drop
        // below zero, not just when it hits zero.
        boss.GotDamage(new BigInteger(900), false);
        Assert.True(boss.Killed);
        // No frame is stepped since the blow, so the stop to firing, the camera shake and the
        // hiding of the health canvas must all happen inside GotDamage.
        Assert.True(boss.DontFire());
        Assert.True(CameraBase.Current!.ShakeFlag);
        Assert.False(boss.CachedTransform.Find("Canvas")!.ActiveSelf);
        // A second blow changes nothing.
        boss.PlayDeadAnim();
        g.Step(3);
        Assert.Contains("BFDead", g.Sounds);
        // The win comes first: the screen flashes and the banner says the boss is beaten; its coins follow.
        Assert.True(g.Form.WinFlash!.ActiveInHierarchy);
        Assert.True(g.Form.BossBanner!.ActiveInHierarchy);
        Assert.Equal("Boss defeated!", g.Form.BossBanner.GetComponentInChildren<Tidecrest.Framework.Scene.Text>()!.Value);
        Assert.Empty(g.Shown<DeadTipBoss>());
        // The delay is turned into frames at 30 a second, with 5 to spare for rounding and for
        // showing the label.
        Assert.True(g.StepUntil(() => g.Shown<DeadTipBoss>().Any(), (int)(BossFish.RewardAfterSeconds * 30f) + 5));
        var label = Assert.Single(g.Shown<DeadTipBoss>());
        Assert.Equal(Boss1022.Score, label.CoinReward);
        // Neither the flash nor the banner stays in the way for long.
        Assert.True(g.StepUntil(() => !g.Form.BossBanner.ActiveSelf && !g.Form.WinFlash.ActiveSelf, 60));

        // The count-up, the fade, then the diamonds: the shake ends as they appear.
        Assert.True(g.StepUntil(() => boss.PDiamond != null, 150));
        Assert.False(label.IsShown);
        Assert.False(CameraBase.Current.ShakeFlag);
        // The diamonds are already credited when their picture appears, while the coins are still
        // at 0 and come with the kill report. Paying both at one moment would break this order.
        Assert.Equal(20 + Boss1022.ExtraCount, g.Save.GetDiamondCount());
        Assert.Equal("+" + Boss1022.ExtraCount, boss.PDiamond!.GetComponentInChildren<Tidecrest.Framework.Scene.Text>()!.Value);
        Assert.Equal(BigInteger.Zero, g.Save.GetCoinCount());

        // 2.5 s later the kill is reported and paid, then the boss goes.
        long shown = g.Framework.FrameCount;
        Assert.True(g.StepUntil(() => !boss.IsShown, 120));
        // 2.5 s are 75 frames; the range of 74 to 77 allows for rounding and for the frame on
        // which the wait begins.
        Assert.InRange(g.Framework.FrameCount - shown, 74, 77);
        g.Step(3);
        Assert.Equal(Boss1022.Score, g.Save.GetCoinCount());
        Assert.Equal(Level110.Target + Boss1022.Score, g.Save.GetScore());
        Assert.Contains("GotDiamond", g.Sounds);
        Assert.Null(boss.PDiamond);
        Assert.True(g.IsOpen(UIFormId.LevelPassForm));
        Assert.False(g.Form.BossFighting);
    }

    [Fact]
    public void TheAnnouncementShowsTheBossAndItsTimeLimitAndATapOnceItIsInBringsTheBossAtOnce()
    {
        using var g = new ChapterGame(BossReady);
        g.PressLevelButton();
        var form = g.FormOf<BossForm>(UIFormId.BossForm)!;
        Assert.True(form.StartPanel!.ActiveSelf);
        Assert.False(form.FailedPanel!.ActiveSelf);
        // The limit in the text agrees with the boss's PathDuration of 60 s: the time to beat it
        // is the time it takes to swim its path.
        Assert.Equal("Defeat it within 60 seconds!", form.HintText!.Value);
        Assert.True(g.Form.BossFighting);
        // A tap while it comes in is not taken; one after it is cuts the wait short.
        g.D.Tap(form.SkipButton!.Transform);
        Assert.True(g.IsOpen(UIFormId.BossForm));
        Assert.Equal("Boss_LanternFish", form.BossImage!.Sprite);
        // Twelve frames, 0.4 s, have to be enough for the form to finish coming in, after which
        // the same button is taken.
        g.Step(12);
        g.D.Tap(form.SkipButton.Transform);
        g.Step(3);
        Assert.False(g.IsOpen(UIFormId.BossForm));
        Assert.True(g.StepUntil(() => g.Background.CurrentBoss() != null, 10));
        // Counts openings over the whole test, so a tap that closed the form and opened it again
        // would be noticed.
        Assert.Equal(1, g.Opened.Count(n => n == "BossForm"));
    }

    /// <summary>
    /// The factor counts in whole hundredths. 1.255 counts as 125, so 1340 pays 1340 * 125 / 100 =
    /// 1675 and not 1681. 4.2f is stored slightly below 4.2 but has to count as 420, which gives
    /// 4200 and not 4190. The boost multiplies on top: 50000 * 150 / 100 * 2 = 150000.
    /// </summary>
    [Theory]
    [InlineData(50000, 1.5f, 2, 150000)]
    [InlineData(1340, 1f, 1, 1340)]
    [InlineData(1340, 1.255f, 1, 1675)]
    [InlineData(1000, 4.2f, 1, 4200)]
    public void TheBossPaysItsScoreTimesTheBossEarningFactorInHundredthsAndTheBoost(long score, float factor, int boost, long pays)
    {
        // Column 9 of the fish row is the score, so each case sets its own amount before the
        // tables are used.
        using var g = new ChapterGame(BossReady, a => Cell(a, FishAsset, 1022, 9, ChapterGame.Num(score)));
        var boss = g.StartBoss();
        // Both factors are set after the boss has started, so GetScore has to read them when it is
        // called rather than keep values from the start.
        Global.BFEarningFac = factor;
        Global.DoubleEarning = boost;
        Assert.Equal(new BigInteger(pays), boss.GetScore());
    }

    [Theory]
    // double earnings on at the kill and ending 2 s later, or off at the kill and starting 1 s later
    [InlineData(true)]
    [InlineData(false)]
    public void TheBossPaysWhatItsLabelShowedWhenDoubleEarningsEndOrStartBeforeThePay(bool onAtKill)
    {
        // Ten seconds of doubling less the 8 s stepped before the kill leave 2 s, which run out
        // before the pay arrives.
        using var g = new ChapterGame(BossReady, a => DeckGame.Param(a, "DoubleIncome_Duration", "10"));
        var boss = g.StartBoss();
        if (onAtKill)
        {
            GameFormEvent.Fire(g.Form, GameFormEvent.GameFormEventType.DoubleEarning);
            g.Step(8 * 30);
        }
        Assert.Equal(onAtKill ? 2 : 1, Global.DoubleEarning);
        // Taken just before the blow, this is the amount the kill has to fix. The label and the
        // payment are both held against it: reading DoubleEarning again at the pay would give half
        // in one case and double in the other.
        var worth = boss.GetScore();
        var scoreBefore = g.Save.GetScore();
        boss.GotDamage(boss.CurBlood, false);
        Assert.True(g.StepUntil(() => g.Shown<DeadTipBoss>().Any(), (int)(BossFish.RewardAfterSeconds * 30f) + 5));
        var shown = Assert.Single(g.Shown<DeadTipBoss>()).CoinReward;
        Assert.Equal(worth, shown);
        if (!onAtKill)
        {
            g.Step(30);
            GameFormEvent.Fire(g.Form, GameFormEvent.GameFormEventType.DoubleEarning);
        }
        Assert.True(g.StepUntil(() => !boss.IsShown, 400));
        g.Step(3);
        // Confirms that the factor did change between kill and pay; otherwise the equal sums below
        // would prove nothing.
        Assert.Equal(onAtKill ? 1 : 2, Global.DoubleEarning);
        Assert.Equal(shown, g.Save.GetCoinCount());
        Assert.Equal(scoreBefore + shown, g.Save.GetScore());
    }

    [Fact]
    public void EachElectricNetHoldsTheBossPathForItsDurationSoTheFightLastsLonger()
    {
        using var g = new ChapterGame(BossReady);
        var boss = g.StartBoss();
        // The hold time comes from the upgrade row of the current Electrified level, so the
        // expected length of the fight follows the table.
        Amounts.TryToolEffect(DRUpgrade.GetUpgradeRow(DRUpgrade.UpCategory.Electrified, g.Save.GetElectrifiedLevel()), out float held, out _);
        Assert.True(held > 0f);
        var net = SeaGame.Tool<ShockNet>();
        long start = g.Framework.FrameCount;
        boss.OnHitted(net);
        g.Step(3);
        Assert.False(boss.Path!.IsPlaying);
        var where = boss.CachedTransform.Position;
        // The boss has to stand still through these 30 frames as well as the 3 before them, so the
        // hold must last longer than about 1.1 s for this check to pass.
        g.Step(30);
        Assert.Equal(where, boss.CachedTransform.Position);
        Assert.True(g.StepUntil(() => boss.Path.IsPlaying, 200));
        // Ten seconds of swimming separate the two nets, so the second starts a hold of its own
        // instead of overlapping the first.
        g.Step(300);
        boss.OnHitted(net);
        Assert.True(g.StepUntil(() => !boss.IsShown, 3000));
        // Frames from the first hit until the boss is gone, in seconds. Each net adds its whole
        // hold to the 60 s path: with a hold of 3 s the fight would last 66 s, give or take 0.2.
        float lasted = (g.Framework.FrameCount - start) / 30f;
        Assert.InRange(lasted, 60f + 2f * held - 0.2f, 60f + 2f * held + 0.2f);
    }

    [Fact]
    public void AnEscapeStartsACooldownThatSurvivesARestartAndEndsOnTime()
    {
        MemoryKeyValueStore kept;
        DateTime failedAt;
        using (var g = new ChapterGame(BossReady))
        {
            var boss = g.StartBoss();
            Assert.True(g.StepUntil(() => !boss.IsShown, 2000));
            Assert.True(g.StepUntil(() => g.IsOpen(UIFormId.BossForm), 10));
            // The fall of its title comes once the notice is in.
            g.Step(20);
            Assert.Contains("BossFailed", g.Sounds);
            var notice = g.FormOf<BossForm>(UIFormId.BossForm)!;
            Assert.Equal("Try again in 3 min", notice.CDText!.Value);
            // The notice goes by itself, and then the cool-down starts.
            Assert.True(g.StepUntil(() => !g.IsOpen(UIFormId.BossForm), 150));
            g.Step(2);
            // Read once the notice has closed, because the cool-down counts from there and not
            // from the escape itself.
            failedAt = g.T.Clock.Now;
            Assert.True(g.Form.BossCDBlock!.ActiveSelf);
            // The key ends in the level id, and the value is the time of failure in whole seconds.
            // A restarted game works out its countdown from this text.
            Assert.Equal(failedAt.ToString("yyyy-MM-dd HH:mm:ss"), g.Store.TryGet("ChapterFailedTime_110", out _, out var v) ? v : null);
            // The button does nothing while it cools down.
            g.Form.LevelupButton!.Click();
            g.Step(3);
            Assert.False(g.IsOpen(UIFormId.BossForm));
            // The store outlives the disposed game and carries the save into the second one.
            kept = g.Store;
        }

        // The game is opened again a minute later: the countdown goes on from where it stands.
        using var again = new ChapterGame(store: kept, start: failedAt.AddMinutes(1));
        Assert.True(again.Form.BossCDBlock!.ActiveSelf);
        // Three minutes less the one that passed leave 2:00; the fraction dropped from the stored
        // time and the opening frames bring the text down to 1:59.
        Assert.Equal("1:59", again.Form.BossCDText!.Value);
        long opened = again.Framework.FrameCount;
        Assert.True(again.StepUntil(() => !again.Form.BossCDBlock.ActiveSelf, 4000));
        // Stored in whole seconds: the end may come up to a second early.
        Assert.InRange((again.Framework.FrameCount - opened) / 30f, 118.9f, 120.5f);
        Assert.True(again.Form.bossAnimPlayed);
        // Starting the fight shows that the end of the cool-down really makes the boss available
        // again, beyond hiding the block over the button.
        var boss2 = again.StartBoss();
        Assert.Equal(1022, boss2.GetDRFish()!.Id);
    }

    public static TheoryData<string, string> BadBosses => new()
    {
        // what is wrong, the row the warning names
        { "no fish row", "Table 'Chapter' row 110 column 11 (BFish): '9999'" },
        { "not a boss", "Table 'Chapter' row 110 column 11 (BFish): '1001'" },
        { "no template", "Table 'Fish' row 1022 column 2 (EntityId): the model 'SmallFish01'" },
    };

    [Theory]
    [MemberData(nameof(BadBosses))]
    public void ABossThatCanNotBeFoughtIsRefusedWithANoticeAndTheButtonStaysUsable(string problem, string warning)
    {
        using var g = new ChapterGame(BossReady, a =>
        {
            switch (problem)
            {
                // 9999 has no fish row, and 1001 is a fish but not a boss. The default case keeps
                // the boss row but points its EntityId at model 2, which has no boss template.
                case "no fish row": Cell(a, ChapterAsset, 110, 11, "9999"); break;
                case "not a boss": Cell(a, ChapterAsset, 110, 11, "1001"); break;
                default: Cell(a, FishAsset, 1022, 2, "2"); break;
            }
        });
        // The second press shows that a refusal leaves nothing behind that blocks the button. The
        // notice comes at both presses, hence press + 1, while the warning is counted once after
        // the loop.
        for (int press = 0; press < 2; press++)
        {
            g.PressLevelButton();
            g.Step(3);
            Assert.False(g.IsOpen(UIFormId.BossForm));
            Assert.Equal(press + 1, g.Notices.Count(n => Equals(n, BossChallenge.RefusedTerm)));
            Assert.False(g.Form.BossFighting);
            Assert.True(g.Form.LevelupButton!.Interactable);
            Assert.Null(g.Background.CurrentBoss());
            Assert.False(g.Background.PauseSmallFishGen);
        }
        // Told once a run, with the row.
        Assert.Equal(1, g.Warnings(warning));

        // A start that reaches the sea anyway (an old event) is refused there too: the sea goes on.
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        // Firing the start event directly goes round the check behind the button, so the sea has
        // to refuse the same level by itself.
        e.EventType = BgCommonEventType.BossChallengeStart;
        e.ExtraData = g.Form.Chapter;
        GameEntry.Event.Fire(null, e);
        g.Step(5);
        Assert.Null(g.Background.CurrentBoss());
        Assert.False(g.Background.PauseSmallFishGen);
    }

    [Fact]
    public void AFailedTimeThatDoesNotReadCountsAsNoCooldownWithOneWarning()
    {
        using var g = new ChapterGame(s =>
        {
            BossReady(s);
            DeckGame.Put(s, "ChapterFailedTime_110", "yesterday-ish");
        });
        Assert.False(g.Form.BossCDBlock!.ActiveSelf);
        Assert.False(g.Form.BossFighting);
        Assert.Equal(1, g.Warnings("'ChapterFailedTime_110'"));
        g.StartBoss();
        // Still one after a fight has begun: meeting the same unreadable value again must not
        // repeat the warning.
        Assert.Equal(1, g.Warnings("'ChapterFailedTime_110'"));
    }

    [Fact]
    public void TheStateDumpTellsTheBossHealthAndTimeAndTheLevelTarget()
    {
        using var g = new ChapterGame(BossReady);
        var before = JsonDocument.Parse(StateDump.Build()).RootElement;
        Assert.Equal(JsonValueKind.Null, before.GetProperty("boss").ValueKind);
        Assert.Equal(Level110.Target.ToString(), before.GetProperty("level_target").GetString());
        var boss = g.StartBoss();
        // 45 frames are 1.5 s, so about 58 s remain. The dump cuts the fraction instead of
        // rounding, and the clock above the boss makes the same cut: 58.5 gives 58 in the dump and
        // 0:58 on the clock.
        g.Step(45);
        boss.GotDamage(new BigInteger(760), false);
        var during = JsonDocument.Parse(StateDump.Build()).RootElement.GetProperty("boss");
        Assert.Equal((Boss1022.Blood - new BigInteger(760)).ToString(), during.GetProperty("health").GetString());
        Assert.Equal((int)boss.SecondsLeft, during.GetProperty("seconds_left").GetInt32());
        Assert.InRange(during.GetProperty("seconds_left").GetInt32(), 57, 59);
        Assert.Equal($"{(int)boss.SecondsLeft / 60}:{(int)boss.SecondsLeft % 60:D2}", boss.CachedTransform.Find(BossFish.TimerPath)!.GetComponent<Tidecrest.Framework.Scene.Text>()!.Value);
    }

    /// <summary>
    /// Keys into FishShape.ByEntityType. A new boss model has to be added here to have its path
    /// checked.
    /// </summary>
    public static TheoryData<int> BossModels => new() { 17, 18, 19, 20, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(BossModels))]
    public void EveryBossSwimsItsWholePathInOpenWaterWithRoomAboveForItsBarAndClock(int entityType)
    {
        var shape = FishShape.ByEntityType[entityType];
        var points = BossTemplates.PathOf(shape, out float seconds);
        Assert.InRange(seconds, 35f, 75f);
        // The smooth curve the path tween draws through the points, not only the points.
        for (int seg = 0; seg < points.Length - 1; seg++)
        {
            // Seventeen samples a segment, both ends included, catch a curve that bulges out of
            // open water although its two points lie inside.
            for (int i = 0; i <= 16; i++)
            {
                var q = BossTemplates.CurvePoint(points, seg, i / 16f);
                Assert.True(OpenWater.Contains(new System.Numerics.Vector3(q, 0f)), $"{shape.Name}: {q} is under a control");
                // The top edge is that of the clock: its centre lies BarHeight above the boss, and
                // half of PillHeight rises over that.
                Assert.True(q.Y + BossTemplates.BarHeight(shape) + BossTemplates.PillHeight / 2f <= OpenWater.Top, $"{shape.Name}: the bar above {q} reaches the level bar");
            }
        }
    }

    [Fact]
    public void TheBossRisesIntoViewItsBarAndClockStayInOpenWaterAndItSinksOutOfViewWhenItGetsAway()
    {
        using var g = new ChapterGame(BossReady);
        var boss = g.StartBoss();
        var canvas = boss.CachedTransform.Find("Canvas")!;
        var bar = canvas.Find("Image_SliderBG")!.GetComponent<Tidecrest.Framework.Scene.Image>()!;
        var pill = canvas.Find("Image_Time")!.GetComponent<Tidecrest.Framework.Scene.Image>()!;
        var group = boss.CachedTransform.GetComponent<Tidecrest.Framework.Scene.CanvasGroup>()!;
        Assert.True(group.Alpha < 0.2f, "the boss pops up at full strength");
        float lastAlpha = 0f;
        bool rose = false;
        while (boss.IsShown)
        {
            g.Step();
            // Nothing hits this boss, so the loop ends with its escape. The step may be the one
            // that hides it, and its position and alpha then no longer count.
            if (!boss.IsShown) break;
            var p = boss.CachedTransform.Position;
            Assert.True(OpenWater.Contains(p), $"the boss at {p} is under a control");
            foreach (var (image, what) in new[] { (bar, "bar"), (pill, "clock") })
            {
                // The position is the middle of the image, so half the size to each side gives its
                // edges.
                var c = image.Transform.WorldPosition2;
                var half = image.Size / 2f;
                Assert.True(c.X - half.X >= OpenWater.Left - 1e-3f && c.X + half.X <= OpenWater.Right + 1e-3f
                    && c.Y + half.Y <= OpenWater.Top + 1e-3f && c.Y - half.Y >= OpenWater.Bottom, $"the boss's {what} at {c} is under a control (the boss at {p})");
            }
            // Reaching full strength once is enough, so rose is not cleared again. lastAlpha ends
            // as the value of the last visible frame, which tells a slow sinking from a sudden
            // disappearance.
            if (group.Alpha >= 0.99f) rose = true;
            lastAlpha = group.Alpha;
        }
        Assert.True(rose, "the boss never came fully into view");
        Assert.True(lastAlpha < 0.2f, $"the boss left at {lastAlpha:P0} of its strength");
        g.Step(2);
        Assert.Contains(GameFormEvent.GameFormEventType.BossGone, g.FormEvents);
    }
}

internal static class ChapterGameExtensions
{
    /// <summary>
    /// Searches the loaded entities of the static GameEntry, not of g itself, and keeps those whose
    /// logic is a T. Visibility is not checked here, so callers that care look at IsShown.
    /// </summary>
    public static IEnumerable<T> Shown<T>(this ChapterGame g) where T : Entity =>
        GameEntry.Entity.GetAllLoadedEntities().Select(e => e.Logic).OfType<T>();
}
