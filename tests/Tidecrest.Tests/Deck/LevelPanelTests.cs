/*
 * Checks the level panel of the game form: score progress and passing a level, slot unlocking, the
 * boss cool-down and the red dot on the upgrade button. The tests seed saved keys, and where
 * needed game parameters or a replacement upgrade table, through the callbacks of DeckGame. They
 * then act through the form, the save or an event, step frames where the result needs them, and
 * compare widgets and saved values. A level is identified by chapter * 100 + sub-level, so 1-5 is
 * 105.
 */
using Tidecrest.Framework.Scene;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Deck;

public class LevelPanelTests
{
    private const string UpgradeAsset = "Assets/Game/DataTables/Upgrade.txt";

    /// <summary>
    /// Seeds the two save keys that together name the current level; chapter 1 with sub 10 is level
    /// 110. A test that does not call this starts at 101.
    /// </summary>
    private static void AtLevel(Tidecrest.Framework.Settings.MemoryKeyValueStore s, int chapter, int sub)
    {
        DeckGame.Put(s, "Fish_CurrentLevel", chapter);
        DeckGame.Put(s, "SubLevel", sub);
    }

    [Fact]
    public void TheBarFillsWithTheScoreAndAFullBarLightsTheButtonThatOpensTheLevelPassedScreen()
    {
        var target = Tidecrest.Tests.Data.GameTables.Instance.Chapters.First(c => c.Id == 101).Target;
        // The same half feeds both the seeded score and the expected progress text, so rounding in
        // the division cannot make them disagree.
        var half = target / new BigInteger(2);
        using var d = new DeckGame(s => DeckGame.Put(s, "QK_TotalScore", half.ToString()));
        var f = d.Form;
        d.Step(15);
        Assert.Equal(0.5f, f.LevelSlider!.FillAmount, 2);
        Assert.False(f.LevelupButton!.Interactable);
        Assert.True(f.LevelupButton.Cover!.ActiveSelf);
        Assert.Equal($"{half}/{target}", f.LevelProgressText!.Value);

        // Equal to the target counts as reached.
        d.Save.SetScore(target);
        // Called directly after the score is written, so the bar, button and effects are checked
        // without stepping a frame.
        f.UpdateLevelPanel();
        Assert.Equal(1f, f.LevelSlider.FillAmount);
        Assert.True(f.LevelupButton.Interactable);
        Assert.False(f.LevelupButton.Cover.ActiveSelf);
        Assert.True(f.LevelupPlaying);
        Assert.True(f.ImageLevel!.ActiveSelf);
        Assert.True(f.ImageShinning!.ActiveSelf);

        d.Step(2);
        d.Tap(f.LevelupButton.Transform);
        d.Step(10);
        var pass = UIExtension.GetUIForm(UIFormId.LevelPassForm) as ChapterPassForm;
        Assert.NotNull(pass);
        Assert.Equal(101, pass!.Chapter!.Id);
        Assert.False(f.ImageLevel.ActiveSelf);
        Assert.False(f.ImageShinning.ActiveSelf);
    }

    [Fact]
    public void PassingALevelPaysTheRewardResetsTheScoreMovesOnAndOpensTheSlotsOfItsParameters()
    {
        using var d = new DeckGame(s =>
        {
            AtLevel(s, 1, 4);
            DeckGame.Put(s, "QK_TotalScore", "900");
            DeckGame.Put(s, "Fish_CoinCount", "1000");
        }, a =>
        {
            // Entries are chapter,sub pairs matched to slots by position. For cannon slots the
            // first entry belongs to slot 5 and the second to slot 6; for fire slots the first
            // belongs to slot 0. Arriving at 105 satisfies 1,5 but not 2,3.
            DeckGame.Param(a, "Unlock_Cannon_Slot", "1,5;2,3");
            DeckGame.Param(a, "Unlock_Fire_Slot", "1,5;2,3;3,1");
        });
        var f = d.Form;
        // The argument is the coin reward: 1000 + 300 = 1300. The score of 900 drops to zero
        // instead of being carried into 1-5.
        f.LevelPass(new BigInteger("300"));
        d.Step(3);
        Assert.Equal(new BigInteger("1300"), d.Save.GetCoinCount());
        Assert.Equal(BigInteger.Zero, d.Save.GetScore());
        Assert.Equal(105, d.Save.GetCurrentLevelId());
        Assert.Equal("1-5", f.LevelText!.Value);
        Assert.Equal(105, f.Chapter!.Id);
        Assert.True(d.Save.SlotIsUnlock(5));
        Assert.False(d.CannonSlot(5).FindChild("Button_add")!.ActiveSelf);
        Assert.False(d.Save.SlotIsUnlock(6));
        Assert.True(d.Save.FireCannonIsUnlock(0));
        Assert.False(d.FireSlot(0).Transform.FindChild("Image_Lock")!.ActiveSelf);
        Assert.True(d.FireSlot(0).Transform.GetComponent<Image>()!.Enabled);
        Assert.False(d.Save.FireCannonIsUnlock(2));

        // A drop now lands on the opened slots.
        d.Save.SetCannonLevelByIndex(2, 0);
        f.Close();
        d.Step(2);
        UIExtension.OpenUIForm(UIFormId.GameForm);
        d.Step(12);
        d.Drag(d.CannonSlot(0), d.CannonSlot(5));
        Assert.Equal(2, d.Save.GetCannonLevelByIndex(5));
    }

    [Theory]
    // the level arrived at; which cannon slots (5, 6) are open after it
    [InlineData(1, 5, true, false)]
    [InlineData(2, 3, true, true)]
    [InlineData(3, 1, true, true)]
    public void AnUnlockEntryOpensItsSlotOnceItsLevelIsReached(int chapter, int sub, bool five, bool six)
    {
        using var d = new DeckGame(s =>
        {
            // Starts one level before the one to arrive at: 104 leads to 105, 202 to 203, and 210,
            // the last of chapter 2, to 301. Dividing by 100 gives the chapter and the remainder
            // gives the sub-level.
            var row = new[] { 104, 202, 210 }[chapter - 1];
            AtLevel(s, row / 100, row % 100);
            // A player at 2-10 is already past both unlock levels, so the slots are stored as
            // open; this row checks that a later pass leaves them open.
            if (chapter == 3) { DeckGame.Put(s, "SlotIsUnlock_5", 1); DeckGame.Put(s, "SlotIsUnlock_6", 1); }
        }, a => DeckGame.Param(a, "Unlock_Cannon_Slot", "1,5;2,3"));
        d.Form.LevelPass(BigInteger.Zero);
        Assert.Equal(chapter * 100 + sub, d.Save.GetCurrentLevelId());
        Assert.Equal(five, d.Save.SlotIsUnlock(5));
        Assert.Equal(six, d.Save.SlotIsUnlock(6));
        // Slot 7 has no entry in the parameter, so it stays closed in all three rows.
        Assert.False(d.Save.SlotIsUnlock(7));
    }

    [Fact]
    public void ABossCooldownResumesAfterARestartWithWhatIsLeftOfIt()
    {
        // Failed at 10:00 with a 5 minute cool-down; the game opens again at 10:02.
        using var d = new DeckGame(s =>
        {
            AtLevel(s, 1, 10);
            DeckGame.Put(s, "QK_TotalScore", "5000");
            DeckGame.Put(s, "ChapterFailedTime_110", "2026-06-01 10:00:00");
        }, a => DeckGame.Param(a, "Boss_ChallengeCD", "5"), start: new DateTime(2026, 6, 1, 10, 2, 0));
        var f = d.Form;
        Assert.True(f.BossIndicator!.ActiveSelf);
        Assert.True(f.BossCDBlock!.ActiveSelf);
        Assert.True(f.BossFighting);
        // Five minutes less the two elapsed leaves 3:00. The frames run while the deck opened have
        // already used part of a second, hence 2:59.
        Assert.Equal("2:59", f.BossCDText!.Value);
        Assert.False(f.bossAnimPlayed);
        Assert.False(f.TextBoss!.ActiveSelf);

        // Counts from 12 frames back, to include the frames spent opening the deck. Three minutes
        // are 5400 frames and the allowed 0.1 s is three of them; the limit of 6000 frames, or 200
        // s, ends the wait if the block stays up.
        long opened = d.Framework.FrameCount - 12;
        Assert.True(d.T.Game.StepUntil(() => !f.BossCDBlock.ActiveSelf, 6000));
        float seconds = (d.Framework.FrameCount - opened) / 30f;
        Assert.InRange(seconds, 179.9f, 180.1f);
        Assert.Equal(string.Empty, f.BossCDText.Value);
        Assert.False(f.BossFighting);
        // The boss is ready again: its animation plays.
        Assert.True(f.bossAnimPlayed);
        Assert.True(f.TextBoss.ActiveSelf);
    }

    [Fact]
    public void AFailedBossChallengeStartsTheCooldownAndStoresWhen()
    {
        using var d = new DeckGame(s => AtLevel(s, 1, 10), a => DeckGame.Param(a, "Boss_ChallengeCD", "3"));
        var e = GameEntry.Event.Acquire<GameFormEvent>();
        e.EventType = GameFormEvent.GameFormEventType.BossFormFailed;
        GameEntry.Event.Fire(null, e);
        d.Step(2);
        // The failure time is stored under level id 110, the same kind of key from which the
        // restart test resumes its countdown.
        Assert.Equal(d.T.Clock.Now, d.Save.GetChapterFailedTime(110));
        Assert.True(d.Form.BossCDBlock!.ActiveSelf);
        Assert.Equal("2:59", d.Form.BossCDText!.Value);
    }

    /// <summary>
    /// Rows are tab-separated and begin with a tab, which leaves the first column empty. Counting
    /// the id as first, the fourth value is the upgrade's level, the fifth the level id at which it
    /// opens, the sixth the diamond price and the seventh the coin price.
    /// </summary>
    private static string Upgrades(params string[] rows) => "#\tupgrades\n" + string.Join("\n", rows) + "\n";

    /// <summary>
    /// A dot needs a next row, its opening level reached, and one price met. 500 coins equal the
    /// cost and suffice, 499 do not; Hurt level 4 is the last row, so 100000 coins buy nothing. The
    /// skill takes 1000 coins or 30 diamonds. A price of 0 means the currency is not accepted, not
    /// that the upgrade is free: the tool at 30 diamonds and 0 coins shows no dot with 29 diamonds
    /// and 100000 coins.
    /// </summary>
    public static TheoryData<string, string, int, string, int, bool> RedDotCases => new()
    {
        // table, stored level key, stored level, coins, diamonds, at level 1-2 (else 1-1) → dot
        { "base", "HurtLevel", 3, "500", 0, true },
        { "base", "HurtLevel", 3, "499", 0, false },
        { "base-at-1-1", "HurtLevel", 3, "500", 0, false },
        { "base", "HurtLevel", 4, "100000", 0, false },
        { "skill", "NetProbabilityLevel", 1, "1000", 0, true },
        { "skill", "NetProbabilityLevel", 1, "0", 30, true },
        { "skill", "NetProbabilityLevel", 1, "999", 29, false },
        { "skill-locked", "NetProbabilityLevel", 1, "100000", 100, false },
        { "skill-next-later", "NetProbabilityLevel", 1, "100000", 100, false },
        { "tool", "ElectrifiedLevel", 1, "0", 30, true },
        { "tool", "ElectrifiedLevel", 1, "100000", 29, false },
    };

    [Theory]
    [MemberData(nameof(RedDotCases))]
    public void TheUpgradeButtonWearsItsRedDotWhenSomeUpgradeCanBeBought(string table, string key, int level, string coins, int diamonds, bool dot)
    {
        // In skill-locked the level 1 row opens at 105 while the player is at 102, so the skill is
        // not in force and level 2 is not offered, although its own row opens at 101. The tool
        // cases take the default arm.
        string rows = table switch
        {
            // Hurt: level 4 costs 500 and opens at 1-2.
            "base" or "base-at-1-1" => Upgrades("\t101\t1\t1\t1\t101\t0\t50\t0.1", "\t102\t1\t1\t2\t101\t0\t100\t0.2", "\t103\t1\t1\t3\t101\t0\t200\t0.3", "\t104\t1\t1\t4\t102\t0\t500\t0.4"),
            "skill" => Upgrades("\t501\t2\t5\t1\t101\t0\t0\t0.1", "\t502\t2\t5\t2\t101\t30\t1000\t0.2"),
            "skill-locked" => Upgrades("\t501\t2\t5\t1\t105\t0\t0\t0.1", "\t502\t2\t5\t2\t101\t30\t1000\t0.2"),
            // In force, but its level 2 opens at 1-3.
            "skill-next-later" => Upgrades("\t501\t2\t5\t1\t101\t0\t0\t0.1", "\t502\t2\t5\t2\t103\t30\t1000\t0.2"),
            _ => Upgrades("\t1201\t3\t12\t1\t101\t0\t0\t3.00,1.00;120", "\t1202\t3\t12\t2\t102\t30\t0\t3.50,1.10;112"),
        };
        using var d = new DeckGame(s =>
        {
            DeckGame.Put(s, key, level);
            DeckGame.Put(s, "Fish_CoinCount", coins);
            DeckGame.Put(s, "Fish_DiamondCount", diamonds);
            // The two base tables are identical and differ here: with no level seeded the game is
            // at 101, below the 102 that Hurt level 4 requires.
            if (table != "base-at-1-1") AtLevel(s, 1, 2);
        }, a => a.Overrides[UpgradeAsset] = rows);
        Assert.Equal(dot, d.Form.UpgradeTip!.ActiveSelf);
        Assert.Equal(dot, d.Form.UpgradeButton!.Attention);
    }

    [Fact]
    public void TheRedDotFollowsEveryChangeOfCoins()
    {
        using var d = new DeckGame(s => DeckGame.Put(s, "Fish_CoinCount", "0"));
        Assert.False(d.Form.UpgradeTip!.ActiveSelf);
        // No table is overridden, so the price comes from the game's own upgrades. The coins
        // change while the form is open, and the dot must light within two frames without the test
        // refreshing the panel.
        d.Save.SetCoinCount(new BigInteger("52"));
        d.Step(2);
        Assert.True(d.Form.UpgradeTip.ActiveSelf);
        Assert.Equal("52", d.Form.CoinText!.Value);
    }
}
