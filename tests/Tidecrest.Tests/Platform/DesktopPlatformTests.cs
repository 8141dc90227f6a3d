/*
 * Drives a desktop host platform through window states, clock changes, mouse input and
 * string-named calls, and checks the messages it posts back and the files it writes. Most tests
 * take a rig that supplies a wall clock, a separate seconds counter, a temporary folder and a list
 * collecting posts; they move those values by hand and call the update method as the frame loop
 * would. Leaving times already on disk are read when a platform is built, so a test writes that
 * file before building one. The last class connects the platform to a running game, so a finished
 * ad travels through the message queue to the object that asked for it.
 */
using System.Numerics;
using System.Text.Json;
using Tidecrest.Desktop.Platform;
using Tidecrest.Framework;
using Tidecrest.Tests.Save;

namespace Tidecrest.Tests.Platform;

public class DesktopPlatformTests
{
    /// <summary>
    /// Holds the state a platform reads through delegates. Because the lambdas look at the fields
    /// when called, a test can change them after the platform is built and the next call sees the
    /// new value.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Elapsed-time source for measuring absences, kept apart from Now so that a test can move
        /// one without the other.
        /// </summary>
        public double Seconds;
        public DateTime Now = new(2026, 6, 1, 10, 0, 0);
        public List<(string Method, string? Arg)> Posts { get; } = new();
        /// <summary>
        /// A fresh GUID name keeps parallel or repeated tests out of each other's files. The path
        /// is only composed here; a test that needs a file in it beforehand must create the
        /// directory.
        /// </summary>
        public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tidecrest-host-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Calling this twice on one rig imitates a restart: the second platform sees the same
        /// folder and clock, and adds to the same Posts list. Without a folder the platform gets
        /// null instead of a path.
        /// </summary>
        public DesktopPlatform Make(float adSeconds = 5f, bool withFolder = true) =>
            new((m, a) => Posts.Add((m, a)), () => Now, withFolder ? Folder : null, adSeconds, () => Seconds);

        public void Dispose()
        {
            // DirectoryNotFoundException is an IOException, so a test that never created the
            // folder still disposes quietly.
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    // ---- time away -------------------------------------------------------------------------------------

    public static TheoryData<(double At, bool Focused, bool Minimised)[], string[]> Presence => new()
    {
        // focus lost for 65.6 s: the game kept running and earning, so nothing is owed
        { new[] { (0.0, true, false), (10.0, false, false), (75.6, true, false) }, Array.Empty<string>() },
        // minimised: paused, then resumed and paid
        { new[] { (0.0, true, false), (5.0, false, true), (125.0, true, false) }, new[] { "PauseGame", "ResumeGame", "BackgroundBonus 120" } },
        // minimised, then restored but not yet focused (running again), then focused: paid up to the restore
        { new[] { (0.0, true, false), (5.0, false, true), (50.0, false, false), (65.0, true, false) }, new[] { "PauseGame", "ResumeGame", "BackgroundBonus 45" } },
        // a blink away pays nothing
        { new[] { (0.0, true, false), (1.0, false, true), (1.5, true, false) }, new[] { "PauseGame", "ResumeGame" } },
        // staying in front says nothing
        { new[] { (0.0, true, false), (100.0, true, false) }, Array.Empty<string>() },
        // started behind other windows, brought to front later: it ran all along
        { new[] { (0.0, false, false), (30.0, true, false) }, Array.Empty<string>() },
        // started minimised, restored later
        { new[] { (0.0, false, true), (40.0, true, false) }, new[] { "PauseGame", "ResumeGame", "BackgroundBonus 40" } },
    };

    /// <summary>
    /// Each row lists frames as seconds, focused and minimised, followed by the exact posts in
    /// order. Minimising pauses, not loss of focus: in the third row the window is minimised at 5
    /// and restored without focus at 50, so 50 - 5 = 45 is paid although focus returns only at 65.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presence))]
    public void TheWindowLeavingAndComingBackIsReported((double At, bool Focused, bool Minimised)[] frames, string[] expected)
    {
        using var rig = new Rig();
        var platform = rig.Make();
        foreach (var (at, focused, minimised) in frames)
        {
            rig.Seconds = at;
            // The frame delta stays at a thirtieth of a second while Seconds jumps by up to a
            // hundred, so the expected bonuses can only come from the seconds counter.
            platform.Update(1f / 30f, focused, minimised);
        }
        Assert.Equal(expected, rig.Posts.Select(p => p.Arg is null ? p.Method : p.Method + " " + p.Arg));
    }

    [Fact]
    public void TimeAwayIgnoresTheWallClock()
    {
        using var rig = new Rig();
        var platform = rig.Make();
        platform.Update(0.03f, true, false);
        rig.Seconds = 2;
        platform.Update(0.03f, false, true);
        // The wall clock goes back three days during the absence, yet the bonus must be 92 - 2 =
        // 90 from the seconds counter.
        rig.Now = rig.Now.AddDays(-3);
        rig.Seconds = 92;
        platform.Update(0.03f, true, false);
        Assert.Equal(("BackgroundBonus", "90"), Assert.Single(rig.Posts, p => p.Method == "BackgroundBonus"));
    }

    /// <summary>
    /// Rows are compared with a Now of 10:00:00. A missing, unreadable, future or equal time pays
    /// nothing; 09:00:00 pays 3600 and the same hour a day earlier pays 86400.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("garbled", null)]
    [InlineData("2026-06-01 11:00:00", null)]
    [InlineData("2026-06-01 10:00:00", null)]
    [InlineData("2026-06-01 09:00:00", "3600")]
    [InlineData("2026-05-31 10:00:00", "86400")]
    public void TheTimeSinceTheGameLastRanIsPaidOnceTheGameIsReady(string? stored, string? expected)
    {
        using var rig = new Rig();
        Directory.CreateDirectory(rig.Folder);
        if (stored != null) File.WriteAllText(Path.Combine(rig.Folder, ExitTimeFile.FileName), stored);
        var platform = rig.Make();
        // Building the platform must post nothing, because the bonus waits until the game reports
        // that it is ready.
        Assert.Empty(rig.Posts);

        platform.OnGameReady();
        // The second call proves that the bonus is used up by the first: one post is expected, not
        // two.
        platform.OnGameReady();
        Assert.Equal(expected == null ? Array.Empty<(string, string?)>() : new[] { ("BackgroundBonus", (string?)expected) }, rig.Posts);
    }

    [Fact]
    public void TheTimeOfLeavingIsWrittenAtStartOnceTakenThenNowAndThenAndAtExit()
    {
        using var rig = new Rig();
        Directory.CreateDirectory(rig.Folder);
        var file = Path.Combine(rig.Folder, ExitTimeFile.FileName);
        File.WriteAllText(file, "2026-06-01 09:00:00");

        var platform = rig.Make();
        Assert.Equal(3600, platform.StartSecondsAway);
        // Taken at start: a kill now and a restart ten seconds later offers ten seconds, not the hour again.
        Assert.Equal("2026-06-01 10:00:00", File.ReadAllText(file));
        rig.Now = rig.Now.AddSeconds(10);
        // The first platform replaced 09:00:00 with 10:00:00 when it was built, so this one finds
        // ten seconds and in turn stores 10:00:10.
        Assert.Equal(10, rig.Make().StartSecondsAway);

        rig.Now = rig.Now.AddSeconds(50);
        // The periodic write counts update time, not wall time: Now is already 50 seconds ahead,
        // but 29 one-second updates leave the file alone and the thirtieth writes the current Now,
        // 10:01:00.
        for (int i = 0; i < 29; i++) platform.Update(1f, true, false);
        Assert.Equal("2026-06-01 10:00:10", File.ReadAllText(file));
        platform.Update(1f, true, false);
        Assert.Equal("2026-06-01 10:01:00", File.ReadAllText(file));

        rig.Now = rig.Now.AddMinutes(5);
        platform.OnExit();
        rig.Now = rig.Now.AddMinutes(10);
        // Leaving was stored at 10:06:00 and Now is 10:16:00, which gives 600 seconds.
        Assert.Equal(600, new ExitTimeFile(file).SecondsAway(rig.Now));
    }

    [Fact]
    public void TimeAwayIsPaidOnceForAnyStretchOfWallTimeHoweverTheClockIsMoved()
    {
        using var rig = new Rig();
        Directory.CreateDirectory(rig.Folder);
        File.WriteAllText(Path.Combine(rig.Folder, ExitTimeFile.FileName), "2026-06-01 10:00:00");
        var paid = new List<int?>();
        // One whole run at the given time: build, note what is owed, then exit, so both the start
        // and the exit get a chance to change the stored time.
        void Restart(DateTime at)
        {
            rig.Now = at;
            var platform = rig.Make();
            paid.Add(platform.StartSecondsAway);
            platform.OnExit();
        }
        // A day forward, back, and forward again (ten minutes later), with a start each time.
        Restart(new DateTime(2026, 6, 2, 10, 0, 0));
        Restart(new DateTime(2026, 6, 1, 10, 5, 0));
        Restart(new DateTime(2026, 6, 2, 10, 10, 0));
        // The first start pays a day and stores June 2, 10:00. The second is earlier than that, so
        // it pays nothing and must leave the later time in place. The third therefore pays only
        // 600; had the file gone back to June 1, 10:05, it would have paid 86700.
        Assert.Equal(new int?[] { 86400, null, 600 }, paid);
        Assert.Equal("2026-06-02 10:10:00", File.ReadAllText(Path.Combine(rig.Folder, ExitTimeFile.FileName)));
    }

    [Fact]
    public void AHugeTimeOfLeavingIsQuotedShortInTheLog()
    {
        using var rig = new Rig();
        using var logs = new Tidecrest.Tests.Support.LogCapture();
        Directory.CreateDirectory(rig.Folder);
        // The digit takes one byte in the file, so 20 * 1024 * 1024 characters give the 20,971,520
        // bytes expected in the log line.
        File.WriteAllText(Path.Combine(rig.Folder, ExitTimeFile.FileName), new string('7', 20 * 1024 * 1024));
        Assert.Null(rig.Make().StartSecondsAway);
        var line = Assert.Single(logs.Lines, l => l.Message.Contains("is not a time", StringComparison.Ordinal)).Message;
        Assert.Contains("'" + new string('7', Quoted.DefaultMax) + "…' (20,971,520 bytes)", line);
        Assert.True(line.Length < 300, $"{line.Length} characters");
    }

    /// <summary>
    /// The array holds the results of successive save attempts, and after is how many seconds of
    /// ticks to allow. A save that succeeds at the first attempt does not count as saved meanwhile.
    /// </summary>
    [Theory]
    [InlineData(new[] { true }, 0f, true, false)]                  // nothing waited: closes at once, no notice
    [InlineData(new[] { false, false, false, false, false }, 4f, true, false)] // never written: the notice, then close
    [InlineData(new[] { false, false, true }, 2f, true, true)]     // written while the notice showed: closes then
    [InlineData(new[] { false, false, false }, 1.5f, false, false)] // still showing and trying
    public void ClosingWhileProgressWaitsSaysSoForAFewSecondsAndKeepsTrying(bool[] writes, float after, bool closes, bool savedMeanwhile)
    {
        int tried = 0;
        // The index stops at the last entry, so the final result repeats for as long as the notice
        // keeps trying.
        var notice = new ClosingNotice(() => writes[Math.Min(tried++, writes.Length - 1)], () => "No space left on device");
        bool closed = notice.Begin();
        // Quarter-second ticks add up to the allowed time: 4 seconds is 16 ticks. The small margin
        // keeps rounding from adding one more.
        for (float t = 0f; !closed && t < after - 0.01f; t += 0.25f) closed = notice.Tick(0.25f);
        Assert.Equal(closes, closed);
        Assert.Equal(savedMeanwhile, notice.SavedMeanwhile);
        // An immediate success must come from Begin alone, with a single attempt; otherwise the
        // failure text has to be available to show.
        if (writes[0]) Assert.Equal(1, tried);
        else Assert.Equal("No space left on device", notice.Reason);
    }

    [Theory]
    [InlineData(null, 30f)]
    [InlineData("4", 4f)]
    [InlineData("0", 0f)]
    public void TheSimulatedVideoLastsThirtySecondsUnlessShortened(string? flag, float seconds)
    {
        var args = flag == null ? Array.Empty<string>() : new[] { "--ad-seconds", flag };
        var parsed = Tidecrest.Desktop.Host.HostArgs.Parse(args);
        Assert.Equal(seconds, parsed.AdSeconds);
        using var rig = new Rig();
        var platform = rig.Make(adSeconds: parsed.AdSeconds);
        platform.Call("ShowRewardVideo", "");
        // Stops half a second before the end, so 30 is checked at 29.5 and then at 30.5. For a
        // length of 0 the delta is clamped to 0, and that update already ends the break.
        platform.Update(Math.Max(0f, seconds - 0.5f), true, false);
        Assert.Equal(seconds > 0.5f, platform.Ad.Showing);
        platform.Update(1f, true, false);
        Assert.False(platform.Ad.Showing);
    }

    // ---- the sponsored break ---------------------------------------------------------------------------

    [Fact]
    public void ABreakThatRunsOutEarnsTheReward()
    {
        using var rig = new Rig();
        var platform = rig.Make(adSeconds: 2f);
        platform.Call("ShowRewardVideo", "");
        Assert.True(platform.Ad.Showing);
        // Asking again while a break is showing must not earn a second reward; one completion is
        // expected at the end.
        platform.Call("ShowRewardVideo", "");
        // 59 frames are about 1.97 of the 2 seconds. The remaining fraction is shown as 1, so the
        // countdown rounds up, and the five further frames pass the end despite float rounding.
        for (int i = 0; i < 59; i++) platform.Update(1f / 30f, true, false);
        Assert.Empty(rig.Posts);
        Assert.Equal(1, platform.Ad.SecondsLeft);
        for (int i = 0; i < 5; i++) platform.Update(1f / 30f, true, false);
        Assert.Equal(new[] { ("OnRewardVideoCompleted", (string?)"") }, rig.Posts);
        Assert.False(platform.Ad.Showing);
    }

    [Fact]
    public void SkippingTheBreakFailsTheVideoAndTheMouseStaysAwayUntilReleased()
    {
        using var rig = new Rig();
        var platform = rig.Make();
        var skip = new Vector2(AdOverlayLayout.SkipButton.X + 10, AdOverlayLayout.SkipButton.Y + 10);
        // FeedMouse returns whether the game may have the mouse. With no break showing, even a
        // press where the skip button would be goes through.
        Assert.True(platform.FeedMouse(skip, pressed: true, down: true));

        platform.Call("ShowRewardVideo", "");
        Assert.False(platform.FeedMouse(new Vector2(100, 100), pressed: true, down: true));
        Assert.True(platform.Ad.Showing);
        // The press that closes the break is itself withheld, so it can't also click whatever the
        // game has underneath.
        Assert.False(platform.FeedMouse(skip, pressed: true, down: true));
        Assert.False(platform.Ad.Showing);
        Assert.Equal(new[] { ("OnVideoFailed", (string?)"") }, rig.Posts);

        // The button is still held from the skip, so the mouse stays withheld until an update with
        // it up.
        Assert.False(platform.FeedMouse(skip, pressed: false, down: true));
        Assert.True(platform.FeedMouse(skip, pressed: false, down: false));
        // Skipping with no break showing must post nothing more, leaving the one failure.
        platform.SkipAd();
        Assert.Single(rig.Posts);
    }

    [Fact]
    public void ABreakOfNoLengthEndsOnTheNextFrame()
    {
        using var rig = new Rig();
        var platform = rig.Make(adSeconds: 0f);
        platform.Call("ShowRewardVideo", "");
        // A zero delta is enough: the break ends because no time is left, not because time has
        // passed.
        platform.Update(0f, true, false);
        Assert.Equal("OnRewardVideoCompleted", Assert.Single(rig.Posts).Method);
    }

    // ---- analytics and the rest ------------------------------------------------------------------------

    [Theory]
    [InlineData("{\"TC_Lv\":3,\"TC_Chap\":\"1-2\"}", "{\"time\":\"2026-06-01T10:00:00\",\"event\":\"TC_cannon_unlock\",\"params\":{\"TC_Lv\":3,\"TC_Chap\":\"1-2\"}}")]
    [InlineData(null, "{\"time\":\"2026-06-01T10:00:00\",\"event\":\"TC_cannon_unlock\",\"params\":null}")]
    [InlineData("not json", "{\"time\":\"2026-06-01T10:00:00\",\"event\":\"TC_cannon_unlock\",\"params\":\"not json\"}")]
    public void AnAnalyticsLineIsOneJsonObject(string? parameters, string expected) =>
        Assert.Equal(expected, AnalyticsLog.FormatLine(new DateTime(2026, 6, 1, 10, 0, 0), "TC_cannon_unlock", parameters));

    [Fact]
    public void AnalyticsEventsAreAppendedLineByLine()
    {
        using var rig = new Rig();
        var platform = rig.Make();
        platform.Call("SendCustomEvent", "TC_sales", "{\"TC_Chap\":\"1-1\"}");
        // An event without a name writes no line, which is why three calls leave two lines.
        platform.Call("SendCustomEvent", null, null);
        rig.Now = rig.Now.AddSeconds(3);
        platform.Call("SendCustomEvent", "TC_Guide", "{\"TC_Step\":2}");

        var lines = File.ReadAllLines(Path.Combine(rig.Folder, AnalyticsLog.FileName));
        Assert.Equal(2, lines.Length);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("TC_Guide", second.RootElement.GetProperty("event").GetString());
        Assert.Equal(2, second.RootElement.GetProperty("params").GetProperty("TC_Step").GetInt32());
        Assert.Equal("2026-06-01T10:00:03", second.RootElement.GetProperty("time").GetString());
    }

    [Fact]
    public void VibrationNudgesThePictureBrieflyAndDiesAway()
    {
        using var rig = new Rig();
        var platform = rig.Make(withFolder: false);
        Assert.Equal(Vector2.Zero, platform.Nudge.Offset);
        platform.Call("vibrate", "50");
        Assert.True(platform.Nudge.Offset.Length() > ScreenNudge.Amplitude * 0.5f);
        float early = platform.Nudge.Offset.Length();
        platform.Update(0.1f, true, false);
        Assert.True(platform.Nudge.Offset.Length() < early);
        // 0.16 seconds in total have now passed; the offset must be exactly zero by then, not
        // merely small, or the picture would stay shifted.
        platform.Update(0.06f, true, false);
        Assert.False(platform.Nudge.Active);
        Assert.Equal(Vector2.Zero, platform.Nudge.Offset);
    }

    [Fact]
    public void ScoresAndLevelsAreLoggedAndPurchasesRefused()
    {
        using var rig = new Rig();
        using var logs = new Support.LogCapture();
        var platform = rig.Make(withFolder: false);
        platform.Call("SubmitScore", "42");
        platform.Call("GotPlayerLevel", "3");
        platform.Call("BuyProduct", "quillon.dravel.diamond.1");
        Assert.True(logs.Contains("Score submitted: 42"));
        Assert.True(logs.Contains("Player level: 3"));
        // The single post also shows that the score and level calls only log and send nothing back
        // to the game.
        Assert.Equal("OnBoughtFailed", Assert.Single(rig.Posts).Method);
    }
}

public class DesktopPlatformWithGameTests
{
    /// <summary>
    /// Stands in for the screen that asks for an ad and keeps each answer, so a missing or repeated
    /// one shows up.
    /// </summary>
    private sealed class Requester : IAdSource
    {
        public List<(bool, AdType)> Answers { get; } = new();
        public void AdEvent(bool played, AdType adType) => Answers.Add((played, adType));
    }

    [Fact]
    public void AWatchedBreakReachesTheScreenThatAskedAndIsRecorded()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tidecrest-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            TidecrestGame? game = null;
            var clock = new ManualClock(GameHarness.Start);
            // Platform and game need each other, so the callback captures the variable and reads
            // it when a message is posted. This works only if nothing is posted before the game is
            // assigned below.
            var platform = new DesktopPlatform((m, a) => game!.Framework.HostMessages.Post(DesktopPlatform.Receiver, m, a), () => clock.Now, folder, 1f);
            game = new TidecrestGame(new TidecrestGameOptions
            {
                Framework = new EngineOptions { Clock = clock, Assets = new Support.OverlayAssetSource() },
                HostPlatform = platform,
            });
            using var logs = new Support.LogCapture();
            game.Start();
            Assert.True(game.StepUntil(() => game.CurrentProcedure is ProcedureMain pm && pm.GameForm != null, 300));

            var requester = new Requester();
            Global.SDK.ShowRewardVideo(requester, AdType.DoubleEarning);
            // 40 frames are about 1.33 seconds, past the one-second break. The platform is updated
            // before the game steps, so a completion posted in a frame is already queued for that
            // step, and the spare frames leave time for delivery.
            for (int i = 0; i < 40; i++)
            {
                platform.Update(1f / 30f, true, false);
                game.Step(1f / 30f);
            }
            Assert.Equal(new[] { (true, AdType.DoubleEarning) }, requester.Answers);
            var line = Assert.Single(File.ReadAllLines(Path.Combine(folder, AnalyticsLog.FileName)));
            Assert.Contains("\"event\":\"TC_active_rewardvideo\",\"params\":{\"TC_AdFrom\":\"DoubleEarning\"}", line);
            game.Shutdown();
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
