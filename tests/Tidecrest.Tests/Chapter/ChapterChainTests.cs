/*
 * Follows a passed level from LevelPassForm through NewChapterForm into the next level, and checks
 * that the reward is paid once and that a new chapter brings its sea. The first form settles the
 * amount, plain or multiplied by a video; the second takes the level and the coins as a Pair, and
 * the coins reach the save when it closes. Tests enter this chain at the level button, by opening
 * either form directly, or by firing the events that lead to them.
 */
using Tidecrest.Framework.Scene;
using Tidecrest.Tests.Data;
using Tidecrest.Tests.Deck;

namespace Tidecrest.Tests.Chapter;

public class ChapterChainTests
{
    private const string TipsAsset = "Assets/Game/DataTables/Tips.txt";

    private static DRChapter FirstLevel => GameTables.Instance.Chapters.First(c => c.Id == 101);

    [Theory]
    // how the reward is taken; what it multiplies level 1-1's reward by
    [InlineData("collect", 1)]
    [InlineData("video", 4)]
    public void AReachedTargetLeadsThroughBothScreensToTheNextLevelAndPaysTheRewardOnce(string how, int times)
    {
        // Worked out from the table row, so a changed reward needs no change here; the video case
        // expects four times the row's amount.
        var paid = FirstLevel.Reward * new BigInteger(times);
        using var g = new ChapterGame(s =>
        {
            ChapterGame.AtLevel(s, 101, FirstLevel.Target.ToString());
            DeckGame.Put(s, "Fish_CoinCount", "1000");
        });
        g.Form.UpdateLevelPanel();
        g.PressLevelButton();
        var pass = g.FormOf<ChapterPassForm>(UIFormId.LevelPassForm);
        Assert.NotNull(pass);
        Assert.Equal("Level 1-1 cleared", pass!.LevelText!.Value);
        Assert.Contains("PassGame", g.Sounds);
        g.Step(20);

        if (how == "collect")
        {
            g.D.Tap(pass.NormalButton!.Transform);
            // A second press while the screen closes pays nothing more.
            pass.NormalButton.Click();
        }
        else
        {
            g.D.Tap(pass.AdButton!.Transform);
            g.Step(5);
            Assert.True(g.IsOpen(UIFormId.LevelPassForm), "the screen waits for the video");
            g.VideoWatched();
            g.Step(1);
            // The host repeats its answer: still one payment.
            g.VideoWatched();
            // The repeated answer comes by two ways, through the host again and by a direct call
            // on a form that has already been paid for. Both have to be ignored.
            pass.AdEvent(true, AdType.LevelPass);
        }
        g.FinishNewLevel();
        Assert.False(g.IsOpen(UIFormId.LevelPassForm));
        g.Step(5);
        // The 1000 coins held before have to remain, with the reward added to them and not put in
        // their place.
        Assert.Equal(new BigInteger(1000) + paid, g.Save.GetCoinCount());
        Assert.Equal(102, g.Save.GetCurrentLevelId());
        // The score counts towards the target of one level, so it begins again at zero on the
        // next.
        Assert.Equal(BigInteger.Zero, g.Save.GetScore());
        Assert.Equal(1, g.Opened.Count(n => n == "NewChapterForm"));
        Assert.Contains("NewChapter", g.Sounds);
    }

    /// <summary>
    /// An answer counts when the video was watched and its placement is LevelPass. The first case
    /// fails on the watching, the second on the placement and the third on both.
    /// </summary>
    [Theory]
    [InlineData(AdType.LevelPass, false)]
    [InlineData(AdType.DoubleEarning, true)]
    [InlineData(AdType.TreasureBonus, false)]
    public void AVideoOfAnotherPlacementOrOneNotWatchedLeavesTheScreenOpenAndPaysNothing(AdType type, bool played)
    {
        using var g = new ChapterGame(s => ChapterGame.AtLevel(s, 101, FirstLevel.Target.ToString()));
        // Read instead of assumed, since this setup does not set the coins.
        var coins = g.Save.GetCoinCount();
        UIExtension.OpenUIForm(UIFormId.LevelPassForm, GameEntry.DataTable.GetDataTable<DRChapter>()!.GetDataRow(101));
        g.Step(20);
        var pass = g.FormOf<ChapterPassForm>(UIFormId.LevelPassForm)!;
        pass.AdEvent(played, type);
        g.Step(30);
        Assert.True(g.IsOpen(UIFormId.LevelPassForm));
        Assert.False(pass.Paid);
        Assert.False(g.IsOpen(UIFormId.NewChapterForm));

        // A skipped video says so and leaves the screen as it was; the plain reward is still there.
        g.D.Tap(pass.AdButton!.Transform);
        g.VideoFailed();
        g.Step(3);
        Assert.Contains("Tips_UnAdvertisement", g.Notices);
        Assert.True(g.IsOpen(UIFormId.LevelPassForm));
        g.D.Tap(pass.NormalButton!.Transform);
        g.FinishNewLevel();
        // One plain reward in all: neither the rejected answer nor the failed video may have added
        // to it.
        Assert.Equal(coins + FirstLevel.Reward, g.Save.GetCoinCount());
    }

    [Fact]
    public void TheRewardCountsUpOnceFromZeroNeverBlankAndEndsExactWithABurstOfLight()
    {
        using var g = new ChapterGame();
        var row = GameEntry.DataTable.GetDataTable<DRChapter>()!.GetDataRow(102)!;
        // The second round opens the form after it has been closed, when a leftover sum from the
        // first could still be on its label; it too has to begin at 0.
        for (int opening = 0; opening < 2; opening++)
        {
            UIExtension.OpenUIForm(UIFormId.LevelPassForm, row);
            var shown = new List<string>();
            ChapterPassForm? pass = null;
            bool burst = false;
            for (int f = 0; f < 60; f++)
            {
                g.Step();
                // The form may not be there on the first frames, so sampling starts when it is
                // found.
                pass ??= g.FormOf<ChapterPassForm>(UIFormId.LevelPassForm);
                if (pass == null) continue;
                shown.Add(pass.RewardText!.Value);
                burst |= pass.RewardBurst!.IsPlaying;
            }
            // From 0, never blank, never back, ending on the sum, which the stars then greet.
            int reward = int.Parse(row.Reward.ToString(), System.Globalization.CultureInfo.InvariantCulture);
            // Parsing throws on an empty text, so this line is also the check that the label is
            // never blank.
            var values = shown.Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(0, values[0]);
            // A list equal to its own sorted copy has no value lower than the one before it.
            Assert.Equal(values.OrderBy(v => v), values);
            Assert.Equal(reward, values[^1]);
            Assert.True(values.Distinct().Count() >= 10, "it counts rather than jumps: " + string.Join(",", values));
            Assert.True(burst, "no burst of light when the count ended");
            // Counting takes a moment, not the whole time the screen is up.
            Assert.True(values.IndexOf(reward) < 45, string.Join(",", values));
            pass!.Close();
            g.Step(3);
        }
    }

    public static TheoryData<int, int, string, bool> Cards => new()
    {
        // level, tip category, title term, a skill (flies to the upgrade button) or a tool
        { 302, 9, "New_Skill", true },
        { 204, 13, "New_Item", false },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void ANewSkillOrToolIsPresentedAndItsCardFliesToItsButtonBeforeTheRewardIsPaid(int level, int category, string titleTerm, bool skill)
    {
        // The tips table is replaced by a single row made from the case's category and level, so
        // no other card can be picked.
        using var g = new ChapterGame(s =>
        {
            // The save stands one level earlier, 301 for 302 and 203 for 204, so the level check
            // near the end shows a real advance.
            int before = level - 1;
            ChapterGame.AtLevel(s, before);
            DeckGame.Put(s, "Fish_CoinCount", "0");
        }, a => a.Overrides[TipsAsset] = "#\ttips\n" + Save.GameHarness.Row(category, level, "Icon_Laser", "Tips_Desc_Laser", "Tips_Detail_Laser") + "\n");
        UIExtension.OpenUIForm(UIFormId.NewChapterForm, new Pair<int, BigInteger>(level, new BigInteger(777)));
        g.Step(2);
        var form = g.FormOf<NewChapterForm>(UIFormId.NewChapterForm)!;
        // Kept before the flight moves the board, for comparison with the reopened form at the
        // end.
        var home = form.SkillBoard!.Position;
        Assert.Equal(category, form.DRTip!.Id);
        Assert.Equal(skill, form.IsSkill);
        Assert.Equal(titleTerm, form.TitleText!.Term);
        Assert.Equal("Tips_Desc_Laser", form.DescText!.Term);
        // The id splits into chapter and level: 302 reads Level 3-2 and 204 reads Level 2-4.
        Assert.Equal($"Level {level / 100}-{level % 100}", form.LevelText!.Value);
        Assert.True(g.StepUntil(() => form.PanelTip!.ActiveInHierarchy, 60));
        g.Step(3);
        Assert.Contains("NewSkillTool", g.Sounds);
        Assert.DoesNotContain("NewChapter", g.Sounds);
        Assert.Equal("Icon_Laser", form.ItemIcon!.Sprite);

        // The card waits for the player.
        g.Step(90);
        Assert.True(g.IsOpen(UIFormId.NewChapterForm));
        Assert.Equal(BigInteger.Zero, g.Save.GetCoinCount());

        // A skill flies to the upgrade button, a tool to the button that belongs to its category.
        var target = skill ? g.Form.GetUpgradeButtonPosition() : g.Form.ToolButtonTarget(category);
        form.CloseButton!.Click();
        // After 31 frames, just over a second, the card has to stand on its target. The form
        // closes and pays after that, so the wait that follows is separate.
        g.Step(31);
        Assert.Equal(target.X, form.SkillBoard.Position.X, 3);
        Assert.Equal(target.Y, form.SkillBoard.Position.Y, 3);
        Assert.True(g.StepUntil(() => !g.IsOpen(UIFormId.NewChapterForm), 60));
        g.Step(2);
        Assert.Equal(new BigInteger(777), g.Save.GetCoinCount());
        Assert.Equal(level, g.Save.GetCurrentLevelId());

        // Opened again, the card is back where it belongs.
        UIExtension.OpenUIForm(UIFormId.NewChapterForm, new Pair<int, BigInteger>(level, BigInteger.Zero));
        g.Step(2);
        var again = g.FormOf<NewChapterForm>(UIFormId.NewChapterForm)!.SkillBoard!.Position;
        Assert.Equal(home.X, again.X, 4);
        Assert.Equal(home.Y, again.Y, 4);
    }

    [Fact]
    public void ALevelWithoutANewItemClosesItsBoardByItselfAndPaysWhenItCloses()
    {
        using var g = new ChapterGame(s => DeckGame.Put(s, "Fish_CoinCount", "0"));
        UIExtension.OpenUIForm(UIFormId.NewChapterForm, new Pair<int, BigInteger>(102, new BigInteger(50)));
        g.Step(2);
        var form = g.FormOf<NewChapterForm>(UIFormId.NewChapterForm)!;
        // Level 102 brings no tip, so the card panel stays hidden and there is no press to wait
        // for.
        Assert.Null(form.DRTip);
        Assert.False(form.PanelTip!.ActiveSelf);
        Assert.Contains("NewChapter", g.Sounds);
        g.Step(30);
        // More than a second after the opening nothing is paid yet: the coins belong to the
        // closing of the board.
        Assert.Equal(BigInteger.Zero, g.Save.GetCoinCount());
        Assert.True(g.StepUntil(() => !g.IsOpen(UIFormId.NewChapterForm), 150));
        g.Step(2);
        Assert.Equal(new BigInteger(50), g.Save.GetCoinCount());
        Assert.Contains("FormClose", g.Sounds);
    }

    [Fact]
    public void TheLastLevelOpensNeitherScreen()
    {
        // 1010 is the tenth level of chapter ten, and no row follows it. The huge score makes sure
        // that a missing target is not what keeps the screens shut.
        using var g = new ChapterGame(s => ChapterGame.AtLevel(s, 1010, "99999999999999999"));
        Assert.Null(g.Form.Chapter!.NextChapter());
        // Its boss beaten, the last level has nothing to pass to.
        var killed = GameEntry.Event.Acquire<GameFormEvent>();
        // Fired by hand because no boss is fought here. On a level that has a successor, this
        // event leads to LevelPassForm.
        killed.EventType = GameFormEvent.GameFormEventType.BossKilled;
        GameEntry.Event.Fire(null, killed);
        g.Step(3);
        Assert.False(g.IsOpen(UIFormId.LevelPassForm));
        // A level-passed report for it is ignored by the sea.
        var e = GameEntry.Event.Acquire<BackgroundCommonEvent>();
        e.EventType = BgCommonEventType.LevelPassing;
        e.ExtraData = new BigInteger(10);
        GameEntry.Event.Fire(null, e);
        g.Step(5);
        Assert.False(g.IsOpen(UIFormId.NewChapterForm));
        Assert.Equal(1010, g.Save.GetCurrentLevelId());
    }

    [Theory]
    // the last level of a chapter, the sea that the next chapter brings
    [InlineData(110, "Background2")]
    [InlineData(210, "Background3")]
    [InlineData(310, "Background4")]
    [InlineData(410, "Background1")]
    [InlineData(510, "Background1")]
    public void PassingTheLastLevelOfAChapterFadesInTheNextChaptersSea(int levelId, string sea)
    {
        using var g = new ChapterGame(s => ChapterGame.AtLevel(s, levelId));
        var old = g.Background.CurSea!;
        // As after a boss kill: the main screen opens the level-passed screen with the boss level.
        UIExtension.OpenUIForm(UIFormId.LevelPassForm, GameEntry.DataTable.GetDataTable<DRChapter>()!.GetDataRow(levelId));
        g.Step(20);
        g.D.Tap(g.FormOf<ChapterPassForm>(UIFormId.LevelPassForm)!.NormalButton!.Transform);
        g.FinishNewLevel();
        // A chapter ends at level 10 and the next begins at level 1, so the id rises by 91: 110
        // becomes 201. Its hundreds give MajLevel, here 110 / 100 + 1 = 2.
        Assert.Equal(levelId + 91, g.Save.GetCurrentLevelId());
        Assert.Equal(levelId / 100 + 1, g.Background.MajLevel);
        Assert.True(old.FadingOut);
        // The old sea is held in a variable of its own because CurSea moves on to the new one. The
        // wait needs both halves, the old sea faded and the new one shown, before the asset name
        // is read.
        Assert.True(g.StepUntil(() => !old.FadingOut && g.Background.CurSea is { IsShown: true }, 60));
        Assert.Equal(sea, Path.GetFileNameWithoutExtension(g.Background.CurSea!.Entity.EntityAssetName));
    }
}
