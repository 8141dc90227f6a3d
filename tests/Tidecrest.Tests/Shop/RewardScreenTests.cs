/*
 * Checks the pop-ups that pay the player or ask for a rating: the offline and treasure rewards,
 * the line about the time away, and the star prompt. The reward theory pairs a Screen with a Path
 * of taps and video answers, then compares the final balance with the base reward times a factor.
 * Each test builds a ShopGame, opens its screen and acts through it, stepping frames before it
 * reads a result, because a screen needs some frames to open or close.
 */
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Deck;

namespace Tidecrest.Tests.Shop;

public class RewardScreenTests
{
    /// <summary>
    /// Both treasure values open the same TreasureForm; the Bonus_Ratio given to Game decides which
    /// currency it pays.
    /// </summary>
    public enum Screen { Offline, TreasureCoins, TreasureDiamonds }

    public enum Path
    {
        Plain,
        Video,
        /// <summary>The plain button pressed twice while the screen closes.</summary>
        PlainTwice,
        /// <summary>A video asked for, then the plain reward taken before its answer arrives.</summary>
        PlainThenLateVideo,
        /// <summary>A failed video, then the plain reward.</summary>
        FailedVideoThenPlain,
    }

    /// <summary>
    /// Starts with no coins and no diamonds, so the balance at the end is exactly what the screen
    /// paid. A ratio of "1" makes the treasure pay coins and "0" diamonds, which the theory asserts
    /// before it goes on.
    /// </summary>
    private static ShopGame Game(string bonusRatio) => new(s =>
    {
        DeckGame.Put(s, "Fish_CoinCount", "0");
        DeckGame.Put(s, "Fish_DiamondCount", 0);
    }, a => DeckGame.Param(a, "Bonus_Ratio", bonusRatio));

    [Theory]
    [InlineData(Screen.Offline, Path.Plain, 1)]
    [InlineData(Screen.Offline, Path.Video, 4)]
    [InlineData(Screen.Offline, Path.PlainTwice, 1)]
    [InlineData(Screen.Offline, Path.PlainThenLateVideo, 1)]
    [InlineData(Screen.Offline, Path.FailedVideoThenPlain, 1)]
    [InlineData(Screen.TreasureCoins, Path.Plain, 1)]
    [InlineData(Screen.TreasureCoins, Path.Video, 4)]
    [InlineData(Screen.TreasureCoins, Path.PlainThenLateVideo, 1)]
    [InlineData(Screen.TreasureDiamonds, Path.Video, 4)]
    [InlineData(Screen.TreasureDiamonds, Path.PlainTwice, 1)]
    [InlineData(Screen.TreasureDiamonds, Path.FailedVideoThenPlain, 1)]
    public void ARewardScreenPaysOncePlainOrFourfoldAfterAWatchedVideo(Screen screen, Path path, int factor)
    {
        using var g = Game(screen == Screen.TreasureDiamonds ? "0" : "1");
        Button normal, video;
        AnimateCloseFormBase form;
        // Only the currency the screen pays gets a value below. The other stays zero, so the final
        // comparison also proves that nothing was paid in it.
        BigInteger coins = BigInteger.Zero;
        int diamonds = 0;
        if (screen == Screen.Offline)
        {
            var offline = g.Show<OfflineForm>(UIFormId.OfflineEarning, new BigInteger("2500"));
            Assert.Equal("2.50k", offline.CoinText!.Value);
            (form, normal, video, coins) = (offline, offline.NormalButton!, offline.MulButton!, new BigInteger("2500"));
        }
        else
        {
            var treasure = g.Show<TreasureForm>(UIFormId.TreasureForm);
            Assert.Equal(screen == Screen.TreasureCoins, treasure.IsCoin);
            Assert.Equal(treasure.IsCoin, ShopGame.Shown(treasure.CoinText));
            Assert.Equal(!treasure.IsCoin, ShopGame.Shown(treasure.DiamondText));
            var row = treasure.Chapter!;
            Assert.Equal(101, row.Id);
            if (treasure.IsCoin) coins = row.BonusCoin; else diamonds = row.BonusDiamond;
            (form, normal, video) = (treasure, treasure.NormalButton!, treasure.AdButton!);
        }

        switch (path)
        {
            case Path.Plain:
                g.Tap(normal);
                break;
            case Path.Video:
                g.Tap(video);
                // Asking for the video pays nothing yet; the reward waits for the host's answer.
                Assert.Equal(BigInteger.Zero, g.Save.GetCoinCount());
                g.AnswerVideo();
                // A repeated answer must not pay a second time: the factor stays 4, not 8.
                g.AnswerVideo();
                break;
            case Path.PlainTwice:
                g.Tap(normal);
                g.Tap(normal);
                break;
            case Path.PlainThenLateVideo:
                g.Tap(video);
                g.Tap(normal);
                // The answer comes after the plain reward was taken, so it must add nothing and
                // the factor stays 1.
                g.AnswerVideo();
                break;
            case Path.FailedVideoThenPlain:
                g.Tap(video);
                g.AnswerVideo(played: false);
                Assert.True(form.Available && !form.Closing, "a failed video closed the screen");
                g.Tap(normal);
                break;
        }
        g.Settle();
        Assert.False(form.Available);
        // For the offline screen 2500 coins become 2500 after a plain tap and 10000 after a
        // watched video.
        Assert.Equal(coins * factor, g.Save.GetCoinCount());
        Assert.Equal(diamonds * factor, g.Save.GetDiamondCount());
        // A treasure reports itself exactly once on every path, also when the button was pressed
        // twice or the video answered twice.
        if (screen != Screen.Offline)
            Assert.Equal(new[] { "{\"TC_Chap\":\"1-1\"}" }, g.Host.Events.Where(e => e.Name == "TC_treasure").Select(e => e.Json));
    }

    [Theory]
    // seconds away, the window ("Offline_Reward" minutes), the line in English and in Simplified Chinese
    [InlineData(1800, "120", "You were away 30 min.", "你离开了30分钟。")]
    [InlineData(7260, "120", "You were away 2 h 1 min; only 2 h of it counts.", "你离开了2小时1分钟，最多只计算2小时的收益。")]
    [InlineData(97200, "90", "You were away 1 d 3 h; only 1 h 30 min of it counts.", "你离开了1天3小时，最多只计算1小时30分钟的收益。")]
    public void TheOfflineScreenSaysHowLongThePlayerWasAwayAndWhenOnlyPartOfItCounted(int seconds, string window, string english, string chinese)
    {
        using var g = new ShopGame(assets: a => DeckGame.Param(a, "Offline_Reward", window));
        // Opens the screen through the game's own check instead of Show. 7260 seconds are 121
        // minutes, one more than the window of 120, so the line names the limit; 1800 seconds are
        // 30 minutes and stay within it.
        Global.CheckOfflineReward(seconds);
        g.Step(14);
        var form = Assert.IsType<OfflineForm>(UIExtension.GetUIForm(UIFormId.OfflineEarning));
        // The expected amount comes from the game's own calculation, so this proves that the form
        // received it, not that the formula is right.
        Assert.Equal(Global.GetDeactiveRewardCoinCount(seconds), form.Coins);
        Assert.Equal(english, form.AwayText!.Value);
        // The language changes while the screen is open, so the line must be built anew rather
        // than kept from opening.
        g.D.Framework.Localization.Language = Language.ChineseSimplified;
        Assert.Equal(chinese, form.AwayText.Value);
        g.D.Framework.Localization.Language = Language.English;
        Assert.Equal(english, form.AwayText.Value);
    }

    [Fact]
    public void TheRatingPromptLightsTheChosenStarsAndSubmitsOnlyAChosenScore()
    {
        using var g = new ShopGame();
        var form = g.Show<ReviewForm>(UIFormId.RatingForm);
        var stars = new[] { form.ButtonStar1!, form.ButtonStar2!, form.ButtonStar3!, form.ButtonStar4!, form.ButtonStar5! };
        // Reads the stars afresh on each call, in order from the first to the fifth.
        bool[] Lit() => stars.Select(s => s.Transform.FindChild(ReviewForm.LitStarName)!.ActiveSelf).ToArray();
        Assert.Equal(new bool[5], Lit());
        Assert.False(form.SubmitButton!.Interactable);
        // Nothing is chosen yet, so this tap must neither submit nor close the prompt.
        g.Tap(form.SubmitButton);
        Assert.True(form.Available && !form.Closing);

        g.Tap(stars[2]);
        Assert.Equal(new[] { true, true, true, false, false }, Lit());
        // A lower choice has to put out the stars above it, not only light its own.
        g.Tap(stars[0]);
        Assert.Equal(new[] { true, false, false, false, false }, Lit());
        Assert.Equal(1, form.mScore);
        // An index beyond the stars changes nothing but the submit button.
        form.StarButtonClicked(7);
        Assert.Equal(1, form.mScore);

        g.Tap(form.SubmitButton);
        // The second tap falls while the prompt is closing; a single SubmitScore call below proves
        // that it is ignored.
        g.Tap(form.SubmitButton);
        g.Settle();
        Assert.False(form.Available);
        Assert.Equal(new[] { "1" }, g.Host.Named("SubmitScore").Select(c => c.Args[0]));
        Assert.True(g.Save.GetReviewFlag());
    }

    [Fact]
    public void ClosingTheRatingPromptWithoutSubmittingStoresNothing()
    {
        using var g = new ShopGame();
        var form = g.Show<ReviewForm>(UIFormId.RatingForm);
        // A star is chosen first, so the test shows that choosing alone submits nothing.
        g.Tap(form.ButtonStar4!);
        g.Tap(form.CloseButton);
        g.Settle();
        Assert.False(form.Available);
        Assert.Empty(g.Host.Named("SubmitScore"));
        Assert.False(g.Save.GetReviewFlag());
        // A stored "false" would pass the check above; the missing key proves that nothing was
        // written.
        Assert.False(g.Store.HasKey(PersistentDataComponent.kGameReviewed));

        // Opened again, it starts with no star.
        form = g.Show<ReviewForm>(UIFormId.RatingForm);
        Assert.Equal(0, form.mScore);
        Assert.False(form.ButtonStar4!.Transform.FindChild(ReviewForm.LitStarName)!.ActiveSelf);
    }
}
