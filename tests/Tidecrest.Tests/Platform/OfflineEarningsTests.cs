using Tidecrest.Framework;
using Tidecrest.Tests.Save;

namespace Tidecrest.Tests.Platform;

public class OfflineEarningsTests
{
    private static GameHarness Harness(bool withWindow = true, bool withScreen = false)
    {
        var h = new GameHarness();
        var param = withWindow ? new[] { ("Offline_Reward", "60"), ("DoubleIncome_Duration", "600") } : new[] { ("Combo", "0.5") };
        h.Params(param);
        h.Chapters((101, "1000", "1", "1", "1", "1", 1), (102, "5000", "1", "1", "1", "1", 1));
        h.Forms();
        RecordingForm.Opened.Clear();
        if (withScreen) RegisterOfflineScreen(h);
        return h;
    }

    private static void RegisterOfflineScreen(GameHarness h) =>
        h.Framework.Templates.Register(AssetUtility.GetUIFormAsset("OfflineEarning"), () =>
        {
            var node = new Tidecrest.Framework.Scene.Node("OfflineEarning");
            node.AddComponent<RecordingForm>();
            return node;
        });

    [Theory]
    [InlineData(60, "0")]
    [InlineData(61, "16")]
    [InlineData(1800, "500")]
    [InlineData(3600, "1000")]
    [InlineData(7200, "1000")]
    public void TimeAwayPaysInProportionUpToOneWindow(int seconds, string expected)
    {
        using var h = Harness();
        Assert.Equal(expected, Global.GetDeactiveRewardCoinCount(seconds).ToString());
    }

    // Window 3600 s paying 1000 coins, double earnings lasting 600 s. The boost's start is given in
    // seconds after the moment of leaving (negative: it was running when the player left).
    [Theory]
    [InlineData(1800, -100, "638")]   // 500 s of the boost were left: they pay twice
    [InlineData(1800, 0, "666")]      // the whole boost ran while away
    [InlineData(1800, -700, "500")]   // it had run out before the player left
    [InlineData(600, -100, "305")]    // 500 of the 600 s away were doubled
    [InlineData(300, 0, "166")]       // all of a short absence was doubled
    [InlineData(7200, -100, "1138")]  // only the first window of a long absence is paid
    [InlineData(1800, 900, "666")]    // started while away (a host that can): its 600 s count
    [InlineData(1800, 1500, "583")]   // started near the end of the absence: its last 300 s fall after it
    public void DoubleEarningsPayTwiceForThePartOfTheTimeAwayTheyCovered(int seconds, int startAfterLeaving, string expected)
    {
        using var h = Harness();
        GameEntry.PersistentData.SetDateValue(PersistentDataComponent.kEarningSetTime, h.Clock.Now.AddSeconds(startAfterLeaving - seconds));
        Assert.Equal(expected, Global.GetDeactiveRewardCoinCount(seconds).ToString());
    }

    [Fact]
    public void AMinuteOrLessSendsNoAnalyticsAndMoreSendsTheTimeAndPlayerLevel()
    {
        using var h = Harness();
        Global.GetDeactiveRewardCoinCount(60);
        Assert.Empty(h.Host!.Events);
        Global.GetDeactiveRewardCoinCount(61);
        Assert.Equal(("TC_offline_reward", "{\"TC_time\":61,\"TC_level\":1}"), Assert.Single(h.Host.Events));
    }

    [Theory]
    [InlineData(1800, 1, 1, "500")]
    [InlineData(1800, 1, 2, "2500")]
    [InlineData(1800, 1, 3, "0")]
    public void TheCurrentLevelSetsTheRewardAndAMissingWindowMeansAnHour(int seconds, int chapter, int level, string expected)
    {
        using var h = Harness(withWindow: false);
        GameEntry.PersistentData.SetCurrentLevel(chapter, level);
        Assert.Equal(expected, Global.GetDeactiveRewardCoinCount(seconds).ToString());
    }

    [Fact]
    public void TheRewardIsOfferedOncePerRunAndOnlyWhenItPays()
    {
        using var h = Harness(withScreen: true);
        Global.CheckOfflineReward(30);
        h.Step(2);
        Assert.False(Global.OfflineFormShown);

        Global.CheckOfflineReward(1800);
        Global.CheckOfflineReward(7200);
        h.Step(3);
        Assert.True(Global.OfflineFormShown);
        Global.CheckOfflineReward(7200);
        h.Step(3);
        Assert.Single(h.Host!.Events);
        Assert.Equal("500", Assert.Single(RecordingForm.Opened)?.ToString());

        using var next = Harness();
        Assert.False(Global.OfflineFormShown);
    }

    [Theory]
    [InlineData(false, 1800, "500")]
    [InlineData(true, 1800, "500")]
    [InlineData(true, 600, "500")]
    [InlineData(true, 3600, "1000")]
    public void ARewardWhoseScreenCanNotOpenIsKeptForLaterInTheRun(bool noFormRow, int laterSeconds, string paid)
    {
        using var h = Harness();
        if (noFormRow) GameEntry.DataTable.CreateDataTable<DRUIForm>(GameHarness.Table(GameHarness.Row(3, "short notice", "TipMessageForm", "Tip", "true", "false")));
        // A screen that can not open (its asset has no form logic).
        else h.Framework.Templates.Register(AssetUtility.GetUIFormAsset("OfflineEarning"), () => new Tidecrest.Framework.Scene.Node("OfflineEarning"));
        // No screen for the reward yet: it stays unused.
        Global.CheckOfflineReward(1800);
        h.Step(3);
        Assert.False(Global.OfflineFormShown);
        Assert.Empty(RecordingForm.Opened);

        // Later in the run the screen exists: the next return offers the larger of the two rewards.
        if (noFormRow) h.Forms();
        RegisterOfflineScreen(h);
        Global.CheckOfflineReward(laterSeconds);
        h.Step(3);
        Assert.True(Global.OfflineFormShown);
        Assert.Equal(paid, Assert.Single(RecordingForm.Opened)?.ToString());
    }

    [Fact]
    public void ADoubleEarningStartInTheFutureDoesNotDoubleTheReward()
    {
        using var h = Harness();
        // The clock was set back a day after the boost was bought.
        GameEntry.PersistentData.SetDateValue(PersistentDataComponent.kEarningSetTime, h.Clock.Now.AddDays(1));
        Assert.Equal("500", Global.GetDeactiveRewardCoinCount(1800).ToString());
        // Counted from now, the boost covered none of a later absence either.
        h.Clock.Advance(TimeSpan.FromSeconds(1800));
        Assert.Equal("500", Global.GetDeactiveRewardCoinCount(1800).ToString());
    }

    [Theory]
    [InlineData("1800", true)]
    [InlineData("0", false)]
    [InlineData("-5", false)]
    [InlineData("abc", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData(" 1800", false)]
    [InlineData("+1800", false)]
    [InlineData("1e4", false)]
    [InlineData("99999999999", false)]
    public void OnlyAPositiveWholeNumberOfSecondsComingBackPays(string? text, bool pays)
    {
        using var h = Harness(withScreen: true);
        _ = Global.SDKManager;
        h.Framework.HostMessages.Post("SDKManager", "BackgroundBonus", text);
        h.Step(3);
        Assert.Equal(pays, Global.OfflineFormShown);
        Assert.Equal(pays, h.Host!.Events.Any(e => e.Name == "TC_offline_reward"));
    }

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400 + 3600, "01:00:00")]
    [InlineData(-5, "00:00")]
    public void SecondsAreShownAsClockText(int seconds, string expected) =>
        Assert.Equal(expected, Global.FormatSeconds(seconds));

    [Fact]
    public void RestartIsAFlagThatIsSetAndCleared()
    {
        using var h = new GameHarness();
        Assert.False(Global.RestartFlag);
        Global.RestartGame();
        Assert.True(Global.RestartFlag);
        Global.Restarted();
        Assert.False(Global.RestartFlag);
    }
}
