/*
 * Checks the bridge between the game and its host platform in both directions. Outgoing calls are
 * read from the harness's recording host by method name and arguments, and analytics from its list
 * of events. Incoming callbacks are sent by name to the "SDKManager" scene object, either queued
 * until the next frame or delivered at once. Tests first read Global.SDK or Global.SDKManager so
 * that the bridge exists to receive them. Each test builds its own GameHarness and disposes it at
 * the end, because the bridge is reached through static members.
 */
using Tidecrest.Framework;
using Tidecrest.Tests.Save;

namespace Tidecrest.Tests.Platform;

public class BridgeTests
{
    /// <summary>
    /// Keeps the answers in a list rather than a flag, so a test can see a repeated answer as well
    /// as a wrong one.
    /// </summary>
    private sealed class Requester : IAdSource
    {
        public List<(bool Played, AdType Type)> Answers { get; } = new();
        public void AdEvent(bool played, AdType adType) => Answers.Add((played, adType));
    }

    /// <summary>
    /// Stands for a screen that can no longer take its reward; the message text is what the test
    /// looks for in the log.
    /// </summary>
    private sealed class ThrowingRequester : IAdSource
    {
        public void AdEvent(bool played, AdType adType) => throw new InvalidOperationException("screen is gone");
    }

    /// <summary>
    /// Queues the message as the host would and runs one frame to deliver it. The target name must
    /// match the name of the bridge's node, and the argument may be null.
    /// </summary>
    private static void Callback(GameHarness h, string method, string? arg = "")
    {
        h.Framework.HostMessages.Post("SDKManager", method, arg);
        h.Step();
    }

    [Fact]
    public void TheBridgeIsOneSceneObjectThatAnnouncesItselfOncePerRun()
    {
        // The first harness is disposed before the second is built, since both use the same static
        // Global state.
        using (var h = new GameHarness())
        {
            var node = Global.SDKManager;
            Assert.Same(node, Global.SDKManager);
            Assert.Equal("SDKManager", node.Name);
            Assert.Same(h.Framework.Graph.Root, node.Parent);
            Assert.NotNull(node.GetComponent<OrvoSDKManager>());
            Assert.True(Global.SDKOfflineNotified);
            // The order matters: the host hears that the bridge exists before it is asked to set
            // the push text. The first call carries an empty string and the second a null, and the
            // two are not interchangeable here.
            Assert.Equal(new[] { "OnSDKManagerCreated", "SetLocalizedPushMessageText" }, h.Host!.Calls.Select(c => c.Method));
            Assert.Equal(new string?[] { "" }, h.Host.Calls[0].Args);
            Assert.Equal(new string?[] { null }, h.Host.Calls[1].Args);
        }
        // A new harness counts as a new run, so the announcement must come again, but still only
        // once after the game has started, run frames and read the bridge again.
        using (var h = new GameHarness())
        {
            h.Game.Start();
            h.Step(3);
            _ = Global.SDK;
            Assert.Single(h.Host!.Named("OnSDKManagerCreated"));
        }
    }

    [Fact]
    public void ACompletedVideoRewardsItsRequesterOnceAndIsReported()
    {
        using var h = new GameHarness();
        var requester = new Requester();
        Global.SDK.ShowRewardVideo(requester, AdType.MoreFish);
        Assert.Equal(new string?[] { "" }, Assert.Single(h.Host!.Named("ShowRewardVideo")).Args);

        // Moves the clock between request and completion, so a time stamped at the request would
        // not pass the last check.
        h.Clock.AdvanceSeconds(30);
        Callback(h, "OnRewardVideoCompleted");

        // Comparing the whole list proves a single answer, with the ad type that was given in the
        // request.
        Assert.Equal(new[] { (true, AdType.MoreFish) }, requester.Answers);
        Assert.Equal(("TC_active_rewardvideo", "{\"TC_AdFrom\":\"MoreFish\"}"), Assert.Single(h.Host.Events));
        Assert.Equal(h.Clock.Now, Global.IntAdShowTime);
    }

    /// <summary>
    /// Without a pending requester no analytics event goes out, yet the time of the last ad is
    /// still updated.
    /// </summary>
    [Fact]
    public void ACompletedVideoNobodyAskedForPaysNothing()
    {
        using var h = new GameHarness();
        _ = Global.SDK;
        Callback(h, "OnRewardVideoCompleted");
        Assert.Empty(h.Host!.Events);
        Assert.Equal(h.Clock.Now, Global.IntAdShowTime);
    }

    /// <summary>
    /// The requester's exception must end up in the log, the analytics event must still be sent,
    /// and a further frame must run normally.
    /// </summary>
    [Fact]
    public void AFailingRequesterDoesNotStopTheGame()
    {
        using var h = new GameHarness();
        Global.SDK.ShowRewardVideo(new ThrowingRequester(), AdType.Offline);
        Callback(h, "OnRewardVideoCompleted");
        Assert.True(h.Logs.Contains("screen is gone"));
        Assert.Single(h.Host!.Events);
        h.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedVideoShowsTheTipWithOrWithoutARequester(bool withRequester)
    {
        using var h = new GameHarness();
        h.Forms();
        // RecordingForm.Opened is static and shared between tests, so entries left by an earlier
        // one are dropped before counting.
        RecordingForm.Opened.Clear();
        // Registers a minimal screen under the tip form's asset name; its RecordingForm component
        // notes what it was opened with.
        h.Framework.Templates.Register(AssetUtility.GetUIFormAsset("TipMessageForm"), () =>
        {
            var node = new Tidecrest.Framework.Scene.Node("TipMessageForm");
            node.AddComponent<RecordingForm>();
            return node;
        });
        var requester = new Requester();
        if (withRequester) Global.SDK.ShowRewardVideo(requester, AdType.ReduceCD);
        else _ = Global.SDK;

        Callback(h, "OnVideoFailed");
        // The form opens over later frames, so two more run before the list is read.
        h.Step(2);

        Assert.Equal("Tips_UnAdvertisement", Assert.Single(RecordingForm.Opened));
        // The player sees the tip in both cases, but only a real requester is told false. No
        // reward event may follow a failure.
        Assert.Equal(withRequester ? new[] { (false, AdType.ReduceCD) } : Array.Empty<(bool, AdType)>(), requester.Answers);
        Assert.Empty(h.Host!.Events);
    }

    /// <summary>
    /// With no form set up the tip cannot open. That must cost only a warning, and the requester
    /// must still get its negative answer.
    /// </summary>
    [Fact]
    public void AFailedVideoWithoutATipScreenOnlyWarns()
    {
        using var h = new GameHarness();
        var requester = new Requester();
        Global.SDK.ShowRewardVideo(requester, AdType.LevelPass);
        Callback(h, "OnVideoFailed");
        Assert.True(h.Logs.Has(LogLevel.Warning, "Can not load UI form '3' from data table."));
        Assert.Equal(new[] { (false, AdType.LevelPass) }, requester.Answers);
    }

    /// <summary>
    /// Each row fills the record of one event type and gives the expected name and JSON. Keys must
    /// appear in the order written, numbers without quotes and text with them. Rows with two nulls
    /// still expect one event to reach the host, with both name and JSON null.
    /// </summary>
    public static TheoryData<SDKStatisticsEventType, Action<OrvoSDKManager>, string?, string?> Events => new()
    {
        { SDKStatisticsEventType.RewardAd, s => s.RAdSource.TC_AdFrom = "Offline", "TC_active_rewardvideo", "{\"TC_AdFrom\":\"Offline\"}" },
        { SDKStatisticsEventType.InterstAd, s => s.IAdSouarce.TC_from = "x", "TC_active_interstitial", "{\"TC_from\":\"x\"}" },
        { SDKStatisticsEventType.OfflineReward, s => { s.OfflineReward.TC_time = 90; s.OfflineReward.TC_level = 1; }, "TC_offline_reward", "{\"TC_time\":90,\"TC_level\":1}" },
        { SDKStatisticsEventType.IAPTry, _ => { }, null, null },
        { SDKStatisticsEventType.IAPSuccess, _ => { }, null, null },
        { SDKStatisticsEventType.EarningAD, _ => { }, null, null },
        { SDKStatisticsEventType.EnterGame, _ => { }, null, null },
        { SDKStatisticsEventType.Guide, s => s.Guide.TC_Step = 4, "TC_Guide", "{\"TC_Step\":4}" },
        { SDKStatisticsEventType.CannonUnlock, s => { s.CannonUnlock.TC_Lv = 9; s.CannonUnlock.TC_Chap = "1-4"; }, "TC_cannon_unlock", "{\"TC_Lv\":9,\"TC_Chap\":\"1-4\"}" },
        { SDKStatisticsEventType.CannonBuy, s => { s.CannonBuy.TC_Lv = 3; s.CannonBuy.TC_Source = "coin2"; }, "TC_cannon_buy", "{\"TC_Lv\":3,\"TC_Source\":\"coin2\"}" },
        { SDKStatisticsEventType.ChapterUnlock, s => s.ChapterUnlock.TC_Chap = "2-1", "TC_chapter_unlock", "{\"TC_Chap\":\"2-1\"}" },
        { SDKStatisticsEventType.ToolItem, s => { s.ToolItem.TC_Id = 13; s.ToolItem.TC_Chap = "1-2"; }, "TC_item", "{\"TC_Id\":13,\"TC_Chap\":\"1-2\"}" },
        { SDKStatisticsEventType.Upgrade, s => { s.Upgrade.TC_Category = 5; s.Upgrade.TC_Level = 2; }, "TC_upgrade", "{\"TC_Category\":5,\"TC_Level\":2}" },
        { SDKStatisticsEventType.SlotUnlock, s => { s.SlotUnlock.TC_Id = 6; s.SlotUnlock.TC_Chap = "1-3"; }, "TC_slot_unlock", "{\"TC_Id\":6,\"TC_Chap\":\"1-3\"}" },
        { SDKStatisticsEventType.BatteryUnlock, s => { s.BatteryUnlock.TC_Id = 2; s.BatteryUnlock.TC_Chap = "1-4"; }, "TC_battery_unlock", "{\"TC_Id\":2,\"TC_Chap\":\"1-4\"}" },
        { SDKStatisticsEventType.AutoCombine, _ => { }, null, null },
        { SDKStatisticsEventType.SaleCannon, s => s.SaleCannon.TC_Chap = "3-1", "TC_sales", "{\"TC_Chap\":\"3-1\"}" },
        { SDKStatisticsEventType.TreasureBox, s => s.TreasureBox.TC_Chap = "3-2", "TC_treasure", "{\"TC_Chap\":\"3-2\"}" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachAnalyticsEventGoesOutUnderItsNameWithItsRecordAsCompactJson(SDKStatisticsEventType type, Action<OrvoSDKManager> fill, string? name, string? json)
    {
        using var h = new GameHarness();
        var sdk = Global.SDK;
        // The record is filled before sending, because SendEvent takes only the type and reads the
        // values from the bridge's own fields.
        fill(sdk);
        sdk.SendEvent(type);
        Assert.Equal((name, json), Assert.Single(h.Host!.Events));
    }

    /// <summary>
    /// Numbers reach the host as text, so 42 becomes "42". An empty array means a call without
    /// arguments, which differs from one argument that is null.
    /// </summary>
    public static TheoryData<Action<OrvoSDKManager>, string, string?[]> Calls => new()
    {
        { s => s.SubmitScore(42), "SubmitScore", new string?[] { "42" } },
        { s => s.SendPlayerLevelMessage("5"), "GotPlayerLevel", new string?[] { "5" } },
        { s => s.ShowIntAd(), "ShowInterstitialAD", Array.Empty<string?>() },
        { s => s.RefreshPushMessageText(), "SetLocalizedPushMessageText", new string?[] { null } },
        { s => s.BuyProduct(Constant.ProductId.Diamond2PId), "BuyProduct", new string?[] { "quillon.dravel.diamond.2" } },
        { s => s.ConsumePurchase("{\"orderId\":\"1\"}"), "ConsumePurchase", new string?[] { "{\"orderId\":\"1\"}" } },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void OutgoingCallsUseTheHostsMethodNames(Action<OrvoSDKManager> call, string method, string?[] args)
    {
        using var h = new GameHarness();
        var sdk = Global.SDK;
        // Creating the bridge already made calls to the host; clearing them leaves only the call
        // under test for Assert.Single.
        h.Host!.Calls.Clear();
        call(sdk);
        var c = Assert.Single(h.Host.Calls);
        Assert.Equal(method, c.Method);
        Assert.Equal(args, c.Args);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void VibrationFollowsThePlayersSetting(bool on, int calls)
    {
        using var h = new GameHarness();
        h.Data.SetVibrateOn(on);
        Global.SDK.Vibrate();
        // The arguments are part of the count, so a vibration sent with another value than "50"
        // would fail the enabled case.
        Assert.Equal(calls, h.Host!.Named("vibrate").Count(c => c.Args.SequenceEqual(new string?[] { "50" })));
    }

    /// <summary>
    /// The two rows sit on either side of the limit: level 3 sends nothing and level 4 sends the
    /// task.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void TheFreeRewardNoticeIsForPlayersFromLevelFour(int playerLevel, int calls)
    {
        using var h = new GameHarness();
        h.Data.SetIntValue(PersistentDataComponent.kPlayerLevel, playerLevel);
        // This time is larger than an int can hold, so the check also shows that it reaches the
        // host as text without being cut.
        Global.SDK.SetupFreePushTask(1234567890123);
        Assert.Equal(calls, h.Host!.Named("SetupFreePushTask").Count(c => c.Args.SequenceEqual(new string?[] { "1234567890123" })));
    }

    /// <summary>
    /// Runs a range of host-bound calls and two data changes with no host attached. None may throw
    /// or log a warning or worse, and a null requester is accepted as well.
    /// </summary>
    [Fact]
    public void WithoutAHostEveryCallIsSkipped()
    {
        using var h = new GameHarness(withHost: false);
        var sdk = Global.SDK;
        sdk.ShowRewardVideo(null, AdType.AutoCombine);
        sdk.SendEvent(SDKStatisticsEventType.CannonBuy);
        sdk.Vibrate();
        sdk.SubmitScore(1);
        sdk.SetupFreePushTask(5);
        h.Data.SetDefaultCannonLevel(3);
        h.Data.SetPlayerLevel(2);
        Assert.Null(OrvoSDKManager.Host);
        Assert.DoesNotContain(h.Logs.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData("OnProductBought", "{\"productId\":\"x\"}", true)]
    [InlineData("OnBoughtFailed", "card declined", false)]
    public void PurchasesAreAnnounced(string method, string text, bool success)
    {
        using var h = new GameHarness();
        _ = Global.SDK;
        // The delegate copies the fields of each event into a new object, so the checks use the
        // values seen when the listener ran.
        var seen = h.Listen<ProductBoughtArgs>(ProductBoughtArgs.EventId, e => new ProductBoughtArgs { Success = e.Success, EventData = e.EventData });
        Callback(h, method, text);
        // Runs one more frame after the callback's own before the listener's list is read.
        h.Step();
        var e = Assert.Single(seen);
        // The host's text is passed on unchanged, whether it is product JSON or a plain failure
        // message; only the flag tells the two outcomes apart.
        Assert.Equal((success, text), (e.Success, e.EventData));
    }

    [Fact]
    public void PauseWaitsForTheEndOfTheFrameAndResumeIsAtOnce()
    {
        using var h = new GameHarness();
        _ = Global.SDK;
        // Send delivers at once, unlike the queued Post, and returns true when it was handled. The
        // game is therefore still running right after the pause message and stops only once the
        // frame has been stepped.
        Assert.True(h.Framework.HostMessages.Send("SDKManager", "PauseGame", null));
        Assert.False(h.Framework.Base.IsGamePaused);
        h.Step();
        Assert.True(h.Framework.Base.IsGamePaused);

        // Resuming takes effect before any frame is stepped, so the flag is checked directly after
        // the call.
        Assert.True(h.Framework.HostMessages.Send("SDKManager", "ResumeGame", null));
        Assert.False(h.Framework.Base.IsGamePaused);
        // These two callbacks must be accepted by the bridge; the second leaves a log line, even
        // with a null argument.
        Assert.True(h.Framework.HostMessages.Send("SDKManager", "OnRestoreProduct", "x"));
        Assert.True(h.Framework.HostMessages.Send("SDKManager", "OnVideoReady", null));
        Assert.True(h.Logs.Contains("reward video loaded"));
    }
}
